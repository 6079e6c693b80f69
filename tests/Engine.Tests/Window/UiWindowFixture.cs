using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SkyCab.Engine.Tests.Window;

/// <summary>
/// Opens one small Raylib window for the UI window tests, on a private Xvfb display when no display
/// is set, and closes both at the end.
/// </summary>
public sealed class UiWindowFixture : IDisposable
{
    public const int Width = 320, Height = 240;
    private Process? _xvfb;

    public UiWindowFixture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) StartXvfb();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "SkyCab UI tests");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window for the UI tests");
    }

    private void StartXvfb()
    {
        int display = 90 + Environment.ProcessId % 100;
        while (File.Exists($"/tmp/.X11-unix/X{display}")) display++;
        _xvfb = Process.Start(new ProcessStartInfo("Xvfb", [$":{display}", "-screen", "0", "640x480x24", "-nolisten", "tcp"])
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        }) ?? throw new InvalidOperationException("Xvfb did not start");
        for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{display}"); i++) Thread.Sleep(50);
        // The window library reads the native environment, which Environment.SetEnvironmentVariable does not change.
        setenv("DISPLAY", $":{display}", 1);
        Environment.SetEnvironmentVariable("DISPLAY", $":{display}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>Draws one frame of <paramref name="host"/> on black and returns the screen (unload it after reading).</summary>
    public static Raylib_cs.Image DrawFrame(EngineHost host)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        host.RunFrame(1f / 60f);
        Raylib_cs.Image shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return shot;
    }

    public void Dispose()
    {
        Raylib.CloseWindow();
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(2000);
        }
        _xvfb?.Dispose();
    }
}

[CollectionDefinition("UiWindow")]
public sealed class UiWindowCollection : ICollectionFixture<UiWindowFixture>;
