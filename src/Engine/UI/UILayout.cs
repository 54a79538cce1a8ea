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

    /// <summary>The canvas's own scaler; a canvas inside another without one keeps the outer one's scale.</summary>
    public static float ScaleOf(Canvas canvas, ScreenInfo screen)
    {
        if (canvas.SceneObject.GetComponent<CanvasScaler>() is { } scaler) return scaler.ScaleFactor(screen);
        var outer = canvas.Transform.Parent is { } p ? CanvasOf(p.SceneObject) : null;
        return outer is null ? 1f : ScaleOf(outer, screen);
    }

    public static ScreenRect ScreenRectOf(ScreenInfo screen) => new(0, 0, screen.Width, screen.Height);

    /// <summary>The element's rectangle in pixels; an object without a UIRect fills its parent, a canvas the screen.</summary>
    public static ScreenRect RectOf(SceneObject obj, ScreenInfo screen)
    {
        var canvas = CanvasOf(obj);
        if (canvas is null) return ScreenRectOf(screen);
        if (obj == canvas.SceneObject) return ScreenRectOf(screen);
        var parent = RectOf(obj.Transform.Parent!.SceneObject, screen);
        return obj.GetComponent<UIRect>() is { } ui ? Place(parent, ui, ScaleOf(canvas, screen)) : parent;
    }

    /// <summary>Places a rect in its parent's pixel rectangle; the rect's offsets and size are canvas units times scale.</summary>
    public static ScreenRect Place(ScreenRect parent, UIRect ui, float scale)
    {
        var aMin = parent.Min + parent.Size * ui.AnchorMin;
        var aMax = parent.Min + parent.Size * ui.AnchorMax;
        var size = aMax - aMin + ui.SizeDelta * scale;
        var pivotAt = Vector2.Lerp(aMin, aMax, ui.Pivot) + ui.AnchoredPosition * scale;
        var min = pivotAt - size * ui.Pivot;
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }
}
