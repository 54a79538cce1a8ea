/*
 * Damages copies of the game's JSON content and checks how the scene, template and settings
 * loaders take it. Each test calls Copy for a private folder, edits a file there and loads it
 * through Load, which picks the loader from the target's kind. The randomized test lists its
 * targets once, then for each case draws one, has Mutate change its bytes, loads it and puts the
 * original bytes back, so damage never adds up. Targets and damage are drawn from one seeded
 * Random, so a run can be repeated from its seed. The other two tests each make one known damage
 * and check the place and reason reported.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Schoolyard.Game.Tests;

/// <summary>
/// The shipped content, damaged: every mutation of a scene, template, include or settings file either loads or is
/// refused with a <see cref="SceneLoadException"/>; no other exception ever comes out of a loader.
/// SCHOOLYARD_FUZZ_CASES sets how many mutations to try (a few hundred by default, to stay fast), and
/// SCHOOLYARD_FUZZ_SEED another seed to explore with.
/// </summary>
public sealed partial class ContentFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 20_240_611;
    private const int DefaultCases = 300;

    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder and one test's damage
    /// cannot reach another's.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "schoolyard-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that failed before Copy made the
        // folder still disposes quietly.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A copy of the shipped content to damage, so the real files are never touched.</summary>
    private ContentStore Copy()
    {
        foreach (var folder in new[] { ContentStore.ScenesFolder, ContentStore.TemplatesFolder, ContentStore.ResourcesFolder })
        {
            var from = Path.Combine(GameHost.Content.Root, folder);
            foreach (var file in Directory.EnumerateFiles(from, "*.json", SearchOption.AllDirectories))
            {
                var to = Path.Combine(root, folder, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                // Does not overwrite, so Copy can run only once per test instance; a second call
                // would throw on the first file.
                File.Copy(file, to);
            }
        }
        return new ContentStore(root);
    }

    /// <summary>One shipped file and how the game loads it: a scene by name, an include through the scene that has it.</summary>
    private sealed record Target(string File, string Kind, string Name);

    /// <summary>
    /// Lists what can be damaged. A file included by two scenes is listed once for each, and so is
    /// drawn more often. Only includes named in a scene file itself are found, not those named
    /// inside another include.
    /// </summary>
    private static List<Target> Targets(ContentStore content)
    {
        var targets = new List<Target>();
        foreach (var n in content.SceneNames()) targets.Add(new(content.ScenePath(n), "scene", n));
        foreach (var n in content.TemplateNames()) targets.Add(new(content.TemplatePath(n), "template", n));
        foreach (var n in content.ResourceNames()) targets.Add(new(content.ResourcePath(n), "settings", n));
        foreach (var scene in content.SceneNames())
            foreach (Match m in IncludeName().Matches(File.ReadAllText(content.ScenePath(scene))))
                targets.Add(new(content.IncludePath(m.Groups[1].Value)!, "include", scene));
        return targets;
    }

    /// <summary>
    /// Types and assets are created afresh for each load, so nothing a damaged file left in them
    /// carries into the next case. The default branch serves both "scene" and "include", since an
    /// include's target holds the name of the scene that pulls it in.
    /// </summary>
    private static void Load(ContentStore content, Target t)
    {
        var types = GameSetup.CreateTypes();
        var assets = GameSetup.CreateAssets();
        switch (t.Kind)
        {
            case "template": new SceneLoader(content, types, assets).LoadTemplate(t.Name); break;
            case "settings": new ResourceLoader(content, types, assets).LoadOrThrow(t.Name); break;
            default: new SceneLoader(content, types, assets).LoadScene(t.Name); break;
        }
    }

    [Fact]
    public void Every_mutation_of_the_shipped_files_loads_or_is_refused_never_anything_else()
    {
        // Unset, unreadable, zero or negative values fall back to the default count; the seed
        // below accepts any integer, zero and negatives included.
        var cases = int.TryParse(Environment.GetEnvironmentVariable("SCHOOLYARD_FUZZ_CASES"), out var n) && n > 0 ? n : DefaultCases;
        var content = Copy();
        var targets = Targets(content);
        var seed = int.TryParse(Environment.GetEnvironmentVariable("SCHOOLYARD_FUZZ_SEED"), out var s) ? s : Seed;
        var random = new Random(seed);
        var (loaded, refused) = (0, 0);
        var crashes = new List<string>();
        var byMutation = new Dictionary<string, (int Loaded, int Refused)>();
        var watch = Stopwatch.StartNew();

        for (var i = 0; i < cases; i++)
        {
            // Every case draws from the same sequence, so case 120 comes out the same only with
            // the same seed, the same files and all the cases before it; it cannot be run alone.
            var target = targets[random.Next(targets.Count)];
            var original = File.ReadAllBytes(target.File);
            var (mutated, what) = Mutate(original, random);
            File.WriteAllBytes(target.File, mutated);
            try
            {
                Load(content, target);
                loaded++;
                // A missing entry reads as (0, 0), so the first load of a kind stores (1, 0).
                // Crashes are not counted here, only in their own list.
                byMutation[what] = (byMutation.GetValueOrDefault(what).Loaded + 1, byMutation.GetValueOrDefault(what).Refused);
            }
            catch (SceneLoadException)
            {
                refused++;
                byMutation[what] = (byMutation.GetValueOrDefault(what).Loaded, byMutation.GetValueOrDefault(what).Refused + 1);
            }
            catch (Exception e)
            {
                crashes.Add($"case {i}: {what} in {Path.GetRelativePath(root, target.File)}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            finally { File.WriteAllBytes(target.File, original); }
        }

        // Written before the assertion, so the seed needed to repeat a run is also shown when it
        // fails.
        output.WriteLine($"{cases} cases, seed {seed}, {watch.Elapsed.TotalSeconds:0.0} s: {loaded} loaded, {refused} refused, {crashes.Count} crashed");
        foreach (var (what, count) in byMutation.OrderBy(p => p.Key, StringComparer.Ordinal))
            output.WriteLine($"  {what}: {count.Loaded} loaded, {count.Refused} refused");
        Assert.True(crashes.Count == 0, $"{crashes.Count} of {cases} mutations crashed a loader; the first:\n{string.Join("\n\n", crashes.Take(5))}");
    }

    [Fact]
    public void One_bit_flipped_in_the_menu_scene_is_refused_at_its_line()
    {
        var content = Copy();
        var path = content.ScenePath("MainMenu");
        var bytes = File.ReadAllBytes(path);
        // The high bit of the first letter of the first name: a byte that starts a sequence no letter follows.
        var at = bytes.AsSpan().IndexOf("\"name\": \""u8) + "\"name\": \"".Length;
        bytes[at] ^= 0x80;
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<SceneLoadException>(() => Load(content, new Target(path, "scene", "MainMenu")));

        var line = bytes.AsSpan(0, at).Count((byte)'\n') + 1;
        Assert.EndsWith("scenes/MainMenu.scene.json", e.File);
        Assert.StartsWith($"bad text at line {line}, column ", e.Problem);
    }

    [Fact]
    public void An_infinite_scale_in_the_gameplay_scene_is_refused_naming_the_object()
    {
        var content = Copy();
        var path = content.ScenePath("Gameplay");
        var text = File.ReadAllText(path);
        // 1e39 is valid JSON and fits a double, but lies beyond the largest float, about 3.4e38.
        // The replacement needs the name written exactly so, comma included; otherwise the scene
        // stays whole and the expected exception never comes.
        File.WriteAllText(path, text.Replace("\"name\": \"Main Camera\",", "\"name\": \"Main Camera\", \"scale\": 1e39,"));

        var e = Assert.Throws<SceneLoadException>(() => Load(content, new Target(path, "scene", "Gameplay")));

        Assert.Equal(("Main Camera", "scale"), (e.ObjectPath, e.Field));
        Assert.StartsWith("the number 1e39 is too large", e.Problem);
    }

    private static readonly byte[][] BadText = [[0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xF4, 0x90, 0x80, 0x80]];
    /// <summary>
    /// JSON escapes spelled out in plain ASCII, so the file remains valid UTF-8 and the fault
    /// appears only when the string is unescaped.
    /// </summary>
    private static readonly string[] LoneSurrogates = ["\\uD800", "\\uDBFF", "\\uDC00", "\\uDFFF", "\\uD800\\u0041"];
    /// <summary>
    /// Values around different limits: 1e308 fits a double but not a float, 1e400 fits neither,
    /// -2147483649 is one below the smallest int, and 1e-400 is too small for a double and rounds
    /// to zero.
    /// </summary>
    private static readonly string[] HugeNumbers = ["1e39", "-1e39", "3.5e38", "1e400", "-1e400", "1e308", "1.8e308", "99999999999999999999", "-2147483649", "1e-400"];
    private static readonly string[] Escapes = ["../../../../tmp/x", "/etc/passwd", "..", "../scenes/Gameplay", "Gameplay/../../x", "a\\b", "C:x"];

    /// <summary>One damage, chosen at random, and what it was.</summary>
    private static (byte[] Bytes, string What) Mutate(byte[] original, Random random)
    {
        // Works on a copy, because the caller writes the original array back after the load.
        var b = original.ToList();
        var text = Encoding.UTF8.GetString(original);
        switch (random.Next(9))
        {
            case 0:
            {
                var flips = random.Next(1, 4);
                // One to three flips; two may hit the same bit and cancel out, leaving the file as
                // it was.
                for (var k = 0; k < flips; k++) b[random.Next(b.Count)] ^= (byte)(1 << random.Next(8));
                return (b.ToArray(), "bit flip");
            }
            case 1:
            {
                var at = random.Next(b.Count);
                // Removes one to eight bytes, cut short at the end of the file: from the last
                // byte, just one goes.
                b.RemoveRange(at, Math.Min(random.Next(1, 9), b.Count - at));
                return (b.ToArray(), "bytes deleted");
            }
            case 2:
            {
                var at = random.Next(b.Count + 1);
                for (var k = random.Next(1, 5); k > 0; k--) b.Insert(at, (byte)random.Next(256));
                return (b.ToArray(), "bytes inserted");
            }
            case 3:
                // Just inside a string or a key, where the loaders read text.
                b.InsertRange(AfterQuote(original, random), BadText[random.Next(BadText.Length)]);
                return (b.ToArray(), "invalid UTF-8");
            case 4:
                b.InsertRange(AfterQuote(original, random), Encoding.UTF8.GetBytes(LoneSurrogates[random.Next(LoneSurrogates.Length)]));
                return (b.ToArray(), "lone surrogate");
            case 5:
                return (Replace(text, NumberToken(), random, _ => HugeNumbers[random.Next(HugeNumbers.Length)]), "huge number");
            case 6:
            {
                var depth = new[] { 20, 40, 70, 500, 5_000 }[random.Next(5)];
                var (open, close) = random.Next(2) == 0 ? ("[", "]") : ("{\"a\": ", "}");
                // Openings and closings match in number, so the JSON stays well formed and only
                // its depth is unusual: at depth 2, 5 would become [[5]].
                return (Replace(text, NumberToken(), random, m => string.Concat(Enumerable.Repeat(open, depth)) + m + string.Concat(Enumerable.Repeat(close, depth))),
                    "deep nesting");
            }
            case 7:
            {
                // Mostly the names of templates and includes; now and then any string at all.
                var names = random.Next(4) > 0 ? NameValue() : StringValue();
                // Keeps the key and colon and swaps the value, so "include": "x" may become
                // "include": "..".
                return (Replace(text, names, random, m => m[..(m.LastIndexOf(':') + 1)] + " \"" + Escapes[random.Next(Escapes.Length)] + "\""), "path escape");
            }
            default:
            {
                var from = random.Next(b.Count);
                // GetRange returns a separate list, so the slice can be inserted back into the
                // list it came from, even inside its own range.
                var slice = b.GetRange(from, Math.Min(random.Next(1, 200), b.Count - from));
                b.InsertRange(random.Next(b.Count + 1), slice);
                return (b.ToArray(), "slice copied");
            }
        }
    }

    /// <summary>
    /// Opening and closing quotes count alike, so the position may also be just past a string. With
    /// no quote left, any position will do, the end included.
    /// </summary>
    private static int AfterQuote(byte[] bytes, Random random)
    {
        var quotes = Enumerable.Range(0, bytes.Length).Where(i => bytes[i] == (byte)'"').ToList();
        return quotes.Count == 0 ? random.Next(bytes.Length + 1) : quotes[random.Next(quotes.Count)] + 1;
    }

    /// <summary>
    /// Changes one match picked at random and leaves the rest. Text without a match comes back
    /// unchanged, and that case simply loads the file as shipped.
    /// </summary>
    private static byte[] Replace(string text, Regex pattern, Random random, Func<string, string> with)
    {
        var matches = pattern.Matches(text);
        if (matches.Count == 0) return Encoding.UTF8.GetBytes(text);
        var m = matches[random.Next(matches.Count)];
        return Encoding.UTF8.GetBytes(text[..m.Index] + with(m.Value) + text[(m.Index + m.Length)..]);
    }

    [GeneratedRegex("\"include\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex IncludeName();

    // A number after a colon, a bracket or a comma: a value, never a digit inside a string.
    [GeneratedRegex(@"(?<=[:\[,]\s*)-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex NumberToken();

    /// <summary>
    /// Matches the whole property, key included, because the replacement keeps everything up to the
    /// colon.
    /// </summary>
    [GeneratedRegex("\"(template|include)\"\\s*:\\s*\"[^\"]*\"")]
    private static partial Regex NameValue();

    [GeneratedRegex("\"[A-Za-z]+\"\\s*:\\s*\"[^\"]*\"")]
    private static partial Regex StringValue();
}
