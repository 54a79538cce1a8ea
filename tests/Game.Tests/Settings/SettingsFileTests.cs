/*
 * Checks how SettingsFile writes and reads the player's settings: the round trip, the repair of
 * single bad values, the setting aside of files that cannot be parsed, and a folder in the file's
 * place. Each test case has a temporary folder of its own, which is named but not created, so
 * tests that plant a file create the folder first. Dispose forgets the static settings and removes
 * the folder.
 */
using System.Text;

namespace Schoolyard.Game.Tests;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a fresh name and cases
    /// cannot meet on disk.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"schoolyard-settings-{Guid.NewGuid():N}");

    private string FilePath => Path.Combine(dir, SettingsFile.FileName);

    public void Dispose()
    {
        // OpenIn and Set change static settings that would otherwise reach the next test.
        PlayerSettings.Forget();
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Settings_written_and_read_back_are_the_same_and_the_file_is_readable_json_with_a_version()
    {
        // A music volume of 0 differs from the default of 80, so a zero mistaken for a missing
        // value would show.
        var chosen = new PlayerSettings
        {
            MasterVolume = 35, MusicVolume = 0, EffectsVolume = 70, Fullscreen = true, AntiAliasing = AntiAliasing.Off,
            InterfaceScale = 130, CameraSensitivity = 175, InvertY = true, ReduceMotion = true, ShowCornerMap = false,
        };
        var file = new SettingsFile(FilePath);
        // The folder does not exist yet, so a successful Save must have created it.
        Assert.True(file.Save(chosen));

        Assert.Equal(chosen, new SettingsFile(FilePath).Load());
        var text = File.ReadAllText(FilePath);
        Assert.Contains("\"version\": 1", text);
        Assert.Contains("\"antiAliasing\": \"off\"", text);
        // A line break that survives the trim lies inside the text, so the JSON is spread over
        // several lines.
        Assert.Contains('\n', text.TrimEnd());
    }

    /// <summary>
    /// Numbers are rounded as well as clamped: 42.6 becomes 43, and an interface scale of 114 drops
    /// to 110.
    /// </summary>
    [Theory]
    // Out of range: brought into range.
    [InlineData("""{"masterVolume": 250}""", "MasterVolume", "100")]
    [InlineData("""{"musicVolume": -5}""", "MusicVolume", "0")]
    [InlineData("""{"effectsVolume": 42.6}""", "EffectsVolume", "43")]
    [InlineData("""{"interfaceScale": 400}""", "InterfaceScale", "150")]
    [InlineData("""{"interfaceScale": 114}""", "InterfaceScale", "110")]
    [InlineData("""{"cameraSensitivity": 0}""", "CameraSensitivity", "25")]
    // Wrong types: the default.
    [InlineData("""{"masterVolume": "loud"}""", "MasterVolume", "100")]
    [InlineData("""{"musicVolume": null}""", "MusicVolume", "80")]
    [InlineData("""{"fullscreen": 1}""", "Fullscreen", "False")]
    [InlineData("""{"showCornerMap": "no"}""", "ShowCornerMap", "True")]
    [InlineData("""{"invertY": [true]}""", "InvertY", "False")]
    // Unknown words: Auto.
    [InlineData("""{"antiAliasing": "ultra"}""", "AntiAliasing", "Auto")]
    [InlineData("""{"antiAliasing": 4}""", "AntiAliasing", "Auto")]
    [InlineData("""{"antiAliasing": " ON "}""", "AntiAliasing", "On")]
    public void A_bad_value_falls_back_on_its_own_and_says_so(string json, string property, string expected)
    {
        // Every other value is set away from its default, so a fault that resets the whole file shows.
        var others = """, "masterVolume": 10, "musicVolume": 20, "effectsVolume": 30, "fullscreen": true, "antiAliasing": "on", "interfaceScale": 120, "cameraSensitivity": 50, "invertY": true, "reduceMotion": true, "showCornerMap": false""";
        // Drops the closing brace and appends the other values, renaming the tested key among them
        // so it does not appear twice. For MasterVolume the result begins {"masterVolume": 250,
        // "ignored": 10, "musicVolume": 20. The load must therefore also put up with a key it does
        // not know.
        var whole = json.TrimEnd('}') + others.Replace($"\"{char.ToLowerInvariant(property[0])}{property[1..]}\":", "\"ignored\":") + "}";
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, whole);
        using var log = new LogCapture();

        var loaded = new SettingsFile(FilePath).Load();

        // Compared as text, so one theory can cover numbers, switches and the enum; hence "False"
        // with a capital.
        Assert.Equal(expected, typeof(PlayerSettings).GetProperty(property)!.GetValue(loaded)!.ToString());
        var kept = new PlayerSettings
        {
            MasterVolume = 10, MusicVolume = 20, EffectsVolume = 30, Fullscreen = true, AntiAliasing = AntiAliasing.On,
            InterfaceScale = 120, CameraSensitivity = 50, InvertY = true, ReduceMotion = true, ShowCornerMap = false,
        };
        // Static properties such as Defaults are skipped, as they are not part of a loaded value.
        foreach (var p in typeof(PlayerSettings).GetProperties().Where(p => p.Name != property && p.GetMethod!.IsStatic is false))
            Assert.Equal(p.GetValue(kept), p.GetValue(loaded));
        // The " ON " row is understood despite its spaces and capitals, so no warning is demanded
        // of it.
        if (json != """{"antiAliasing": " ON "}""")
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(FilePath));
        // Only a file that cannot be read as a whole is set aside; one bad value leaves it where
        // it is.
        Assert.False(File.Exists(FilePath + ".bad"));
    }

    [Theory]
    [InlineData("""{"masterVolume": 40, "musicVol""")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("not json at all")]
    [InlineData("\uFFFD\uFFFD")]
    public void A_file_that_cannot_be_read_is_kept_aside_and_the_defaults_are_used(string text)
    {
        Directory.CreateDirectory(dir);
        // The last row's text is only a marker for these raw bytes. 0xFF never occurs in valid
        // UTF-8, so encoding a string could not produce them.
        var bytes = text == "\uFFFD\uFFFD" ? [0xFF, 0xFE, 0x7B] : Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(FilePath, bytes);
        using var log = new LogCapture();

        var loaded = new SettingsFile(FilePath).Load();

        Assert.Equal(PlayerSettings.Defaults, loaded);
        Assert.False(File.Exists(FilePath));
        // The file is moved with its bytes unchanged, so what the player had can still be looked
        // at.
        Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".bad"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(".bad") && l.Message.Contains("default settings"));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_refused_without_a_crash()
    {
        // A folder at the file's own path makes both reading and writing impossible.
        Directory.CreateDirectory(FilePath);
        using var log = new LogCapture();
        Assert.Equal(PlayerSettings.Defaults, new SettingsFile(FilePath).Load());
        Assert.Contains(log.Lines, l => l.Message.Contains("not a regular file"));
        var refused = new SettingsFile(FilePath);
        Assert.False(refused.Save(PlayerSettings.Defaults));
        Assert.NotNull(refused.SaveProblem);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("cannot save the settings"));
    }

    [Fact]
    public void With_no_file_the_defaults_are_used_and_nothing_is_written_until_a_change()
    {
        var opened = SettingsFile.OpenIn(dir);
        Assert.Equal(PlayerSettings.Defaults, opened);
        // Nothing differs from what was opened, so this call must not create the file; the same
        // call after Set must.
        SettingsFile.SaveIfChanged();
        Assert.False(File.Exists(FilePath));

        PlayerSettings.Set(PlayerSettings.Current with { MusicVolume = 55 });
        SettingsFile.SaveIfChanged();
        Assert.Equal(55, new SettingsFile(FilePath).Load().MusicVolume);
    }
}
