using System.Runtime.InteropServices;

namespace SkyCab.Engine;

/// <summary>What sits at a path, without following a symbolic link and without opening it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    /// <summary>A FIFO, a socket or a device: opening one can block forever or read without end.</summary>
    Special,
}

/// <summary>
/// Tells the kinds apart before a store opens a file: a FIFO hangs an open() until a writer comes,
/// and a link to /dev/zero reads for ever. .NET reports both as plain files, so on Linux the file
/// type comes from lstat itself.
/// </summary>
public static partial class FileKinds
{
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int S_IFDIR = 0x4000;
    private const int S_IFLNK = 0xA000;

    // Where st_mode sits in struct stat: the x86-64 layout and the generic one that arm64 uses.
    private static readonly int ModeOffset = RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => 24,
        Architecture.Arm64 => 16,
        _ => -1,
    };

    private static bool _lstatMissing = !OperatingSystem.IsLinux() || ModeOffset < 0;

    public static FileKind Of(string path)
    {
        if (!_lstatMissing && TryLstat(path, out FileKind kind)) return kind;
        return FromDotNet(path);
    }

    /// <summary>The kind's name for a log line ("a FIFO or device", "a folder", "a symbolic link").</summary>
    public static string Describe(this FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Special => "a FIFO, socket or device",
        FileKind.Missing => "missing",
        _ => "a file",
    };

    private static FileKind FromDotNet(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileKind.SymbolicLink;
        if (info.Exists) return FileKind.Regular;
        return System.IO.Directory.Exists(path) ? FileKind.Directory : FileKind.Missing;
    }

    private static unsafe bool TryLstat(string path, out FileKind kind)
    {
        kind = FileKind.Missing;
        byte* buffer = stackalloc byte[256];
        int result;
        try
        {
            result = Lstat(path, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An older C library without a plain lstat symbol: fall back to what .NET can tell.
            _lstatMissing = true;
            return false;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            const int ENOENT = 2, ENOTDIR = 20;
            if (errno == ENOENT || errno == ENOTDIR) return true;
            return false;
        }
        int mode = *(int*)(buffer + ModeOffset) & S_IFMT;
        kind = mode switch
        {
            S_IFREG => FileKind.Regular,
            S_IFDIR => FileKind.Directory,
            S_IFLNK => FileKind.SymbolicLink,
            _ => FileKind.Special,
        };
        return true;
    }

    [LibraryImport("libc", EntryPoint = "lstat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Lstat(string path, byte* buffer);
}
