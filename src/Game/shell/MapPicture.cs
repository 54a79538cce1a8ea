using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// A picture of the place from above, made of the scenery's own footprints: every still mesh of the shown set
/// becomes a flat shape in its colour, lower things first so roofs and tree crowns lie over roads and grass.
/// Over it go the path to the target as a row of dots, the target as a ringed flag, and the player as a disc with
/// a chevron pointing the way they face. North (+z) is up. The shapes are made once for a set; a frame only
/// moves the markers, so nothing is allocated while it is shown.
/// </summary>
public sealed class MapPicture : Component
{
    /// <summary>Scenery smaller than this across (metres) is left out: it would be a speck, and costs a shape.</summary>
    public float SmallestSide = 0.25f;

    /// <summary>Scenery covering less ground than this (square metres) is left out too: posts, lamps, bulbs.</summary>
    public float SmallestArea = 0.5f;

    /// <summary>Size of the player's disc and the target's ring, in canvas units.</summary>
    public float MarkerSize = 22f;

    /// <summary>Whether places' names (<see cref="MapLabel"/>) are written on it; the corner map is too small.</summary>
    public bool ShowLabels = true;

    /// <summary>Whether standing things get a darker edge; each edge is a second shape to draw, every frame.</summary>
    public bool Edges = true;

    /// <summary>Metres of the surroundings shown round what is built.</summary>
    public float Border = 4f;

    /// <summary>Canvas units kept free round the edge.</summary>
    public float Margin = 6f;

    public const int PathDots = 48;
    private const int ChevronDots = 7;

    private static readonly Color PlayerColor = new(0.12f, 0.42f, 0.95f);
    private static readonly Color TargetColor = new(1f, 0.82f, 0.1f);
    private static readonly Color PathColor = new(1f, 0.92f, 0.35f);
    private static readonly Color Ink = new(0.1f, 0.12f, 0.2f);

    private SceneObject? shapes;
    private SceneObject? built;
    private Vector2 worldMin, worldMax;
    private float scale = 1f;
    private Vector2 offset;
    private UIRect playerDisc = null!;
    private readonly UIRect[] chevron = new UIRect[ChevronDots];
    private UIRect target = null!;
    private readonly UIRect[] path = new UIRect[PathDots];
    private bool markersMade;

    /// <summary>How many scenery shapes the picture holds.</summary>
    [NotInScene] public int ShapeCount { get; private set; }

    /// <summary>The set the picture was last made of; null before the first.</summary>
    [NotInScene] public SceneObject? Source => built;

    private Vector2 Size => GetComponent<UIRect>() is { } r ? r.SizeDelta : new Vector2(200, 200);

