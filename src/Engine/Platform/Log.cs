using System.Globalization;
using System.Text;

namespace Schoolyard.Engine;

/// <summary>The debug log: one line per message to the console and to the log file, plus any listeners.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Listeners = new();
    private static StreamWriter? file;
    private static long fileBytes;

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool ToConsole { get; set; } = true;
    public static string? FilePath { get; private set; }

    /// <summary>
    /// How large the log file grows before it is moved aside to "name.1" (replacing the one before) and started
    /// afresh, so a fault that logs every frame can never fill the disk.
    /// </summary>
    public static long MaxFileBytes { get; set; } = 5 * 1024 * 1024;

    /// <summary>Opens (appends to) the log file; failing that, says so once on the console and goes on without it.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = Append(path);
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"schoolyard: cannot write the log file {path} ({e.Message}); logging to the console only");
            }
        }
    }

    private static StreamWriter Append(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = stream.Length;
        return new StreamWriter(stream) { AutoFlush = true };
    }

    /// <summary>Moves the full file aside and opens a fresh one; failing that, the log goes on to the console only.</summary>
    private static void Rotate()
    {
        var path = FilePath!;
        try
        {
            file!.Dispose();
            file = null;
            File.Move(path, path + ".1", overwrite: true);
            file = Append(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            Console.Error.WriteLine($"schoolyard: cannot start a new log file {path} ({e.Message}); logging to the console only");
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        lock (Gate) Listeners.Add(listener);
        return new Unsubscribe(listener);
    }

    private sealed class Unsubscribe(Action<LogLevel, string> listener) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) Listeners.Remove(listener);
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] listeners;
        lock (Gate)
        {
            var line = $"{DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)} [{Name(level)}] {message}";
            if (ToConsole && level >= ConsoleLevel)
            {
                if (level >= LogLevel.Warning) Console.Error.WriteLine(line); else Console.WriteLine(line);
            }
            if (file is not null)
            {
                try
                {
                    file.WriteLine(line);
                    fileBytes += Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
                    if (fileBytes >= MaxFileBytes) Rotate();
                }
                catch (IOException) { file = null; }
            }
            listeners = Listeners.ToArray();
        }
        foreach (var l in listeners) l(level, message);
    }

    private static string Name(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}
