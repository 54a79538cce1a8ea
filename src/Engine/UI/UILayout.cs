using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>Works out where interface elements sit on the screen; the same sums serve drawing and clicking.</summary>
public static class UILayout
{
    public static Canvas? CanvasOf(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    public static float ScaleOf(Canvas canvas, ScreenInfo screen) =>
        canvas.SceneObject.GetComponent<CanvasScaler>()?.ScaleFactor(screen.Width, screen.Height) ?? 1f;

    /// <summary>The element's rectangle in pixels; an object without a UIRect fills its parent.</summary>
    public static ScreenRect RectOf(SceneObject obj, ScreenInfo screen)
    {
        var canvas = CanvasOf(obj);
        var scale = canvas is null ? 1f : ScaleOf(canvas, screen);
        var r = RectInCanvas(obj, canvas, new Vector2(screen.Width / scale, screen.Height / scale));
        return new ScreenRect(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
    }

    private static ScreenRect RectInCanvas(SceneObject obj, Canvas? canvas, Vector2 canvasSize)
    {
        if (canvas is null || obj == canvas.SceneObject || obj.Transform.Parent is null)
            return new ScreenRect(0, 0, canvasSize.X, canvasSize.Y);
        var parent = RectInCanvas(obj.Transform.Parent.SceneObject, canvas, canvasSize);
        var ui = obj.GetComponent<UIRect>();
        if (ui is null) return parent;
        var aMin = parent.Min + parent.Size * ui.AnchorMin;
        var aMax = parent.Min + parent.Size * ui.AnchorMax;
        var size = aMax - aMin + ui.SizeDelta;
        var pivotAt = Vector2.Lerp(aMin, aMax, ui.Pivot) + ui.AnchoredPosition;
        var min = pivotAt - size * ui.Pivot;
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }
}
