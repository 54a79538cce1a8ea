/*
 * Checks that Camera's conversions between screen and world agree with each other and with plain
 * trigonometry, for perspective and orthographic views. Each test builds a camera through one
 * helper, passes pixels and a screen size to it, and compares the resulting rays or points by
 * angle or distance, since float rounding rules out exact equality for most of them. Pixels count
 * from the top left with y going down, while world y goes up.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests.Animation;

public class CameraRayTests
{
    private static readonly ScreenInfo Wide = new() { Width = 1280, Height = 720 };

    private static Camera Camera(Vector3 position, Vector3 euler, float fov, bool orthographic = false, float size = 5f)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return (Camera)obj.AddComponent(new Camera { FieldOfView = fov, Orthographic = orthographic, OrthographicSize = size });
    }

    /// <summary>
    /// Angle in degrees between two directions of any non-zero length. Rounding can push the dot
    /// product of near-parallel unit vectors just past 1, where Acos would return NaN, hence the
    /// clamp.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(0f, 0f, 60f, 1280, 720)]
    [InlineData(30f, 135f, 45f, 800, 600)]
    [InlineData(-10f, -70f, 90f, 720, 1280)]
    public void The_ray_through_the_centre_is_the_cameras_forward_from_its_position(float pitch, float yaw, float fov, int w, int h)
    {
        var camera = Camera(new Vector3(1, 2, 3), new Vector3(pitch, yaw, 0), fov);
        var ray = camera.ScreenPointToRay(new Vector2(w / 2f, h / 2f), new ScreenInfo { Width = w, Height = h });

        Assert.Equal(camera.Transform.Position, ray.Origin);
        Assert.True(Angle(ray.Direction, camera.Transform.Forward) < 0.01f);
    }

    [Theory]
    [InlineData(60f, 1280, 720)]
    [InlineData(90f, 800, 800)]
    public void Edge_and_corner_rays_open_by_the_field_of_view_and_aspect(float fov, int w, int h)
    {
        var camera = Camera(Vector3.Zero, new Vector3(0, 40, 0), fov);
        var screen = new ScreenInfo { Width = w, Height = h };
        var forward = camera.Transform.Forward;
        // Half the view's height at distance 1, as the field of view is vertical; half the width
        // is this times the aspect.
        var tan = MathF.Tan(fov * MathUtil.Deg2Rad / 2f);
        var aspect = w / (float)h;

        var top = camera.ScreenPointToRay(new Vector2(w / 2f, 0), screen).Direction;
        var topRight = camera.ScreenPointToRay(new Vector2(w, 0), screen).Direction;

        Assert.Equal(fov / 2f, Angle(top, forward), 2);
        Assert.True(Vector3.Dot(top, camera.Transform.Up) > 0f, "the top of the screen looks up");
        // At distance 1 the corner lies tan up and tan * aspect sideways, so its offset is tan *
        // sqrt(1 + aspect²). With 90 degrees on a square screen that is sqrt(2), or about 54.74
        // degrees.
        Assert.Equal(MathF.Atan(tan * MathF.Sqrt(1 + aspect * aspect)) * MathUtil.Rad2Deg, Angle(topRight, forward), 2);
        Assert.True(Vector3.Dot(topRight, camera.Transform.Right) > 0f, "the right of the screen looks right");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_world_point_projects_to_the_pixel_whose_ray_passes_through_it(bool orthographic)
    {
        var camera = Camera(new Vector3(0, 6, -8), new Vector3(35, 20, 0), 60f, orthographic);
        var point = new Vector3(3, 0, 2);

        var pixel = camera.WorldToScreenPoint(point, Wide)!.Value;
        var ray = camera.ScreenPointToRay(pixel, Wide);

        Assert.True(Angle(point - ray.Origin, ray.Direction) < 0.01f);
        // This point is 12 units behind the camera along z, so it has no pixel in either
        // projection.
        Assert.Null(camera.WorldToScreenPoint(new Vector3(0, 6, -20), Wide));
        // Depth is measured along the camera's forward, not as the straight distance to the point,
        // which would be longer off-centre.
        var depth = Vector3.Dot(point - camera.Transform.Position, camera.Transform.Forward);
        Assert.True(Vector3.Distance(point, camera.ScreenToWorldPoint(pixel, Wide, depth)) < 1e-3f);
    }

    [Theory]
    [InlineData(640f, 360f, 0f, 0f)]
    [InlineData(0f, 0f, -5f * 16f / 9f, 5f)]
    [InlineData(1280f, 720f, 5f * 16f / 9f, -5f)]
    [InlineData(960f, 540f, 2.5f * 16f / 9f, -2.5f)]
    public void An_orthographic_camera_shows_its_size_above_and_below_the_centre_at_every_depth(float px, float py, float x, float y)
    {
        // Looking along +z at a picture on z = 0, as a 2D mini-game's camera does.
        var camera = Camera(new Vector3(0, 0, -10), Vector3.Zero, 60f, orthographic: true, size: 5f);
        // The pixel alone fixes x and y: 960 is half way from centre to right edge, giving 0.5 * 5
        // * 16/9 = 4.44 at each depth. Depth only moves z, starting from the camera's -10.
        foreach (var depth in new[] { 0f, 10f, 30f })
        {
            var p = camera.ScreenToWorldPoint(new Vector2(px, py), Wide, depth);
            Assert.Equal(x, p.X, 3);
            Assert.Equal(y, p.Y, 3);
            Assert.Equal(depth - 10f, p.Z, 3);
        }
        Assert.Equal(Vector3.UnitZ, camera.ScreenPointToRay(new Vector2(px, py), Wide).Direction);
        // Parallel rays: a far point shows as big as a near one.
        var near = camera.WorldToScreenPoint(new Vector3(x, y, 0f), Wide)!.Value;
        var far = camera.WorldToScreenPoint(new Vector3(x, y, 100f), Wide)!.Value;
        Assert.True(Vector2.Distance(near, new Vector2(px, py)) < 0.01f && Vector2.Distance(far, near) < 0.01f);
    }
}
