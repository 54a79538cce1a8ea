using Schoolyard.Sdks.AdNetworks;

namespace Schoolyard.Game.Tests.Architecture;

/// <summary>
/// The folders of the game, and of the SDKs, stand in layers, each using only those below it, and the SDKs know
/// nothing of the game: a change that points a folder back at one that uses it shows here, with the folders and the
/// types named.
/// </summary>
public sealed class FolderLayeringTests : IDisposable
{
    private static readonly string Src = Path.Combine(SourceTree.RepoRoot(), "src");
    private readonly string fixture = Path.Combine(Path.GetTempPath(), $"schoolyard-layers-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(fixture)) Directory.Delete(fixture, recursive: true);
    }

    [Theory]
    [InlineData("Game")]
    [InlineData("Sdks")]
    public void No_folder_names_a_type_of_a_folder_that_uses_it(string project)
    {
        var cycles = new SourceTree(Path.Combine(Src, project)).Cycles();
        Assert.True(cycles.Count == 0, $"folders of src/{project} that use each other:\n" + string.Join("\n", cycles));
    }

    [Fact]
    public void The_sdks_name_no_type_or_namespace_of_the_game()
    {
        var game = new SourceTree(Path.Combine(Src, "Game"));
        var sdks = new SourceTree(Path.Combine(Src, "Sdks"));
        var gameOnly = game.Types.Keys.Where(t => !sdks.Types.ContainsKey(t)).ToHashSet(StringComparer.Ordinal);

        var hits = sdks.Naming(gameOnly, game.Namespaces);
        Assert.True(hits.Count == 0, "src/Sdks names the game:\n" + string.Join("\n", hits));
        Assert.DoesNotContain(typeof(AdNetworkSettings).Assembly.GetReferencedAssemblies(), a => a.Name == typeof(GameSetup).Assembly.GetName().Name);
    }

    /// <summary>The reading itself: a cycle through three folders is found; names in comments, strings, members and enum members are not.</summary>
    [Fact]
    public void A_cycle_through_several_folders_is_named_and_only_code_that_names_a_type_counts()
    {
        Write("low/Clock.cs", "namespace Town;\npublic sealed class Clock { public int Ring() => (int)Town.Counter.Tower; }");
        Write("mid/Bell.cs", "namespace Town;\npublic sealed class Bell { public Clock Clock = new(); }");
        Write("top/Tower.cs", "namespace Town;\npublic sealed class Tower { public Bell Bell = new(); }\npublic enum Counter { Tower }");
        Assert.Equal(["low -> top (Counter); top -> mid (Bell); mid -> low (Clock)"], new SourceTree(fixture).Cycles());

        Write("low/Clock.cs", """"
            namespace Town;
            // A Tower rings the Bell.
            public sealed class Clock
            {
                public string Label = @"Bell ""Tower""";
                public char Mark = '"';
                public object Face(dynamic d) => d.Tower;
            }
            public enum Chime { Bell, Counter }
            """");
        Assert.Empty(new SourceTree(fixture).Cycles());
    }

    [Fact]
    public void A_name_of_the_game_reached_through_its_namespace_is_found()
    {
        Write("Networks/Host.cs", "namespace Sdk;\ninternal sealed class Host { object s = AdsPackage.AdsResources.Load(); }");
        var hits = new SourceTree(fixture).Naming(new HashSet<string> { "AdsResources" }, new HashSet<string> { "AdsPackage" });
        Assert.Equal(["Networks/Host.cs: namespace AdsPackage", "Networks/Host.cs: AdsResources"], hits);
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(fixture, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
