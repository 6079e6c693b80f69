using System.Runtime.InteropServices;

namespace SkyCab.Engine;

/// <summary>
/// Forces a folder's entries (a rename, a new file) to disk. Only Linux gets the explicit
/// directory fsync; elsewhere the rename is left to the platform's own durability.
/// </summary>
internal static partial class FolderSync
{
    private const int ReadOnlyCloseOnExec = 0x80000; // O_RDONLY | O_CLOEXEC, the same on every Linux architecture we ship
    private const int EINTR = 4;
    private const int EINVAL = 22;
    private const int ENOTSUP = 95;

    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static void Flush(string folder)
    {
        if (_unavailable) return;

        int fd;
        try
        {
            fd = Open(folder, ReadOnlyCloseOnExec);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library under another name (musl): keep saving, just without the folder sync.
            _unavailable = true;
            Log.Warn($"folder sync disabled: {e.Message}");
            return;
        }
        if (fd < 0)
        {
            // The rename is already visible; failing to open the folder only weakens durability.
            return;
        }
        try
        {
            int result;
            do result = Fsync(fd);
            while (result != 0 && Marshal.GetLastPInvokeError() == EINTR);
            if (result != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // Some file systems cannot sync a directory at all; that is not a failed write.
                if (errno != EINVAL && errno != ENOTSUP)
                    throw new IOException($"fsync of folder {folder} failed (errno {errno})");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
