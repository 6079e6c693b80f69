namespace SkyCab.Engine.Desktop;

/// <summary>Counters of the frame being drawn and a short history of frame times, for the debug overlay.</summary>
public sealed class FrameStats
{
    public const int HistoryLength = 240;

    private readonly float[] _frameMs = new float[HistoryLength];
    private readonly float[] _sorted = new float[HistoryLength];
    private int _next;
    private int _filled;

    /// <summary>Draw calls issued this frame (mesh parts, particle and line batches).</summary>
    public int drawCalls;
    /// <summary>Triangles sent to the GPU this frame; software GL's cost grows with these as much as with pixels.</summary>
    public int triangles;
    /// <summary>Renderers skipped this frame as out of view.</summary>
    public int culled;
    /// <summary>Meshes uploaded to the GPU this frame (first sight of a mesh, or a changed one).</summary>
    public int meshUploads;
    /// <summary>Time the last frame's drawing took on the CPU.</summary>
    public double renderMs;
    /// <summary>
    /// <see cref="System.Diagnostics.Stopwatch.GetTimestamp"/> just before this frame's engine work began,
    /// so that profilers can place their own marks inside the frame on the same clock.
    /// </summary>
    public long frameStartTimestamp;
    /// <summary>
    /// Time the last frame's buffer swap took. With a software rasteriser most of the drawing happens
    /// here, when the queued draws are flushed.
    /// </summary>
    public double presentMs;
    /// <summary>CPU time this frame spent drawing the cameras marked <c>measured</c>.</summary>
    public double measuredCameraMs;
    /// <summary>Managed bytes allocated on the main thread while drawing those cameras this frame.</summary>
    public long measuredCameraBytes;

    public void BeginFrame()
    {
        drawCalls = 0;
        triangles = 0;
        culled = 0;
        meshUploads = 0;
        measuredCameraMs = 0;
        measuredCameraBytes = 0;
    }

    public void AddFrameTime(float milliseconds)
    {
        _frameMs[_next] = milliseconds;
        _next = (_next + 1) % HistoryLength;
        if (_filled < HistoryLength) _filled++;
    }

    public float lastFrameMs => _filled == 0 ? 0f : _frameMs[(_next + HistoryLength - 1) % HistoryLength];

    /// <summary>The given quantile (0..1) of the recent frame times, in milliseconds.</summary>
    public float Percentile(float q)
    {
        if (_filled == 0) return 0f;
        Array.Copy(_frameMs, _sorted, _filled);
        Array.Sort(_sorted, 0, _filled);
        int i = Math.Clamp((int)MathF.Ceiling(q * _filled) - 1, 0, _filled - 1);
        return _sorted[i];
    }
}
