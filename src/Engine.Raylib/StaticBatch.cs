using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Static scenery baked into a few big meshes with a colour per vertex: on software GL each draw call costs far
/// more than its triangles, so thousands of boxes become a handful of draws. Rebuilt only when the set of static
/// renderers changes (a scene load); static renderers are taken not to move or change colour after that.
/// </summary>
internal sealed unsafe class StaticBatch : IDisposable
{
    // Indexed with 16-bit indices, as raylib draws them: a chunk holds at most 65,536 vertices.
    private const int ChunkVertices = 65_535;

    private readonly List<MeshRenderer> baked = new();
    private readonly List<Mesh> chunks = new();

    public int ChunkCount => chunks.Count;

    /// <summary>Vertices and triangles baked, for the log.</summary>
    public (int Vertices, int Triangles) Size
    {
        get
        {
            var (v, t) = (0, 0);
            foreach (var m in chunks) { v += m.VertexCount; t += m.TriangleCount; }
            return (v, t);
        }
    }

    /// <summary>
    /// Rebuilds if <paramref name="current"/> is not the set baked last time, from what the scene's preparation baked
    /// ahead when that is still this set as it stands; returns how it rebuilt, or null when it did not.
    /// </summary>
    public string? Sync(List<MeshRenderer> current, PrimitiveMeshes meshes, Runtime? runtime = null)
    {
        if (Same(current)) return null;
        Release();
        baked.Clear();
        baked.AddRange(current);
        // Taken whether it fits or not: a bake made ahead serves the first rebuild after its load only.
        if (runtime?.TakeHostPrepared() is Baked ahead && ahead.Fits(current))
        {
            foreach (var chunk in ahead.Chunks) Upload(chunk);
            return "made ahead";
        }
        foreach (var chunk in Bake(current, meshes).Chunks) Upload(chunk);
        return "in the frame";
    }

    private bool Same(List<MeshRenderer> current)
    {
        if (current.Count != baked.Count) return false;
        for (var i = 0; i < current.Count; i++)
            if (!ReferenceEquals(current[i], baked[i])) return false;
        return true;
    }

    /// <summary>The vertices of a set of static renderers, worked out and not yet uploaded; what each was baked as.</summary>
    internal sealed class Baked
    {
        internal readonly List<MeshRenderer> Renderers;
        private readonly (int Version, Color Color, PrimitiveMesh Mesh)[] seen;
        internal readonly List<Chunk> Chunks = new();

        internal Baked(List<MeshRenderer> renderers)
        {
            Renderers = renderers;
            seen = renderers.Select(r => (r.Transform.Version, r.Color, r.Mesh)).ToArray();
        }

        /// <summary>Whether this is the bake of that very set, none of it moved, recoloured or reshaped since.</summary>
        internal bool Fits(List<MeshRenderer> current)
        {
            if (current.Count != Renderers.Count) return false;
            for (var i = 0; i < current.Count; i++)
            {
                var r = current[i];
                if (!ReferenceEquals(r, Renderers[i]) || seen[i] != (r.Transform.Version, r.Color, r.Mesh)) return false;
            }
            return true;
        }
    }

    /// <summary>One mesh's worth of baked vertices.</summary>
    internal sealed class Chunk
    {
        internal readonly List<Vector3> Positions = new();
        internal readonly List<Vector3> Normals = new();
        internal readonly List<uint> Colors = new();
        internal readonly List<ushort> Indices = new();
    }

    /// <summary>Works out the baked vertices; touches no GL, so it may run on a worker while the meshes are only read.</summary>
    internal static Baked Bake(List<MeshRenderer> renderers, PrimitiveMeshes meshes)
    {
        var result = new Baked(renderers);
        var chunk = new Chunk();
        foreach (var r in DrawingOrder(renderers))
        {
            var source = meshes[r.Mesh];
            var world = meshes.Centring(r.Mesh) * r.Transform.WorldMatrix;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // A mirroring scale turns faces inside out; swapping two corners of each triangle turns them back.
            var mirrored = world.GetDeterminant() < 0f;
            var c = RaylibColor.From(r.Color);
            var packed = (uint)c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
            var vertices = source.VertexCount;
            if (chunk.Positions.Count + vertices > ChunkVertices && chunk.Positions.Count > 0)
            {
                result.Chunks.Add(chunk);
                chunk = new Chunk();
            }
            // Each vertex once, shared by its triangles as in the source mesh.
            var first = chunk.Positions.Count;
            for (var v = 0; v < vertices; v++)
            {
                var p = new Vector3(source.Vertices[v * 3], source.Vertices[v * 3 + 1], source.Vertices[v * 3 + 2]);
                var n = source.Normals != null
                    ? new Vector3(source.Normals[v * 3], source.Normals[v * 3 + 1], source.Normals[v * 3 + 2])
                    : Vector3.UnitY;
                chunk.Positions.Add(Vector3.Transform(p, world));
                var wn = Vector3.TransformNormal(n, normalMatrix);
                chunk.Normals.Add(wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY);
                chunk.Colors.Add(packed);
            }
            var corners = source.TriangleCount * 3;
            for (var t = 0; t < corners; t += 3)
                for (var k = 0; k < 3; k++)
                {
                    var corner = t + (mirrored ? 2 - k : k);
                    var v = source.Indices != null ? source.Indices[corner] : corner;
                    chunk.Indices.Add((ushort)(first + v));
                }
        }
        if (chunk.Positions.Count > 0) result.Chunks.Add(chunk);
        return result;
    }

