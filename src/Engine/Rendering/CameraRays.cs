using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// Screen pixels to world rays and back, with the renderer's projection: vertical field of view in degrees (or, for
/// an orthographic camera, a view <see cref="Camera.OrthographicSize"/> units above and below its centre), aspect
/// width / height, the camera looking along its +Z with +X on the right of the screen; pixel y grows down.
/// </summary>
public static class CameraRays
{
    public static Ray ScreenPointToRay(this Camera camera, Vector2 screenPixel, ScreenInfo screen)
    {
        var (w, h) = Size(screen);
        var nx = 2f * screenPixel.X / w - 1f;
        var ny = 1f - 2f * screenPixel.Y / h;
        var rotation = camera.Transform.Rotation;
        if (camera.Orthographic)
        {
            // Every ray runs parallel to the view, starting from its own point of the camera's plane.
            var half = HalfHeight(camera);
            var offset = Vector3.Transform(new Vector3(nx * half * (w / h), ny * half, 0f), rotation);
            return new Ray(camera.Transform.Position + offset, Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation)));
        }
        var tan = Tan(camera);
        var dir = Vector3.Transform(Vector3.Normalize(new Vector3(nx * tan * (w / h), ny * tan, 1f)), rotation);
        return new Ray(camera.Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>Where a world point shows on the screen, in pixels; null when it is behind the camera.</summary>
    public static Vector2? WorldToScreenPoint(this Camera camera, Vector3 world, ScreenInfo screen)
    {
        var (w, h) = Size(screen);
        var local = Vector3.Transform(world - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        float nx, ny;
        if (camera.Orthographic)
        {
            if (local.Z < 0f) return null;
            var half = HalfHeight(camera);
            nx = local.X / (half * (w / h));
            ny = local.Y / half;
        }
        else
        {
            if (local.Z <= 1e-6f) return null;
            var tan = Tan(camera);
            nx = local.X / local.Z / (tan * (w / h));
            ny = local.Y / local.Z / tan;
        }
        return new Vector2((nx + 1f) * w / 2f, (1f - ny) * h / 2f);
    }

    /// <summary>
    /// The world point under a pixel at this depth in front of the camera (along its forward). For an orthographic
    /// camera looking along +Z, its x and y are the picture point under the pixel at any depth.
    /// </summary>
    public static Vector3 ScreenToWorldPoint(this Camera camera, Vector2 screenPixel, ScreenInfo screen, float depth = 0f)
    {
        var ray = camera.ScreenPointToRay(screenPixel, screen);
        var along = Vector3.Dot(ray.Direction, camera.Transform.Forward);
        return ray.GetPoint(along > 1e-6f ? depth / along : depth);
    }

    private static float Tan(Camera camera) => MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2f);

    internal static float HalfHeight(Camera camera) => MathF.Max(camera.OrthographicSize, 1e-4f);

    private static (float W, float H) Size(ScreenInfo screen) => (Math.Max(1, screen.Width), Math.Max(1, screen.Height));
}
