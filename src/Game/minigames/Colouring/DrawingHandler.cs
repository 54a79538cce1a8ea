using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// The colouring page: the brush follows the pointer, a tap on a swatch loads its colour, a tap on a part of the
/// picture paints it with a splash. Once no part is left white the picture is judged, at once and only once: every
/// part in its model's colour wins, one part off loses, and from then on the page takes no input.
/// </summary>
public sealed class DrawingHandler : Component
{
    public const string SwatchTag = "BrushColor";
    public const string PartTag = "ImagePart";

    // The squared distance under which two colours count as the same: it absorbs float noise, nothing a person sees.
    private const float SameColourLimit = 1e-10f;

    public static DrawingHandler? Instance;

    /// <summary>Follows the pointer; its first child's sprite shows the loaded colour.</summary>
    public SceneObject? Brush;

    /// <summary>The camera through which the picture is seen and the pointer read.</summary>
    public SceneObject DrawingCamera = null!;

    public Painting FishPainting = new();

    public EventList OnWin = new();
    public EventList OnLose = new();

    [NotInScene] public Camera? drawingCamera;
    [NotInScene] public Vector3 Postion = Vector3.Zero;

    /// <summary>Transparent black until a swatch is tapped.</summary>
    [NotInScene] public Color currentColor = Color.Clear;

    [NotInScene] public bool isGameFinised;

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public override void OnStart()
    {
        drawingCamera = DrawingCamera.GetComponent<Camera>();
        if (drawingCamera is null) Log.Warning($"{Name}: '{DrawingCamera.Name}' has no camera, so the pointer cannot be read");
        var p = FishPainting;
        // A part with no model to match can never be judged right; say so rather than fail on the last tap.
        if (p.ColorPalettes.Length < p.DrawSprites.Length)
            Log.Warning($"{Name}: {p.DrawSprites.Length} parts to paint but {p.ColorPalettes.Length} model parts; the parts past the model's are not judged");
        Postion = Vector3.Zero;
        ResetColors();
    }

    public override void OnUpdate()
    {
        if (isGameFinised) return;
        if (drawingCamera is not null && SceneObject.Runtime is { } runtime)
        {
            var world = drawingCamera.ScreenToWorldPoint(Input.MousePosition, runtime.Screen);
            Postion = new Vector3(world.X, world.Y, -5f);
        }
        if (Input.GetMouseButtonDown(MouseButton.Left)) RayCast2D();
        if (Brush.IsAlive()) Brush.Transform.Position = Postion;
    }

    public void ResetColors()
    {
        foreach (var part in FishPainting.DrawSprites) part.Color = Color.White;
    }

    /// <summary>A tap at <see cref="Postion"/>: a swatch loads the brush, a part of the picture is painted.</summary>
    public void RayCast2D()
    {
        var hit = Physics2D.Raycast(new Vector2(Postion.X, Postion.Y), Vector2.Zero);
        if (hit.Collider is not { } collider) return;
        if (collider.GetComponent<SpriteRenderer>() is not { } sprite) return;
        if (collider.SceneObject.CompareTag(SwatchTag)) PickSwatch(sprite);
        else if (collider.SceneObject.CompareTag(PartTag)) PaintPart(sprite);
    }

    /// <summary>Loads the swatch's colour into the brush. Also the handler of the swatches' keys.</summary>
    public void PickSwatch(SpriteRenderer swatch)
    {
        if (isGameFinised) return;
        currentColor = swatch.Color;
        if (BrushTip() is { } tip) tip.Color = currentColor;
    }

    /// <summary>Paints the part with the brush's colour and judges the picture. Also the handler of the parts' keys.</summary>
    public void PaintPart(SpriteRenderer part)
    {
        if (isGameFinised) return;
        part.Color = currentColor;
        if (SoundManager.Instance.IsAlive()) SoundManager.PlayEffectIfSoundOn(SoundManager.Instance.ColorSpill);
        CheckDrawing();
    }

    /// <summary>Once no part is white: every part in its model's colour raises OnWin, any other raises OnLose; once.</summary>
    public void CheckDrawing()
    {
        if (isGameFinised) return;
        var p = FishPainting;
        foreach (var part in p.AllSprites)
            if (SameColor(part.Color, Color.White)) return;
        isGameFinised = true;
        if (WrongParts(p).Any()) OnLose.Invoke();
        else OnWin.Invoke();
    }

    /// <summary>The parts painted otherwise than their model, in the order they are judged.</summary>
    public static IEnumerable<SpriteRenderer> WrongParts(Painting painting)
    {
        var judged = Math.Min(painting.DrawSprites.Length, painting.ColorPalettes.Length);
        for (var i = 0; i < judged; i++)
            if (!SameColor(painting.DrawSprites[i].Color, painting.ColorPalettes[i].Color))
                yield return painting.DrawSprites[i];
    }

    public static bool SameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < SameColourLimit;
    }

    private SpriteRenderer? BrushTip() =>
        Brush.IsAlive() && Brush.Transform.ChildCount > 0 ? Brush.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() : null;
}
