/*
 * Compares the engine's matrices with raylib's own maths, without opening a window. World matrices
 * are checked by moving the same points through both libraries, the projection element by element,
 * and the view by where a known point lands on screen. RaylibMatrix.From does the conversion
 * wherever raylib has to read a matrix.
 */
using System.Numerics;
using Raylib_cs;
using Schoolyard.Engine;
using Schoolyard.Engine.Raylib;

namespace Schoolyard.SmokeTests;

/// <summary>Our matrices as raylib's own math reads them; no window needed.</summary>
public sealed class RaylibMatrixTests
{
    private static readonly Vector3[] Points = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new(0.3f, -2f, 5f)];

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(1f, 2f, 3f, 0f, 90f, 0f, 1f, 1f, 1f)]
    [InlineData(-4f, 0.5f, 7f, 30f, -45f, 10f, 3f, 0.4f, 1.5f)]
    [InlineData(2f, -1f, 0f, 0f, 20f, 0f, -1f, 1f, 2f)]
    public void A_world_matrix_moves_points_in_raylib_as_it_does_in_ours(
        float px, float py, float pz, float ex, float ey, float ez, float sx, float sy, float sz)
    {
        // System.Numerics multiplies row vectors, so the leftmost factor acts first: scale, then
        // turn, then move. Another order would also scale or turn the offset.
        var world = Matrix4x4.CreateScale(sx, sy, sz)
            * Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(new Vector3(ex, ey, ez)))
            * Matrix4x4.CreateTranslation(px, py, pz);
        var forRaylib = RaylibMatrix.From(world);
        foreach (var p in Points)
            AssertClose(Vector3.Transform(p, world), Raymath.Vector3Transform(p, forRaylib));
    }

    [Fact]
    public void Our_perspective_is_raylibs()
    {
        var ours = RaylibMatrix.From(RaylibMatrix.Perspective(60f, 16f / 9f, 0.1f, 500f));
        var theirs = Raymath.MatrixPerspective(60.0 * Math.PI / 180.0, 16.0 / 9.0, 0.1, 500.0);
        // Walks the 4 by 4 matrix row by row: i = 6 gives row 1, column 2.
        for (var i = 0; i < 16; i++)
            Assert.Equal(theirs[i / 4, i % 4], ours[i / 4, i % 4], 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 135f)]
    [InlineData(35f, -60f)]
    public void What_is_to_the_cameras_right_and_up_shows_right_and_up_on_screen(float pitch, float yaw)
    {
        var eye = new Vector3(3f, 2f, -5f);
        var rotation = MathUtil.FromEulerDegrees(new Vector3(pitch, yaw, 0f));
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var viewProjection = RaylibMatrix.View(eye, rotation) * RaylibMatrix.Perspective(60f, 1.5f, 0.1f, 100f);

        // The point is 10 ahead, 2 right and 1 up. With a 60 degree field of view it should land
        // near y = 1 / (10 × tan 30°) = 0.17 and x = 2 / (10 × tan 30° × 1.5) = 0.23. A mirrored
        // axis would make one of them negative.
        var clip = Vector4.Transform(new Vector4(eye + forward * 10f + right * 2f + up * 1f, 1f), viewProjection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;

        Assert.True(ndc.X > 0.05f, $"right of the camera landed at x={ndc.X}");
        Assert.True(ndc.Y > 0.05f, $"above the camera landed at y={ndc.Y}");
        // OpenGL keeps depths from -1 to 1, so a point between the near and far planes must fall
        // in that range.
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, raylib gave {actual}");
}
