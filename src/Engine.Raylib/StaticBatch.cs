using System.Numerics;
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

    /// <summary>Rebuilds if <paramref name="current"/> is not the set baked last time; returns true when it rebuilt.</summary>
    public bool Sync(List<MeshRenderer> current, PrimitiveMeshes meshes)
    {
        if (Same(current)) return false;
        Release();
        baked.Clear();
        baked.AddRange(current);
        Build(meshes);
        return true;
    }

    private bool Same(List<MeshRenderer> current)
    {
        if (current.Count != baked.Count) return false;
        for (var i = 0; i < current.Count; i++)
            if (!ReferenceEquals(current[i], baked[i])) return false;
        return true;
    }

    private void Build(PrimitiveMeshes meshes)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<uint>();
        var indices = new List<ushort>();
        foreach (var r in DrawingOrder(baked))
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
            if (positions.Count + vertices > ChunkVertices && positions.Count > 0)
                Flush(positions, normals, colors, indices);
            // Each vertex once, shared by its triangles as in the source mesh.
            var first = positions.Count;
            for (var v = 0; v < vertices; v++)
            {
                var p = new Vector3(source.Vertices[v * 3], source.Vertices[v * 3 + 1], source.Vertices[v * 3 + 2]);
                var n = source.Normals != null
                    ? new Vector3(source.Normals[v * 3], source.Normals[v * 3 + 1], source.Normals[v * 3 + 2])
                    : Vector3.UnitY;
                positions.Add(Vector3.Transform(p, world));
                var wn = Vector3.TransformNormal(n, normalMatrix);
                normals.Add(wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY);
                colors.Add(packed);
            }
            var corners = source.TriangleCount * 3;
            for (var t = 0; t < corners; t += 3)
                for (var k = 0; k < 3; k++)
                {
                    var corner = t + (mirrored ? 2 - k : k);
                    var v = source.Indices != null ? source.Indices[corner] : corner;
                    indices.Add((ushort)(first + v));
                }
        }
        if (positions.Count > 0) Flush(positions, normals, colors, indices);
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

    private void Flush(List<Vector3> positions, List<Vector3> normals, List<uint> colors, List<ushort> indices)
    {
        var count = positions.Count;
        var mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = indices.Count / 3,
            Vertices = (float*)Rl.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Rl.MemAlloc((uint)(count * 3 * sizeof(float))),
            Colors = (byte*)Rl.MemAlloc((uint)(count * 4)),
            Indices = (ushort*)Rl.MemAlloc((uint)(indices.Count * sizeof(ushort))),
        };
        for (var i = 0; i < count; i++)
        {
            var p = positions[i];
            var n = normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            ((uint*)mesh.Colors)[i] = colors[i];
        }
        for (var i = 0; i < indices.Count; i++) mesh.Indices[i] = indices[i];
        Rl.UploadMesh(ref mesh, false);
        chunks.Add(mesh);
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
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
