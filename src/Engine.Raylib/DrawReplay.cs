using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Sends a recorded frame to raylib again, call for call, with plain raylib: no scene, no components, no sorting
/// or matrix work, only the GPU objects the renderer made (meshes, baked chunks, shaders) and the values it gave.
/// Keep the renderer alive while replaying: those objects are still its own.
/// </summary>
internal sealed unsafe class DrawReplay : IDisposable
{
    private const int CullBack = 1;

    private readonly DrawCommand[] commands;
    private readonly Dictionary<uint, Material> materials = new();

    public DrawReplay(DrawRecorder recorded)
    {
        commands = recorded.Commands.ToArray();
        foreach (var c in commands)
        {
            var shader = c switch
            {
                DrawCommand.Mesh m => m.Shader,
                DrawCommand.Instanced i => i.Shader,
                _ => (Shader?)null,
            };
            if (shader is { } s && !materials.ContainsKey(s.Id))
            {
                var material = Rl.LoadMaterialDefault();
                material.Shader = s;
                materials[s.Id] = material;
            }
        }
    }

    public int Count => commands.Length;

    /// <summary>How many commands of each kind, for the report.</summary>
    public string Summary() => string.Join(", ", commands.GroupBy(c => c.GetType().Name).Select(g => $"{g.Count()} {g.Key}"));

    public void Draw()
    {
        foreach (var command in commands)
        {
            switch (command)
            {
                case DrawCommand.Clear c: Rl.ClearBackground(c.Color); break;
                case DrawCommand.GradientV g: Rl.DrawRectangleGradientV(g.X, g.Y, g.Width, g.Height, g.Top, g.Bottom); break;
                case DrawCommand.UniformVec3 u: Rl.SetShaderValue(u.Shader, u.Location, u.Value, ShaderUniformDataType.Vec3); break;
                case DrawCommand.UniformFloat u: Rl.SetShaderValue(u.Shader, u.Location, u.Value, ShaderUniformDataType.Float); break;
                case DrawCommand.Begin3D b:
                    // Only for its state: the matrices it sets are replaced straight away, as the renderer does.
                    Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
                    Rlgl.SetMatrixProjection(b.Projection);
                    Rlgl.SetMatrixModelView(b.ModelView);
                    break;
                case DrawCommand.End3D:
                    Rlgl.SetCullFace(CullBack);
                    Rl.EndMode3D();
                    break;
                case DrawCommand.CullFace f: Rlgl.SetCullFace(f.Face); break;
                case DrawCommand.ShaderMode s: Rl.BeginShaderMode(s.Shader); break;
                case DrawCommand.EndShaderMode: Rl.EndShaderMode(); break;
                case DrawCommand.Mesh m:
                {
                    var material = materials[m.Shader.Id];
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = m.Color;
                    Rl.DrawMesh(m.Data, material, m.Transform);
                    break;
                }
                case DrawCommand.Instanced i:
                {
                    var material = materials[i.Shader.Id];
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = i.Color;
                    fixed (Matrix4x4* p = i.Transforms) Rl.DrawMeshInstanced(i.Data, material, p, i.Transforms.Length);
                    ReleaseInstanceAttributes(i.Data, i.InstanceAttribute);
                    break;
                }
                case DrawCommand.DepthMask d:
                    if (d.On) Rlgl.EnableDepthMask();
                    else
                    {
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.DisableDepthMask();
                    }
                    break;
                case DrawCommand.Flat f: Flat(f.Vertices); break;
                case DrawCommand.Rectangle r: Rl.DrawRectangleRec(r.Rec, r.Color); break;
                case DrawCommand.Rounded r: Rl.DrawRectangleRounded(r.Rec, r.Roundness, r.Segments, r.Color); break;
                case DrawCommand.RoundedLines r: Rl.DrawRectangleRoundedLinesEx(r.Rec, r.Roundness, r.Segments, r.Thickness, r.Color); break;
                case DrawCommand.Triangle t: Rl.DrawTriangle(t.A, t.B, t.C, t.Color); break;
                case DrawCommand.Scissor s: Rl.BeginScissorMode(s.X, s.Y, s.Width, s.Height); break;
                case DrawCommand.EndScissor: Rl.EndScissorMode(); break;
                case DrawCommand.Text t: Rl.DrawTextEx(t.Font, t.Value, t.At, t.Size, t.Spacing, t.Tint); break;
                default: throw new InvalidOperationException($"no replay for {command.GetType().Name}");
            }
        }
    }

    private static void Flat(FlatVertex[] vertices)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var v in vertices)
        {
            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // raylib leaves the instance attributes on in the mesh's vertex array, pointing at a freed buffer; the
    // renderer switches them off after each instanced draw, so the replay does too.
    private static void ReleaseInstanceAttributes(Mesh mesh, int location)
    {
        if (location < 0 || !Rlgl.EnableVertexArray(mesh.VaoId)) return;
        for (var i = 0u; i < 4; i++)
        {
            Rlgl.DisableVertexAttribute((uint)location + i);
            Rlgl.SetVertexAttributeDivisor((uint)location + i, 0);
        }
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        foreach (var material in materials.Values)
        {
            // The shaders are the renderer's; only the materials' own maps are freed here.
            var m = material;
            m.Shader = LitShader.DefaultShader();
            Rl.UnloadMaterial(m);
        }
        materials.Clear();
    }
}
