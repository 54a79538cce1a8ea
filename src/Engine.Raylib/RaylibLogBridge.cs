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
            Log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Debug, "raylib: " + message);
        }
        catch (Exception)
        {
            // Nothing may be thrown back into native code; a lost raylib message is harmless.
        }
    }
}
