using System.Text;
using System.Text.Json;

namespace Schoolyard.Engine.Tests.Platform;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly LogCapture log = new();

    private string PrefsPath => dir["config/prefs.json"];

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void ValuesSurviveAReopenAndReadsComeFromMemory()
    {
        var store = new FilePreferenceStore(PrefsPath);
        Assert.False(store.HasKey("CurrentLevel"));
        Assert.Equal(7, store.GetInt("CurrentLevel", 7));

        store.SetInt("CurrentLevel", 3);
        store.SetInt("SHOW_UI_ANIMATION_ADS_PACKAGE", 1);
        store.SetInt("", int.MinValue);
        store.SetInt("quote \" slash \\ newline \n é", int.MaxValue);
        store.SetInt("CurrentLevel", 4);

        var reopened = new FilePreferenceStore(PrefsPath);
        Assert.Equal(4, reopened.GetInt("CurrentLevel"));
        Assert.Equal(1, reopened.GetInt("SHOW_UI_ANIMATION_ADS_PACKAGE"));
        Assert.Equal(int.MinValue, reopened.GetInt("", 5));
        Assert.Equal(int.MaxValue, reopened.GetInt("quote \" slash \\ newline \n é"));
        Assert.Equal(PrefsPath, reopened.FilePath);

        // Once open, the file is written to but never read again.
        File.Delete(PrefsPath);
        Assert.True(reopened.HasKey("CurrentLevel"));
        Assert.Equal(4, reopened.GetInt("CurrentLevel"));
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void TheFileIsAPlainJsonObjectAndNoTempFileIsLeftBehind()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("A", 1);
        store.SetInt("B", -2);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(1, doc.RootElement.GetProperty("A").GetInt32());
        Assert.Equal(-2, doc.RootElement.GetProperty("B").GetInt32());
        Assert.Equal(["prefs.json"], Directory.GetFiles(dir["config"]).Select(Path.GetFileName));
    }

    [Fact]
    public void LeftoverTempFilesOfAKilledWriterAreRemovedOnOpen()
    {
        new FilePreferenceStore(PrefsPath).SetInt("A", 1);
        File.WriteAllText(PrefsPath + ".tmp-0123456789abcdef", "{\"A\": 2, \"B\"");
        File.WriteAllText(dir["config/other.tmp-keep"], "not ours");

        var store = new FilePreferenceStore(PrefsPath);

        Assert.Equal(1, store.GetInt("A"));
        Assert.Equal(["other.tmp-keep", "prefs.json"], Directory.GetFiles(dir["config"]).Select(Path.GetFileName).Order());
    }

    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "garbage bytes", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x7B] },
        { "empty file", [] },
        { "truncated JSON", Encoding.UTF8.GetBytes("{\"CurrentLevel\": 3, \"Coins\": 12") },
        { "a JSON array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "a value too big for an int", Encoding.UTF8.GetBytes("{\"CurrentLevel\": 2147483648}") },
        { "a fraction", Encoding.UTF8.GetBytes("{\"CurrentLevel\": 1.5}") },
        { "a string value", Encoding.UTF8.GetBytes("{\"CurrentLevel\": \"3\"}") },
        { "a nested object", Encoding.UTF8.GetBytes("{\"CurrentLevel\": {\"n\": 3}}") },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void ACorruptFileIsKeptAsideAndTheStoreStartsEmpty(string what, byte[] bytes)
    {
        Directory.CreateDirectory(dir["config"]);
        File.WriteAllBytes(PrefsPath, bytes);

        var store = new FilePreferenceStore(PrefsPath);

        var aside = Assert.Single(Directory.GetFiles(dir["config"], "prefs.json.corrupt-*"));
        Assert.Equal(aside, store.CorruptCopyPath);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.False(store.HasKey("CurrentLevel"), what);
        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains(aside, warning);

        store.SetInt("CurrentLevel", 1);
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("CurrentLevel"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void ASecondCorruptionInTheSameSecondDoesNotOverwriteTheFirstCopy()
    {
        Directory.CreateDirectory(dir["config"]);
        File.WriteAllText(PrefsPath, "first");
        var first = new FilePreferenceStore(PrefsPath).CorruptCopyPath!;
        File.WriteAllText(PrefsPath, "second");
        var second = new FilePreferenceStore(PrefsPath).CorruptCopyPath!;

        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
    }

    [Fact]
    public void AByteOrderMarkFromAWindowsEditorIsAccepted()
    {
        Directory.CreateDirectory(dir["config"]);
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"CurrentLevel\": 5}")]);

        var store = new FilePreferenceStore(PrefsPath);

        Assert.Equal(5, store.GetInt("CurrentLevel"));
        Assert.Null(store.CorruptCopyPath);
    }

    [Fact]
    public void AnUnwritableFolderLogsOnceKeepsValuesInMemoryAndRecovers()
    {
        // Tests run as root, so permissions stop nothing: a regular file where a folder should be does.
        var blocker = dir["blocked"];
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "config", "prefs.json");

        var store = new FilePreferenceStore(path);
        for (var i = 0; i < 5; i++) store.SetInt("Round", i);
        store.SetInt("CurrentLevel", 2);

        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains(Path.Combine(blocker, "config"), error);
        Assert.NotNull(store.SaveError);
        Assert.Equal(4, store.GetInt("Round"));
        Assert.Equal(2, store.GetInt("CurrentLevel"));

        File.Delete(blocker);
        store.SetInt("CurrentLevel", 2); // unchanged, but still unsaved: it must retry
        Assert.Null(store.SaveError);
        Assert.Contains(log.At(LogLevel.Info), m => m.Contains(path));
        Assert.Single(log.At(LogLevel.Error));

        var reopened = new FilePreferenceStore(path);
        Assert.Equal(4, reopened.GetInt("Round"));
        Assert.Equal(2, reopened.GetInt("CurrentLevel"));
    }
}
