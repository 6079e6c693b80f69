using System.Diagnostics;

namespace SkyCab.Bench.Physics;

/// <summary>
/// A quick stopwatch comparison of the two worlds of <see cref="PhysicsStepBenchmark"/>: blocks of steps
/// alternate between ours and bare Jitter so that load from other processes hits both alike, and the
/// block means are summarised by median and quartiles. For finding where time goes while working;
/// the benchmark gives the figures to report.
/// </summary>
public static class PhysicsStepProfile
{
    public static void Run(int rounds)
    {
        var b = new PhysicsStepBenchmark();
        b.Setup();
        for (int i = 0; i < 2000; i++) { b.OurPhysicsStep(); b.BareJitterStep(); }
        const int block = 200;
        var ours = new double[rounds];
        var bare = new double[rounds];
        var ratio = new double[rounds];
        var clock = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            clock.Restart();
            for (int i = 0; i < block; i++) b.OurPhysicsStep();
            ours[r] = clock.Elapsed.TotalMicroseconds / block;
            clock.Restart();
            for (int i = 0; i < block; i++) b.BareJitterStep();
            bare[r] = clock.Elapsed.TotalMicroseconds / block;
            ratio[r] = ours[r] / bare[r];
        }
        b.Cleanup();
        Console.WriteLine($"ours  {Summary(ours)} us");
        Console.WriteLine($"bare  {Summary(bare)} us");
        Console.WriteLine($"ratio {Summary(ratio)} (per round)");
    }

    /// <summary>
    /// Drives the benchmark's cars with changing throttle, brake and steering and prints a hash of every
    /// body's pose and motion bits: a change meant only to be faster must leave it the same.
    /// </summary>
    public static void Fingerprint(int steps)
    {
        var b = new PhysicsStepBenchmark();
        b.Setup();
        SkyCab.Engine.PhysicsWorld world = b.OurWorld;
        var wheels = new List<SkyCab.Engine.WheelCollider>();
        foreach (SkyCab.Engine.RigidBody rb in world.Bodies) wheels.AddRange(rb.GetComponentsInChildren<SkyCab.Engine.WheelCollider>());
        ulong hash = 14695981039346656037UL;
        for (int step = 0; step < steps; step++)
        {
            for (int i = 0; i < wheels.Count; i++)
            {
                SkyCab.Engine.WheelCollider w = wheels[i];
                int phase = (step / 150 + i / 4) % 6;
                w.motorTorque = phase < 2 ? 150f * (1 + i % 3) : phase == 3 ? -400f * (1 + i % 2) : 0f;
                w.brakeTorque = phase == 4 ? 2500f : phase == 5 ? 40000f : 0f;
                w.steerAngle = i % 4 < 2 ? (i / 4 % 5 - 2) * 9f * MathF.Sin(step * 0.01f) : 0f;
            }
            // Straight to the world: the benchmark's own drive would overwrite the torques set here.
            world.Step(0.02f);
            if (step % 50 != 0) continue;
            foreach (SkyCab.Engine.RigidBody rb in world.Bodies) Add(ref hash, rb);
        }
        foreach (SkyCab.Engine.WheelCollider w in wheels) Add(ref hash, w.rpm);
        SkyCab.Engine.RigidBody first = world.Bodies[0];
        Console.WriteLine($"fingerprint {hash:X16} after {steps} steps; first car at {first.position}, {first.velocity.Length():F3} m/s");
        b.Cleanup();
    }

    private static void Add(ref ulong hash, SkyCab.Engine.RigidBody rb)
    {
        System.Numerics.Vector3 p = rb.position, v = rb.velocity, w = rb.angularVelocity;
        System.Numerics.Quaternion q = rb.rotation;
        foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z }) Add(ref hash, f);
    }

    private static void Add(ref ulong hash, float value)
    {
        hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(value)) * 1099511628211UL;
    }

    private static string Summary(double[] values)
    {
        double[] s = (double[])values.Clone();
        Array.Sort(s);
        double At(double q) => s[(int)Math.Round(q * (s.Length - 1))];
        return $"median {At(0.5):F3}  quartiles {At(0.25):F3}..{At(0.75):F3}  min {s[0]:F3}";
    }
}
