using BenchmarkDotNet.Running;

if (args.Length == 1 && args[0] == "describe-physics")
{
    SkyCab.Bench.Physics.PhysicsStepBenchmark.Describe();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