    /// <summary>Makes the picture of these sets (the first one's footprint sets the bounds) unless it already shows them.</summary>
    public void Show(SceneObject primary, SceneObject? also = null)
    {
        if (built == primary) return;
        MakeMarkers();
        for (var i = shapes!.Transform.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(shapes.Transform.GetChild(i).SceneObject);
        built = primary;
        var found = new List<(Vector2 Min, Vector2 Max, float Top, Color Color, bool Round, bool Ground)>();
        Collect(primary, found);
        if (also is not null) Collect(also, found);
        Bounds(found);
        found.Sort((a, b) => a.Top.CompareTo(b.Top));

        var made = 0;
        foreach (var f in found)
        {
            // Cut to the picture: the interface draws no clipping, and the ground runs past the town's edge.
            var lo = Vector2.Max(f.Min, worldMin);
            var hi = Vector2.Min(f.Max, worldMax);
            if (lo.X >= hi.X || lo.Y >= hi.Y) continue;
            var a = ToMap(new Vector3(lo.X, 0f, hi.Y));
            var b = ToMap(new Vector3(hi.X, 0f, lo.Y));
            var size = b - a;
            made++;
            var o = SceneObject.Create("Shape", shapes!.Transform);
            Place(o.AddComponent<UIRect>(), (a + b) / 2f, size);
            var image = o.AddComponent<Image>();
            image.Color = f.Color;
            image.BlocksPointer = false;
            if (f.Round) image.CornerRadius = MathF.Min(size.X, size.Y) / 2f;
            // Anything standing up gets a darker edge, so a tree or a roof stands out from the ground round it.
            if (Edges && f.Top > 0.5f)
            {
                image.OutlineWidth = MathF.Min(1.5f, MathF.Min(size.X, size.Y) / 4f);
                image.OutlineColor = new Color(f.Color.R * 0.55f, f.Color.G * 0.55f, f.Color.B * 0.55f);
            }
        }
        ShapeCount = made;
        if (!ShowLabels) return;
        Label(primary);
        if (also is not null) Label(also);
    }

    private void Label(SceneObject root)
    {
        foreach (var place in root.GetComponentsInChildren<MapLabel>())
        {
            var o = SceneObject.Create("Label", shapes!.Transform);
            Place(o.AddComponent<UIRect>(), ToMap(place.Transform.Position), new Vector2(160f, 26f));
            var text = o.AddComponent<TextLabel>();
            text.Text = place.Text;
            text.FontSize = 19f;
            text.Bold = true;
            text.Color = Color.White;
            text.ShadowColor = Ink;
        }
    }

    private void Collect(SceneObject root, List<(Vector2, Vector2, float, Color, bool, bool)> into)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Static || r.Color.A < 0.99f) continue;
            var m = r.Transform.WorldMatrix;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            var top = float.MinValue;
            for (var i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(new Vector3((i & 1) - 0.5f, (i >> 1 & 1) - 0.5f, (i >> 2 & 1) - 0.5f), m);
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
                top = MathF.Max(top, p.Y);
            }
            // A plane is flat at its height: its unit box would lift it over the roads laid on it.
            if (r.Mesh == PrimitiveMesh.Plane) top = r.Transform.Position.Y;
            var side = max - min;
            if (MathF.Min(side.X, side.Y) < SmallestSide || side.X * side.Y < SmallestArea) continue;
            var round = r.Mesh is PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule;
            into.Add((min, max, top, r.Color, round, r.Mesh == PrimitiveMesh.Plane));
        }
    }

    /// <summary>What the picture covers: everything built, with a strip round it; the ground plane runs on past.</summary>
    private void Bounds(List<(Vector2 Min, Vector2 Max, float, Color, bool, bool Ground)> found)
    {
        worldMin = new Vector2(float.MaxValue);
        worldMax = new Vector2(float.MinValue);
        foreach (var f in found)
        {
            if (f.Ground) continue;
            worldMin = Vector2.Min(worldMin, f.Min);
            worldMax = Vector2.Max(worldMax, f.Max);
        }
        if (worldMin.X > worldMax.X)
        {
            worldMin = new Vector2(-10f);
            worldMax = new Vector2(10f);
        }
        worldMin -= new Vector2(Border);
        worldMax += new Vector2(Border);
        var room = Size - new Vector2(2f * Margin);
        var extent = Vector2.Max(worldMax - worldMin, new Vector2(1f));
        scale = MathF.Min(room.X / extent.X, room.Y / extent.Y);
        offset = (Size - extent * scale) / 2f;
    }

    /// <summary>A point of the world on the picture, in canvas units from its top-left corner.</summary>
    public Vector2 ToMap(Vector3 world) =>
        new(offset.X + (world.X - worldMin.X) * scale, offset.Y + (worldMax.Y - world.Z) * scale);

    /// <summary>Moves the markers to the player, the target and the path between; a null target hides its marker.</summary>
    public void Mark(Transform? player, Transform? goal, ReadOnlySpan<Vector3> route)
    {
        if (!markersMade) return;
        playerDisc.SceneObject.SetActive(player is not null);
        for (var i = 0; i < ChevronDots; i++) chevron[i].SceneObject.SetActive(player is not null);
        if (player is not null)
        {
            var at = ToMap(player.Position);
            playerDisc.AnchoredPosition = at;
            var f = player.Forward;
            var ahead = new Vector2(f.X, -f.Z);
            ahead = ahead.LengthSquared() < 1e-6f ? new Vector2(0f, -1f) : Vector2.Normalize(ahead);
            var across = new Vector2(-ahead.Y, ahead.X);
            // A chevron of dots: the tip ahead of the disc, each wing sweeping back to one side.
            var r = MarkerSize / 2f;
            var tip = at + ahead * r * 2.4f;
            chevron[0].AnchoredPosition = tip;
            for (var k = 1; k <= 3; k++)
            {
                var back = tip - ahead * r * 0.4f * k;
                chevron[2 * k - 1].AnchoredPosition = back + across * r * 0.36f * k;
                chevron[2 * k].AnchoredPosition = back - across * r * 0.36f * k;
            }
        }

        var showGoal = goal is not null && goal.SceneObject.ActiveInHierarchy;
        target.SceneObject.SetActive(showGoal);
        if (showGoal) target.AnchoredPosition = ToMap(goal!.Position);

        var used = 0;
        if (showGoal && player is not null && route.Length >= 2)
        {
            // Dots evenly along the route, from the player's feet to the target.
            var spacing = MathF.Max(MarkerSize * 0.7f, 6f);
            // The first dot just clear of the player's disc.
            var left = MarkerSize * 0.9f;
            var from = ToMap(player.Position);
            for (var i = 1; i < route.Length && used < PathDots; i++)
            {
                var to = ToMap(route[i]);
                var leg = Vector2.Distance(from, to);
                var along = left;
                while (along < leg && used < PathDots)
                {
                    path[used++].AnchoredPosition = from + (to - from) * (along / leg);
                    along += spacing;
                }
                left = along - leg;
                from = to;
            }
        }
        for (var i = 0; i < PathDots; i++) path[i].SceneObject.SetActive(i < used);
    }

    /// <summary>How many path dots are shown.</summary>
    public int PathDotsShown
    {
        get
        {
            var n = 0;
            foreach (var d in path)
                if (d is not null && d.SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    private void MakeMarkers()
    {
        if (markersMade) return;
        markersMade = true;
        // The scenery's holder comes first among the children, so the markers are drawn over it.
        shapes = SceneObject.Create("Shapes", Transform);
        Stretch(shapes.AddComponent<UIRect>());
        for (var i = 0; i < PathDots; i++)
            path[i] = Dot("PathDot", MarkerSize * 0.38f, PathColor, Ink, 1.5f);
        target = Dot("Target", MarkerSize * 1.15f, TargetColor, Ink, 3f);
        // A flag on the ring: the target reads by its shape as well as its colour.
        var flag = SceneObject.Create("Flag", target.Transform);
        Place(flag.AddComponent<UIRect>(), new Vector2(MarkerSize * 0.58f, MarkerSize * 0.58f), new Vector2(MarkerSize * 0.34f));
        var mark = flag.AddComponent<Image>();
        mark.Color = Ink;
        mark.BlocksPointer = false;
        playerDisc = Dot("Player", MarkerSize, PlayerColor, Color.White, 3f);
        for (var i = 0; i < ChevronDots; i++)
            chevron[i] = Dot("Heading", MarkerSize * 0.4f, PlayerColor, Color.White, 1.5f);
        foreach (var d in chevron) d.SceneObject.SetActive(false);
        target.SceneObject.SetActive(false);
    }

    private UIRect Dot(string name, float size, Color fill, Color edge, float edgeWidth)
    {
        var o = SceneObject.Create(name, Transform);
        var rect = o.AddComponent<UIRect>();
        Place(rect, Vector2.Zero, new Vector2(size));
        var image = o.AddComponent<Image>();
        image.Color = fill;
        image.CornerRadius = size / 2f;
        image.OutlineWidth = edgeWidth;
        image.OutlineColor = edge;
        image.BlocksPointer = false;
        o.SetActive(false);
        return rect;
    }

    private static void Place(UIRect rect, Vector2 centre, Vector2 size)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = centre;
        rect.SizeDelta = size;
    }

    private static void Stretch(UIRect rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }
}
