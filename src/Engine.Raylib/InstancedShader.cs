using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// A lit shader fed each instance's world matrix as an attribute, and the material that draws with it: one raylib
/// instanced call per mesh and colour.
/// </summary>
internal sealed unsafe class InstancedShader : IDisposable
{
    private Material material;

    private InstancedShader(LitShader shader)
    {
        Shader = shader;
        // raylib feeds instance matrices through the model-matrix slot when it holds an attribute location.
        shader.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shader.Shader, "instanceTransform");
        material = Rl.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    public LitShader Shader { get; }

    /// <summary>Null, with a warning saying what goes without, when the shader does not compile.</summary>
    public static InstancedShader? TryCreate(string vertexSource, string fallback)
    {
        var s = LitShader.Load(vertexSource, LitShader.FragmentSource);
        if (!s.IsFallback) return new InstancedShader(s);
        Log.Warning($"an instancing shader did not compile: {fallback}");
        return null;
    }

    /// <summary>Draws the mesh once per matrix (raylib's layout), tinted by the colour.</summary>
    public void Draw(Mesh mesh, Color color, ReadOnlySpan<Matrix4x4> transforms)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.From(color);
        DrawRecorder.Active?.Instanced(mesh, material, transforms);
        fixed (Matrix4x4* p = transforms) Rl.DrawMeshInstanced(mesh, material, p, transforms.Length);
        ReleaseInstanceAttributes(mesh);
    }

    /// <summary>
    /// raylib leaves the instance-matrix attributes switched on in the mesh's vertex array, pointing at a buffer it
    /// has already freed; the next plain draw of that mesh then draws nothing on Mesa. Switch them off again.
    /// </summary>
    private void ReleaseInstanceAttributes(Mesh mesh)
    {
        var loc = Shader.Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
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
        Shader.Dispose();
    }
}
