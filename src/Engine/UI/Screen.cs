namespace SkyCab.Engine;

/// <summary>
/// Size of the window's drawing area in pixels. The desktop backend keeps it current; headless runs
/// see the reference size the interface is designed at.
/// </summary>
public static class Screen
{
    public const int ReferenceWidth = 1920;
    public const int ReferenceHeight = 1080;

    public static int width { get; private set; } = ReferenceWidth;
    public static int height { get; private set; } = ReferenceHeight;

    /// <summary>Set by the backend when the window opens or is resized; non-positive sizes are ignored.</summary>
    public static void SetSize(int pixelWidth, int pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0) return;
        width = pixelWidth;
        height = pixelHeight;
    }
}
