using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SkyCab.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SkyCab.Bench.Physics;

/// <summary>
/// A city block grid of 2 000 static boxes with 40 dynamic bodies (20 wheeled cars, 20 crates) on it:
/// one physics step through our layer, and the same bodies stepped by bare Jitter2.
/// The ratio of the two means is our overhead.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Dt = 0.02f;
    private HeadlessHost _host = null!;
    private PhysicsWorld _ours = null!;
    private World _bare = null!;
    private readonly List<JBody> _bareCars = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _host = new HeadlessHost(Dt);
        BuildOurCity();
        _ours = _host.GetSystem<PhysicsWorld>()!;
        BuildBareCity();
        // Settle both so the measured steps are steady driving, not the first fall.
        for (int i = 0; i < 100; i++) { _ours.Step(Dt); StepBare(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _bare.Dispose();
    }

    private static IEnumerable<(Vector3 pos, Vector3 size)> CityBoxes()
    {
        // 2 000 statics: a ground slab per block plus buildings and kerbs.
        int n = 0;
        for (int bx = 0; bx < 20 && n < 2000; bx++)
        for (int bz = 0; bz < 20 && n < 2000; bz++)
        {
            var origin = new Vector3(bx * 40f, 0f, bz * 40f);
            yield return (origin + new Vector3(0, -0.5f, 0), new Vector3(40f, 1f, 40f)); n++;
            yield return (origin + new Vector3(10, 6, 10), new Vector3(12f, 12f, 12f)); n++;
            yield return (origin + new Vector3(-10, 4, 10), new Vector3(10f, 8f, 10f)); n++;
            yield return (origin + new Vector3(10, 8, -10), new Vector3(12f, 16f, 10f)); n++;
            yield return (origin + new Vector3(-19, 0.1f, 0), new Vector3(0.5f, 0.2f, 40f)); n++;
        }
    }

    private static IEnumerable<Vector3> Spawns()
    {
        for (int i = 0; i < 40; i++) yield return new Vector3(i * 20f % 800f, 1.2f, 20f + i / 40 * 40f + 0.0f);
    }

    private void BuildOurCity()
    {
        foreach ((Vector3 pos, Vector3 size) in CityBoxes())
        {
            var o = new SceneObject("Static");
            o.transform.position = pos;
            o.AddComponent<BoxCollider>().size = size;
        }
        int k = 0;
        foreach (Vector3 p in Spawns())
        {
            var car = new SceneObject(k % 2 == 0 ? "Car" : "Crate", active: false);
            car.transform.position = p + new Vector3(0, 0, (k % 2) * 5f);
            car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.5f, 4f);
            var rb = car.AddComponent<SkyCab.Engine.RigidBody>();
            rb.mass = 1000f;
            if (k % 2 == 0)
            {
                foreach (float z in new[] { 1.4f, -1.4f })
                foreach (float x in new[] { -0.8f, 0.8f })
                {
                    var w = new SceneObject("Wheel");
                    w.transform.SetParent(car.transform, false);
                    w.transform.localPosition = new Vector3(x, -0.2f, z);
                    WheelCollider wc = w.AddComponent<WheelCollider>();
                    wc.motorTorque = z < 0 ? 300f : 0f;
                }
            }
            car.SetActive(true);
            k++;
        }
    }

    private void BuildBareCity()
    {
        _bare = new World();
        foreach ((Vector3 pos, Vector3 size) in CityBoxes())
        {
            JBody b = _bare.CreateRigidBody();
            b.AddShape(new BoxShape(size.X, size.Y, size.Z));
            b.Position = new JVector(pos.X, pos.Y, pos.Z);
            b.MotionType = MotionType.Static;
        }
        int k = 0;
        foreach (Vector3 p in Spawns())
        {
            JBody b = _bare.CreateRigidBody();
            b.AddShape(new BoxShape(1.8f, 0.5f, 4f));
            b.SetMassInertia(1000f);
            b.EnableCcd = true;
            b.Damping = (0f, 0f);
            Vector3 at = p + new Vector3(0, 0, (k % 2) * 5f);
            b.Position = new JVector(at.X, at.Y, at.Z);
            if (k % 2 == 0) _bareCars.Add(b);
            k++;
        }
    }

    /// <summary>Bare Jitter with the same wheel work done by hand: four down rays per car.</summary>
    private void StepBare()
    {
        foreach (JBody car in _bareCars)
        {
            for (int i = 0; i < 4; i++)
            {
                JVector origin = car.Position + new JVector(i % 2 == 0 ? -0.8f : 0.8f, -0.2f, i < 2 ? 1.4f : -1.4f);
                if (_bare.DynamicTree.RayCast(origin, new JVector(0, -1, 0), 0.65f, null, null, out _, out _, out float lambda))
                {
                    var f = new JVector(0, 35000f * MathF.Max(0f, 0.15f - (lambda - 0.35f)), 0);
                    car.AddForce(f, origin);
                }
            }
        }
        _bare.Step(Dt, multiThread: false);
    }

    [Benchmark(Baseline = true)]
    public void BareJitterStep() => StepBare();

    [Benchmark]
    public void OurPhysicsStep() => _ours.Step(Dt);
}
