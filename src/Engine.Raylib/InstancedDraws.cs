using System.Numerics;
using System.Runtime.InteropServices;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Moving meshes that share a shape and a colour, drawn as one instanced call per group: on software GL a draw
/// call costs far more than its triangles. Our lit shader, fed each instance's world matrix as an attribute.
/// </summary>
internal sealed class InstancedDraws : IDisposable
{
    public const string VertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        {{LitShader.VertexLighting}}
        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            worldPos = wp.xyz;
            light = Light(normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal));
            tint = vec4(1.0);
            gl_Position = mvp * wp;
        }
        """;

    private readonly Dictionary<(PrimitiveMesh Mesh, int Detail, Color Color, bool Front), List<Matrix4x4>> groups = new();

    // The lists of groups a frame left unused, for the next new group: a colour that changes every frame (the disco's
    // floor, its lights) would otherwise make a list each time and keep it for good.
    private readonly Stack<List<Matrix4x4>> spare = new();
    private readonly InstancedShader shader;

    private InstancedDraws(InstancedShader shader) => this.shader = shader;

    public LitShader Shader => shader.Shader;

    /// <summary>Null when the instancing shader does not compile; then every mesh is drawn on its own.</summary>
    public static InstancedDraws? TryCreate() =>
        InstancedShader.TryCreate(VertexSource, "repeated meshes are drawn one by one") is { } s ? new InstancedDraws(s) : null;

    public void Add(PrimitiveMesh mesh, int detail, Color color, bool front, Matrix4x4 world)
    {
        if (!groups.TryGetValue((mesh, detail, color, front), out var list))
            groups[(mesh, detail, color, front)] = list = spare.TryPop(out var unused) ? unused : new();
        list.Add(RaylibMatrix.From(world));
    }

    /// <summary>Draws and empties every group; a group of one goes through <paramref name="single"/>, which counts its own. Returns the instanced calls.</summary>
    public int Flush(PrimitiveMeshes meshes, Action<bool> setCulling, Action<PrimitiveMesh, int, Color, Matrix4x4> single)
    {
        var calls = 0;
        foreach (var (key, list) in groups)
        {
            var (kind, detail, color, front) = key;
            if (list.Count == 0)
            {
                // Nothing of this group since the last frame: its list goes back for another.
                groups.Remove(key);
                spare.Push(list);
                continue;
            }
            if (list.Count == 1) single(kind, detail, color, RaylibMatrix.From(list[0]));
            else
            {
                setCulling(front);
                shader.Draw(meshes[kind, detail], color, CollectionsMarshal.AsSpan(list));
                calls++;
            }
            list.Clear();
        }
        return calls;
    }

    public void Dispose() => shader.Dispose();
}
