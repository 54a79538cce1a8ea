namespace Schoolyard.Engine.Raylib;

/// <summary>
/// The 2D pass: every active canvas in sort order, each drawn depth first so parents sit behind their children.
/// A canvas inside another is drawn in its place in the outer one's tree.
/// </summary>
internal sealed class CanvasRenderer(TextPainter text)
{
    private readonly List<Canvas> roots = new();

    public void Draw(Runtime runtime, ScreenInfo screen)
    {
        roots.Clear();
        foreach (var c in runtime.FindObjectsOfType<Canvas>())
        {
            if (!c.IsActiveAndEnabled) continue;
            var parent = c.Transform.Parent;
            if (parent is null || UILayout.CanvasOf(parent.SceneObject) is null) roots.Add(c);
        }
        foreach (var canvas in roots.OrderBy(c => c.SortOrder))
            DrawTree(canvas.SceneObject, screen, UILayout.ScaleOf(canvas, screen));
    }

    private void DrawTree(SceneObject obj, ScreenInfo screen, float scale)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.GetComponent<Canvas>() is { } nested) scale = UILayout.ScaleOf(nested, screen);
        var image = obj.GetComponent<Image>();
        var label = obj.GetComponent<TextLabel>();
        var drawImage = image is not null && image.IsActiveAndEnabled;
        var drawLabel = label is not null && label.IsActiveAndEnabled;
        if (drawImage || drawLabel)
        {
            var rect = UILayout.RectOf(obj, screen);
            if (drawImage) ShapePainter.Draw(image!, rect, scale);
            if (drawLabel) text.Draw(label!.Text, rect, label.FontSize * scale, label.Color, label.Alignment, label.Wrap, label.Bold);
        }
        foreach (var child in obj.Transform.Children)
            DrawTree(child.SceneObject, screen, scale);
    }
}
