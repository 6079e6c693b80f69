namespace SkyCab.Engine.Desktop;

/// <summary>Opens the window, runs the game until it quits and returns the process exit code.</summary>
public static class DesktopRunner
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitNoDisplay = 2;

    public static int Run(DesktopOptions options)
    {
        string? problem = DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return ExitNoDisplay;
        }
        if (options.Width <= 0 || options.Height <= 0)
        {
            Console.Error.WriteLine($"skycab: window size {options.Width}x{options.Height} is not positive");
            return ExitFailure;
        }
        using var host = new DesktopHost(options);
        return host.Run();
    }

    /// <summary>
    /// Why no window can open here, or null. Checked before raylib starts, because raylib ends the
    /// whole process when it cannot reach a display.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            // A display that does not answer makes GLFW warn twice and then crash in native code.
            return X11Display.Answers(display) == false
                ? $"skycab: the display \"{display}\" does not answer (is the X server running?); run under a virtual display with `xvfb-run -a skycab ...`, or use --headless"
                : null;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "skycab: no display (DISPLAY and WAYLAND_DISPLAY are unset); run under a virtual display with `xvfb-run -a skycab ...`, or use --headless";
    }

    /// <summary>Parses "WxH" (e.g. "1280x720"); null when it is not two positive whole numbers.</summary>
    public static (int width, int height)? ParseSize(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        string[] parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h)) return null;
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384) return null;
        return (w, h);
    }
}
