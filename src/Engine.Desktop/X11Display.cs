using System.Runtime.InteropServices;

namespace SkyCab.Engine.Desktop;

/// <summary>Asks Xlib whether an X display takes a connection, the way the window system will try it.</summary>
internal static partial class X11Display
{
    /// <summary>True or false when Xlib could tell; null when there is no Xlib to ask (the window system then decides).</summary>
    public static bool? Answers(string display)
    {
        nint connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (connection == 0) return false;
        _ = XCloseDisplay(connection);
        return true;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(nint display);
}
