using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. raylib's window call takes the whole process down when there is no
/// display, and also when DISPLAY or WAYLAND_DISPLAY names one that is gone (a stale variable in an old shell),
/// so the program asks this first and leaves with a message instead.
/// </summary>
public static unsafe class DisplayCheck
{
    private static readonly TimeSpan TcpTimeout = TimeSpan.FromSeconds(1);

    public static bool HasDisplay() => Problem() is null;

    /// <summary>Why no window can be opened, for the player; null when a display answers.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
            return "no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        if (!string.IsNullOrEmpty(x) && XServerAnswers(x)) return null;
        if (!string.IsNullOrEmpty(wayland) && WaylandAnswers(wayland)) return null;
        var named = string.Join(" or ", new[] { ("DISPLAY", x), ("WAYLAND_DISPLAY", wayland) }
            .Where(v => !string.IsNullOrEmpty(v.Item2)).Select(v => $"{v.Item1}={v.Item2}"));
        return $"no display answers at {named}";
    }

    private static bool XServerAnswers(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0 || !int.TryParse(display[(colon + 1)..].Split('.')[0], out var number)) return false;
        var host = display[..colon];
        if (host is "" or "unix")
        {
            var socket = $"/tmp/.X11-unix/X{number}";
            // Servers listen on the file and on the abstract name; a sandbox may show only one of them.
            return UnixAnswers(socket) || UnixAnswers("\0" + socket);
        }
        return TcpAnswers(host, 6000 + number);
    }

    private static bool WaylandAnswers(string name)
    {
        if (Path.IsPathRooted(name)) return UnixAnswers(name);
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir) && UnixAnswers(Path.Combine(runtimeDir, name));
    }

    internal static bool UnixAnswers(string path)
    {
        // The system's own calls on Linux: the managed sockets take tens of milliseconds to load at start-up, all of
        // it before the window can open.
        if (OperatingSystem.IsLinux() && LinuxUnixAnswers(path) is { } answered) return answered;
        return ManagedUnixAnswers(path);
    }

    // A method of its own, so the socket library is loaded only on a system that needs it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool ManagedUnixAnswers(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }

    private const int AfUnix = 1, SockStream = 1, SockCloexec = 0x80000;
    private const int SunPathBytes = 108;

    [StructLayout(LayoutKind.Sequential)]
    private struct SockaddrUn
    {
        public ushort Family;
        public fixed byte Path[SunPathBytes];
    }

    /// <summary>Whether something listens on the socket; null when the system calls are not there to ask.</summary>
    private static bool? LinuxUnixAnswers(string path)
    {
        var name = Encoding.UTF8.GetBytes(path);
        if (name.Length == 0 || name.Length >= SunPathBytes) return false;
        int fd;
        try { fd = socket(AfUnix, SockStream | SockCloexec, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (fd < 0) return null;
        try
        {
            var address = new SockaddrUn { Family = AfUnix };
            for (var i = 0; i < name.Length; i++) address.Path[i] = name[i];
            // A name in the abstract space (a leading zero byte) is exactly its bytes; a file's name ends with a zero.
            var length = sizeof(ushort) + name.Length + (name[0] == 0 ? 0 : 1);
            return connect(fd, &address, length) == 0;
        }
        finally
        {
            close(fd);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int socket(int domain, int type, int protocol);

    [DllImport("libc", SetLastError = true)]
    private static extern int connect(int fd, SockaddrUn* address, int length);

    [DllImport("libc")]
    private static extern int close(int fd);

    private static bool TcpAnswers(string host, int port)
    {
        try
        {
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            return socket.ConnectAsync(host, port).Wait(TcpTimeout) && socket.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }
}
