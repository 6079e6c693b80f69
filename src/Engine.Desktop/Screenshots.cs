using Raylib_cs;
using RL = Raylib_cs;

namespace SkyCab.Engine.Desktop;

/// <summary>Saves what has been drawn to the back buffer this frame as a PNG.</summary>
public static class Screenshots
{
    /// <summary>Call after the frame's drawing and before it is shown. False (with a log line) when it could not be saved.</summary>
    public static bool SaveBackBuffer(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // 2D drawing waits in raylib's batch until the frame is shown; put it on the screen first.
            Rlgl.DrawRenderBatchActive();
            RL.Image image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(image, path))
                {
                    Log.Error($"screenshot: could not write {path}");
                    return false;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            Log.Info($"screenshot: saved {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot: could not write {path}: {e.Message}");
            return false;
        }
    }

    public static string NextPathIn(string dataDir) =>
        Path.Combine(dataDir, "screenshots", $"skycab-{WallClock.Now:yyyyMMdd-HHmmss-fff}.png");
}

/// <summary>
/// Keeps raylib's own F12 capture (screenshotNNN.png; Ctrl+F12's screenrecNNN.gif) out of the folder
/// the game was started in. raylib writes its captures into the working directory it saw when the
/// window opened, so the window opens with a scratch folder in the data folder as the working
/// directory (for that call only). Its picture is dropped, ours is the one kept; a finished
/// recording is moved next to the screenshots.
/// </summary>
internal sealed class RaylibCaptureFolder
{
    private readonly string _scratch;
    private readonly string _screenshots;

    private RaylibCaptureFolder(string screenshots, string scratch)
    {
        _screenshots = screenshots;
        _scratch = scratch;
    }

    /// <summary>Runs <paramref name="initWindow"/> in the scratch folder of <paramref name="dataDir"/>; null (logged) when it could not.</summary>
    public static RaylibCaptureFolder? OpenWindowIn(string dataDir, Action initWindow)
    {
        string screenshots = Path.Combine(Path.GetFullPath(dataDir), "screenshots");
        string scratch = Path.Combine(screenshots, ".capture");
        string? start = null;
        try
        {
            Directory.CreateDirectory(scratch);
            start = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(scratch);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"screenshot: cannot use {scratch}: {e.Message}; F12 also leaves raylib's own screenshots in the working directory");
            start = null;
        }
        try
        {
            initWindow();
        }
        finally
        {
            if (start != null) Directory.SetCurrentDirectory(start);
        }
        return start != null ? new RaylibCaptureFolder(screenshots, scratch) : null;
    }

    /// <summary>Call after each EndDrawing: raylib captures there, on exactly this condition, with the keys it has just read.</summary>
    public void AfterEndDrawing()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) Tidy();
    }

    private void Tidy()
    {
        try
        {
            foreach (string picture in Directory.EnumerateFiles(_scratch, "screenshot*.png")) File.Delete(picture);
            foreach (string recording in Directory.EnumerateFiles(_scratch, "screenrec*.gif"))
                File.Move(recording, Path.Combine(_screenshots, $"skycab-{WallClock.Now:yyyyMMdd-HHmmss-fff}.gif"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"screenshot: could not tidy {_scratch}: {e.Message}");
        }
    }
}
