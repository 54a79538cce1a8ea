using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// Walks where the path line leads, with the left stick, as a person steering by the line on the ground: towards
/// the line's next bend, and straight at the lit checkpoint once the line hides near it. It notices when it makes no
/// headway.
/// </summary>
public sealed class CourseWalker
{
    /// <summary>A bend closer than this counts as passed.</summary>
    private const float BendReached = 0.35f;

    /// <summary>Game seconds without getting this much closer to the destination count as stuck.</summary>
    public const double StuckAfterSeconds = 20;
    private const float Headway = 0.5f;

    private Transform? destination;
    private float bestDistance = float.MaxValue;
    private double bestSince;

    // Where it was stuck, written out only when asked: a losing run may stand stuck for its whole clock.
    private bool stuck;
    private Vector2 stuckAt;
    private float stuckDistance;
    private Transform? stuckFrom;

    /// <summary>Where and since when the walk has made no headway, or null while it is getting on.</summary>
    public string? Stuck => stuck
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"stuck at ({stuckAt.X:F1}, {stuckAt.Y:F1}), {stuckDistance:F1} m from '{stuckFrom?.SceneObject.Name}', since {bestSince:F0} s of game time")
        : null;

    /// <summary>Steers one frame; false when there is nothing to walk to.</summary>
    public bool Walk(Seen seen, Hands hands)
    {
        var player = seen.Player;
        var goal = seen.Destination;
        var camera = seen.Camera;
        if (player is null || goal is null || camera is null) { destination = null; return false; }

        var here = Flat(player.Position);
        if (goal != destination)
        {
            destination = goal;
            bestDistance = float.MaxValue;
            bestSince = seen.GameTime;
            stuck = false;
        }
        var distance = Vector2.Distance(here, Flat(goal.Position));
        if (distance < bestDistance - Headway) { bestDistance = distance; bestSince = seen.GameTime; stuck = false; }
        else if (seen.GameTime - bestSince > StuckAfterSeconds) (stuck, stuckAt, stuckDistance, stuckFrom) = (true, here, distance, goal);

        var toward = NextBend(seen.PathLine, here) ?? Flat(goal.Position);
        var direction = toward - here;
        if (direction.LengthSquared() < 1e-6f) return true;
        hands.Stick(CameraRelative(Vector2.Normalize(direction), camera));
        return true;
    }

    /// <summary>The point of the line to steer for: the end of the stretch the player is on, or of the next one once that end is reached.</summary>
    private static Vector2? NextBend(ReadOnlySpan<Vector3> line, Vector2 here)
    {
        if (line.Length < 2) return null;
        var nearest = 0;
        var best = float.MaxValue;
        for (var i = 0; i + 1 < line.Length; i++)
        {
            var d = DistanceToSegment(here, Flat(line[i]), Flat(line[i + 1]));
            if (d < best) { best = d; nearest = i; }
        }
        for (var i = nearest + 1; i < line.Length; i++)
            if (Vector2.Distance(here, Flat(line[i])) > BendReached) return Flat(line[i]);
        return null;
    }

    /// <summary>The stick push that walks in a world direction: the game reads the stick relative to the camera's facing.</summary>
    public static Vector2 CameraRelative(Vector2 worldDirection, Camera camera)
    {
        var f = camera.Transform.Forward;
        var forward = new Vector2(f.X, f.Z);
        if (forward.LengthSquared() < 1e-8f) forward = Vector2.UnitY;
        forward = Vector2.Normalize(forward);
        var right = new Vector2(forward.Y, -forward.X);
        return new Vector2(Vector2.Dot(worldDirection, right), Vector2.Dot(worldDirection, forward));
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
