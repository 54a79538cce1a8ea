using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Sends raylib's own messages into our log at debug level, so the console shows our one clear line per problem
/// while the log file keeps raylib's details.
/// </summary>
internal static unsafe class RaylibLogBridge
{
    private static bool installed;
    private static bool listening;

    /// <summary>The GL renderer raylib named while the window opened, or null.</summary>
    public static string? Renderer { get; private set; }

    /// <summary>
    /// Hears raylib's info lines while <paramref name="open"/> runs, to catch the GL renderer it names (raylib
    /// offers no other way to ask). The other info lines are dropped, as at the usual level.
    /// </summary>
    public static void ListenForRenderer(Action open)
    {
        Renderer = null;
        listening = true;
        Rl.SetTraceLogLevel(TraceLogLevel.Info);
        try { open(); }
        finally
        {
            listening = false;
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>raylib's "    > Renderer: NAME" line gives NAME; any other line null.</summary>
    internal static string? RendererIn(string message)
    {
        const string mark = "> Renderer:";
        var at = message.IndexOf(mark, StringComparison.Ordinal);
        if (at < 0) return null;
        var name = message[(at + mark.Length)..].Trim();
        return name.Length > 0 ? name : null;
    }

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level < (int)TraceLogLevel.Warning)
            {
                if (listening && RendererIn(message) is { } renderer) Renderer = renderer;
                return;
            }
            Log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Debug, "raylib: " + message);
        }
        catch (Exception)
        {
            // Nothing may be thrown back into native code; a lost raylib message is harmless.
        }
    }
}