    /// <summary>
    /// Small things first and the broad ground last, the see-through after all: what the ground would paint under a
    /// road or a house then fails the depth test before it is shaded, and on software GL every shaded pixel costs.
    /// </summary>
    internal static List<MeshRenderer> DrawingOrder(List<MeshRenderer> renderers) =>
        renderers.OrderBy(r => r.Color.A < 0.999f ? 1 : 0).ThenBy(r => LargestFace(r.Transform.WorldMatrix)).ToList();

    private static float LargestFace(Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).Length();
        var y = new Vector3(m.M21, m.M22, m.M23).Length();
        var z = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(x * z, MathF.Max(x * y, y * z));
    }

    private void Upload(Chunk chunk)
    {
        var count = chunk.Positions.Count;
        var indices = chunk.Indices;
        var mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = indices.Count / 3,
            Vertices = (float*)Rl.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Rl.MemAlloc((uint)(count * 3 * sizeof(float))),
            Colors = (byte*)Rl.MemAlloc((uint)(count * 4)),
            Indices = (ushort*)Rl.MemAlloc((uint)(indices.Count * sizeof(ushort))),
        };
        CollectionsMarshal.AsSpan(chunk.Positions).CopyTo(new Span<Vector3>(mesh.Vertices, count));
        CollectionsMarshal.AsSpan(chunk.Normals).CopyTo(new Span<Vector3>(mesh.Normals, count));
        CollectionsMarshal.AsSpan(chunk.Colors).CopyTo(new Span<uint>(mesh.Colors, count));
        CollectionsMarshal.AsSpan(indices).CopyTo(new Span<ushort>(mesh.Indices, indices.Count));
        Rl.UploadMesh(ref mesh, false);
        chunks.Add(mesh);
    }

    /// <summary>Draws every chunk with the material (its colour should be white); returns the draw calls made.</summary>
    public int Draw(Material material)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, 255);
        foreach (var m in chunks)
        {
            DrawRecorder.Active?.Mesh(m, material, Matrix4x4.Identity);
            Rl.DrawMesh(m, material, Matrix4x4.Identity);
        }
        return chunks.Count;
    }

    /// <summary>
    /// Draws one baked triangle behind the camera with the scenery's material, culling and vertex layout: software GL
    /// builds a shader program for a kind of draw at its first use (about 10 ms for the scenery's), and a frame that
    /// has time to spare can pay that instead of a scene's first frame. Nothing shows.
    /// </summary>
    internal static void WarmUp(Material material)
    {
        var chunk = new Chunk();
        chunk.Positions.AddRange([new Vector3(-1f, 0f, -10f), new Vector3(1f, 0f, -10f), new Vector3(0f, 1f, -10f)]);
        chunk.Normals.AddRange([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        chunk.Colors.AddRange([uint.MaxValue, uint.MaxValue, uint.MaxValue]);
        chunk.Indices.AddRange([0, 1, 2]);
        using var once = new StaticBatch();
        once.Upload(chunk);
        Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 50f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibMatrix.From(RaylibMatrix.Perspective(50f, 16f / 9f, 0.1f, 100f)));
        Rlgl.SetMatrixModelView(RaylibMatrix.From(RaylibMatrix.View(Vector3.Zero, Quaternion.Identity)));
        Rlgl.SetCullFace(0);
        once.Draw(material);
        Rlgl.SetCullFace(1);
        Rl.EndMode3D();
    }

    private void Release()
    {
        foreach (var m in chunks) Rl.UnloadMesh(m);
        chunks.Clear();
    }

    public void Dispose()
    {
        Release();
        baked.Clear();
    }
}
