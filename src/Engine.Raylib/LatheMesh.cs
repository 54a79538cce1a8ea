using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Indexed cylinders and cones standing on y = 0, like raylib's own, but with a vertex shared by the triangles
/// around it and no stacks along the side: raylib's are unindexed and cut into stacks, a thousand vertices each,
/// and the static batch copies every one of them for every tree trunk and roof.
/// </summary>
internal static unsafe class LatheMesh
{
    public static Mesh Cylinder(float radius, float height, int slices)
    {
        var b = new Builder();
        // The side: a ring at each end with normals straight out.
        var side = b.Count;
        for (var j = 0; j <= slices; j++)
        {
            var (s, c) = Angle(j, slices);
            b.Vertex(new Vector3(radius * c, height, radius * s), new Vector3(c, 0f, s));
            b.Vertex(new Vector3(radius * c, 0f, radius * s), new Vector3(c, 0f, s));
        }
        for (var j = 0; j < slices; j++)
        {
            var up0 = side + 2 * j;
            var down0 = up0 + 1;
            var up1 = up0 + 2;
            var down1 = up0 + 3;
            b.Triangle(up0, up1, down0);
            b.Triangle(up1, down1, down0);
        }
        Cap(b, radius, height, slices, up: true);
        Cap(b, radius, 0f, slices, up: false);
        return b.Upload();
    }

    public static Mesh Cone(float radius, float height, int slices)
    {
        var b = new Builder();
        // Smooth along the slope: the normal leans up by the cone's steepness.
        var slope = Vector3.Normalize(new Vector3(height, radius, 0f));
        var ring = b.Count;
        for (var j = 0; j <= slices; j++)
        {
            var (s, c) = Angle(j, slices);
            b.Vertex(new Vector3(radius * c, 0f, radius * s), new Vector3(slope.X * c, slope.Y, slope.X * s));
        }
        // One apex per slice, facing the middle of its slice, so the shading does not pinch to a point.
        for (var j = 0; j < slices; j++)
        {
            var (s, c) = MathF.SinCos(2f * MathF.PI * (j + 0.5f) / slices);
            var apex = b.Vertex(new Vector3(0f, height, 0f), new Vector3(slope.X * c, slope.Y, slope.X * s));
            b.Triangle(apex, ring + j + 1, ring + j);
        }
        Cap(b, radius, 0f, slices, up: false);
        return b.Upload();
    }

    private static (float Sin, float Cos) Angle(int j, int slices) => MathF.SinCos(2f * MathF.PI * j / slices);

    /// <summary>A flat disc at this height, facing up or down; counter-clockwise seen from outside.</summary>
    private static void Cap(Builder b, float radius, float y, int slices, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.Vertex(new Vector3(0f, y, 0f), normal);
        var ring = b.Count;
        for (var j = 0; j <= slices; j++)
        {
            var (s, c) = Angle(j, slices);
            b.Vertex(new Vector3(radius * c, y, radius * s), normal);
        }
        for (var j = 0; j < slices; j++)
        {
            if (up) b.Triangle(centre, ring + j + 1, ring + j);
            else b.Triangle(centre, ring + j, ring + j + 1);
        }
    }

    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<ushort> indices = new();

        public int Count => positions.Count;

        public int Vertex(Vector3 p, Vector3 n)
        {
            positions.Add(p);
            normals.Add(n);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            indices.Add((ushort)a);
            indices.Add((ushort)b);
            indices.Add((ushort)c);
        }

        public Mesh Upload()
        {
            var mesh = new Mesh { VertexCount = positions.Count, TriangleCount = indices.Count / 3 };
            mesh.Vertices = (float*)Rl.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
            mesh.Normals = (float*)Rl.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
            mesh.TexCoords = (float*)Rl.MemAlloc((uint)(mesh.VertexCount * 2 * sizeof(float)));
            mesh.Indices = (ushort*)Rl.MemAlloc((uint)(indices.Count * sizeof(ushort)));
            for (var i = 0; i < positions.Count; i++)
            {
                var (p, n) = (positions[i], normals[i]);
                mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
                mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
                mesh.TexCoords[i * 2] = 0f; mesh.TexCoords[i * 2 + 1] = 0f;
            }
            for (var i = 0; i < indices.Count; i++) mesh.Indices[i] = indices[i];
            Rl.UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
