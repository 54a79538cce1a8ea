namespace Schoolyard.Engine;

/// <summary>
/// Visits the shown interface in drawing order: top canvases by sort order (ties in scene order), each tree depth
/// first, parents before children, earlier siblings before later ones. What comes later is on top, so drawing
/// and clicking agree on what covers what. A canvas inside another is visited in its place there.
/// </summary>
public static class UITraversal
{
    // Lists of root canvases for walks in progress: a walk started from inside another gets its own.
    [ThreadStatic] private static Stack<List<Canvas>>? spare;

    /// <summary>
    /// Calls <paramref name="enter"/> for each shown element and <paramref name="leave"/> after its children. The
    /// callbacks should not change the hierarchy (an object moved meanwhile may be missed or met twice).
    /// </summary>
    public static void Walk(Runtime runtime, ScreenInfo screen, Action<UIElement> enter, Action<UIElement>? leave = null)
        => Walk(runtime, screen, enter, leave, forInput: false);

    /// <summary>
    /// As <see cref="Walk(Runtime, ScreenInfo, Action{UIElement}, Action{UIElement}?)"/>; for input it does not go
    /// below an object marked <see cref="PictureOnly"/>.
    /// </summary>
    public static void Walk(Runtime runtime, ScreenInfo screen, Action<UIElement> enter, Action<UIElement>? leave, bool forInput)
    {
        spare ??= new Stack<List<Canvas>>();
        var roots = spare.Count > 0 ? spare.Pop() : new List<Canvas>();
        try
        {
            RootCanvases(runtime, roots);
            foreach (var canvas in roots)
                Visit(canvas.SceneObject, canvas, default, UILayout.ScaleOf(canvas, screen), screen, enter, leave, forInput);
        }
        finally
        {
            roots.Clear();
            spare.Push(roots);
        }
    }

    /// <summary>The active canvases not inside another, bottom first.</summary>
    public static List<Canvas> RootCanvases(Runtime runtime)
    {
        var roots = new List<Canvas>();
        RootCanvases(runtime, roots);
        return roots;
    }

    /// <summary>Fills the list with the active canvases not inside another, bottom first.</summary>
    public static void RootCanvases(Runtime runtime, List<Canvas> roots)
    {
        roots.Clear();
        var all = runtime.Canvases;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not { IsActiveAndEnabled: true } c) continue;
            var parent = c.Transform.Parent;
            if (parent is null || UILayout.CanvasOf(parent.SceneObject) is null) roots.Add(c);
        }
        // A stable insertion sort (there are a handful): canvases of equal order keep their scene order.
        for (var i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            var j = i - 1;
            for (; j >= 0 && roots[j].SortOrder > c.SortOrder; j--) roots[j + 1] = roots[j];
            roots[j + 1] = c;
        }
    }

    private static void Visit(SceneObject obj, Canvas root, ScreenRect parentRect, float scale, ScreenInfo screen,
        Action<UIElement> enter, Action<UIElement>? leave, bool forInput)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        // One pass over the components for the three kinds asked about, the first living one of each as GetComponent finds.
        Canvas? canvas = null;
        UIRect? ui = null;
        PictureOnly? pictureOnly = null;
        var components = obj.ComponentsList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is UIRect r) ui ??= r;
            else if (c is Canvas k) canvas ??= k;
            else if (c is PictureOnly p) pictureOnly ??= p;
        }
        ScreenRect rect;
        if (canvas is not null)
        {
            scale = UILayout.ScaleOf(canvas, screen);
            rect = UILayout.ScreenRectOf(screen);
        }
        else rect = ui is not null ? UILayout.Place(parentRect, ui, scale) : parentRect;
        var element = new UIElement(obj, rect, scale, root);
        enter(element);
        if (!forInput || pictureOnly is not { Enabled: true })
        {
            var children = obj.Transform.Children;
            for (var i = 0; i < children.Count; i++)
                Visit(children[i].SceneObject, root, rect, scale, screen, enter, leave, forInput);
        }
        leave?.Invoke(element);
    }
}
