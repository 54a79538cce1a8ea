using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// An indexed UV sphere: each vertex is shared by the triangles around it, where raylib's own sphere repeats it for
/// every triangle (six times over). The static batch copies every vertex of every sphere it bakes, so the saving is
/// paid back on every frame that draws the scenery.
/// </summary>
internal static unsafe class SphereMesh
{
    public static Mesh Build(float radius, int rings, int slices)
    {
        var perRing = slices + 1;
        var mesh = new Mesh
        {
            VertexCount = (rings + 1) * perRing,
            // The top and bottom rows of quads are fans: one triangle each.
            TriangleCount = slices * 2 * (rings - 1),
        };
        mesh.Vertices = (float*)Rl.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Rl.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Rl.MemAlloc((uint)(mesh.VertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Rl.MemAlloc((uint)(mesh.TriangleCount * 3 * sizeof(ushort)));

        var v = 0;
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            var (sinPhi, cosPhi) = MathF.SinCos(phi);
            for (var j = 0; j <= slices; j++)
            {
                var (s, c) = MathF.SinCos(2f * MathF.PI * j / slices);
                var n = new Vector3(sinPhi * c, cosPhi, sinPhi * s);
                mesh.Vertices[v * 3] = n.X * radius;
                mesh.Vertices[v * 3 + 1] = n.Y * radius;
                mesh.Vertices[v * 3 + 2] = n.Z * radius;
                mesh.Normals[v * 3] = n.X;
                mesh.Normals[v * 3 + 1] = n.Y;
                mesh.Normals[v * 3 + 2] = n.Z;
                mesh.TexCoords[v * 2] = (float)j / slices;
                mesh.TexCoords[v * 2 + 1] = (float)i / rings;
                v++;
            }
        }

        // Counter-clockwise seen from outside, as raylib's own meshes are wound.
        var t = 0;
        for (var i = 0; i < rings; i++)
            for (var j = 0; j < slices; j++)
            {
                var up0 = (ushort)(i * perRing + j);
                var up1 = (ushort)(up0 + 1);
                var down0 = (ushort)(up0 + perRing);
                var down1 = (ushort)(down0 + 1);
                if (i > 0) { mesh.Indices[t++] = up0; mesh.Indices[t++] = up1; mesh.Indices[t++] = down0; }
                if (i < rings - 1) { mesh.Indices[t++] = up1; mesh.Indices[t++] = down1; mesh.Indices[t++] = down0; }
            }

        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }
}
