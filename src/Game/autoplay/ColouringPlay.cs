using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// The colouring page: for each part of the picture, look at the model's part beside it, click the swatch of that
/// colour (unless the brush already holds it), then click the part where it shows. To lose, paint one part in a
/// colour the model does not have there, picking that swatch by the key on its plate, and the rest right.
/// </summary>
public sealed class ColouringPlay : IMiniGamePlay
{
    /// <summary>Real seconds between two actions: a person moves the mouse between clicks.</summary>
    private const double Pace = 0.3;

    /// <summary>The paint pots as this frame shows them, looked up once a frame when wanted; room for a full palette from the start.</summary>
    private readonly List<SpriteRenderer> swatches = new(16);

    public string Name => "colouring";

    public bool OnScreen(Seen seen) =>
        DrawingHandler.Instance is { } page && page.IsAlive() && page.DrawingCamera.IsAlive()
        && Seen.Shown(page.DrawingCamera) && seen.Camera?.SceneObject == page.DrawingCamera;

    public void Play(Seen seen, Hands hands, AutoplayGoal goal)
    {
        var page = DrawingHandler.Instance!;
        var picture = page.FishPainting;
        var count = Math.Min(picture.DrawSprites.Length, picture.ColorPalettes.Length);
        if (count == 0 || seen.Camera is not { } camera) return;
        var spoiled = goal == AutoplayGoal.Lose ? count / 2 : -1;

        var looked = false;
        // The next part whose colour is not yet the one wanted.
        for (var i = 0; i < count; i++)
        {
            var part = picture.DrawSprites[i];
            var model = picture.ColorPalettes[i].Color;
            var wanted = model;
            if (i == spoiled)
            {
                if (!looked) seen.All(swatches, IsSwatch);
                looked = true;
                wanted = Other(swatches, model);
            }
            if (Near(part.Color, wanted)) continue;
            if (!hands.Ready("colouring", seen.RealTime, Pace)) return;
            if (!Near(BrushColour(page), wanted))
            {
                if (!looked) seen.All(swatches, IsSwatch);
                if (Nearest(swatches, wanted) is not { } swatch) return;
                if (i == spoiled && KeyOf(seen, swatch) is { } key) hands.Tap(key);
                else if (PixelOf(camera, seen, swatch) is { } at) hands.Click(at);
                return;
            }
            if (PixelOf(camera, seen, part) is { } where) hands.Click(where);
            return;
        }
    }

    /// <summary>A paint pot on the palette, as shown.</summary>
    private static bool IsSwatch(SpriteRenderer s) => s.IsActiveAndEnabled && s.SceneObject.CompareTag(DrawingHandler.SwatchTag);

    /// <summary>The first paint that is neither the model's nor plain white; the model's own when there is none.</summary>
    private static Color Other(List<SpriteRenderer> swatches, Color model)
    {
        foreach (var s in swatches)
            if (!Near(s.Color, model) && !Near(s.Color, Color.White)) return s.Color;
        return model;
    }

    /// <summary>The pot whose paint is closest to the colour, the first of equals.</summary>
    private static SpriteRenderer? Nearest(List<SpriteRenderer> swatches, Color wanted)
    {
        SpriteRenderer? best = null;
        var bestDistance = 0f;
        foreach (var s in swatches)
        {
            var d = Distance(s.Color, wanted);
            if (best is null || d < bestDistance) (best, bestDistance) = (s, d);
        }
        return best;
    }

    /// <summary>The colour on the brush's tip, which shows what it holds.</summary>
    private static Color BrushColour(DrawingHandler page) =>
        page.Brush is { } brush && brush.Transform.ChildCount > 0 && brush.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() is { } tip
            ? tip.Color : Color.Clear;

    /// <summary>The key printed on the swatch's name plate.</summary>
    private static Key? KeyOf(Seen seen, SpriteRenderer swatch)
    {
        if (swatch.SceneObject.Runtime is not { } runtime) return null;
        var pin = Seen.First<ScreenPin, (Seen Seen, Transform Target)>(runtime, (seen, swatch.Transform),
            static (p, at) => p.Target == at.Target && p.IsActiveAndEnabled && p.GetComponent<Button>() is { } b && at.Seen.CapOf(b) != Key.None);
        return pin?.GetComponent<Button>() is { } button ? seen.CapOf(button) : null;
    }

    /// <summary>
    /// A pixel where this part is what shows: its middle if nothing lies over it there, else the first point of a
    /// grid over it that is not covered by another part.
    /// </summary>
    private static Vector2? PixelOf(Camera camera, Seen seen, SpriteRenderer part)
    {
        var toWorld = part.PlaneToWorld;
        var outline = part.Outline;
        if (outline.Length < 3) return null;
        var min = outline[0];
        var max = outline[0];
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        foreach (var (u, v) in Grid)
        {
            var local = new Vector2(min.X + (max.X - min.X) * u, min.Y + (max.Y - min.Y) * v);
            if (camera.WorldToScreenPoint(Vector3.Transform(new Vector3(local, 0f), toWorld), seen.Screen) is not { } pixel) continue;
            if (Physics2D.OverlapScreenPoint(pixel)?.SceneObject == part.SceneObject) return pixel;
        }
        return null;
    }

    /// <summary>The middle first, then points spreading out from it; made once, the same for every part.</summary>
    private static readonly (float U, float V)[] Grid = MakeGrid(8);

    private static (float U, float V)[] MakeGrid(int steps)
    {
        var points = new List<(float, float)>();
        for (var a = 1; a < steps; a++)
            for (var b = 1; b < steps; b++)
                points.Add(((float)a / steps, (float)b / steps));
        return points.OrderBy(p => (p.Item1 - 0.5f) * (p.Item1 - 0.5f) + (p.Item2 - 0.5f) * (p.Item2 - 0.5f)).ToArray();
    }

    private static float Distance(Color a, Color b) =>
        (a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B) + (a.A - b.A) * (a.A - b.A);

    // A person tells paints apart by eye; this close is the same paint.
    private static bool Near(Color a, Color b) => Distance(a, b) < 1e-4f;
}
