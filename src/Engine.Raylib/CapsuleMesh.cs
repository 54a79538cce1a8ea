/*
 * Builds a capsule as a stack of horizontal rings running from the top pole to the bottom one,
 * then stitches neighbouring rings into triangles. The vertex loop and the index loop share one
 * numbering, ring times perRing plus slice, so they must change together. The finished arrays are
 * uploaded last, and the caller receives the mesh struct.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>raylib generates no capsule mesh, so we lathe one: two half spheres joined by a tube, along Y.</summary>
internal static unsafe class CapsuleMesh
{
    public static Mesh Build(float radius, float height, int slices = 20, int ringsPerCap = 6)
    {
        // Height counts the caps: height 2 and radius 0.5 leave half at 0.5, a tube one unit long.
        // A height below twice the radius gives a plain sphere.
        var half = MathF.Max(0f, height / 2f - radius);
        var rings = new List<(float Y, float R, float NY, float NR)>();
        for (var k = 0; k <= ringsPerCap; k++)
        {
            var phi = MathF.PI / 2f * k / ringsPerCap;
            rings.Add((half + radius * MathF.Cos(phi), radius * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
        }
        // The equator is repeated at -half, so the strip between the two equal rings forms the
        // tube.
        for (var k = 0; k <= ringsPerCap; k++)
        {
            var phi = MathF.PI / 2f + MathF.PI / 2f * k / ringsPerCap;
            rings.Add((-half + radius * MathF.Cos(phi), radius * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
        }

        // The extra vertex closes the seam: it sits where the first one does but carries u = 1
        // instead of 0. The defaults give 14 rings of 21, so 294 vertices.
        var perRing = slices + 1;
        var mesh = new Mesh
        {
            VertexCount = rings.Count * perRing,
            TriangleCount = (rings.Count - 1) * slices * 2,
        };
        mesh.Vertices = (float*)Rl.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Rl.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Rl.MemAlloc((uint)(mesh.VertexCount * 2 * sizeof(float)));
        // Indices are 16 bits wide, so the vertex count must stay within 65536.
        mesh.Indices = (ushort*)Rl.MemAlloc((uint)(mesh.TriangleCount * 3 * sizeof(ushort)));

        var v = 0;
        for (var i = 0; i < rings.Count; i++)
        {
            var (y, r, ny, nr) = rings[i];
            for (var j = 0; j <= slices; j++)
            {
                var theta = 2f * MathF.PI * j / slices;
                var (s, c) = MathF.SinCos(theta);
                var n = Vector3.Normalize(new Vector3(nr * c, ny, nr * s));
                mesh.Vertices[v * 3] = r * c;
                mesh.Vertices[v * 3 + 1] = y;
                mesh.Vertices[v * 3 + 2] = r * s;
                mesh.Normals[v * 3] = n.X;
                mesh.Normals[v * 3 + 1] = n.Y;
                mesh.Normals[v * 3 + 2] = n.Z;
                mesh.TexCoords[v * 2] = (float)j / slices;
                mesh.TexCoords[v * 2 + 1] = (float)i / (rings.Count - 1);
                v++;
            }
        }

        // Counter-clockwise seen from outside, as raylib's own meshes are wound.
        var t = 0;
        for (var i = 0; i < rings.Count - 1; i++)
            for (var j = 0; j < slices; j++)
            {
                var up0 = (ushort)(i * perRing + j);
                var up1 = (ushort)(up0 + 1);
                var down0 = (ushort)(up0 + perRing);
                var down1 = (ushort)(down0 + 1);
                mesh.Indices[t++] = up0; mesh.Indices[t++] = up1; mesh.Indices[t++] = down0;
                mesh.Indices[t++] = up1; mesh.Indices[t++] = down1; mesh.Indices[t++] = down0;
            }

        // The upload writes the GPU ids into the struct, so it has to come before the return
        // copies it.
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }
}
