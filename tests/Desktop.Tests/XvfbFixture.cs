using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SkyCab.Desktop.Tests;

/// <summary>
/// Gives window tests a display: the one already set, or a private Xvfb server started for the run
/// and stopped afterwards. It runs with -noreset: each test opens and closes its own window, and a
/// server that resets when its last client leaves can refuse the next one mid-reset.
/// </summary>
public sealed partial class XvfbFixture : IDisposable
{
    private Process? _server;
    private readonly string? _previousDisplay;

    public XvfbFixture()
    {
        _previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(_previousDisplay) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        if (!OperatingSystem.IsLinux()) throw new InvalidOperationException("window tests need a display");

        int n = FreeDisplayNumber();
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(arg);
        try
        {
            _server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("window tests need Xvfb when no DISPLAY is set: apt-get install xvfb xauth", e);
        }
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        string socket = $"/tmp/.X11-unix/X{n}";
        var wait = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (_server.HasExited) throw new InvalidOperationException($"Xvfb :{n} exited with {_server.ExitCode}");
            if (wait.Elapsed > TimeSpan.FromSeconds(20)) throw new InvalidOperationException($"Xvfb :{n} did not come up");
            Thread.Sleep(50);
        }
        SetDisplay($":{n}");
    }

    /// <summary>Raylib reads the process environment itself, so set it there as well as in .NET's copy.</summary>
    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) UnsetEnv("DISPLAY");
        else SetEnv("DISPLAY", value, 1);
    }

    private static int FreeDisplayNumber()
    {
        for (int n = 90; n < 190; n++)
            if (!InUse(n)) return n;
        throw new InvalidOperationException("no free X display number between :90 and :189");
    }

    /// <summary>
    /// A display is taken while the server named in its lock file lives. A killed server leaves its
    /// lock and socket behind; Xvfb clears such leftovers itself when it starts on that number.
    /// </summary>
    private static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    public void Dispose()
    {
        if (_server == null) return;
        SetDisplay(_previousDisplay);
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        finally
        {
            _server.Dispose();
            _server = null;
        }
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<XvfbFixture>;

/// <summary>Desktop tests that need no display but share process state (the engine host, the environment).</summary>
[CollectionDefinition("desktop logic")]
public sealed class DesktopLogicCollection;
