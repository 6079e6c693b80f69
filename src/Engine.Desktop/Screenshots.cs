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
}
