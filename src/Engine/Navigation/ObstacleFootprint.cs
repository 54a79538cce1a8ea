using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// What an obstacle covers on the ground plane (x, z as Vector2 X, Y): a rectangle given by its half axes, or a
/// circle, and the heights it spans.
/// </summary>
internal readonly record struct ObstacleFootprint(bool IsCircle, Vector2 Center, Vector2 HalfU, Vector2 HalfV, float Radius, float Bottom, float Top)
{
    public static ObstacleFootprint Rectangle(Transform t, Vector3 center, Vector3 size)
    {
        var m = t.WorldMatrix;
        var c = Vector3.Transform(center, m);
        var u = Vector3.Transform(center + new Vector3(size.X / 2f, 0, 0), m) - c;
        var v = Vector3.Transform(center + new Vector3(0, 0, size.Z / 2f), m) - c;
        float bottom = float.MaxValue, top = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = center + size / 2f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var y = Vector3.Transform(corner, m).Y;
            bottom = MathF.Min(bottom, y);
            top = MathF.Max(top, y);
        }
        return new ObstacleFootprint(false, new Vector2(c.X, c.Z), new Vector2(u.X, u.Z), new Vector2(v.X, v.Z), 0f, bottom, top);
    }

    public static ObstacleFootprint Circle(Vector3 worldCenter, float radius, float height) =>
        new(true, new Vector2(worldCenter.X, worldCenter.Z), Vector2.Zero, Vector2.Zero, radius,
            worldCenter.Y - height / 2f, worldCenter.Y + height / 2f);
}
