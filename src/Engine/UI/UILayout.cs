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

    /// <summary>
    /// The canvas's own scaler; a canvas inside another without one keeps the outer one's scale, or with a room of
    /// its own the outer scaler's factor for that room (a big dialog in a menu that may otherwise grow).
    /// </summary>
    public static float ScaleOf(Canvas canvas, ScreenInfo screen)
    {
        if (canvas.SceneObject.GetComponent<CanvasScaler>() is { } scaler) return scaler.ScaleFactor(screen, canvas.Room);
        var outer = canvas.Transform.Parent is { } p ? CanvasOf(p.SceneObject) : null;
        if (outer is null) return 1f;
        if (canvas.Room.X <= 0 || canvas.Room.Y <= 0) return ScaleOf(outer, screen);
        for (var c = outer; c is not null; c = c.Transform.Parent is { } q ? CanvasOf(q.SceneObject) : null)
            if (c.SceneObject.GetComponent<CanvasScaler>() is { } s) return s.ScaleFactor(screen, canvas.Room);
        return 1f;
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
