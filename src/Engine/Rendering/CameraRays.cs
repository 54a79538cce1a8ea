using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// Screen pixels to world rays and back, with the renderer's projection: vertical field of view in degrees,
/// aspect width / height, the camera looking along its +Z with +X on the right of the screen; pixel y grows down.
/// </summary>
public static class CameraRays
{
    public static Ray ScreenPointToRay(this Camera camera, Vector2 screenPixel, ScreenInfo screen)
    {
        var (w, h) = Size(screen);
        var tan = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2f);
        var x = (2f * screenPixel.X / w - 1f) * tan * (w / h);
        var y = (1f - 2f * screenPixel.Y / h) * tan;
        var dir = Vector3.Transform(Vector3.Normalize(new Vector3(x, y, 1f)), camera.Transform.Rotation);
        return new Ray(camera.Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>Where a world point shows on the screen, in pixels; null when it is behind the camera.</summary>
    public static Vector2? WorldToScreenPoint(this Camera camera, Vector3 world, ScreenInfo screen)
    {
        var (w, h) = Size(screen);
        var local = Vector3.Transform(world - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        if (local.Z <= 1e-6f) return null;
        var tan = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2f);
        var nx = local.X / local.Z / (tan * (w / h));
        var ny = local.Y / local.Z / tan;
        return new Vector2((nx + 1f) * w / 2f, (1f - ny) * h / 2f);
    }

    private static (float W, float H) Size(ScreenInfo screen) => (Math.Max(1, screen.Width), Math.Max(1, screen.Height));
}
