using System.Text.Json;

namespace Schoolyard.Engine;

/// <summary>
/// Reads a scene's file and the templates it names, only to fill the member caches of the types they use, so the
/// real load that follows finds them made. It may run on any thread; it builds nothing and reports nothing, since
/// the load itself reports every problem with its place in the file.
/// </summary>
public static class SceneWarmUp
{
    private const int MaxFiles = 64;

    public static void Members(ContentStore content, TypeRegistry types, string scene)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var files = new Queue<string>();
        if (content.SceneFile(scene) is { } first) files.Enqueue(first);
        while (files.Count > 0 && seen.Count < MaxFiles)
        {
            var path = files.Dequeue();
            if (!seen.Add(path)) continue;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions
                {
                    CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
                });
                Walk(doc.RootElement, content, types, files);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
        }
    }

    private static void Walk(JsonElement e, ContentStore content, TypeRegistry types, Queue<string> files)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String)
                    {
                        if (p.NameEquals("type") && types.Resolve(p.Value.GetString()!, out _) is { } t) _ = DataMembers.Of(t);
                        else if (p.NameEquals("template") && content.TemplateFile(p.Value.GetString()!) is { } f) files.Enqueue(f);
                    }
                    else Walk(p.Value, content, types, files);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Walk(item, content, types, files);
                break;
        }
    }
}
