using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The garage's four figures of the shown taxi, read from its specification record: top speed,
/// acceleration (drive force over mass), grip (tyre friction) and flight power (the drone's
/// forward force). Each bar is the taxi's figure as a share of the best in the garage, so the best
/// taxi fills a bar and the others show how far they are from it.
/// </summary>
public sealed class TaxiSpecBars : Behaviour
{
    public TexiSpecificationAsset? specs;
    public Image? topSpeed;
    public Image? acceleration;
    public Image? grip;
    public Image? flightPower;
    /// <summary>The least a bar shows, so the weakest figure still reads as a bar.</summary>
    public float floor = 0.08f;

    public enum Figure { TopSpeed, Acceleration, Grip, FlightPower }

    /// <summary>Fills the bars for record <paramref name="index"/>; a missing record leaves them as they are.</summary>
    public void Show(int index)
    {
        if (specs == null || index < 0 || index >= specs.vehicleSpecs.Length || specs.vehicleSpecs[index] == null) return;
        Fill(topSpeed, Share(specs, index, Figure.TopSpeed));
        Fill(acceleration, Share(specs, index, Figure.Acceleration));
        Fill(grip, Share(specs, index, Figure.Grip));
        Fill(flightPower, Share(specs, index, Figure.FlightPower));
    }

    /// <summary>Record <paramref name="index"/>'s figure over the garage's best (0 … 1).</summary>
    public static float Share(TexiSpecificationAsset specs, int index, Figure figure)
    {
        float best = 0f;
        foreach (TexiSpecificationAsset.VehicleSpecs? s in specs.vehicleSpecs)
            if (s != null) best = MathF.Max(best, Value(s, figure));
        return best > 0f ? Math.Clamp(Value(specs.vehicleSpecs[index], figure) / best, 0f, 1f) : 0f;
    }

    public static float Value(TexiSpecificationAsset.VehicleSpecs s, Figure figure) => figure switch
    {
        Figure.TopSpeed => s.maxForwardSpeed,
        Figure.Acceleration => s.carRigidbodyMass > 0f ? s.maxDriveForce / s.carRigidbodyMass : 0f,
        Figure.Grip => s.tireFriction,
        _ => s.forwardMovementForce,
    };

    private void Fill(Image? bar, float share)
    {
        if (bar != null) bar.fillAmount = MathF.Max(floor, share);
    }
}
