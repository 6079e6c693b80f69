using BenchmarkDotNet.Attributes;
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Bench.Game;

/// <summary>
/// REGION1's city: generating the layout, and building it into a fresh scene (meshes merged per
/// chunk, textures, colliders, triggers). Budget: the whole build under 0.5 s.
/// </summary>
[MemoryDiagnoser]
public class CityBuildBenchmark
{
    private HeadlessHost _host = null!;
    private CityLayout _layout = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _layout = CityGenerator.Generate(CityThemes.Region1, RegionContent.Region1Seed);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public CityLayout GenerateLayout() => CityGenerator.Generate(CityThemes.Region1, RegionContent.Region1Seed);

    [Benchmark]
    public void BuildScene()
    {
        BuiltCity city = CityBuilder.Build(_layout);
        SceneObject.DestroyImmediate(city.root);
    }

    [Benchmark]
    public void GenerateAndBuild()
    {
        BuiltCity city = CityBuilder.Build(CityGenerator.Generate(CityThemes.Region1, RegionContent.Region1Seed));
        SceneObject.DestroyImmediate(city.root);
    }
}
