/*
 * Turns a slash-separated path into one object by walking down the tree a name at a time, starting
 * from the scene's roots or the template root's children. Any step that matches no object, or more
 * than one, is refused through the LoadContext, so Resolve never returns null.
 */
namespace Schoolyard.Engine;

/// <summary>
/// How references in a file find objects: in a scene, "Root/Child/Grandchild" from a root object; in a template,
/// from the template's root, which is "." itself.
/// </summary>
internal sealed class PathScope
{
    private readonly IReadOnlyList<SceneObject> roots;
    private readonly SceneObject? templateRoot;

    private PathScope(IReadOnlyList<SceneObject> roots, SceneObject? templateRoot)
    {
        this.roots = roots;
        this.templateRoot = templateRoot;
    }

    public static PathScope ForScene(IReadOnlyList<SceneObject> roots) => new(roots, null);
    public static PathScope ForTemplate(SceneObject root) => new([root], root);

    public SceneObject Resolve(string path, LoadContext ctx)
    {
        if (string.IsNullOrWhiteSpace(path)) throw ctx.Fail("empty object path");
        var parts = path.Split('/');
        // Refuses a leading, trailing or doubled slash, as in "Root//Child".
        if (parts.Any(p => p.Length == 0)) throw ctx.Fail($"malformed object path '{path}'");
        IEnumerable<SceneObject> level;
        int start;
        if (templateRoot is not null)
        {
            if (parts[0] == ".")
            {
                if (parts.Length == 1) return templateRoot;
                // "./Door" and "Door" both lead to the template root's child Door; the root's own
                // name is not part of a path.
                start = 1;
            }
            else start = 0;
            level = templateRoot.Transform.Children.Select(c => c.SceneObject);
        }
        else
        {
            start = 0;
            level = roots;
        }
        SceneObject? found = null;
        for (var i = start; i < parts.Length; i++)
        {
            // Two matches are enough to prove a name ambiguous.
            var matches = level.Where(o => o.Name == parts[i]).Take(2).ToList();
            if (matches.Count == 0) throw ctx.Fail($"reference to nothing: no object '{string.Join('/', parts[..(i + 1)])}'");
            if (matches.Count > 1) throw ctx.Fail($"ambiguous reference: more than one object '{string.Join('/', parts[..(i + 1)])}'");
            found = matches[0];
            level = found.Transform.Children.Select(c => c.SceneObject);
        }
        // The loop has run at least once, since a lone "." returned earlier.
        return found!;
    }
}
