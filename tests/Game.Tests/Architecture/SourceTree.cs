using System.Text;
using System.Text.RegularExpressions;

namespace Schoolyard.Game.Tests.Architecture;

/// <summary>
/// A folder of C# read as text: which folder declares each top-level type (file-scoped namespaces, as the code is
/// written), and which types each folder's code names. Comments, strings and enum members are left out; a name after
/// a dot counts only when what is before the dot is a namespace, since otherwise it is a member, not a type.
/// </summary>
internal sealed partial class SourceTree
{
    private readonly Dictionary<string, string> code = new(StringComparer.Ordinal);

    public SourceTree(string root)
    {
        Root = root;
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            code[relative] = Code(File.ReadAllText(file));
        }
        foreach (var text in code.Values)
            foreach (Match m in NamespaceDeclaration().Matches(text)) Namespaces.Add(m.Groups[1].Value);
        foreach (var (file, text) in code)
            foreach (var name in TopLevelTypes(text)) Types.TryAdd(name, FolderOf(file));
    }

    public string Root { get; }

    /// <summary>Each top-level type's name and the folder (relative to the root, '/' between parts) that declares it.</summary>
    public Dictionary<string, string> Types { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Namespaces { get; } = new(StringComparer.Ordinal);

    /// <summary>The repository's top folder, found above the test's output folder.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Schoolyard.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no Schoolyard.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>For each folder, the other folders whose types its code names, with those names.</summary>
    public SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> Uses()
    {
        var uses = new SortedDictionary<string, SortedDictionary<string, SortedSet<string>>>(StringComparer.Ordinal);
        foreach (var (file, text) in code)
        {
            var from = FolderOf(file);
            foreach (var name in NamedTypes(text, Namespaces))
            {
                if (!Types.TryGetValue(name, out var to) || to == from) continue;
                if (!uses.TryGetValue(from, out var targets)) uses[from] = targets = new(StringComparer.Ordinal);
                if (!targets.TryGetValue(to, out var names)) targets[to] = names = new(StringComparer.Ordinal);
                names.Add(name);
            }
        }
        return uses;
    }

    /// <summary>
    /// Every cycle between folders, once each, as its steps: "a -> b (TypeOfB)" then "b -> a (TypeOfA)". A folder that
    /// names a type of a folder which, directly or through others, uses it back is in a cycle.
    /// </summary>
    public List<string> Cycles()
    {
        var uses = Uses();
        var found = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (from, targets) in uses)
            foreach (var to in targets.Keys)
            {
                if (PathBetween(uses, to, from) is not { } back) continue;
                var loop = new List<string> { from };
                loop.AddRange(back);
                var steps = loop.Zip(loop.Skip(1), (a, b) => $"{a} -> {b} ({string.Join(", ", uses[a][b])})").ToList();
                if (seen.Add(string.Join("|", steps.Order(StringComparer.Ordinal)))) found.Add(string.Join("; ", steps));
            }
        return found;
    }

    /// <summary>Each file that names one of these namespaces or types, once per namespace or type: "file: name".</summary>
    public List<string> Naming(IReadOnlySet<string> names, IReadOnlySet<string> namespaces)
    {
        var hits = new List<string>();
        foreach (var (file, text) in code)
        {
            foreach (var ns in namespaces)
                if (Regex.IsMatch(text, $@"\b{Regex.Escape(ns)}\b")) hits.Add($"{file}: namespace {ns}");
            foreach (var name in NamedTypes(text, namespaces.Concat(Namespaces)))
                if (names.Contains(name)) hits.Add($"{file}: {name}");
        }
        return hits;
    }

    private static string FolderOf(string file) => Path.GetDirectoryName(file)?.Replace('\\', '/') is { Length: > 0 } dir ? dir : ".";

    // Breadth first, so the cycle named is the shortest.
    private static List<string>? PathBetween(SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> uses, string start, string goal)
    {
        var cameFrom = new Dictionary<string, string?>(StringComparer.Ordinal) { [start] = null };
        var queue = new Queue<string>([start]);
        while (queue.TryDequeue(out var at))
        {
            if (at == goal)
            {
                var path = new List<string>();
                for (string? step = at; step is not null; step = cameFrom[step]) path.Add(step);
                path.Reverse();
                return path;
            }
            if (!uses.TryGetValue(at, out var next)) continue;
            foreach (var to in next.Keys)
                if (cameFrom.TryAdd(to, at)) queue.Enqueue(to);
        }
        return null;
    }

    private static IEnumerable<string> TopLevelTypes(string text)
    {
        var depth = 0;
        foreach (Match m in DeclarationOrBrace().Matches(text))
        {
            if (m.Value == "{") depth++;
            else if (m.Value == "}") depth--;
            else if (depth == 0) yield return m.Groups["name"].Value;
        }
    }

    private static HashSet<string> NamedTypes(string text, IEnumerable<string> namespaces)
    {
        foreach (var ns in namespaces.Distinct().OrderByDescending(n => n.Length))
            text = Regex.Replace(text, $@"\b(?:global::)?{Regex.Escape(ns)}\.", " ");
        text = EnumBody().Replace(text, "{}");
        var names = Identifier().Matches(text).Select(m => m.Value).ToHashSet(StringComparer.Ordinal);
        // A property may bear a type's name (a "State" of its own): in the file that declares it, the name is the property.
        foreach (Match m in PropertyDeclaration().Matches(text)) names.Remove(m.Groups["name"].Value);
        return names;
    }

    /// <summary>The text with comments, strings and character literals blanked out.</summary>
    private static string Code(string src)
    {
        var sb = new StringBuilder(src.Length);
        var i = 0;
        while (i < src.Length)
        {
            if (src[i] == '/' && At(src, i + 1, '/'))
            {
                while (i < src.Length && src[i] != '\n') i++;
            }
            else if (src[i] == '/' && At(src, i + 1, '*'))
            {
                var end = src.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? src.Length : end + 2;
                sb.Append(' ');
            }
            else if (src[i] == '\'')
            {
                i++;
                while (i < src.Length && src[i] != '\'') i += src[i] == '\\' ? 2 : 1;
                i++;
                sb.Append(' ');
            }
            else if (StringStart(src, i) is { } start)
            {
                i = SkipString(src, i, start);
                sb.Append(' ');
            }
            else sb.Append(src[i++]);
        }
        return sb.ToString();
    }

    private static bool At(string s, int i, char c) => i < s.Length && s[i] == c;

    /// <summary>Where the quotes of a string literal starting at <paramref name="i"/> begin, and whether it is verbatim.</summary>
    private static (int Quote, bool Verbatim)? StringStart(string s, int i)
    {
        var j = i;
        var verbatim = false;
        while (j < s.Length && s[j] is '$' or '@')
        {
            verbatim |= s[j] == '@';
            j++;
        }
        return At(s, j, '"') ? (j, verbatim) : null;
    }

    private static int SkipString(string s, int i, (int Quote, bool Verbatim) start)
    {
        var j = start.Quote;
        var quotes = 0;
        while (At(s, j + quotes, '"')) quotes++;
        if (quotes >= 3)
        {
            var close = new string('"', quotes);
            var end = s.IndexOf(close, j + quotes, StringComparison.Ordinal);
            return end < 0 ? s.Length : end + quotes;
        }
        if (quotes == 2) return j + 2;
        j++;
        while (j < s.Length)
        {
            if (!start.Verbatim && s[j] == '\\') j += 2;
            else if (s[j] == '"')
            {
                if (start.Verbatim && At(s, j + 1, '"')) j += 2;
                else return j + 1;
            }
            else if (!start.Verbatim && s[j] == '\n') return j;
            else j++;
        }
        return j;
    }

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceDeclaration();

    [GeneratedRegex(@"[{}]|\b(?:class|struct|interface|enum|record(?:\s+(?:class|struct))?|delegate\s+[\w<>\[\],.? ]+?)\s+(?<name>[A-Za-z_]\w*)")]
    private static partial Regex DeclarationOrBrace();

    [GeneratedRegex(@"\benum\s+\w+[^{;]*\{[^}]*\}")]
    private static partial Regex EnumBody();

    [GeneratedRegex(@"\b[A-Za-z_][\w<>\[\]?,]*\s+(?<name>[A-Za-z_]\w*)\s*\{\s*(?:get|set|init|private|protected|internal)\b")]
    private static partial Regex PropertyDeclaration();

    // Not after a dot: that is a member.
    [GeneratedRegex(@"(?<![.\w])[A-Za-z_]\w*")]
    private static partial Regex Identifier();
}
