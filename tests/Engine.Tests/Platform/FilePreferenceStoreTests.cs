/*
 * Exercises a preference store that loads its JSON file once, answers reads from memory and writes
 * all values in one go on Save or on closing. Open makes a store and records it, so that Dispose
 * can close every one before the folder goes; Reopen closes a store and loads the file again to
 * prove what reached the disk. A write callback can stand in for the real file write, which lets
 * tests count attempts or make them fail. Only one store may hold a file at a time, so a test must
 * close the first before opening a second. The other tests cover damaged or odd files, the lock
 * and recovery from failed saves.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Schoolyard.Engine.Tests.Platform;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// Stores that a test has closed itself stay in this list, so they are disposed twice; the
    /// store has to put up with that.
    /// </summary>
    private readonly List<FilePreferenceStore> opened = new();

    private string PrefsPath => dir["config/prefs.json"];

    public void Dispose()
    {
        // Stores go first: closing one can still save, which needs its folder, and may log.
        foreach (var s in opened) s.Dispose();
        log.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// A null write leaves the store to its own way of writing. If the constructor throws, as for a
    /// file in use, nothing is added to the list.
    /// </summary>
    private FilePreferenceStore Open(string? path = null, Action<string, byte[]>? write = null)
    {
        var store = new FilePreferenceStore(path ?? PrefsPath, write);
        opened.Add(store);
        return store;
    }

    /// <summary>Closes the store, saving what it holds, and opens the file afresh.</summary>
    private FilePreferenceStore Reopen(FilePreferenceStore store)
    {
        store.Dispose();
        return Open(store.FilePath);
    }

    private void WriteFile(string text) => WriteFile(Encoding.UTF8.GetBytes(text));

    private void WriteFile(byte[] bytes)
    {
        // The store has not run yet at this point, so the folder must be made here.
        Directory.CreateDirectory(dir["config"]);
        File.WriteAllBytes(PrefsPath, bytes);
    }

    [Fact]
    public void ValuesSurviveAReopenAndReadsComeFromMemory()
    {
        var store = Open();
        Assert.False(store.HasKey("CurrentLevel"));
        Assert.Equal(7, store.GetInt("CurrentLevel", 7));

        store.SetInt("CurrentLevel", 3);
        store.SetInt("SHOW_UI_ANIMATION_ADS_PACKAGE", 1);
        // The empty string is a key like any other, and both ends of the int range must survive
        // the round trip.
        store.SetInt("", int.MinValue);
        store.SetInt("quote \" slash \\ newline \n é", int.MaxValue);
        store.SetInt("CurrentLevel", 4);

        var reopened = Reopen(store);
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
        var store = Open();
        store.SetInt("A", 1);
        store.SetInt("B", -2);
        store.Save();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(1, doc.RootElement.GetProperty("A").GetInt32());
        Assert.Equal(-2, doc.RootElement.GetProperty("B").GetInt32());
        // The lock file is expected because the store is still open. The names are sorted since
        // GetFiles promises no order.
        Assert.Equal(["prefs.json", "prefs.json.lock"], Directory.GetFiles(dir["config"]).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void WritesAreReadAtOnceAndReachTheFileTogetherInOneReplaceAtSave()
    {
        var writes = new List<string>();
        // The callback only records the bytes, so the length of the list is the number of writes.
        var store = Open(write: (path, bytes) => writes.Add(Encoding.UTF8.GetString(bytes)));

        store.SetInt("LevelsUnlocked", 2);
        store.SetInt("Cash", 500);
        Assert.Equal((2, 500), (store.GetInt("LevelsUnlocked"), store.GetInt("Cash")));
        // Setting a value changes memory alone; nothing is written before Save.
        Assert.Empty(writes);

        store.Save();
        store.Save();
        // Setting a value it already has is no change, so the Save after it writes nothing. Three
        // saves therefore give one write.
        store.SetInt("Cash", 500);
        store.Save();

        var written = JsonDocument.Parse(Assert.Single(writes)).RootElement;
        Assert.Equal((2, 500), (written.GetProperty("LevelsUnlocked").GetInt32(), written.GetProperty("Cash").GetInt32()));
    }

    [Fact]
    public void TheLoopSavesWhatAFramesHandlerWroteOnceAtTheEndOfTheFrame()
    {
        var writes = new List<JsonElement>();
        // Clone detaches the element from its JsonDocument, which is not kept.
        var store = Open(write: (_, bytes) => writes.Add(JsonDocument.Parse(bytes).RootElement.Clone()));
        // The store is handed to the runtime, so the static Prefs calls in the handler end up in
        // it.
        var host = new HeadlessHost(new RuntimeServices { Preferences = store });
        var readBack = -1;
        var obj = new SceneObject("Win");
        obj.AddComponent(new Handler(() =>
        {
            Prefs.SetInt("LevelsUnlocked", Prefs.GetInt("LevelsUnlocked") + 1);
            readBack = Prefs.GetInt("LevelsUnlocked");
            Prefs.SetInt("Cash", 500);
        }));
        host.Runtime.AddObject(obj);

        host.Step();

        // The unlock starts unset and reads as 0, so one update makes it 1; the initial -1 would
        // mean that the handler never ran.
        Assert.Equal(1, readBack);
        var written = Assert.Single(writes);
        Assert.Equal((1, 500), (written.GetProperty("LevelsUnlocked").GetInt32(), written.GetProperty("Cash").GetInt32()));
    }

    private sealed class Handler(Action onUpdate) : Component
    {
        public override void OnUpdate() => onUpdate();
    }

    [Fact]
    public void LeftoverTempFilesOfAKilledWriterAreRemovedOnOpen()
    {
        var first = Open();
        first.SetInt("A", 1);
        first.Dispose();
        // Cut-off JSON under the store's own temp name, as a writer killed halfway would leave it.
        // Its A is 2, so reading 1 below shows it was not used.
        File.WriteAllText(PrefsPath + ".tmp-0123456789abcdef", "{\"A\": 2, \"B\"");
        // This name has ".tmp-" in it but does not begin with the preferences file's name, so the
        // clean-up must leave it alone.
        File.WriteAllText(dir["config/other.tmp-keep"], "not ours");

        var store = Open();

        Assert.Equal(1, store.GetInt("A"));
        Assert.Equal(["other.tmp-keep", "prefs.json", "prefs.json.lock"], Directory.GetFiles(dir["config"]).Select(Path.GetFileName).Order());
    }

    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "garbage bytes", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x7B] },
        { "empty file", [] },
        { "truncated JSON", Encoding.UTF8.GetBytes("{\"CurrentLevel\": 3, \"Coins\": 12") },
        { "a JSON array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "an invalid UTF-8 byte in a key", [.. "{\"Current"u8, 0xFF, .. "Level\": 3}"u8] },
        { "an invalid UTF-8 byte in a string value", [.. "{\"CurrentLevel\": \""u8, 0xC3, .. "\"}"u8] },
        { "an invalid UTF-8 byte in a comment", [.. "// "u8, 0xFE, .. "\n{\"CurrentLevel\": 3}"u8] },
        { "a lone surrogate escape in a key", Encoding.UTF8.GetBytes("{\"Level\\uD800\": 3}") },
        { "a lone surrogate escape in a value", Encoding.UTF8.GetBytes("{\"CurrentLevel\": 3, \"Name\": \"\\uD800\"}") },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void ACorruptFileIsKeptAsideAndTheStoreStartsEmpty(string what, byte[] bytes)
    {
        WriteFile(bytes);

        var store = Open();

        var aside = Assert.Single(Directory.GetFiles(dir["config"], "prefs.json.corrupt-*"));
        Assert.Equal(aside, store.CorruptCopyPath);
        // The copy must match byte for byte, so a player's data can still be recovered by hand.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // Several rows contain a readable CurrentLevel of 3; nothing is salvaged from a rejected
        // file.
        Assert.False(store.HasKey("CurrentLevel"), what);
        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains(aside, warning);

        store.SetInt("CurrentLevel", 1);
        Assert.Equal(1, Reopen(store).GetInt("CurrentLevel"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // The reopened store found a good file, so no second warning was added.
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void AHandEditedFileWithCommentsAndTrailingCommasIsRead()
    {
        WriteFile("""
            {
              // where I got to
              "CurrentLevel": 5, /* and my cash */ "Cash": 1200,
            }
            """);

        var store = Open();

        Assert.Equal((5, 1200), (store.GetInt("CurrentLevel"), store.GetInt("Cash")));
        Assert.Null(store.CorruptCopyPath);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    /// <summary>
    /// The number 2147483648 is one more than int.MaxValue, so it is valid JSON but does not fit.
    /// </summary>
    [Theory]
    [InlineData("1.5")]
    [InlineData("2147483648")]
    [InlineData("\"3\"")]
    [InlineData("{\"n\": 3}")]
    [InlineData("null")]
    [InlineData("true")]
    public void OneBadValueReadsAsItsDefaultAndTheRestAreKept(string bad)
    {
        // With two dollar signs only doubled braces insert a value; the single ones are literal
        // JSON.
        WriteFile($$"""{ "Cash": 1200, "CurrentLevel": {{bad}}, "Sound": 0 }""");

        var store = Open();

        Assert.False(store.HasKey("CurrentLevel"));
        // Sound comes after the bad value and reads as its stored 0, not the default 1, so loading
        // carried on past the fault.
        Assert.Equal((1200, 0), (store.GetInt("Cash"), store.GetInt("Sound", 1)));
        Assert.Null(store.CorruptCopyPath);
        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains("'CurrentLevel'", warning);
        Assert.Contains(bad, warning);
    }

    /// <summary>Things that are not a regular file: each would hang the start, read forever, or cost every write.</summary>
    public static TheoryData<string, Action<string>, string> OddFiles => new()
    {
        { "a pipe", path => Run("mkfifo", path), "pipe" },
        { "a link to an endless device", path => File.CreateSymbolicLink(path, "/dev/zero"), "link" },
        { "a link to a good file", path => File.CreateSymbolicLink(path, WrittenBeside(path, "{\"Cash\": 5}")), "link" },
        { "a file past the size limit", path => File.WriteAllText(path, "{\"Cash\": 5" + new string(' ', FilePreferenceStore.MaxFileBytes) + "}"), "bytes" },
    };

    /// <summary>
    /// The third argument is a word the warning must contain. The link to a good file is refused as
    /// well, although its target holds Cash 5. The oversized row has 10 characters before the
    /// padding and 1 after it, so it is 11 bytes over the limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task AnythingButARegularFileOfSaneSizeIsMovedAsideUnread(string what, Action<string> make, string said)
    {
        Directory.CreateDirectory(dir["config"]);
        make(PrefsPath);

        // A pipe blocks its reader until a writer comes: the open must not even try, so a hang here fails the test.
        var store = await Task.Run(() => Open()).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(store.HasKey("Cash"), what);
        Assert.NotNull(store.CorruptCopyPath);
        Assert.Contains(said, Assert.Single(log.At(LogLevel.Warning)));
        // With the odd file out of the way, a save must leave an ordinary file that the next open
        // can read.
        store.SetInt("Cash", 7);
        store.Save();
        Assert.Equal(7, Reopen(store).GetInt("Cash"));
    }

    [Fact]
    public void AFileOfExactlyTheSizeLimitIsStillRead()
    {
        var body = "{\"Cash\": 5}";
        // The body is 11 bytes: 10 before the padding, MaxFileBytes - 11 spaces and the closing
        // brace make exactly MaxFileBytes.
        WriteFile(body[..^1] + new string(' ', FilePreferenceStore.MaxFileBytes - body.Length) + "}");

        Assert.Equal(5, Open().GetInt("Cash"));
    }

    [Fact]
    public void ASecondCorruptionInTheSameSecondDoesNotOverwriteTheFirstCopy()
    {
        WriteFile("first");
        var first = Open();
        first.Dispose();
        WriteFile("second");
        var second = Open();

        // Both copies may be made within one second, so their names need more than a time in
        // seconds to tell them apart.
        Assert.NotEqual(first.CorruptCopyPath, second.CorruptCopyPath);
        Assert.Equal("first", File.ReadAllText(first.CorruptCopyPath!));
        Assert.Equal("second", File.ReadAllText(second.CorruptCopyPath!));
    }

    [Fact]
    public void AByteOrderMarkFromAWindowsEditorIsAccepted()
    {
        // These three bytes are the UTF-8 byte order mark, which a JSON parser would otherwise
        // reject.
        WriteFile([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"CurrentLevel\": 5}")]);

        var store = Open();

        Assert.Equal(5, store.GetInt("CurrentLevel"));
        Assert.Null(store.CorruptCopyPath);
    }

    [Fact]
    public void ASecondStoreOnTheSameFileIsRefusedUntilTheFirstCloses()
    {
        var first = Open();
        first.SetInt("Cash", 5);

        var refused = Assert.Throws<PreferencesInUseException>(() => Open());
        Assert.Contains("another copy of the game", refused.Message);

        // Save was never called, so closing both writes Cash and frees the file for the next
        // store.
        first.Dispose();
        Assert.Equal(5, Open().GetInt("Cash"));
    }

    [Fact]
    public void ALockTakenAheadKeepsOthersOutUntilTheStoreItWentToCloses()
    {
        WriteFile("{\"Cash\": 7}");
        // Takes the lock without loading anything. It shuts out stores and further locks alike,
        // even within this process.
        var held = FilePreferenceStore.Lock(PrefsPath);
        Assert.Throws<PreferencesInUseException>(() => Open());
        Assert.Throws<PreferencesInUseException>(() => FilePreferenceStore.Lock(PrefsPath));

        // Ownership of the lock passes to the store here; from now on only closing the store frees
        // the file.
        var store = FilePreferenceStore.Open(held);
        opened.Add(store);
        Assert.Equal(7, store.GetInt("Cash"));
        // The launcher lets its lock go on every way out; once the store has it, that must not free the file.
        held.Dispose();
        Assert.Throws<PreferencesInUseException>(() => FilePreferenceStore.Lock(PrefsPath));
        // A lock can be handed over once; a second store must not share it.
        Assert.Throws<InvalidOperationException>(() => FilePreferenceStore.Open(held));

        store.SetInt("Cash", 8);
        store.Dispose();
        Assert.Equal(8, Open().GetInt("Cash"));
    }

    [Fact]
    public void ALockLetGoBeforeAnyStoreTookItFreesTheFile()
    {
        var held = FilePreferenceStore.Lock(PrefsPath);
        held.Dispose();
        // A released lock no longer guards the file, so opening a store with it must fail.
        Assert.Throws<InvalidOperationException>(() => FilePreferenceStore.Open(held));
        Open().SetInt("Cash", 1);
    }

    [Fact]
    public void AnUnwritableFolderLogsOnceKeepsValuesInMemoryAndRecovers()
    {
        // Tests run as root, so permissions stop nothing: a regular file where a folder should be does.
        var blocker = dir["blocked"];
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "config", "prefs.json");

        var store = Open(path);
        for (var i = 0; i < 5; i++)
        {
            store.SetInt("Round", i);
            store.Save();
        }
        store.SetInt("CurrentLevel", 2);
        store.Save();

        // Six saves failed, but the error is logged once, so a game that saves often does not
        // flood the log.
        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains(Path.Combine(blocker, "config"), error);
        Assert.NotNull(store.SaveError);
        Assert.NotNull(store.SaveProblem);
        Assert.Equal(4, store.GetInt("Round"));
        Assert.Equal(2, store.GetInt("CurrentLevel"));

        // With the blocking file gone the folders can be created, and the next save should work.
        File.Delete(blocker);
        store.SetInt("CurrentLevel", 2); // unchanged, but still unsaved: it must retry
        store.Save();
        Assert.Null(store.SaveError);
        Assert.Null(store.SaveProblem);
        Assert.Contains(log.At(LogLevel.Info), m => m.Contains(path));
        Assert.Single(log.At(LogLevel.Error));

        var reopened = Reopen(store);
        // Round was not set again after the failure, so the save that worked wrote every value
        // held, not just the latest.
        Assert.Equal(4, reopened.GetInt("Round"));
        Assert.Equal(2, reopened.GetInt("CurrentLevel"));
    }

    /// <summary>
    /// The same problem carries different codes: 28 for a full disk on Linux, 0x80070070 on
    /// Windows. The latter is above int.MaxValue, so the constant needs an unchecked cast to become
    /// a negative HResult.
    /// </summary>
    public static TheoryData<Exception, string> RefusedWrites => new()
    {
        { new IOException("No space left on device", 28), "the disk is full" },
        { new IOException("There is not enough space on the disk.", unchecked((int)0x80070070)), "the disk is full" },
        { new IOException("Read-only file system", 30), "the disk is read-only" },
        { new UnauthorizedAccessException("Access to the path is denied."), "the game may not write to its preferences folder" },
    };

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void ARefusedWriteIsToldInPlainWordsTriedAgainAtEachLaterWriteAndClearedWhenOneWorks(Exception refusal, string problem)
    {
        var refusing = true;
        var attempts = 0;
        var store = Open(write: (path, bytes) =>
        {
            attempts++;
            if (refusing) throw refusal;
            File.WriteAllBytes(path, bytes);
        });

        store.SetInt("Cash", 100);
        store.Save();
        Assert.Equal(problem, store.SaveProblem);
        store.Save();
        // Nothing changed since the refusal, so the second Save does not try the disk again
        // straight away.
        Assert.Equal(1, attempts);

        store.SetInt("LevelsUnlocked", 2);
        store.Save();
        // A new value is reason enough to try again, without waiting.
        Assert.Equal(2, attempts);
        Assert.Equal(problem, store.SaveProblem);

        refusing = false;
        store.SetInt("Cash", 200);
        store.Save();
        Assert.Null(store.SaveProblem);
        // Two writes were refused, but one error was logged.
        Assert.Single(log.At(LogLevel.Error));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        // LevelsUnlocked was part of a refused write, and arrives with the first one that works.
        Assert.Equal((200, 2), (doc.RootElement.GetProperty("Cash").GetInt32(), doc.RootElement.GetProperty("LevelsUnlocked").GetInt32()));
    }

    [Fact]
    public void RefusedValuesAreTriedAgainInTimeWithNoNewWriteAndOnceMoreOnClosing()
    {
        var refusing = true;
        var attempts = 0;
        var store = Open(write: (path, bytes) =>
        {
            attempts++;
            if (refusing) throw new IOException("No space left on device", 28);
            File.WriteAllBytes(path, bytes);
        });
        store.SetInt("Cash", 100);
        store.Save();
        store.Save();
        // The second Save falls within the default RetryInterval, so it makes no attempt.
        Assert.Equal(1, attempts);

        // With no interval to wait out, a retry is due at the next Save even though no value was
        // set.
        store.RetryInterval = TimeSpan.Zero;
        store.Save();
        Assert.Equal(2, attempts);

        // An hour's wait rules out a timed retry, so the third attempt can only come from closing.
        store.RetryInterval = TimeSpan.FromHours(1);
        refusing = false;
        store.Dispose();
        Assert.Equal(3, attempts);
        Assert.Equal(100, Open().GetInt("Cash"));
    }

    /// <summary>
    /// Creates the target of a link and returns its path. It lies in the test's own folder, so it
    /// is deleted along with it.
    /// </summary>
    private static string WrittenBeside(string path, string text)
    {
        var target = path + "-target.json";
        File.WriteAllText(target, text);
        return target;
    }

    private static void Run(string tool, string argument)
    {
        // ArgumentList passes the path as one argument, so spaces in it need no quoting.
        using var p = Process.Start(new ProcessStartInfo(tool) { ArgumentList = { argument }, UseShellExecute = false })!;
        p.WaitForExit();
        // A tool that fails must stop the test here; otherwise the store would open with no odd
        // file in place.
        Assert.Equal(0, p.ExitCode);
    }
}
