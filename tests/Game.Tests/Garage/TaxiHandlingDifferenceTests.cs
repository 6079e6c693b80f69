using System.Numerics;
using SkyCab.Engine;
using Xunit.Abstractions;

namespace SkyCab.Game.Tests.Garage;

/// <summary>
/// The garage's first and last taxi through the real car physics on a flat floor: the dearer one
/// must be clearly faster, quicker off the line and quicker round a bend, by margins a player feels.
/// </summary>
public class TaxiHandlingDifferenceTests(ITestOutputHelper output)
{
    /// <summary>What a player feels on the road, from one model's record.</summary>
    private readonly record struct Handling(float topSpeed, float zeroTo50, float cornering);

    private const float FiftyKmh = 50f / 3.6f;
    /// <summary>Long enough for every model to reach its top speed, short enough to stay on the floor.</summary>
    private const float SecondsFlatOut = 20f;

    private static Handling Drive(int model)
    {
        TexiSpecificationAsset.VehicleSpecs specs = TaxiModels.CreateAsset().vehicleSpecs[model];
        float topSpeed, zeroTo50 = float.PositiveInfinity, cornering;
        using (var host = new HeadlessHost(0.02f))
        {
            TaxiRig rig = Taxi(host, model, specs);
            host.Input.SetAxis("Vertical", 1f);
            for (float t = 0f; t < SecondsFlatOut; t += host.FrameTime)
            {
                host.RunFrame();
                if (float.IsPositiveInfinity(zeroTo50) && rig.car.speed >= FiftyKmh) zeroTo50 = t;
            }
            topSpeed = rig.car.speed;
        }
        using (var host = new HeadlessHost(0.02f))
        {
            // Full lock and full throttle from town speed: the steady sideways pull the tyres hold.
            TaxiRig rig = Taxi(host, model, specs);
            rig.carRigidbody.velocity = new Vector3(0f, 0f, 15f);
            host.Input.SetAxis("Vertical", 1f);
            host.Input.SetAxis("Horizontal", 1f);
            host.RunSeconds(3f);
            float sum = 0f;
            int n = 0;
            for (int i = 0; i < 150; i++)
            {
                host.RunFrame();
                sum += rig.carRigidbody.velocity.Length() * MathF.Abs(rig.carRigidbody.angularVelocity.Y);
                n++;
            }
            Assert.True(Vector3.Dot(rig.carBody.transform.up, Vector3.UnitY) > 0.8f, $"model {model} stays on its wheels in the bend");
            cornering = sum / n;
        }
        return new Handling(topSpeed, zeroTo50, cornering);
    }

    private static TaxiRig Taxi(HeadlessHost host, int model, TexiSpecificationAsset.VehicleSpecs specs)
    {
        var floor = new SceneObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
        TaxiRig rig = TaxiPrefab.Build(model, new Vector3(0f, 0.6f, 0f));
        VehicleSpecsApplier.Apply(specs, model, rig.tuningTargets);
        rig.switcher.SwitchToCarController();
        host.RunSeconds(0.5f);
        return rig;
    }

    [Fact]
    public void The_last_garage_taxi_is_clearly_faster_quicker_off_the_line_and_round_a_bend_than_the_first()
    {
        Handling first = Drive(0), last = Drive(TaxiModels.Count - 1);
        output.WriteLine($"model 0: {first}; model 6: {last}");
        Assert.True(last.topSpeed > first.topSpeed * 1.15f, $"top speed {last.topSpeed:0.0} vs {first.topSpeed:0.0} m/s");
        Assert.True(last.zeroTo50 < first.zeroTo50 * 0.85f, $"0-50 km/h {last.zeroTo50:0.00} vs {first.zeroTo50:0.00} s");
        Assert.True(last.cornering > first.cornering * 1.15f, $"sideways pull {last.cornering:0.00} vs {first.cornering:0.00} m/s²");
    }
}
