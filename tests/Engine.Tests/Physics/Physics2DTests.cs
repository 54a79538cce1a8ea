using System.Numerics;

namespace Schoolyard.Engine.Tests.Collisions;

public class Physics2DTests
{
    // An L: the square 0..4 with its top-right quarter 2..4 x 2..4 cut away.
    private static readonly Vector2[] Ell = [new(0, 0), new(4, 0), new(4, 2), new(2, 2), new(2, 4), new(0, 4)];

    private static LoopFixture Picture(out SceneObject ell, out SceneObject dot, out SceneObject card, out SceneObject cube)
    {
        var f = new LoopFixture();
        ell = f.Add("Ell", true, new PolygonCollider2D { Points = Ell });
        dot = f.Add("Dot", true, new CircleCollider2D { Radius = 1f });
        dot.Transform.Position = new Vector3(10, 10, 0);
        // A card scaled to 2 x 1 lying over the Ell's foot, nearer the viewer.
        card = f.Add("Card", true, new BoxCollider2D { Size = new Vector2(1, 1) });
        card.Transform.Position = new Vector3(3.5f, 0.5f, -1f);
        card.Transform.LocalScale = new Vector3(2, 1, 1);
        cube = f.Add("Cube", true, new BoxCollider { Size = new Vector3(2, 2, 2) });
        cube.Transform.Position = new Vector3(-10, -10, 0);
        f.Host.Step();
        return f;
    }

    [Theory]
    [InlineData(1f, 1f, "Ell")]
    [InlineData(1f, 3.9f, "Ell")]
    [InlineData(3f, 1.5f, "Ell")]
    [InlineData(3f, 3f, null)] // the cut-away corner
    [InlineData(4.2f, 0.5f, "Card")] // the card reaches past the Ell's edge
    [InlineData(3.5f, 0.5f, "Card")] // where both cover, the nearer wins
    [InlineData(10.8f, 10.8f, null)] // inside the dot's square, outside its circle
    [InlineData(10.5f, 10.5f, "Dot")]
    [InlineData(-10f, -10f, null)] // 3D colliders are not part of the picture
    public void A_point_finds_the_outline_that_covers_it(float x, float y, string? expected)
    {
        var f = Picture(out _, out _, out _, out _);
        var hit = Physics2D.Raycast(new Vector2(x, y), Vector2.Zero);
        Assert.Equal(expected, hit.Collider?.SceneObject.Name);
        Assert.Equal(expected, Physics2D.OverlapPoint(new Vector2(x, y))?.SceneObject.Name);
    }

    [Fact]
    public void Rays_of_the_two_worlds_pass_each_other_by()
    {
        var f = Picture(out var ell, out _, out _, out _);
        Assert.False(Physics.Raycast(new Vector3(1, 1, -5), Vector3.UnitZ, 10f, out _));
        var hit = Physics2D.Raycast(new Vector2(-3, 1), Vector2.UnitX);
        Assert.Same(ell.GetComponent<PolygonCollider2D>(), hit.Collider);
        Assert.Equal(0f, hit.Point.X, 3);
        Assert.False(Physics2D.Raycast(new Vector2(-10, -5), Vector2.UnitY, 3f));
    }

    [Fact]
    public void A_star_whose_points_cut_into_long_slivers_is_a_whole_outline()
    {
        // The inner corners lie almost on the lines between the outer ones, as in a drawn star.
        Vector2[] star = [new(0, 2.6f), new(0.6f, 0.83f), new(2.47f, 0.8f), new(0.98f, -0.32f), new(1.53f, -2.1f), new(0, -1.04f),
            new(-1.53f, -2.1f), new(-0.98f, -0.32f), new(-2.47f, 0.8f), new(-0.6f, 0.83f)];
        var f = new LoopFixture();
        var errors = new List<string>();
        f.Runtime.UnhandledException += (where, e) => errors.Add($"{where}: {e.Message}");
        var obj = f.Add("Star", true, new PolygonCollider2D { Points = star });
        f.Host.Step();

        Assert.Empty(errors);
        var collider = obj.GetComponent<PolygonCollider2D>();
        foreach (var p in new Vector2[] { new(0, 0), new(0, 2.4f), new(-0.1f, 1.5f), new(2.2f, 0.75f), new(1.4f, -1.9f) })
            Assert.Same(collider, Physics2D.OverlapPoint(p));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.2f, 1.2f)));
    }

    [Theory]
    [InlineData(new float[] { })]
    [InlineData(new float[] { 0, 0, 1, 1 })]
    [InlineData(new float[] { 0, 0, 1, 1, 2, 2 })] // all on one line
    [InlineData(new float[] { 0, 0, 2, 2, 2, 0, 0, 2 })] // a bow tie that crosses itself
    public void An_outline_with_no_area_or_crossing_itself_is_no_fault(float[] xy)
    {
        var f = new LoopFixture();
        var points = Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();
        f.Add("Odd", true, new PolygonCollider2D { Points = points });
        f.Host.Step();
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.2f, 5f)));
    }
}
