using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Every live particle of the frame in one instanced draw per shape, fading ones and all. Each particle's colour
/// rides in the spare bottom row of its matrix (an affine transform's 0 0 0 1), which the shader reads and puts
/// back, so particles of every colour and alpha share the call.
/// </summary>
internal sealed class ParticleDraws : IDisposable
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
            mat4 m = instanceTransform;
            tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 wp = m * vec4(vertexPosition, 1.0);
            worldPos = wp.xyz;
            // Particles scale evenly, so the matrix itself turns normals.
            light = Light(normalize(mat3(m) * vertexNormal));
            gl_Position = mvp * wp;
        }
        """;

    // By shape and level of detail: index shape * PrimitiveMeshes.Details + detail.
    private readonly List<Matrix4x4>[] byMesh = Enumerable.Range(0, Enum.GetValues<PrimitiveMesh>().Length * PrimitiveMeshes.Details)
        .Select(_ => new List<Matrix4x4>()).ToArray();
    private readonly InstancedShader shader;

    private ParticleDraws(InstancedShader shader) => this.shader = shader;

    public LitShader Shader => shader.Shader;

    /// <summary>Null when the shader does not compile; the world then draws without particles.</summary>
    public static ParticleDraws? TryCreate() =>
        InstancedShader.TryCreate(VertexSource, "particles are not drawn") is { } s ? new ParticleDraws(s) : null;

    /// <summary>Queues the system's live particles; returns how many.</summary>
    public int Add(ParticleSystem system, PrimitiveMeshes meshes, in ScreenScale screen)
    {
        var centring = meshes.Centring(system.Mesh);
        var size = MathF.Max(system.Size, 0f);
        foreach (ref readonly var p in system.Particles)
        {
            var c = system.ColorAt(p.Progress);
            if (c.A <= 0f) continue;
            var world = centring * Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
            // Evenly scaled: half the size is the radius of its roundness.
            var list = byMesh[(int)system.Mesh * PrimitiveMeshes.Details + screen.Detail(p.Position, 0.5f * size)];
            var m = RaylibMatrix.From(world);
            // raylib's bottom row, the shader's m[i][3].
            m.M41 = MathUtil.Clamp01(c.R);
            m.M42 = MathUtil.Clamp01(c.G);
            m.M43 = MathUtil.Clamp01(c.B);
            m.M44 = MathUtil.Clamp01(c.A);
            list.Add(m);
        }
        return system.ParticleCount;
    }

    /// <summary>
    /// Draws and empties the queue, blended over what is drawn and tested against its depth without writing it,
    /// so fading particles never cut holes in each other. Returns the draw calls.
    /// </summary>
    public int Flush(PrimitiveMeshes meshes, Action<bool> setCulling)
    {
        var calls = 0;
        for (var kind = 0; kind < byMesh.Length; kind++)
        {
            var list = byMesh[kind];
            if (list.Count == 0) continue;
            if (calls == 0)
            {
                DrawRecorder.Active?.DepthMask(false);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                setCulling(true);
            }
            shader.Draw(meshes[(PrimitiveMesh)(kind / PrimitiveMeshes.Details), kind % PrimitiveMeshes.Details], Color.White, CollectionsMarshal.AsSpan(list));
            list.Clear();
            calls++;
        }
        if (calls > 0)
        {
            DrawRecorder.Active?.DepthMask(true);
            Rlgl.EnableDepthMask();
        }
        return calls;
    }

    public void Dispose() => shader.Dispose();
}
