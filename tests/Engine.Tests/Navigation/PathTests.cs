/*
 * Checks NavMesh paths and samples against geometry the tests work out for themselves. They lay
 * out floors and obstacles with NavFixture, ask for a path, and compare its corners with expected
 * points. Where an obstacle is in the way, the segments are also tested against its outline grown
 * by R, using Footprint for boxes and the distance from the centre for the tree. Corners may lie a
 * little outside that outline, but segments may not enter it.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests.Navigation;

public class PathTests
{
    private const float R = NavFixture.Radius;

    [Fact]
    public void A_path_in_the_open_is_just_its_start_and_end()
    {
        var f = new NavFixture();
        f.Add(NavFixture.Floor(Vector3.Zero, 30, 30));
        // The box covers z 5 to 7, or from 4.65 when grown, while the walk stays between z 1 and
        // 3. An obstacle off the line must add no corners.
        f.Add(NavFixture.Box(new Vector3(0, 0, 6), new Vector3(2, 2, 2)));
        var from = new Vector3(-9, 0, 1);
        var to = new Vector3(8, 0, 3);

        var path = f.Path(from, to, out var complete);

        Assert.True(complete);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal([from, to], path.corners);
    }

    // The same 4 m x 2 m footprint on the ground, made in different ways: turned, carried by the scale, or a collider's.
    [Theory]
    [InlineData(0f, 1f, 1f, false)]
    [InlineData(10f, 1f, 1f, false)]
    [InlineData(-10f, 1f, 1f, false)]
    [InlineData(30f, 1f, 1f, false)]
    [InlineData(45f, 1f, 1f, false)]
    [InlineData(90f, 1f, 1f, false)]
    [InlineData(0f, 2f, 0.5f, false)]
    [InlineData(-20f, 2f, 0.5f, true)]
    public void A_path_around_a_box_turns_only_at_its_grown_corners_and_never_cuts_through(float yaw, float scaleX, float scaleZ, bool fromCollider)
    {
        var f = new NavFixture();
        f.Add(NavFixture.Floor(Vector3.Zero, 30, 30));
        // Dividing by the scale keeps the footprint at 4 m x 2 m: scales of 2 and 0.5 give a size
        // of 2 x 4, which scales back to 4 x 2.
        var size = new Vector3(4 / scaleX, 2, 2 / scaleZ);
        // In the collider case the obstacle's own Size of 50 would cover the whole 30 m floor. A
        // path can be found only if the collider's size is used instead.
        var box = NavFixture.Make("Box", new Vector3(0, 1, 0), yaw,
            fromCollider ? [new BoxCollider { Size = size }, new NavObstacle { UseCollider = true, Size = new Vector3(50) }] : [new NavObstacle { Size = size }]);
        box.Transform.LocalScale = new Vector3(scaleX, 1, scaleZ);
        f.Add(box);
        var footprint = new Footprint(Vector2.Zero, new Vector2(2, 1), yaw);
        var from = new Vector3(-6, 0, -0.3f);
        var to = new Vector3(6, 0, 0.4f);

        var path = f.Path(from, to, out var complete);

        Assert.True(complete);
        Assert.Equal(from, path.corners[0]);
        Assert.Equal(to, path.corners[^1]);
        var turns = path.corners[1..^1];
        // One turn is enough when the box is rotated so that a single corner sticks out into the
        // way; passing along a whole side takes two.
        Assert.InRange(turns.Length, 1, 2);
        foreach (var turn in turns)
        {
            Assert.Equal(0f, turn.Y);
            var nearest = footprint.Corners(R).Min(c => Vector2.Distance(c, new Vector2(turn.X, turn.Z)));
            Assert.True(nearest < 0.5f, $"turn {turn} is {nearest:0.00} m from the nearest grown corner");
        }
        foreach (var (a, b) in NavFixture.Segments(path))
            Assert.False(footprint.Crossed(a, b, R), $"{a} -> {b} enters the box grown by the agent's radius");
    }

    [Fact]
    public void A_path_round_a_tree_keeps_its_grown_radius_and_turns_close_to_it()
    {
        var f = new NavFixture();
        f.Add(NavFixture.Floor(Vector3.Zero, 30, 30));
        var trunk = NavFixture.Make("Tree", new Vector3(0, 1, 0), 0f, new NavObstacle { Shape = NavObstacleShape.Cylinder });
        trunk.Transform.LocalScale = new Vector3(2, 1, 2);
        f.Add(trunk);
        // The trunk is 1 m in radius at its scale of 2, so its grown radius is 1.35 m. Turns have
        // to lie on or outside that circle, at most 0.4 m out, since a straight line between two
        // points on it would cut through.
        const float grown = 1f + R;

        var path = f.Path(new Vector3(-6, 0, 0.2f), new Vector3(6, 0, -0.1f), out var complete);

        Assert.True(complete);
        Assert.InRange(path.corners.Length, 3, 6);
        foreach (var turn in path.corners[1..^1])
            Assert.InRange(new Vector2(turn.X, turn.Z).Length(), grown, grown + 0.4f);
        foreach (var (a, b) in NavFixture.Segments(path))
            for (var t = 0f; t <= 1f; t += 0.001f)
                Assert.True(new Vector2(a.X + (b.X - a.X) * t, a.Z + (b.Z - a.Z) * t).Length() >= grown - 1e-3f);
    }

    [Fact]
    public void A_wall_with_a_gap_is_passed_through_the_gap()
    {
        var f = new NavFixture();
        f.Add(NavFixture.Floor(Vector3.Zero, 30, 30));
        // A wall along z = 0 from x = -10 to 10, open between x = 1.5 and 3.5.
        f.Add(NavFixture.Box(new Vector3(-4.25f, 1, 0), new Vector3(11.5f, 2, 0.4f)));
        // The walls end at x -10 and 10 but the floor reaches 15, so there is also a way round the
        // end. It is about 17 m long against 14.7 m through the gap, so the shortest path takes
        // the gap.
        f.Add(NavFixture.Box(new Vector3(6.75f, 1, 0), new Vector3(6.5f, 2, 0.4f)));
        var walls = new[] { new Footprint(new Vector2(-4.25f, 0), new Vector2(5.75f, 0.2f), 0), new Footprint(new Vector2(6.75f, 0), new Vector2(3.25f, 0.2f), 0) };

        var path = f.Path(new Vector3(-4, 0, -5), new Vector3(-3, 0, 5), out var complete);

        Assert.True(complete);
        // Single fails if the path never crosses the wall's line or crosses it in this direction
        // twice. Counting z = 0 only as an end keeps a corner lying right on the line from
        // matching two segments.
        var crossing = NavFixture.Segments(path).Single(s => s.A.Z < 0 && s.B.Z >= 0);
        // Interpolates x to where the segment meets z = 0. From (1, -1) to (3, 1) that is 1 + 2 *
        // 1 / 2 = 2. The divisor can't be zero, as A.Z is below 0 and B.Z is not.
        var x = crossing.A.X + (crossing.B.X - crossing.A.X) * (0 - crossing.A.Z) / (crossing.B.Z - crossing.A.Z);
        Assert.InRange(x, 1.5f + R, 3.5f - R);
        foreach (var (a, b) in NavFixture.Segments(path))
            Assert.DoesNotContain(walls, w => w.Crossed(a, b, R));
    }

    /// <summary>
    /// Each row holds a label for failure messages, the target and where the path should end. The
    /// ends at 9.6 stand for the floor's edge at 10 less the radius, 9.65, well within the 0.3 m
    /// the test allows.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Unreachable => new()
    {
        // The box spans x 4..6, so the nearest point outside it grown is on its +x side.
        { "inside an obstacle", new Vector3(5.5f, 0, 0), new Vector3(6.5f, 0, 0) },
        { "beyond the floor's edge", new Vector3(-15, 0, 2), new Vector3(-9.6f, 0, 2) },
        { "on a floor that does not join", new Vector3(30, 0, 1), new Vector3(9.6f, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_target_out_of_reach_gives_a_partial_path_to_the_nearest_point_reachable(string where, Vector3 target, Vector3 expectedEnd)
    {
        var f = new NavFixture();
        f.Add(NavFixture.Floor(Vector3.Zero, 20, 20));
        // This floor starts at x 28, 18 m beyond the edge of the first. A target on it is walkable
        // ground, yet the path must still be partial.
        f.Add(NavFixture.Floor(new Vector3(30, 0, 0), 4, 4));
        f.Add(NavFixture.Box(new Vector3(5, 1, 0), new Vector3(2, 2, 4)));
        var box = new Footprint(new Vector2(5, 0), new Vector2(1, 2), 0);
        var from = new Vector3(-5, 0, 1);

        var path = f.Path(from, target, out var complete);

        Assert.False(complete, where);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.Equal(from, path.corners[0]);
        Assert.True(Vector3.Distance(expectedEnd, path.corners[^1]) < 0.3f, $"{where}: ends at {path.corners[^1]}");
        foreach (var (a, b) in NavFixture.Segments(path))
            Assert.False(box.Crossed(a, b, R));
    }

    [Fact]
    public void A_start_inside_an_obstacle_snaps_to_the_nearest_walkable_point()
    {
        var f = new NavFixture();
        f.Add(NavFixture.Floor(Vector3.Zero, 20, 20));
        f.Add(NavFixture.Box(Vector3.Zero, new Vector3(4, 2, 2)));
        var box = new Footprint(Vector2.Zero, new Vector2(2, 1), 0);

        // From this start the grown box ends 0.75 m away towards +z (1.35 - 0.6) but 1.85 m away
        // towards +x (2.35 - 0.5). The snapped start therefore keeps its x and moves to z 1.35 or
        // slightly more, and the path still counts as complete.
        var path = f.Path(new Vector3(0.5f, 0, 0.6f), new Vector3(0, 0, 6), out var complete);

        Assert.True(complete);
        var start = path.corners[0];
        Assert.False(box.Inside(start, R));
        Assert.InRange(start.Z, 1 + R, 1 + R + 0.3f);
        Assert.Equal(0.5f, start.X, 0.3f);
    }

    // A yard at y 0 for x < 0 beside a floor for x > 0, each with a box on it: a kerb joins, a storey does not.
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(3f, false)]
    public void Corners_lie_at_the_height_of_the_floor_they_are_on(float upper, bool joined)
    {
        var f = new NavFixture();
        f.Add(NavFixture.Floor(new Vector3(-10, 0, 0), 20, 12));
        f.Add(NavFixture.Floor(new Vector3(10, upper, 0), 20, 12));
        f.Add(NavFixture.Box(new Vector3(-5, 1, 0), new Vector3(2, 2, 3)));
        f.Add(NavFixture.Box(new Vector3(5, upper + 1, 0), new Vector3(2, 2, 3)));

        var path = f.Path(new Vector3(-9, 0, 0.2f), new Vector3(9, upper, -0.2f), out var complete);

        Assert.Equal(joined, complete);
        // The box on the lower floor stands in the way in both cases, so even the partial path
        // needs two turns besides its ends.
        Assert.True(path.corners.Length >= 4);
        foreach (var c in path.corners)
            Assert.Equal(c.X < 0 ? 0f : upper, c.Y);
        // Looks only at the inner corners, because the end point is at x > 0 anyway: the path must
        // also turn on the upper floor.
        if (joined) Assert.Contains(path.corners[1..^1], c => c.X > 0);
        else Assert.All(path.corners, c => Assert.True(c.X < 0));
    }

    /// <summary>
    /// A null means nothing is found within the distance. From x -15 the walkable edge near -9.65
    /// is 5.35 m away, so a reach of 2 misses it and 6 finds it. Height counts too: 1.5 m above the
    /// floor is out of reach for 1.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3?> Samples => new()
    {
        { new Vector3(2, 0, 3), 1f, new Vector3(2, 0, 3) },
        { new Vector3(2, 0.5f, 3), 1f, new Vector3(2, 0, 3) },
        { new Vector3(2, 1.5f, 3), 1f, null },
        { new Vector3(5.5f, 0, 0), 2f, new Vector3(6.5f, 0, 0) },
        { new Vector3(-15, 0, 0), 2f, null },
        { new Vector3(-15, 0, 0), 6f, new Vector3(-9.6f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sampling_finds_the_nearest_walkable_point_within_the_distance(Vector3 near, float maxDistance, Vector3? expected)
    {
        var f = new NavFixture();
        f.Add(NavFixture.Floor(Vector3.Zero, 20, 20));
        f.Add(NavFixture.Box(new Vector3(5, 1, 0), new Vector3(2, 2, 4)));

        var found = NavMesh.SamplePosition(near, out var onMesh, maxDistance);

        Assert.Equal(expected.HasValue, found);
        if (expected is { } e) Assert.True(Vector3.Distance(e, onMesh) < 0.3f, $"found {onMesh}");
    }
}
