/*
 * Feeds damaged content to SceneLoader and ResourceLoader and checks that the refusal says where
 * the damage is. The files are first written into a TempContent folder, and the damage comes in
 * three sorts: text that does not decode, nesting past a limit, and numbers that overflow their
 * field. BadText crosses the Carriers and Damages tables for the first sort, and WriteChain builds
 * the long chains of files for the second. Loads that throw are judged by the SceneLoadException
 * they raise; ResourceLoader.Load is judged by its null result and its log entry.
 */
using System.Text;

namespace Schoolyard.Engine.Tests;

/// <summary>
/// Files damaged on the disk or written to do harm: each is refused like any broken file, naming the file and the
/// place, and never takes the game down with another exception.
/// </summary>
public class DamagedFileTests
{
    /// <summary>
    /// Builds a new LoopFixture on each read just to take its type registry, through which data can
    /// name types such as Everything and Tuning.
    /// </summary>
    private static TypeRegistry Types => new LoopFixture().Runtime.Services.Types;

    private static SceneLoader Loader(TempContent content) => new(content.Store, Types, new AssetRegistry());

    /// <summary>Loads what the kind of file is loaded by: the scene S, which places or includes the others.</summary>
    private static void Load(TempContent content, string kind)
    {
        // Settings are not reached from a scene, so they need their own loader; a damaged template
        // or include is met only because scene S leads to it.
        if (kind == "settings") new ResourceLoader(content.Store, Types, new AssetRegistry()).LoadOrThrow("Tune");
        else Loader(content).LoadScene("S");
    }

    // Each with '@' where the damage goes, on the second line.
    private static readonly (string Kind, string Place, string File, string Json)[] Carriers =
    [
        ("scene", "string", "scenes/S.scene.json", "{ \"objects\": [\n  { \"name\": \"A@\" } ] }"),
        ("scene", "key", "scenes/S.scene.json", "{ \"objects\": [\n  { \"na@me\": \"A\" } ] }"),
        ("template", "string", "prefabs/T.prefab.json", "{ \"name\": \"T\",\n  \"tag\": \"x@\" }"),
        ("template", "key", "prefabs/T.prefab.json", "{ \"name\": \"T\",\n  \"t@ag\": \"x\" }"),
        ("include", "string", "scenes/Part.objects.json", "{ \"objects\": [\n  { \"name\": \"A@\" } ] }"),
        ("include", "key", "scenes/Part.objects.json", "{ \"objects\": [\n  { \"na@me\": \"A\" } ] }"),
        ("settings", "string", "resources/Tune.asset.json", "{ \"type\":\n  \"Tun@ing\" }"),
        ("settings", "key", "resources/Tune.asset.json", "{ \"type\": \"Tuning\",\n  \"Ga@in\": 1 }"),
    ];

    /// <summary>
    /// What replaces the '@'. The first three are not valid UTF-8: 0xFF never occurs in it, 0xC3
    /// needs a continuation byte and 0x28 is '(', and ED A0 80 would encode the surrogate D800. The
    /// last two are plain ASCII, a backslash and five more characters, so the bytes decode well and
    /// the fault appears only when the JSON escape is read.
    /// </summary>
    private static readonly (string Name, byte[] Bytes)[] Damages =
    [
        ("a byte that starts nothing", [0xFF]),
        ("a sequence cut short", [0xC3, 0x28]),
        ("a surrogate written as UTF-8", [0xED, 0xA0, 0x80]),
        ("a lone high surrogate escape", "\\uD800"u8.ToArray()),
        ("a lone low surrogate escape", "\\uDC00"u8.ToArray()),
    ];

