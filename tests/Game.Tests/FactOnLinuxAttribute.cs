namespace SkyCab.Game.Tests;

/// <summary>A fact about Linux behaviour (X11's DISPLAY, Wayland): elsewhere it is reported as skipped rather than passed.</summary>
public sealed class FactOnLinuxAttribute : FactAttribute
{
    public FactOnLinuxAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only";
    }
}
