using BenchmarkDotNet.Running;
using SkyCab.Bench.Frame;

namespace SkyCab.Bench;

public static class Program
{
    /// <summary>`frame-shot PATH [merged]` saves a picture of the benchmark city; `frame [frames]` runs the whole-frame window benchmark;
    /// `describe-physics` prints what the physics benchmark's two worlds hold after settling; anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "describe-physics")
        {
            SkyCab.Bench.Physics.PhysicsStepBenchmark.Describe();
            return 0;
        }
        if (args.Length > 1 && args[0] == "frame-shot") return FrameBenchmark.Screenshot(args[1], merged: args.Length > 2 && args[2] == "merged");
        if (args.Length > 0 && args[0] == "frame")
            return FrameBenchmark.Run(args.Length > 1 && int.TryParse(args[1], out int frames) ? frames : 600);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