    /// <summary>
    /// Eight carriers times five damages give 40 cases. Only names are passed on and the test looks
    /// the rows up again with Single, so a kind and place pair, or a damage name, must not occur
    /// twice.
    /// </summary>
    public static TheoryData<string, string, string> BadText()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var c in Carriers)
            foreach (var d in Damages) data.Add(c.Kind, c.Place, d.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadText))]
    public void Text_that_is_not_UTF_8_or_holds_a_lone_surrogate_is_refused_at_its_line_and_column(string kind, string place, string damage)
    {
        var (_, _, file, json) = Carriers.Single(c => c.Kind == kind && c.Place == place);
        var at = json.IndexOf('@');
        // Joined as bytes because a C# string cannot carry the invalid sequences through the
        // encoder. The text resumes at at + 1, which drops the '@' itself.
        var bytes = Encoding.UTF8.GetBytes(json[..at]).Concat(Damages.Single(d => d.Name == damage).Bytes).Concat(Encoding.UTF8.GetBytes(json[(at + 1)..])).ToArray();
        // Sound files are written for everything S can lead to, then Bytes overwrites one of them.
        // It has to come last, or the sound version would replace the damaged one.
        using var content = new TempContent()
            .Scene("S", """{ "objects": [ { "template": "T" }, { "include": "Part" } ] }""")
            .Template("T", """{ "name": "T" }""")
            .Include("Part", """{ "objects": [ { "name": "P" } ] }""")
            .Resource("Tune", """{ "type": "Tuning" }""")
            .Bytes(file, bytes);

        var e = Assert.Throws<SceneLoadException>(() => Load(content, kind));

        // The token starts at its opening quote.
        var column = json[..at].LastIndexOf('"') - json.IndexOf('\n');
        Assert.Contains(file, e.Message);
        // Subtracting the index of the newline makes the column count from 1. In the scene string
        // case the newline is at index 14 and the quote before A at 27, which gives column 13.
        Assert.Contains($"bad text at line 2, column {column}: the {place} holds", e.Origin.Problem);
    }

    [Fact]
    public void A_broken_settings_file_is_logged_and_read_as_missing()
    {
        // A string literal could not hold the 0xFF, so the key "Gain" is split around it. All is
        // on one line here, and the key's opening quote is its 21st character.
        using var content = new TempContent().Bytes("resources/Tune.asset.json", [.. "{ \"type\": \"Tuning\", \"G"u8, 0xFF, .. "ain\": 1 }"u8]);
        using var log = new Platform.LogCapture();

        Assert.Null(new ResourceLoader(content.Store, Types, new AssetRegistry()).Load("Tune"));
        // Single also demands that the failure is logged as exactly one error.
        Assert.Contains("resources/Tune.asset.json: bad text at line 1, column 21: the key holds", Assert.Single(log.At(LogLevel.Error)));
    }

    /// <summary>
    /// Serves both as the number of links in a chain of files and as the nesting inside one file,
    /// so it must stay above 32 and above ContentJson.MaxDepth.
    /// </summary>
    private const int Chain = 4_000;

    /// <summary>Writes files 0 to <see cref="Chain"/>, each leading to the next; the last leads nowhere.</summary>
    private static void WriteChain(TempContent content, string kind)
    {
        for (var i = 0; i < Chain; i++)
        {
            // The last file written is number 3999 and it names 4000, which does not exist. A
            // loader without the nesting limit would therefore run on to a missing file and report
            // another problem.
            var next = i + 1;
            switch (kind)
            {
                case "templates":
                    content.Template($"T{i}", $$"""{ "name": "D", "children": [ { "template": "T{{next}}" } ] }""");
                    break;
                case "includes":
                    content.Include($"I{i}", $$"""{ "objects": [ { "include": "I{{next}}" } ] }""");
                    break;
                // Here the next template is the value of a component's field, not a child to be
                // placed, so this chain runs through the reading of fields.
                case "templates kept for code":
                    content.Template($"K{i}", $$"""{ "name": "K", "components": [ { "type": "Everything", "Template": { "template": "K{{next}}" } } ] }""");
                    break;
                // Two files for each step, leading T0, I0, T1, I1 and so on, so neither kind ever
                // follows itself directly.
                case "templates and includes in turn":
                    content.Template($"T{i}", $$"""{ "name": "D", "children": [ { "include": "I{{i}}" } ] }""");
                    content.Include($"I{i}", $$"""{ "objects": [ { "template": "T{{next}}" } ] }""");
                    break;
            }
        }
    }

    /// <summary>
    /// The last case expects only the common end of the message, because with the kinds alternating
    /// it does not fix which of the two is named.
    /// </summary>
    [Theory]
    [InlineData("templates", """{ "objects": [ { "template": "T0" } ] }""", "templates nest more than 32 deep")]
    [InlineData("includes", """{ "objects": [ { "include": "I0" } ] }""", "includes nest more than 32 deep")]
    [InlineData("templates kept for code", """{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "Template": { "template": "K0" } } ] } ] }""",
        "templates nest more than 32 deep")]
    [InlineData("templates and includes in turn", """{ "objects": [ { "template": "T0" } ] }""", "nest more than 32 deep")]
    public void A_chain_of_four_thousand_files_is_refused_at_the_nesting_limit(string kind, string scene, string problem)
    {
        using var content = new TempContent().Scene("S", scene);
        WriteChain(content, kind);

        var e = Assert.Throws<SceneLoadException>(() => Loader(content).LoadScene("S"));

        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Everything\", \"Numbers\": @ } ] } ] }", "[", "]")]
    [InlineData("{ \"objects\": [ @ ] }", "{ \"name\": \"A\", \"children\": [", "] }")]
    public void A_file_nested_four_thousand_deep_is_refused_at_the_depth_limit(string around, string open, string close)
    {
        var at = around.IndexOf('@');
        var deep = new StringBuilder(around[..at]);
        // All openings come before all closings, so the brackets balance around an empty innermost
        // array and depth is what is left to refuse. The second case opens an object and an array
        // each time, making 8,000 levels from 4,000 rounds.
        for (var i = 0; i < Chain; i++) deep.Append(open);
        for (var i = 0; i < Chain; i++) deep.Append(close);
        deep.Append(around[(at + 1)..]);
        using var content = new TempContent().Scene("S", deep.ToString());

        var e = Assert.Throws<SceneLoadException>(() => Loader(content).LoadScene("S"));

        Assert.EndsWith("scenes/S.scene.json", e.File);
        Assert.Contains($"arrays and objects nest more than {ContentJson.MaxDepth} deep", e.Problem);
    }

    /// <summary>
    /// A float ends near 3.4e38 and a double near 1.8e308. So 1e39 is too large for Speed but would
    /// fit Weight, a double, which needs 1e400 to overflow; 3.5e38 lies just past the float limit.
    /// Indexes in the field names count from 0.
    /// </summary>
    public static TheoryData<string, string, string> TooLarge => new()
    {
        // the object's keys or its one component's fields, the field named, the number refused
        { """ "position": [0, 0, 1e39] """, "position[2]", "1e39" },
        { """ "rotation": [1e400, 0, 0] """, "rotation[0]", "1e400" },
        { """ "scale": 1e39 """, "scale", "1e39" },
        { """ "scale": [1, -1e39, 1] """, "scale[1]", "-1e39" },
        { """ "components": [ { "type": "Everything", "Speed": 1e39 } ] """, "Everything.Speed", "1e39" },
        { """ "components": [ { "type": "Everything", "Speed": -1e400 } ] """, "Everything.Speed", "-1e400" },
        { """ "components": [ { "type": "Everything", "Weight": 1e400 } ] """, "Everything.Weight", "1e400" },
        { """ "components": [ { "type": "Everything", "Offset": [0, 3.5e38, 0] } ] """, "Everything.Offset[1]", "3.5e38" },
        { """ "components": [ { "type": "Everything", "Tint": [1, 1, 1e39] } ] """, "Everything.Tint[2]", "1e39" },
        { """ "components": [ { "type": "Everything", "Steps": [ { "Time": 1e39 } ] } ] """, "Everything.Steps[0].Time", "1e39" },
    };

    [Theory]
    [MemberData(nameof(TooLarge))]
    public void A_number_too_large_for_its_field_is_refused_with_the_field_named(string keys, string field, string number)
    {
        using var content = new TempContent().Scene("S", $$"""{ "objects": [ { "name": "A", {{keys}} } ] }""");

        var e = Assert.Throws<SceneLoadException>(() => Loader(content).LoadScene("S"));

        Assert.Equal(("A", field), (e.ObjectPath, e.Field));
        // Compares only the text before the first " (", so the problem must go on with a bracketed
        // part; without one IndexOf gives -1 and the slice throws. The number has to appear as the
        // file spells it, 1e39 and not a converted value.
        Assert.Equal($"the number {number} is too large", e.Problem[..e.Problem.IndexOf(" (", StringComparison.Ordinal)]);
    }

    [Fact]
    public void A_settings_number_too_large_is_refused_too()
    {
        using var content = new TempContent().Resource("Tune", """{ "type": "Tuning", "Offset": [0, 1e39, 0] }""");

        var e = Assert.Throws<SceneLoadException>(() => new ResourceLoader(content.Store, Types, new AssetRegistry()).LoadOrThrow("Tune"));

        // A settings field is named without its type in front, unlike "Everything.Offset[1]" for a
        // component in a scene.
        Assert.Equal("Offset[1]", e.Field);
        Assert.StartsWith("the number 1e39 is too large", e.Problem);
    }
}
