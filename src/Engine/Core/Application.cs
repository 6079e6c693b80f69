using System.Diagnostics;

namespace SkyCab.Engine;

/// <summary>Process-level services: quitting, the system browser, focus state.</summary>
public static class Application
{
    /// <summary>Opens an address; replaced in tests. Receives an already-validated http(s) address.</summary>
    public static Action<Uri> UrlOpener { get; set; } = OpenInSystemBrowser;

    public static bool isFocused { get; internal set; } = true;
    public static bool isPaused { get; internal set; }

    /// <summary>Where the game keeps its data (set by the app at start).</summary>
    public static string persistentDataPath { get; set; } = "";

    /// <summary>Asks the host to stop after this frame; OnApplicationQuit is delivered first.</summary>
    public static void Quit() => EngineHost.Current?.RequestQuit();

    /// <summary>
    /// Opens an http or https address in the system browser. Anything else is refused with a log line:
    /// addresses come from configuration and must never launch other programs.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"OpenURL: refused \"{url}\" (only http and https addresses open)");
            return false;
        }
        try
        {
            UrlOpener(uri);
            return true;
        }
        catch (Exception e)
        {
            Log.Warn($"OpenURL: could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    private static void OpenInSystemBrowser(Uri uri)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            // The address is one argument of the opener, never parsed by a shell.
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
        }
        using Process? process = Process.Start(start);
    }
}
