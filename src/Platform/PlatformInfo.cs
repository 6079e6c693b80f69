namespace SkyCab.Platform;

/// <summary>Which kind of build is running. Code 0 is a development editor session; services that
/// only report from shipped builds test it.</summary>
public static class PlatformInfo
{
    public const int Editor = 0;
    public const int DesktopPlayer = 1;

    public static int Code { get; set; } = DesktopPlayer;
}
