using BenchmarkDotNet.Running;
using SkyCab.Bench.Frame;

namespace SkyCab.Bench;

public static class Program
{
    /// <summary>
    /// `frame [frames]` runs the whole-frame window benchmark; `frame-shot PATH [merged]` saves a picture
    /// of its city; `profile-physics [rounds]` times the physics benchmark's two worlds in alternating blocks;
    /// `physics-fingerprint [steps]` hashes the poses of a drive through that world; `describe-physics` prints what the physics benchmark's two worlds hold after settling;
    /// anything else goes to BenchmarkDotNet (`--filter '*'` runs everything), followed by whether the
    /// update loop and city build it measured are within their budgets (exit 1 when one is not).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 1 && args[0] == "frame-shot") return FrameBenchmark.Screenshot(args[1], merged: args.Length > 2 && args[2] == "merged");
        if (args.Length > 0 && args[0] == "frame")
            return FrameBenchmark.Run(args.Length > 1 && int.TryParse(args[1], out int frames) ? frames : 600);
        if (args.Length > 0 && args[0] == "physics-fingerprint")
        {
            Physics.PhysicsStepProfile.Fingerprint(args.Length > 1 && int.TryParse(args[1], out int steps) ? steps : 3000);
            return 0;
        }
        if (args.Length > 0 && args[0] == "profile-physics")
        {
            Physics.PhysicsStepProfile.Run(args.Length > 1 && int.TryParse(args[1], out int rounds) ? rounds : 100);
            return 0;
        }
        if (args.Length == 1 && args[0] == "describe-physics")
        {
            Physics.PhysicsStepBenchmark.Describe();
            return 0;
        }
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return BenchmarkBudgets.Report(summaries, Console.Out) ? 0 : 1;
    }
}
