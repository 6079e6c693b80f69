namespace SkyCab.Platform.Tests;

/// <summary>A theory about Linux file kinds (FIFOs, links, /dev/zero): elsewhere its rows are reported as skipped rather than passed.</summary>
public sealed class TheoryOnLinuxAttribute : TheoryAttribute
{
    public TheoryOnLinuxAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only";
    }
}
