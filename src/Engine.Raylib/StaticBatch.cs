using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Static scenery baked into a few big meshes with a colour per vertex: on software GL each draw call costs far
/// more than its triangles, so thousands of boxes become a handful of draws. Rebuilt only when the set of static
/// renderers changes (a scene load); static renderers are taken not to move or change colour after that.
/// Faces longer than <see cref="Sync"/>'s piece length are cut into even pieces, so the fog worked out at the
/// corners (see <see cref="LitShader.BakedVertexSource"/>) is what it would be at each pixel.
/// </summary>
internal sealed unsafe class StaticBatch : IDisposable
{
    // Indexed with 16-bit indices, as raylib draws them: a chunk holds at most 65,536 vertices.
    private const int ChunkVertices = 65_535;

    // The finest cutting any face gets: a few pieces a side keep a huge ground's vertices in bounds.
    private const int MostPieces = 48;

    private readonly List<MeshRenderer> baked = new();
    private readonly List<Mesh> chunks = new();
    private float bakedPiece = float.PositiveInfinity;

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
    /// Rebuilds if <paramref name="current"/> is not the set baked last time, or its faces were cut coarser than
    /// <paramref name="piece"/> (metres; infinity for no cutting); returns true when it rebuilt. The set keeps
    /// the finest cutting it was asked for, so cameras taking turns do not bake again and again.
    /// </summary>
    public bool Sync(List<MeshRenderer> current, PrimitiveMeshes meshes, float piece = float.PositiveInfinity)
    {
        var same = Same(current);
        if (same && piece >= bakedPiece) return false;
        Release();
        if (!same)
        {
            baked.Clear();
            baked.AddRange(current);
        }
        bakedPiece = same ? Math.Min(bakedPiece, piece) : piece;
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
            var worldPositions = new Vector3[vertices];
            var worldNormals = new Vector3[vertices];
            for (var v = 0; v < vertices; v++)
            {
                var p = new Vector3(source.Vertices[v * 3], source.Vertices[v * 3 + 1], source.Vertices[v * 3 + 2]);
                var n = source.Normals != null
                    ? new Vector3(source.Normals[v * 3], source.Normals[v * 3 + 1], source.Normals[v * 3 + 2])
                    : Vector3.UnitY;
                worldPositions[v] = Vector3.Transform(p, world);
                var wn = Vector3.TransformNormal(n, normalMatrix);
                worldNormals[v] = wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY;
            }
            var corners = source.TriangleCount * 3;
            var triangle = new int[corners];
            for (var t = 0; t < corners; t += 3)
                for (var k = 0; k < 3; k++)
                {
                    var corner = t + (mirrored ? 2 - k : k);
                    triangle[t + k] = source.Indices != null ? source.Indices[corner] : corner;
                }
            // One count of pieces for the whole renderer: faces meeting at an edge cut it at the same points.
            var pieces = Pieces(worldPositions, triangle, bakedPiece);
            if (pieces == 1)
            {
                if (positions.Count + vertices > ChunkVertices && positions.Count > 0)
                    Flush(positions, normals, colors, indices);
                // Each vertex once, shared by its triangles as in the source mesh.
                var first = positions.Count;
                positions.AddRange(worldPositions);
                normals.AddRange(worldNormals);
                for (var v = 0; v < vertices; v++) colors.Add(packed);
                foreach (var v in triangle) indices.Add((ushort)(first + v));
                continue;
            }
            var perTriangle = (pieces + 1) * (pieces + 2) / 2;
            for (var t = 0; t < corners; t += 3)
            {
                if (positions.Count + perTriangle > ChunkVertices && positions.Count > 0)
                    Flush(positions, normals, colors, indices);
                Cut(triangle[t], triangle[t + 1], triangle[t + 2], pieces, worldPositions, worldNormals, packed, positions, normals, colors, indices);
            }
        }
        if (positions.Count > 0) Flush(positions, normals, colors, indices);
    }

    /// <summary>How many pieces each edge of the renderer's faces is cut into so none is longer than <paramref name="piece"/>.</summary>
    internal static int Pieces(Vector3[] positions, int[] triangles, float piece)
    {
        if (!(piece > 0f) || float.IsPositiveInfinity(piece)) return 1;
        var longest = 0f;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var (a, b, c) = (positions[triangles[t]], positions[triangles[t + 1]], positions[triangles[t + 2]]);
            longest = MathF.Max(longest, MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a))));
        }
        return Math.Clamp((int)MathF.Ceiling(longest / piece), 1, MostPieces);
    }

    /// <summary>
    /// One triangle as an even grid of <paramref name="n"/>² smaller ones, wound the same way. A point on an edge
    /// is worked out from that edge's two ends taken in a fixed order, so the face on the other side of the edge
    /// gets the very same point and no crack opens between them.
    /// </summary>
    internal static void Cut(int ia, int ib, int ic, int n, Vector3[] positions, Vector3[] normals, uint color,
        List<Vector3> outPositions, List<Vector3> outNormals, List<uint> outColors, List<ushort> outIndices)
    {
        var first = outPositions.Count;
        // Grid point (i, j) weighs corner b by i/n and corner c by j/n; rows of constant i, j counting up.
        for (var i = 0; i <= n; i++)
            for (var j = 0; j <= n - i; j++)
            {
                var k = n - i - j;
                Vector3 p, nrm;
                if (i == 0 || j == 0 || k == 0)
                {
                    // On an edge (or a corner): from its two ends only.
                    var (e0, e1, along) = i == 0 ? (ia, ic, j) : j == 0 ? (ia, ib, i) : (ib, ic, j);
                    if (Before(positions[e1], positions[e0])) (e0, e1, along) = (e1, e0, n - along);
                    var t = along / (float)n;
                    // The corners themselves exactly, whichever way round their edge was taken.
                    p = along == 0 ? positions[e0] : along == n ? positions[e1] : positions[e0] + (positions[e1] - positions[e0]) * t;
                    nrm = Vector3.Lerp(normals[e0], normals[e1], t);
                }
                else
                {
                    var (wa, wb, wc) = (k / (float)n, i / (float)n, j / (float)n);
                    p = positions[ia] * wa + positions[ib] * wb + positions[ic] * wc;
                    nrm = normals[ia] * wa + normals[ib] * wb + normals[ic] * wc;
                }
                outPositions.Add(p);
                outNormals.Add(nrm.LengthSquared() > 1e-12f ? Vector3.Normalize(nrm) : Vector3.UnitY);
                outColors.Add(color);
            }
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n - i; j++)
            {
                outIndices.Add((ushort)(first + GridIndex(i, j, n)));
                outIndices.Add((ushort)(first + GridIndex(i + 1, j, n)));
                outIndices.Add((ushort)(first + GridIndex(i, j + 1, n)));
                if (j + 1 < n - i)
                {
                    outIndices.Add((ushort)(first + GridIndex(i + 1, j, n)));
                    outIndices.Add((ushort)(first + GridIndex(i + 1, j + 1, n)));
                    outIndices.Add((ushort)(first + GridIndex(i, j + 1, n)));
                }
            }
    }

    // Rows of constant i hold n - i + 1 points each.
    private static int GridIndex(int i, int j, int n) => i * (n + 1) - i * (i - 1) / 2 + j;

    private static bool Before(Vector3 a, Vector3 b) =>
        a.X != b.X ? a.X < b.X : a.Y != b.Y ? a.Y < b.Y : a.Z < b.Z;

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
