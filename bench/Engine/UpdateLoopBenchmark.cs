using BenchmarkDotNet.Attributes;
using SkyCab.Engine;

namespace SkyCab.Bench.Engine;

/// <summary>
/// 10 000 scene objects, each with one component that overrides Update. Budget: at most 50 ns per
/// call and no allocation per frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class UpdateLoopBenchmark
{
    public const int ObjectCount = 10_000;
    private HeadlessHost _host = null!;

    public sealed class Ticker : Behaviour
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < ObjectCount; i++) new SceneObject($"o{i}").AddComponent<Ticker>();
        // Warm up: Start runs once, lists settle.
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One whole frame; the Allocated column is the per-frame allocation.</summary>
    [Benchmark]
    public void Frame() => _host.RunFrame();

    /// <summary>The same frame, reported per Update call.</summary>
    [Benchmark(OperationsPerInvoke = ObjectCount)]
    public void UpdateCall() => _host.RunFrame();
}
