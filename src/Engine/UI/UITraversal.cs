namespace Schoolyard.Engine;

/// <summary>
/// Visits the shown interface in drawing order: top canvases by sort order (ties in scene order), each tree depth
/// first, parents before children, earlier siblings before later ones. What comes later is on top, so drawing
/// and clicking agree on what covers what. A canvas inside another is visited in its place there.
/// </summary>
public static class UITraversal
{
    public static void Walk(Runtime runtime, ScreenInfo screen, Action<UIElement> enter, Action<UIElement>? leave = null)
    {
        foreach (var canvas in RootCanvases(runtime))
            Visit(canvas.SceneObject, canvas, default, UILayout.ScaleOf(canvas, screen), screen, enter, leave);
    }

    /// <summary>The active canvases not inside another, bottom first.</summary>
    public static List<Canvas> RootCanvases(Runtime runtime)
    {
        var roots = new List<Canvas>();
        var all = runtime.Canvases;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not { IsActiveAndEnabled: true } c) continue;
            var parent = c.Transform.Parent;
            if (parent is null || UILayout.CanvasOf(parent.SceneObject) is null) roots.Add(c);
        }
        // OrderBy is stable: canvases of equal order keep their scene order.
        return roots.OrderBy(c => c.SortOrder).ToList();
    }

    private static void Visit(SceneObject obj, Canvas root, ScreenRect parentRect, float scale, ScreenInfo screen,
        Action<UIElement> enter, Action<UIElement>? leave)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        ScreenRect rect;
        if (obj.GetComponent<Canvas>() is { } canvas)
        {
            scale = UILayout.ScaleOf(canvas, screen);
            rect = UILayout.ScreenRectOf(screen);
        }
        else rect = obj.GetComponent<UIRect>() is { } ui ? UILayout.Place(parentRect, ui, scale) : parentRect;
        var element = new UIElement(obj, rect, scale, root);
        enter(element);
        foreach (var child in obj.Transform.Children.ToArray())
            Visit(child.SceneObject, root, rect, scale, screen, enter, leave);
        leave?.Invoke(element);
    }
}
