/*
 * Saves and loads the player's bindings as JSON in a temporary folder and checks how much each
 * kind of trouble costs. ActionMap.Save writes to the map's FilePath, and ControlsFile.Load gives
 * back a map built from the defaults plus the file's entries. A bad entry loses only itself, a
 * file that cannot be read as a whole is moved aside, and a failed save leaves the bindings in
 * memory.
 */
namespace Schoolyard.Engine.Tests;

public sealed class ControlsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder. Only the name is
    /// made here; a test that writes the file itself must create the folder first.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"schoolyard-controls-{Guid.NewGuid():N}");
    private string FilePath => Path.Combine(dir, ControlsFile.DefaultFileName);

    public void Dispose()
    {
        // Deleting a folder that is not there throws, as it would if a test stopped before its
        // first write.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Changed_bindings_survive_a_save_and_a_load_and_the_file_holds_only_them()
    {
        var map = new ActionMap { FilePath = FilePath };
        map.TryBind(map["fight.punch"], BindingSlot.Key1, Key.U, out _);
        map.TryBind(map["fight.punch"], GamepadButton.RightShoulder, out _);
        map.TryBind(map["walk.up"], BindingSlot.Key2, Key.I, out _);
        // An emptied slot has to be saved as well, or loading would bring back the default Y.
        map.Clear(map["exam.back"], BindingSlot.Pad);
        Assert.True(map.Save());

        var loaded = ControlsFile.Load(FilePath);

        foreach (var a in map.All)
        {
            var b = loaded[a.Name];
            Assert.Equal((a.Key1, a.Key2, a.Pad), (b.Key1, b.Key2, b.Pad));
        }
        // Four edits but three actions, since fight.punch was changed twice.
        Assert.Equal(3, loaded.All.Count(a => !a.IsDefault));
        Assert.DoesNotContain("walk.down", File.ReadAllText(FilePath));
    }

    [Theory]
    // An unknown action, an unknown key, a number for a key, an action given twice: only that entry is dropped.
    [InlineData("""{"action": "fly.up", "keys": ["Q"]}""")]
    [InlineData("""{"action": "fight.kick", "keys": ["Hyper"]}""")]
    [InlineData("""{"action": "fight.kick", "keys": [12]}""")]
    [InlineData("""{"action": "fight.kick", "keys": ["None"]}""")]
    [InlineData("""{"action": "fight.kick", "pad": "Z"}""")]
    [InlineData("""{"action": "fight.kick", "keys": ["O", "P", "Q"]}""")]
    [InlineData("""{"keys": ["O"]}""")]
    [InlineData("""{"action": "fight.punch", "keys": ["V"]}""")]
    // Fine alone, but the key is live walking's.
    [InlineData("""{"action": "fight.kick", "keys": ["W"]}""")]
    [InlineData("""{"action": "fight.kick", "pad": "Start"}""")]
    public void A_bad_entry_leaves_its_action_at_the_defaults_and_keeps_the_rest(string bad)
    {
        Directory.CreateDirectory(dir);
        // The file opens with a comment, which the reader has to accept. The bad entry sits
        // between two good ones, so reading must carry on past it.
        File.WriteAllText(FilePath, $$"""
            // the player's keys
            {"bindings": [
              {"action": "fight.punch", "keys": ["U"], "pad": "RightShoulder"},
              {{bad}},
              {"action": "exam.cheat", "keys": ["N", "Digit7"], "pad": null}
            ]}
            """);
        var lines = new List<string>();
        ActionMap map;
        using (Log.Listen((level, line) => { if (level == LogLevel.Warning) lines.Add(line); }))
            map = ControlsFile.Load(FilePath);

        // When the bad entry names fight.punch again, the first entry wins: U stays and V is
        // dropped. Listing a single key leaves the second slot empty.
        Assert.Equal((Key.U, Key.None, GamepadButton.RightShoulder), (map["fight.punch"].Key1, map["fight.punch"].Key2, map["fight.punch"].Pad));
        // A null pad means no button at all, not the default X.
        Assert.Equal((Key.N, Key.Digit7, (GamepadButton?)null), (map["exam.cheat"].Key1, map["exam.cheat"].Key2, map["exam.cheat"].Pad));
        Assert.True(map["fight.kick"].IsDefault);
        Assert.Single(lines);
        Assert.True(File.Exists(FilePath), "a file with a bad entry is not moved aside");
    }

    [Fact]
    public void Two_entries_that_swap_keys_load_though_each_alone_clashes_with_the_other_default()
    {
        Directory.CreateDirectory(dir);
        // Taken one at a time, L would clash with the default kick and J with the default punch.
        // The entries therefore have to be weighed against each other, not against the defaults
        // they replace.
        File.WriteAllText(FilePath, """{"bindings": [{"action": "fight.punch", "keys": ["L"]}, {"action": "fight.kick", "keys": ["J"]}]}""");
        var map = ControlsFile.Load(FilePath);
        Assert.Equal((Key.L, Key.J), (map["fight.punch"].Key1, map["fight.kick"].Key1));
    }

    [Theory]
    [InlineData("{\"bindings\": [")]
    [InlineData("[1, 2]")]
    [InlineData("{\"bindings\": {}}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_kept_aside_and_the_defaults_used(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, content);

        // Cut-off JSON, a wrong root, bindings that are not a list and plain garbage all cost the
        // whole file, unlike a single bad entry.
        var map = ControlsFile.Load(FilePath);

        Assert.All(map.All, a => Assert.True(a.IsDefault));
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(dir, ControlsFile.DefaultFileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_save_that_cannot_be_written_says_why_and_keeps_the_bindings_for_the_run()
    {
        Directory.CreateDirectory(dir);
        // A folder where the file should be: the replace fails as a full or read-only disk would.
        Directory.CreateDirectory(FilePath);
        var map = new ActionMap { FilePath = FilePath };
        map.TryBind(map["dance.tap"], BindingSlot.Key1, Key.G, out _);

        Assert.False(map.Save());
        Assert.NotNull(map.SaveProblem);
        Assert.Equal(Key.G, map["dance.tap"].Key1);
        // Loading from a path that holds a folder must not throw; it gives the defaults, as G was
        // never written.
        Assert.All(ControlsFile.Load(FilePath).All, a => Assert.True(a.IsDefault));
    }
}
