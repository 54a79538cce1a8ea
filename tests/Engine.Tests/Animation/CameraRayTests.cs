using System.Numerics;

namespace Schoolyard.Engine.Tests.Animation;

public class CameraRayTests
{
    private static Camera Camera(Vector3 position, Vector3 euler, float fov)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return (Camera)obj.AddComponent(new Camera { FieldOfView = fov });
    }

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
        var tan = MathF.Tan(fov * MathUtil.Deg2Rad / 2f);
        var aspect = w / (float)h;

        var top = camera.ScreenPointToRay(new Vector2(w / 2f, 0), screen).Direction;
        var topRight = camera.ScreenPointToRay(new Vector2(w, 0), screen).Direction;

        Assert.Equal(fov / 2f, Angle(top, forward), 2);
        Assert.True(Vector3.Dot(top, camera.Transform.Up) > 0f, "the top of the screen looks up");
        Assert.Equal(MathF.Atan(tan * MathF.Sqrt(1 + aspect * aspect)) * MathUtil.Rad2Deg, Angle(topRight, forward), 2);
        Assert.True(Vector3.Dot(topRight, camera.Transform.Right) > 0f, "the right of the screen looks right");
    }

    [Fact]
    public void A_world_point_projects_to_the_pixel_whose_ray_passes_through_it()
    {
        var camera = Camera(new Vector3(0, 6, -8), new Vector3(35, 20, 0), 60f);
        var screen = new ScreenInfo { Width = 1280, Height = 720 };
        var point = new Vector3(3, 0, 2);

        var pixel = camera.WorldToScreenPoint(point, screen)!.Value;
        var ray = camera.ScreenPointToRay(pixel, screen);

        Assert.True(Angle(point - ray.Origin, ray.Direction) < 0.01f);
        Assert.Null(camera.WorldToScreenPoint(new Vector3(0, 6, -20), screen));
    }
}
