/*
 * Checks that what a SpriteRenderer draws matches its outline and the collider on the same object.
 * The tests read Triangles and Outline, flat points in the sprite's own plane, and either measure
 * them with the helpers at the bottom or carry them to the world with PlaneToWorld and compare
 * them with Physics2D queries. Tests with a LoopFixture pose their objects first and step the host
 * before they query. Ell, Star and Comb are shared, so a test that edits points must clone them.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests.Rendering;

public class SpriteTests
{
    // An L: the square 0..4 with its top-right quarter cut away; a five-pointed star; a comb with two deep notches.
    private static readonly Vector2[] Ell = [new(0, 0), new(4, 0), new(4, 2), new(2, 2), new(2, 4), new(0, 4)];
    /// <summary>
    /// Points every 36 degrees from (0, 2) at the top, radius 2 for even ones and 0.8 for odd ones.
    /// Since x is the sine and y the cosine, the list runs clockwise, unlike Ell and Comb.
    /// </summary>
    private static readonly Vector2[] Star = Enumerable.Range(0, 10)
        .Select(i => new Vector2(MathF.Sin(i * MathF.PI / 5f), MathF.Cos(i * MathF.PI / 5f)) * (i % 2 == 0 ? 2f : 0.8f)).ToArray();
    private static readonly Vector2[] Comb = [new(0, 0), new(5, 0), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)];

    public static TheoryData<string, bool> Outlines => new() { { "ell", false }, { "ell", true }, { "star", false }, { "star", true }, { "comb", false } };

    private static Vector2[] Named(string name) => name switch { "ell" => Ell, "star" => Star, _ => Comb };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void A_concave_outline_fills_exactly_its_own_area_in_either_winding(string name, bool clockwise)
    {
        // The flag simply reverses the list. Ell starts out counter-clockwise and Star clockwise,
        // so each is tried both ways round.
        var points = clockwise ? Named(name).Reverse().ToArray() : Named(name);
        var sprite = new SceneObject("S").AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Polygon;
        sprite.Points = points;

        var tris = sprite.Triangles.ToArray();
        // A simple outline of n points cuts into n - 2 triangles: 4 for the L, 8 for the star, 10
        // for the comb.
        Assert.Equal(points.Length - 2, tris.Length / 3);
        var filled = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            filled += Area(tris[i], tris[i + 1], tris[i + 2]);
            // Inside the outline, so no triangle bridges a notch.
            Assert.True(Inside((tris[i] + tris[i + 1] + tris[i + 2]) / 3f, points), $"triangle {i / 3} lies outside");
        }
        // The comb should come to 5 x 3 less two notches of 1 x 2, which is 11. SignedArea is
        // negative for a clockwise list, hence the Abs.
        Assert.Equal(MathF.Abs(Polygon2D.SignedArea(points)), filled, 3);
        Assert.True(Polygon2D.SignedArea(sprite.Outline.ToArray()) > 0f, "the outline is given counter-clockwise");
    }

    public static TheoryData<string> Parts => new() { "box", "circle", "polygon" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void What_a_sprite_draws_from_its_collider_is_what_a_point_query_hits(string part)
    {
        var f = new LoopFixture();
        Collider2D collider = part switch
        {
            "box" => new BoxCollider2D { Size = new Vector2(2, 1), Center = new Vector3(0.5f, 0, 0) },
            "circle" => new CircleCollider2D { Radius = 1.5f },
            _ => new PolygonCollider2D { Points = Star, Center = new Vector3(0, 0.3f, 0) },
        };
        var obj = f.Add("Part", true, collider, new SpriteRenderer());
        obj.Transform.Position = new Vector3(1, -2, 0.5f);
        obj.Transform.EulerAngles = new Vector3(0, 0, 30);
        obj.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1);
        f.Host.Step();
        var sprite = obj.GetComponent<SpriteRenderer>()!;
        var world = sprite.Triangles.ToArray().Select(p => Vector3.Transform(new Vector3(p, 0f), sprite.PlaneToWorld)).Select(v => new Vector2(v.X, v.Y)).ToArray();
        var edge = sprite.Outline.ToArray().Select(p => Vector3.Transform(new Vector3(p, 0f), sprite.PlaneToWorld)).Select(v => new Vector2(v.X, v.Y)).ToArray();

        var checkedPoints = 0;
        for (var x = -3f; x <= 5f; x += 0.13f)
        for (var y = -6f; y <= 2f; y += 0.13f)
        {
            // With 64 sides the gap is at most r * (1 - cos(pi / 64)), about 0.003 for a radius of
            // 1.5 * 1.5 = 2.25, well within the 0.02 skipped here.
            var p = new Vector2(x, y);
            // The drawn circle is a 64-sided one inside the true circle: a sliver along the edge may differ.
            if (DistanceToOutline(p, edge) < 0.02f) continue;
            var drawn = Enumerable.Range(0, world.Length / 3).Any(i => InTriangle(p, world[3 * i], world[3 * i + 1], world[3 * i + 2]));
            Assert.True(drawn == (Physics2D.OverlapPoint(p) == collider), $"at {p} drawn {drawn}, hit {Physics2D.OverlapPoint(p)?.Name}");
            // Only drawn points count, so a grid that missed the part altogether could not pass on
            // agreement about empty space.
            checkedPoints += drawn ? 1 : 0;
        }
        Assert.True(checkedPoints > 50, "the grid crossed the part");
    }

    [Fact]
    public void The_cut_is_kept_until_the_points_or_the_scale_change()
    {
        var sprite = new SceneObject("S").AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Polygon;
        sprite.Points = (Vector2[])Ell.Clone();
        // The first read does the cutting and may allocate; the hundred reads after it must not.
        _ = sprite.Triangles;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) _ = sprite.Triangles;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A point moved in place: the notch closes and the L becomes a square.
        sprite.Points[3] = new Vector2(4, 4);
        // (2, 2) moved to (4, 4) gives the full 4 x 4 square. The next check doubles x to reach
        // 32, and as Filled applies no transform, the scale must already be in the triangles.
        Assert.Equal(16f, Filled(sprite), 3);
        sprite.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal(32f, Filled(sprite), 3);
        sprite.Shape = SpriteShape.Circle;
        // A many-sided circle falls a little short: 64 sides at radius 1 cover about 3.137, so
        // only one decimal is compared.
        Assert.Equal(MathF.PI, Filled(sprite), 1);
    }

    [Theory]
    [InlineData(0, 0, "Front")] // same order: the nearer the viewer (smaller z) is on top
    [InlineData(0, 1, "Back")] // a higher sorting order draws on top, however far
    [InlineData(2, 1, "Front")]
    public void Where_parts_overlap_the_query_finds_the_one_drawn_on_top(int front, int back, string expected)
    {
        var f = new LoopFixture();
        var a = f.Add("Front", true, new CircleCollider2D { Radius = 1 }, new SpriteRenderer { SortingOrder = front });
        a.Transform.Position = new Vector3(0, 0, -0.1f);
        f.Add("Back", true, new BoxCollider2D { Size = new Vector2(3, 3) }, new SpriteRenderer { SortingOrder = back });
        f.Host.Step();
        Assert.Equal(expected, Physics2D.OverlapPoint(new Vector2(0.2f, 0.2f))?.Name);
        // (1.3, 1.3) is about 1.84 from the centre, outside the circle of radius 1 but inside the
        // box, which reaches 1.5.
        Assert.Equal("Back", Physics2D.OverlapPoint(new Vector2(1.3f, 1.3f))?.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_the_screen_finds_the_part_the_main_camera_shows_there(bool orthographic)
    {
        var f = new LoopFixture();
        var view = f.Add("Picture Camera", true, new Camera { Orthographic = orthographic, OrthographicSize = 3, Priority = 1 });
        view.Transform.Position = new Vector3(2, 2, -8);
        var ell = f.Add("Ell", true, new PolygonCollider2D { Points = Ell }, new SpriteRenderer());
        var dot = f.Add("Dot", true, new CircleCollider2D { Radius = 0.5f }, new SpriteRenderer());
        dot.Transform.Position = new Vector3(1, 1, -1f);
        f.Host.Step();
        var camera = Camera.Main!;
        var screen = f.Runtime.Screen;

        Collider2D? Tap(Vector3 world) => Physics2D.OverlapScreenPoint(camera.WorldToScreenPoint(world, screen)!.Value);

        Assert.Same(ell.GetComponent<Collider2D>(), Tap(new Vector3(3, 1, 0)));
        Assert.Null(Tap(new Vector3(3, 3, 0))); // the L's notch
        // The dot hangs in front of the L; the tap meets it first.
        Assert.Same(dot.GetComponent<Collider2D>(), Tap(new Vector3(1.2f, 1.1f, -1f)));
        if (orthographic)
        {
            // Only for the orthographic view, where the rays run along z and x and y are the same
            // at any depth.
            var p = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(new Vector3(0.5f, 3.5f, 0), screen)!.Value, screen);
            Assert.Same(ell.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(p.X, p.Y)));
        }
    }

    private static float Filled(SpriteRenderer s)
    {
        var t = s.Triangles.ToArray();
        return Enumerable.Range(0, t.Length / 3).Sum(i => Area(t[3 * i], t[3 * i + 1], t[3 * i + 2]));
    }

    private static float Area(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;

    /// <summary>
    /// Inside, the three triangles that p makes with the sides add up to the whole; outside they
    /// add up to more. For (0,0), (4,0), (0,4) with area 8, (1,1) gives 2 + 4 + 2 = 8 and (3,3)
    /// gives 6 + 4 + 6 = 16. The tolerance grows with the area, as rounding does.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var whole = Area(a, b, c);
        return MathF.Abs(Area(p, a, b) + Area(p, b, c) + Area(p, c, a) - whole) < 1e-4f * MathF.Max(1f, whole);
    }

    /// <summary>
    /// Counts the edges crossed by a ray from p towards +x; an odd count is inside. Level edges
    /// fail the first test, so the division cannot meet zero. In the L, (1, 3) crosses only the
    /// edge at x = 2 and is inside, while (3, 3) crosses none.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2[] poly)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    /// <summary>
    /// Projects p on each edge, clamps to the edge's ends and keeps the shortest distance.
    /// Neighbouring points must differ, or d has length zero and t is not a number.
    /// </summary>
    private static float DistanceToOutline(Vector2 p, Vector2[] poly)
    {
        var best = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var d = poly[i] - poly[j];
            var t = Math.Clamp(Vector2.Dot(p - poly[j], d) / d.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, poly[j] + d * t));
        }
        return best;
    }
}
