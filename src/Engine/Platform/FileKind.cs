using System.Runtime.InteropServices;

namespace Schoolyard.Engine;

/// <summary>What sits at a path, looked at without following a link or opening it.</summary>
internal enum FileKindName { Missing, Regular, Directory, Link, Pipe, Device, Socket, Other }

/// <summary>
/// Tells a regular file from a pipe, a device or a link before anything opens it: opening a pipe blocks until a
/// writer comes, and reading a device such as /dev/zero never ends. .NET's file API does not say which a path is,
/// so on Unix this asks the runtime's own native helper for lstat, whose result starts with the mode and the size.
/// </summary>
internal static class FileKind
{
    public static (FileKindName Kind, long Size) Of(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try { return Unix(path); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Log.Debug($"no lstat from the runtime ({e.Message}); telling file kinds by attributes only");
            }
        }
        return ByAttributes(path);
    }

    public static string Describe(FileKindName kind) => kind switch
    {
        FileKindName.Directory => "a folder",
        FileKindName.Link => "a link",
        FileKindName.Pipe => "a pipe",
        FileKindName.Device => "a device",
        FileKindName.Socket => "a socket",
        FileKindName.Regular => "a file",
        FileKindName.Missing => "missing",
        _ => "not a regular file",
    };

    private static (FileKindName, long) Unix(string path)
    {
        // FileStatus in the runtime's System.Native: int Flags, int Mode, uint Uid, uint Gid, long Size, then more
        // we do not read; the buffer is generous so a longer struct in a later runtime still fits.
        var status = new byte[512];
        if (LStat(path, status) != 0)
            return File.Exists(path) || Directory.Exists(path) ? (FileKindName.Other, 0) : (FileKindName.Missing, 0);
        var mode = BitConverter.ToInt32(status, 4);
        var size = BitConverter.ToInt64(status, 16);
        // The POSIX file-type bits, the same on Linux and macOS.
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKindName.Regular,
            0x4000 => FileKindName.Directory,
            0xA000 => FileKindName.Link,
            0x1000 => FileKindName.Pipe,
            0x2000 or 0x6000 => FileKindName.Device,
            0xC000 => FileKindName.Socket,
            _ => FileKindName.Other,
        };
        return (kind, size);
    }

    private static (FileKindName, long) ByAttributes(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return Directory.Exists(path) ? (FileKindName.Directory, 0) : (FileKindName.Missing, 0);
        if (info.LinkTarget is not null) return (FileKindName.Link, 0);
        if ((info.Attributes & FileAttributes.Device) != 0) return (FileKindName.Device, 0);
        return (FileKindName.Regular, info.Length);
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
}
