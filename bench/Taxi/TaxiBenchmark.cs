using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkyCab.Engine;
using SkyCab.Game;

namespace SkyCab.Bench.Taxi;

/// <summary>
/// The player's taxi (car body, flight body, cameras, HUD) on a flat floor, circling under held
/// input. A 20 ms frame is one physics step plus one update; a 0.1 ms frame is the per-frame
/// update alone (a physics step only every 200th frame). Car and flight mode each.
/// </summary>
[MemoryDiagnoser]
public class TaxiBenchmark
{
    private const float Step = 0.02f;
    private HeadlessHost _host = null!;
    private TaxiRig _rig = null!;

    [Params("Car", "Flight")]
    public string Mode { get; set; } = "Car";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _host = new HeadlessHost(Step);
        Preferences.Use(new PreferenceStore());
        var floor = new SceneObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
        _rig = TaxiPrefab.Build();
        TaxiHudPrefab.Build(_rig);
        _host.RunSeconds(1f);
        if (Mode == "Flight")
        {
            _rig.switcher.SwitchToAeroplaneController();
            _rig.drone._LiftUp_1(true);
            _host.RunSeconds(3f);
            _rig.drone._LiftUp_1(false);
            _rig.drone._TurnLeft_1(true);
        }
        else
        {
            _host.Input.SetAxis("Vertical", 0.6f);
            _host.Input.SetAxis("Horizontal", 0.5f);
        }
        // Settle into a steady circle so the measured frames are steady driving or flying.
        _host.RunSeconds(20f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one physics step + one update (20 ms frame)")]
    public void StepAndUpdate() => _host.RunFrame(Step);

    [Benchmark(Description = "per-frame update only (0.1 ms frame)")]
    public void UpdateOnly() => _host.RunFrame(0.0001f);
}
