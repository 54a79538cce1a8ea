using Schoolyard.Engine;
using Schoolyard.Engine.Raylib;

namespace Schoolyard.SmokeTests;

/// <summary>
/// Checks that need a GL context run in a child process started from this assembly, so that a crash in native
/// code cannot take the test host down. Each opens a hidden window and prints what it found.
/// </summary>
public static class ProbeProgram
{
    public const string Flag = "--probe";

    public static int Main(string[] args)
    {
        if (args is not [Flag, var what, var argument])
        {
            Console.Error.WriteLine("this assembly holds the smoke tests: run them with dotnet test");
            return 2;
        }
        Log.ConsoleLevel = LogLevel.Info;
        using var window = RaylibWindow.Open(new WindowOptions { Hidden = true, Width = 64, Height = 64, Resizable = false, AntiAliasing = AntiAliasing.Off });
        var warnings = new List<string>();
        bool fallback;
        using (Log.Listen((level, message) => { if (level >= LogLevel.Warning) warnings.Add(message); }))
        {
            fallback = what switch
            {
                "font" => FontProvider.Load(argument == "system" ? SystemFonts.Find(bold: false) : argument).WasFallback,
                "shader" => ShaderFallsBack(argument),
                _ => throw new ArgumentException($"unknown probe {what}"),
            };
        }
        Console.WriteLine($"fallback={fallback}");
        Console.WriteLine($"warnings={warnings.Count}");
        return 0;
    }

    private static bool ShaderFallsBack(string which)
    {
        var vertex = which == "broken" ? "#version 330\nthis is not a shader" : LitShader.VertexSource;
        using var shader = LitShader.Load(vertex, LitShader.FragmentSource);
        return shader.IsFallback;
    }
}
