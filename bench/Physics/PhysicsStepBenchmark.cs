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
/// The ratio of the two means is our overhead. After settling, the cars drive: their motors pull them
/// along the clear lane through their column of blocks and back, up to 5 m/s (see <see cref="DriveTorque"/>).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Dt = 0.02f;
    private const bool Ccd = true;
    private HeadlessHost _host = null!;
    private PhysicsWorld _ours = null!;
    private World _bare = null!;
    private readonly List<JBody> _bareCars = new();
    private readonly List<WheelCollider> _ourWheels = new();
    private int _ourStep, _bareStep;

    /// <summary>
    /// Motor torque on every wheel (N·m): 4 × 110 / 0.35 m ≈ 1 250 N, about 1.25 m/s² for the 1 000 kg car.
    /// It pushes forward, back, back, forward for <see cref="DriveSteps"/> steps each, so a car speeds up to
    /// about 5 m/s, stops 20 m on, comes back the same way and starts again: steady driving that stays on
    /// the lane and never reaches the car 40 m ahead of it.
    /// </summary>
    public const float DriveTorque = 110f;
    public const int DriveSteps = 200;
    /// <summary>Our wheel's default radius (m), which the bare suspension copies.</summary>
    private const float WheelRadius = 0.35f;

    /// <summary>+1 or −1: the way the motors push at a step of the drive cycle.</summary>
    private static float DriveSign(int step) => (step / DriveSteps % 4) is 0 or 3 ? 1f : -1f;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _host = new HeadlessHost(Dt);
        BuildOurCity();
        _ours = _host.GetSystem<PhysicsWorld>()!;
        BuildBareCity();
        // Settle both so the measured steps are steady driving, not the first fall.
        // The drive cycle starts from rest, on both sides at once, so that neither car drifts off its lane.
        for (int i = 0; i < 100; i++) { _ours.Step(Dt); StepBare(0f); }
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
        for (int i = 0; i < 40; i++) yield return new Vector3(i % 20 * 40f, 1.2f, i / 20 * 40f); // block centres are clear of buildings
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
            rb.continuousCollision = Ccd;
            if (k % 2 == 0)
            {
                foreach (float z in new[] { 1.4f, -1.4f })
                foreach (float x in new[] { -0.8f, 0.8f })
                {
                    var w = new SceneObject("Wheel");
                    w.transform.SetParent(car.transform, false);
                    w.transform.localPosition = new Vector3(x, -0.2f, z);
                    _ourWheels.Add(w.AddComponent<WheelCollider>());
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
            b.Position = new JVector(pos.X, pos.Y, pos.Z);
            b.MotionType = MotionType.Static;
            b.AddShape(new BoxShape(size.X, size.Y, size.Z));
        }
        int k = 0;
        foreach (Vector3 p in Spawns())
        {
            JBody b = _bare.CreateRigidBody();
            b.AddShape(new BoxShape(1.8f, 0.5f, 4f));
            b.SetMassInertia(1000f);
            b.EnableCcd = Ccd;
            b.Damping = (0f, 0f);
            Vector3 at = p + new Vector3(0, 0, (k % 2) * 5f);
            b.Position = new JVector(at.X, at.Y, at.Z);
            if (k % 2 == 0) _bareCars.Add(b);
            k++;
        }
    }

    private readonly float[] _bareExtension = new float[80];
    private JBody? _rayingCar;
    private Jitter2.Collision.DynamicTree.RayCastFilterPre? _notOwnCar;

    /// <summary>
    /// Bare Jitter with the suspension done by hand the same way (a ray, spring and damper per wheel),
    /// so both worlds carry hovering cars; tyre friction is left out, it is our layer's own work.
    /// </summary>
    /// <param name="drive">The motors' pull at each wheel on the ground, along the car (N); the tyre's grip and slip are our layer's own work.</param>
    private void StepBare(float drive)
    {
        _notOwnCar ??= proxy => proxy is not RigidBodyShape shape || shape.RigidBody != _rayingCar;
        const float spring = 35000f, damper = 4500f, radius = WheelRadius, travel = 0.3f, relaxed = travel * 0.5f;
        for (int c = 0; c < _bareCars.Count; c++)
        {
            JBody car = _bareCars[c];
            _rayingCar = car;
            JQuaternion q = car.Orientation;
            JVector down = -JVector.Transform(JVector.UnitY, q);
            JVector forward = JVector.Transform(JVector.UnitZ, q);
            JVector dv = JVector.Zero, dw = JVector.Zero;
            JMatrix invInertia = (JMatrix)car.Data.InverseInertiaWorld;
            for (int i = 0; i < 4; i++)
            {
                var local = new JVector(i % 2 == 0 ? -0.8f : 0.8f, -0.2f, i < 2 ? 1.4f : -1.4f);
                JVector top = car.Position + JVector.Transform(local, q);
                ref float previous = ref _bareExtension[c * 4 + i];
                if (!_bare.DynamicTree.RayCast(top, down, travel + radius, _notOwnCar, null, out _, out _, out float lambda)) { previous = travel; continue; }
                float e = Math.Clamp(lambda - radius, 0f, travel);
                float load = MathF.Max(0f, spring * (relaxed - e) + damper * (previous - e) / Dt);
                previous = e;
                JVector f = -down * load;
                JVector at = top + down * (e + radius);
                // Straight into velocity, as our layer does, so the spring acts this step.
                JVector arm = at - car.Position;
                // The pull goes through the centre of mass: without tyres nothing would hold a pitch it caused.
                dv += (f + forward * drive) * (Dt / car.Mass);
                dw += JVector.Transform(JVector.Cross(arm, f), invInertia) * Dt;
            }
            // Spring forces keep a wheeled body awake, as in our layer.
            if (!car.IsActive) car.SetActivationState(true);
            ref RigidBodyData data = ref car.Data;
            data.Velocity += dv;
            data.AngularVelocity += dw;
        }
        _bare.Step(Dt, multiThread: false);
    }

    /// <summary>Prints what each world holds after settling, to check the two stay comparable.</summary>
    public static void Describe()
    {
        var b = new PhysicsStepBenchmark();
        b.Setup();
        for (int i = 0; i < 500; i++) { b.OurPhysicsStep(); b.BareJitterStep(); }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 3000; i++) b.OurPhysicsStep();
        double ours = clock.Elapsed.TotalMicroseconds / 3000;
        clock.Restart();
        for (int i = 0; i < 3000; i++) b.BareJitterStep();
        double bare = clock.Elapsed.TotalMicroseconds / 3000;
        Console.WriteLine($"rough step times: ours {ours:F1} us, bare {bare:F1} us (use the benchmark for real figures)");
        Console.WriteLine($"awake bodies: ours {b._ours.JitterWorld.RigidBodies.ActiveCount}, bare {b._bare.RigidBodies.ActiveCount}");
        Console.WriteLine($"first car height: ours {b._ours.Bodies[0].position.Y:F3}, bare {b._bareCars[0].Position.Y:F3}");
        Console.WriteLine($"first car speed: ours {b._ours.Bodies[0].velocity.Length():F2} m/s, bare {b._bareCars[0].Velocity.Length():F2} m/s");
        var ourReach = (min: float.MaxValue, max: float.MinValue);
        var bareReach = (min: float.MaxValue, max: float.MinValue);
        for (int i = 0; i < 4 * DriveSteps; i++)
        {
            b.OurPhysicsStep();
            b.BareJitterStep();
            float oz = b._ours.Bodies[0].position.Z, bz = b._bareCars[0].Position.Z;
            ourReach = (MathF.Min(ourReach.min, oz), MathF.Max(ourReach.max, oz));
            bareReach = (MathF.Min(bareReach.min, bz), MathF.Max(bareReach.max, bz));
        }
        Console.WriteLine($"first car over one drive cycle: ours z {ourReach.min:F1}..{ourReach.max:F1} m, bare z {bareReach.min:F1}..{bareReach.max:F1} m");
        Console.WriteLine($"contacts: ours {b._ours.JitterWorld.RawData.ActiveContacts.Length}, bare {b._bare.RawData.ActiveContacts.Length}");
        b.Cleanup();
    }

    internal PhysicsWorld OurWorld => _ours;

    [Benchmark(Baseline = true)]
    public void BareJitterStep() => StepBare(DriveSign(_bareStep++) * DriveTorque / WheelRadius);

    [Benchmark]
    public void OurPhysicsStep()
    {
        float torque = DriveSign(_ourStep++) * DriveTorque;
        foreach (WheelCollider w in _ourWheels) w.motorTorque = torque;
        _ours.Step(Dt);
    }
}
