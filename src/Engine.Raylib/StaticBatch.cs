using System.Numerics;
using System.Runtime.InteropServices;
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
    /// <paramref name="piece"/> (metres; infinity for no cutting), from what the scene's preparation baked ahead when
    /// that is still this set as it stands, cut the same; returns how it rebuilt, or null when it did not. The set
    /// keeps the finest cutting it was asked for, so cameras taking turns do not bake again and again.
    /// </summary>
    public string? Sync(List<MeshRenderer> current, PrimitiveMeshes meshes, float piece = float.PositiveInfinity, Runtime? runtime = null)
    {
        var same = Same(current);
        if (same && piece >= bakedPiece) return null;
        Release();
        if (!same)
        {
            baked.Clear();
            baked.AddRange(current);
        }
        bakedPiece = same ? Math.Min(bakedPiece, piece) : piece;
        // Taken whether it fits or not: a bake made ahead serves the first rebuild after its load only.
        if (runtime?.TakeHostPrepared() is Baked ahead && ahead.Fits(baked, bakedPiece))
        {
            foreach (var chunk in ahead.Chunks) Upload(chunk);
            return "made ahead";
        }
        foreach (var chunk in Bake(baked, meshes, bakedPiece).Chunks) Upload(chunk);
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

        internal readonly float Piece;

        internal Baked(List<MeshRenderer> renderers, float piece)
        {
            Renderers = renderers;
            Piece = piece;
            seen = renderers.Select(r => (r.Transform.Version, r.Color, r.Mesh)).ToArray();
        }

        /// <summary>Whether this is the bake of that very set, cut the same, none of it moved, recoloured or reshaped since.</summary>
        internal bool Fits(List<MeshRenderer> current, float piece)
        {
            if (current.Count != Renderers.Count || !Piece.Equals(piece)) return false;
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
    internal static Baked Bake(List<MeshRenderer> renderers, PrimitiveMeshes meshes, float piece)
    {
        var result = new Baked(renderers, piece);
        var chunk = new Chunk();
        void Flush()
        {
            result.Chunks.Add(chunk);
            chunk = new Chunk();
        }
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
            var pieces = Pieces(worldPositions, triangle, piece);
            if (pieces == 1)
            {
                if (chunk.Positions.Count + vertices > ChunkVertices && chunk.Positions.Count > 0) Flush();
                // Each vertex once, shared by its triangles as in the source mesh.
                var first = chunk.Positions.Count;
                chunk.Positions.AddRange(worldPositions);
                chunk.Normals.AddRange(worldNormals);
                for (var v = 0; v < vertices; v++) chunk.Colors.Add(packed);
                foreach (var v in triangle) chunk.Indices.Add((ushort)(first + v));
                continue;
            }
            var perTriangle = (pieces + 1) * (pieces + 2) / 2;
            for (var t = 0; t < corners; t += 3)
            {
                if (chunk.Positions.Count + perTriangle > ChunkVertices && chunk.Positions.Count > 0) Flush();
                Cut(triangle[t], triangle[t + 1], triangle[t + 2], pieces, worldPositions, worldNormals, packed,
                    chunk.Positions, chunk.Normals, chunk.Colors, chunk.Indices);
            }
        }
        if (chunk.Positions.Count > 0) result.Chunks.Add(chunk);
        return result;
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
