using Raylib_cs;
using RL = Raylib_cs;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// F3 toggles a corner panel with frame times, draw calls, the physics step time and managed memory.
/// The text is rebuilt four times a second, not every frame, so the panel itself costs next to nothing.
/// </summary>
public sealed class DebugOverlay : IFrameSystem
{
    private const float RefreshSeconds = 0.25f;
    private readonly FrameStats _stats;
    private readonly Func<IPhysicsStepTiming?> _physics;
    private string[] _lines = Array.Empty<string>();
    private float _sinceRefresh = RefreshSeconds;

    public DebugOverlay(FrameStats stats, Func<IPhysicsStepTiming?> physics)
    {
        _stats = stats;
        _physics = physics;
    }

    public bool visible { get; set; }

    public void Render()
    {
        if (!visible) return;
        _sinceRefresh += Time.unscaledDeltaTime;
        if (_sinceRefresh >= RefreshSeconds)
        {
            _sinceRefresh = 0f;
            _lines = BuildLines();
        }
        int h = 8 + _lines.Length * 20;
        Raylib.DrawRectangle(8, 8, 360, h, new RL.Color(0, 0, 0, 170));
        for (int i = 0; i < _lines.Length; i++) Raylib.DrawText(_lines[i], 16, 14 + i * 20, 18, RL.Color.RayWhite);
    }

    /// <summary>The panel's text as it stands now.</summary>
    public string[] BuildLines()
    {
        IPhysicsStepTiming? physics = _physics();
        string step = physics == null ? "-" : $"{physics.lastStepMilliseconds:0.00} ms";
        return new[]
        {
            $"frame {_stats.lastFrameMs:0.0} ms  p50 {_stats.Percentile(0.5f):0.0}  p99 {_stats.Percentile(0.99f):0.0}",
            $"render cpu {_stats.renderMs:0.00} ms  present {_stats.presentMs:0.00} ms",
            $"draw calls {_stats.drawCalls}  triangles {_stats.triangles}  culled {_stats.culled}  uploads {_stats.meshUploads}",
            $"physics step {step}",
            $"managed memory {GC.GetTotalMemory(false) / (1024.0 * 1024.0):0.0} MB  gc0 {GC.CollectionCount(0)}",
        };
    }
}
