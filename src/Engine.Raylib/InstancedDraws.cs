using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Moving meshes that share a shape and a colour, drawn as one instanced call per group: on software GL a draw
/// call costs far more than its triangles. Our lit shader, fed each instance's world matrix as an attribute.
/// </summary>
internal sealed unsafe class InstancedDraws : IDisposable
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

    private readonly Dictionary<(PrimitiveMesh Mesh, Color Color, bool Front), List<Matrix4x4>> groups = new();
    private readonly LitShader shader;
    private Material material;

    private InstancedDraws(LitShader shader)
    {
        this.shader = shader;
        // raylib feeds instance matrices through the model-matrix slot when it holds an attribute location.
        shader.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shader.Shader, "instanceTransform");
        material = Rl.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    public LitShader Shader => shader;

    /// <summary>Null when the instancing shader does not compile; then every mesh is drawn on its own.</summary>
    public static InstancedDraws? TryCreate()
    {
        var s = LitShader.Load(VertexSource, LitShader.FragmentSource);
        if (!s.IsFallback) return new InstancedDraws(s);
        Log.Warning("the instancing shader did not compile: repeated meshes are drawn one by one");
        return null;
    }

    public void Add(PrimitiveMesh mesh, Color color, bool front, Matrix4x4 world)
    {
        if (!groups.TryGetValue((mesh, color, front), out var list)) groups[(mesh, color, front)] = list = new();
        list.Add(RaylibMatrix.From(world));
    }

    /// <summary>Draws and empties every group; a group of one goes through <paramref name="single"/>, which counts its own. Returns the instanced calls.</summary>
    public int Flush(PrimitiveMeshes meshes, Action<bool> setCulling, Action<PrimitiveMesh, Color, Matrix4x4> single)
    {
        var calls = 0;
        foreach (var ((kind, color, front), list) in groups)
        {
            if (list.Count == 0) continue;
            if (list.Count == 1) single(kind, color, RaylibMatrix.From(list[0]));
            else
            {
                setCulling(front);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.From(color);
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
                fixed (Matrix4x4* p = span) Rl.DrawMeshInstanced(meshes[kind], material, p, list.Count);
                ReleaseInstanceAttributes(meshes[kind]);
                calls++;
            }
            list.Clear();
        }
        return calls;
    }

    /// <summary>
    /// raylib leaves the instance-matrix attributes switched on in the mesh's vertex array, pointing at a buffer it
    /// has already freed; the next plain draw of that mesh then draws nothing on Mesa. Switch them off again.
    /// </summary>
    private void ReleaseInstanceAttributes(Mesh mesh)
    {
        var loc = shader.Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (loc < 0 || !Rlgl.EnableVertexArray(mesh.VaoId)) return;
        for (var i = 0u; i < 4; i++)
        {
            Rlgl.DisableVertexAttribute((uint)loc + i);
            Rlgl.SetVertexAttributeDivisor((uint)loc + i, 0);
        }
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        material.Shader = LitShader.DefaultShader();
        Rl.UnloadMaterial(material);
        shader.Dispose();
    }
}
