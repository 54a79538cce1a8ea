using System.Numerics;
using Raylib_cs;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Takes down what the renderer hands raylib during one frame: the sky, the shaders' uniforms, the meshes and
/// their matrices, the instance buffers, the ground decals' and sprites' triangles, the interface's shapes and
/// text. <see cref="DrawReplay"/> sends the same again with nothing of the engine behind it, which is the fair
/// floor to time our renderer against. The renderer's hooks read <see cref="Active"/> and do nothing while it is
/// null, which is always outside a benchmark.
/// </summary>
internal sealed class DrawRecorder
{
    /// <summary>The recorder taking the frame now, or null.</summary>
    public static DrawRecorder? Active;

    private readonly List<DrawCommand> commands = new();
    private List<FlatVertex>? flat;
    private Raylib_cs.Color flatColor = new(255, 255, 255, 255);

    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>Records everything <paramref name="draw"/> sends raylib.</summary>
    public static DrawRecorder Capture(Action draw)
    {
        var recorder = new DrawRecorder();
        Active = recorder;
        try { draw(); }
        finally { Active = null; }
        if (recorder.flat is not null) throw new InvalidOperationException("a flat pass was begun and not ended");
        return recorder;
    }

    public void Clear(Raylib_cs.Color color) => commands.Add(new DrawCommand.Clear(color));

    public void GradientV(int x, int y, int width, int height, Raylib_cs.Color top, Raylib_cs.Color bottom) =>
        commands.Add(new DrawCommand.GradientV(x, y, width, height, top, bottom));

    public void Uniform(Shader shader, int location, Vector3 value) => commands.Add(new DrawCommand.UniformVec3(shader, location, value));

    public void Uniform(Shader shader, int location, float value) => commands.Add(new DrawCommand.UniformFloat(shader, location, value));

    /// <summary>The 3D pass began; the matrices are read from raylib as they stand now.</summary>
    public void Begin3D() => commands.Add(new DrawCommand.Begin3D(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview()));

    public void End3D() => commands.Add(new DrawCommand.End3D());

    public void CullFace(int face) => commands.Add(new DrawCommand.CullFace(face));

    public void ShaderMode(Shader shader) => commands.Add(new DrawCommand.ShaderMode(shader));

    public void EndShaderMode() => commands.Add(new DrawCommand.EndShaderMode());

    /// <summary>A plain mesh draw; the colour is the material's albedo as it is set now.</summary>
    public unsafe void Mesh(Mesh mesh, Material material, Matrix4x4 transform) =>
        commands.Add(new DrawCommand.Mesh(mesh, material.Shader, material.Maps[(int)MaterialMapIndex.Albedo].Color, transform));

    public unsafe void Instanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> transforms) =>
        commands.Add(new DrawCommand.Instanced(mesh, material.Shader, material.Maps[(int)MaterialMapIndex.Albedo].Color,
            transforms.ToArray(), material.Shader.Locs[(int)ShaderLocationIndex.MatrixModel]));

    /// <summary>The batch is flushed and depth writes switched off or on again (the particles' pass).</summary>
    public void DepthMask(bool on) => commands.Add(new DrawCommand.DepthMask(on));

    /// <summary>Triangles through raylib's immediate batch, blended, unculled, not writing depth, until <see cref="EndFlat"/>.</summary>
    public void BeginFlat() => flat = new List<FlatVertex>();

    public void FlatColor(byte r, byte g, byte b, byte a) => flatColor = new Raylib_cs.Color(r, g, b, a);

    public void FlatVertex(float x, float y, float z) => flat?.Add(new FlatVertex(x, y, z, flatColor));

    public void EndFlat()
    {
        if (flat is null) return;
        commands.Add(new DrawCommand.Flat(flat.ToArray()));
        flat = null;
    }

    public void Rectangle(Rectangle rec, Raylib_cs.Color color) => commands.Add(new DrawCommand.Rectangle(rec, color));

    public void Rounded(Rectangle rec, float roundness, int segments, Raylib_cs.Color color) =>
        commands.Add(new DrawCommand.Rounded(rec, roundness, segments, color));

    public void RoundedLines(Rectangle rec, float roundness, int segments, float thickness, Raylib_cs.Color color) =>
        commands.Add(new DrawCommand.RoundedLines(rec, roundness, segments, thickness, color));

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color) => commands.Add(new DrawCommand.Triangle(a, b, c, color));

    public void Scissor(int x, int y, int width, int height) => commands.Add(new DrawCommand.Scissor(x, y, width, height));

    public void EndScissor() => commands.Add(new DrawCommand.EndScissor());

    public void Text(Font font, string text, Vector2 at, float size, float spacing, Raylib_cs.Color tint) =>
        commands.Add(new DrawCommand.Text(font, text, at, size, spacing, tint));
}

/// <summary>One corner of a flat pass's triangles.</summary>
internal readonly record struct FlatVertex(float X, float Y, float Z, Raylib_cs.Color Color);

/// <summary>One thing the renderer asked raylib for, with the values it gave.</summary>
internal abstract record DrawCommand
{
    public sealed record Clear(Raylib_cs.Color Color) : DrawCommand;
    public sealed record GradientV(int X, int Y, int Width, int Height, Raylib_cs.Color Top, Raylib_cs.Color Bottom) : DrawCommand;
    public sealed record UniformVec3(Shader Shader, int Location, Vector3 Value) : DrawCommand;
    public sealed record UniformFloat(Shader Shader, int Location, float Value) : DrawCommand;
    public sealed record Begin3D(Matrix4x4 Projection, Matrix4x4 ModelView) : DrawCommand;
    public sealed record End3D : DrawCommand;
    public sealed record CullFace(int Face) : DrawCommand;
    public sealed record ShaderMode(Shader Shader) : DrawCommand;
    public sealed record EndShaderMode : DrawCommand;
    public sealed record Mesh(Raylib_cs.Mesh Data, Shader Shader, Raylib_cs.Color Color, Matrix4x4 Transform) : DrawCommand;
    public sealed record Instanced(Raylib_cs.Mesh Data, Shader Shader, Raylib_cs.Color Color, Matrix4x4[] Transforms, int InstanceAttribute) : DrawCommand;
    public sealed record DepthMask(bool On) : DrawCommand;
    public sealed record Flat(FlatVertex[] Vertices) : DrawCommand;
    public sealed record Rectangle(Raylib_cs.Rectangle Rec, Raylib_cs.Color Color) : DrawCommand;
    public sealed record Rounded(Raylib_cs.Rectangle Rec, float Roundness, int Segments, Raylib_cs.Color Color) : DrawCommand;
    public sealed record RoundedLines(Raylib_cs.Rectangle Rec, float Roundness, int Segments, float Thickness, Raylib_cs.Color Color) : DrawCommand;
    public sealed record Triangle(Vector2 A, Vector2 B, Vector2 C, Raylib_cs.Color Color) : DrawCommand;
    public sealed record Scissor(int X, int Y, int Width, int Height) : DrawCommand;
    public sealed record EndScissor : DrawCommand;
    public sealed record Text(Font Font, string Value, Vector2 At, float Size, float Spacing, Raylib_cs.Color Tint) : DrawCommand;
}
