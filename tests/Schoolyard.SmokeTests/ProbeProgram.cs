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
        if (what == "bake") return BakeAhead(argument);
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

    // Static scenery of all the meshes, one mirrored, with what the bake leaves out: a see-through box, a moving one
    // and one under a switched-off parent.
    private const string Yard = """
        { "objects": [
          { "name": "Eye", "position": [0, 5, -14], "rotation": [18, 0, 0], "components": [ { "type": "Camera", "ClearColor": "#8FD3F4" } ] },
          { "name": "Sun", "rotation": [50, -35, 0], "components": [ { "type": "Light" } ] },
          { "name": "Ground", "scale": [30, 1, 30], "components": [ { "type": "MeshRenderer", "Mesh": "Plane", "Color": "#5C9E4A", "Static": true } ] },
          { "name": "Cube", "position": [-6, 1, 0], "components": [ { "type": "MeshRenderer", "Mesh": "Cube", "Color": "#F4D35E", "Static": true } ] },
          { "name": "Sphere", "position": [-3, 1, 0], "components": [ { "type": "MeshRenderer", "Mesh": "Sphere", "Color": "#D1495B", "Static": true } ] },
          { "name": "Cylinder", "position": [0, 1, 0], "components": [ { "type": "MeshRenderer", "Mesh": "Cylinder", "Color": "#3D5A80", "Static": true } ] },
          { "name": "Capsule", "position": [3, 1, 0], "components": [ { "type": "MeshRenderer", "Mesh": "Capsule", "Color": "#7A4A2E", "Static": true } ] },
          { "name": "Mirrored", "position": [6, 1, 0], "rotation": [0, 30, 0], "scale": [-1.5, 2, 1], "components": [ { "type": "MeshRenderer", "Mesh": "Cone", "Color": "#EE964B", "Static": true } ] },
          { "name": "Glass", "position": [0, 1, -3], "components": [ { "type": "MeshRenderer", "Mesh": "Cube", "Color": "#FFFFFF80", "Static": true } ] },
          { "name": "Mover", "position": [-2, 3, -2], "components": [ { "type": "MeshRenderer", "Mesh": "Cube", "Color": "#222222" } ] },
          { "name": "Off", "active": false, "children": [
            { "name": "Hidden", "position": [2, 3, -2], "components": [ { "type": "MeshRenderer", "Mesh": "Cube", "Color": "#FF00FF", "Static": true } ] } ] }
        ] }
        """;

    /// <summary>
    /// Draws the yard loaded from a build prepared ahead, then (after <paramref name="change"/>, if any, made between
    /// the preparation and the load) the same yard built in the frame; prints how each baked and whether the two
    /// pictures are the same to the pixel.
    /// </summary>
    private static int BakeAhead(string change)
    {
        var root = Path.Combine(Path.GetTempPath(), "schoolyard-bake-" + Guid.NewGuid().ToString("N"));
        foreach (var d in new[] { "scenes", "prefabs", "resources" }) Directory.CreateDirectory(Path.Combine(root, d));
        var content = new ContentStore(root);
        File.WriteAllText(content.ScenePath("Yard"), Yard);
        File.WriteAllText(content.ScenePath("Empty"), """{ "objects": [] }""");
        using var window = RaylibWindow.Open(new WindowOptions { Hidden = true, Width = 320, Height = 180, Resizable = false, AntiAliasing = AntiAliasing.Off });
        var host = new HeadlessHost(new RuntimeServices
        {
            Content = content,
            Types = new TypeRegistry([typeof(Component).Assembly]),
        }, fixedDelta: 0.01f);
        var runtime = host.Runtime;
        var screen = new ScreenInfo { Width = 320, Height = 180 };
        var bakes = new List<string>();
        Log.ConsoleLevel = LogLevel.Warning;
        using var listening = Log.Listen((_, message) => { if (message.StartsWith("baked ", StringComparison.Ordinal)) bakes.Add(message[(message.LastIndexOf(',') + 2)..]); });
        using var renderer = new SceneRenderer(FontProvider.LoadSystem());
        var shots = 0;
        byte[] Frame()
        {
            var shot = Path.Combine(root, $"frame{shots++}.png");
            Raylib_cs.Raylib.BeginDrawing();
            renderer.Draw(runtime, screen);
            ScreenCapture.Save(shot);
            Raylib_cs.Raylib.EndDrawing();
            return File.ReadAllBytes(shot);
        }
        Frame();
        // A first preparation has the world pass made before the yard's worker gets to its bake, whatever the timing.
        runtime.PrepareScene("Empty");
        Frame();
        runtime.PrepareScene("Yard");
        if (!runtime.LoadSceneNow("Yard")) throw new InvalidOperationException(runtime.SceneError);
        if (change == "moved") runtime.Find("Cube")!.Transform.Position += new System.Numerics.Vector3(0f, 0f, 0.001f);
        if (change == "recoloured") runtime.Find("Sphere")!.GetComponent<MeshRenderer>()!.Color = new Color(0.8f, 0.3f, 0.35f);
        var ahead = Frame();
        if (!runtime.LoadSceneNow("Yard")) throw new InvalidOperationException(runtime.SceneError);
        if (change == "moved") runtime.Find("Cube")!.Transform.Position += new System.Numerics.Vector3(0f, 0f, 0.001f);
        if (change == "recoloured") runtime.Find("Sphere")!.GetComponent<MeshRenderer>()!.Color = new Color(0.8f, 0.3f, 0.35f);
        var inFrame = Frame();
        Console.WriteLine($"bakes={string.Join("|", bakes)}");
        Console.WriteLine($"same={ahead.AsSpan().SequenceEqual(inFrame)}");
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        return 0;
    }
}
