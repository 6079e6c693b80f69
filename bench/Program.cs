using BenchmarkDotNet.Running;

// `dotnet run -c Release --project bench -- --filter '*'` runs everything; pass --filter to pick.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
