using System.Runtime.InteropServices;

namespace Schoolyard.SmokeTests.Support;

/// <summary>
/// Asks a window to close as a window manager's close button does: a WM_DELETE_WINDOW client message. The game
/// then leaves its loop and exits by itself, so a test that is done need not wait out its --seconds. (xdotool's
/// windowkill cuts the connection instead, which the game would see as a crash.)
/// </summary>
internal static class CloseRequest
{
    private const int ClientMessage = 33;

    public static void Send(string display, string windowId)
    {
        var window = ulong.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
        var x = XOpenDisplay(display);
        if (x == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display} to close the window");
        try
        {
            // XEvent is a union of 24 longs; the client message's fields sit at their x86-64 offsets.
            var e = new XClientMessageEvent
            {
                Type = ClientMessage,
                Display = x,
                Window = window,
                MessageType = XInternAtom(x, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (long)XInternAtom(x, "WM_DELETE_WINDOW", false),
            };
            if (XSendEvent(x, window, false, 0, ref e) == 0) throw new InvalidOperationException($"the close request to window {windowId} was not sent");
            XFlush(x);
        }
        finally
        {
            XCloseDisplay(x);
        }
    }

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
        [FieldOffset(64)] public long Data1;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, ref XClientMessageEvent e);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
