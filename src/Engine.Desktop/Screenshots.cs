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
        Path.Combine(dataDir, "screenshots", $"skycab-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>
    /// Ends a frame on which F12 was pressed. raylib answers F12 itself while ending the frame
    /// (screenshotNNN.png, and Ctrl+F12's screenrecNNN.gif) in the working directory; for that moment
    /// the working directory is a scratch folder in the data folder, so nothing lands where the game
    /// was started. Its picture is dropped (ours is already saved); a finished recording is kept.
    /// </summary>
    public static void EndDrawingKeepingCapturesIn(string dataDir)
    {
        string folder = Path.Combine(Path.GetFullPath(dataDir), "screenshots");
        string scratch = Path.Combine(folder, ".capture");
        string? previous = null;
        try
        {
            Directory.CreateDirectory(scratch);
            previous = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(scratch);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"screenshot: cannot use {scratch}: {e.Message}; raylib's own capture goes to the working directory");
            previous = null;
        }
        try
        {
            Raylib.EndDrawing();
        }
        finally
        {
            if (previous != null) Directory.SetCurrentDirectory(previous);
        }
        if (previous != null) TidyScratch(scratch, folder);
    }

    private static void TidyScratch(string scratch, string folder)
    {
        try
        {
            foreach (string picture in Directory.EnumerateFiles(scratch, "screenshot*.png")) File.Delete(picture);
            foreach (string recording in Directory.EnumerateFiles(scratch, "screenrec*.gif"))
                File.Move(recording, Path.Combine(folder, $"skycab-{DateTime.Now:yyyyMMdd-HHmmss-fff}.gif"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"screenshot: could not tidy {scratch}: {e.Message}");
        }
    }
}
