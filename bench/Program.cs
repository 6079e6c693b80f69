using BenchmarkDotNet.Running;

// `dotnet run -c Release --project bench -- --filter '*'` runs everything; pass --filter to pick.
// `-- describe-physics` prints what the physics benchmark's two worlds hold after settling.
if (args.Length == 1 && args[0] == "describe-physics")
{
    SkyCab.Bench.Physics.PhysicsStepBenchmark.Describe();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
