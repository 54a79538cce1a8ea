using System.Runtime.CompilerServices;

namespace Schoolyard.Game.Tests;

/// <summary>
/// The gameplay scene, built, is compared with the record beside this file: a change to how its files are laid out
/// must not change one object, component or value. A change meant to alter the scene records it anew:
/// SCHOOLYARD_RECORD_SCENES=1 dotnet test --filter BuiltScene (then read the diff of the record).
/// </summary>
public sealed class BuiltSceneTests
{
    [Theory]
    [InlineData(GameConstants.Gameplay)]
    public void The_built_scene_matches_its_record(string scene)
    {
        var roots = new SceneLoader(GameHost.Content, GameSetup.CreateTypes(), GameSetup.CreateAssets()).LoadScene(scene);
        var actual = SceneDump.Of(roots);
        var record = RecordPath(scene);

        if (Environment.GetEnvironmentVariable("SCHOOLYARD_RECORD_SCENES") == "1") File.WriteAllText(record, actual);
        Assert.True(File.Exists(record), $"no record at {record}; make one with SCHOOLYARD_RECORD_SCENES=1");

        var expectedLines = File.ReadAllLines(record);
        var actualLines = actual.Split('\n');
        if (actualLines.Length > 0 && actualLines[^1].Length == 0) actualLines = actualLines[..^1];
        var at = 0;
        while (at < expectedLines.Length && at < actualLines.Length && expectedLines[at] == actualLines[at]) at++;
        if (at == expectedLines.Length && at == actualLines.Length) return;
        var shown = Path.Combine(Path.GetTempPath(), $"schoolyard-{scene}.built.txt");
        File.WriteAllText(shown, actual);
        Assert.Fail($"the built {scene} scene differs from its record at line {at + 1}:\n" +
                    $"  recorded: {(at < expectedLines.Length ? expectedLines[at] : "(end)")}\n" +
                    $"  built:    {(at < actualLines.Length ? actualLines[at] : "(end)")}\n" +
                    $"the whole build is in {shown}");
    }

    private static string RecordPath(string scene, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, scene + ".built.txt");
}
