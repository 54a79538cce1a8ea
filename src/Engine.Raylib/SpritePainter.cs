using System.Numerics;
using Raylib_cs;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Sprites through raylib's immediate batch: the filled triangles, then the outline as a band just inside the
/// edge, so nothing drawn lies outside the shape a 2D query meets.
/// </summary>
internal static class SpritePainter
{
    // A sharp corner's mitre would reach far into the shape; past this many widths it is cut short.
    private const float MitreLimit = 4f;

    private static Vector2[] inner = new Vector2[64];

    public static void Draw(SpriteRenderer sprite)
    {
        var toWorld = sprite.PlaneToWorld;
        if (sprite.Color.A > 0f)
        {
            SetColor(sprite.Color);
            foreach (var p in sprite.Triangles) Vertex(p, toWorld);
        }
        if (sprite.OutlineWidth > 0f && sprite.OutlineColor.A > 0f) Band(sprite.Outline, sprite.OutlineWidth, sprite.OutlineColor, toWorld);
    }

    /// <summary>Each corner moved inward along its mitre by the width; quads join the edge to the moved corners.</summary>
    private static void Band(ReadOnlySpan<Vector2> outline, float width, Color color, Matrix4x4 toWorld)
    {
        var n = outline.Length;
        if (n < 3) return;
        if (inner.Length < n) inner = new Vector2[n * 2];
        for (var i = 0; i < n; i++)
        {
            var prev = outline[(i + n - 1) % n];
            var here = outline[i];
            var next = outline[(i + 1) % n];
            // The outline runs counter-clockwise, so the inside is on the left of each edge.
            var a = Left(here - prev);
            var b = Left(next - here);
            var mitre = a + b;
            if (mitre.LengthSquared() < 1e-8f) mitre = a;
            mitre = Vector2.Normalize(mitre);
            var reach = MathF.Min(MitreLimit, 1f / MathF.Max(Vector2.Dot(mitre, a), 1e-3f));
            inner[i] = here + mitre * width * reach;
        }
        SetColor(color);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Vertex(outline[i], toWorld);
            Vertex(outline[j], toWorld);
            Vertex(inner[j], toWorld);
            Vertex(outline[i], toWorld);
            Vertex(inner[j], toWorld);
            Vertex(inner[i], toWorld);
        }
    }

    private static Vector2 Left(Vector2 edge) =>
        edge.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(new Vector2(-edge.Y, edge.X));

    private static void SetColor(Color c)
    {
        var rl = RaylibColor.From(c);
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
        DrawRecorder.Active?.FlatColor(rl.R, rl.G, rl.B, rl.A);
    }

    private static void Vertex(Vector2 p, Matrix4x4 toWorld)
    {
        var w = Vector3.Transform(new Vector3(p, 0f), toWorld);
        Rlgl.Vertex3f(w.X, w.Y, w.Z);
        DrawRecorder.Active?.FlatVertex(w.X, w.Y, w.Z);
    }
}
