namespace SkyCab.Engine;

/// <summary>One immediate-mode label queued for this frame, in window pixels (origin top-left).</summary>
public readonly record struct LabelCommand(Rect rect, string text, int fontSize, Color color, TextAnchor alignment, bool wrap, Color? background);

/// <summary>
/// Immediate-mode labels: call <see cref="Draw"/> every frame the label should show (from Update
/// or LateUpdate); the UI renderer draws the frame's labels over every canvas, then they are dropped.
/// Rectangles are window pixels, origin top-left, not scaled with the canvas.
/// </summary>
public static class UiLabel
{
    public const int DefaultFontSize = 16;

    public static void Draw(Rect rect, string text, int fontSize = DefaultFontSize, Color? color = null,
        TextAnchor alignment = TextAnchor.UpperLeft, bool wrap = true, Color? background = null)
    {
        ImmediateGui? gui = ImmediateGui.current;
        if (gui == null) return;
        gui.Add(new LabelCommand(rect, text ?? "", fontSize > 0 ? fontSize : DefaultFontSize, color ?? Color.white, alignment, wrap, background));
    }
}

/// <summary>Debug overlay helpers, drawn like <see cref="UiLabel"/>.</summary>
public static class DebugGui
{
    public static void Label(Rect rect, string text) => UiLabel.Draw(rect, text);
    public static void Label(Rect rect, string text, Color color) => UiLabel.Draw(rect, text, color: color);
}

/// <summary>Holds the immediate-mode labels of the current frame; cleared at the end of each frame.</summary>
public sealed class ImmediateGui : IFrameSystem
{
    private readonly List<LabelCommand> _labels = new();

    public static ImmediateGui? current => EngineHost.Current?.GetOrAddSystem<ImmediateGui>();

    public IReadOnlyList<LabelCommand> labels => _labels;

    internal void Add(in LabelCommand command) => _labels.Add(command);

    void IFrameSystem.EndOfFrame() => _labels.Clear();
}
