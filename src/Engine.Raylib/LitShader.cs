using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Our lighting: one sun (lambert) over a sky-tinted ambient, and a soft fog toward the clear colour. Written for
/// GLSL 330, which Mesa's software GL runs; if it does not compile the world is drawn unlit with raylib's shader.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const string VertexSource = $$"""
        {{VertexInputs}}
        {{VertexLighting}}
        void main()
        {
            // Baked scenery carries its colours per vertex; other meshes get white here and colour from colDiffuse.
            tint = vertexColor;
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            light = Light(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>What raylib hands both vertex stages of ours: a mesh's vertices and its matrices.</summary>
    public const string VertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """;

    /// <summary>
    /// The sun and the ambient worked out per vertex: the shapes are flat-faced or smooth without highlights, so
    /// this looks the same as per pixel and leaves software GL's per-pixel work to the fog.
    /// </summary>
    public const string LightFunction = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        vec3 Light(vec3 n)
        {
            float diffuse = max(dot(n, -lightDir), 0.0);
            // A little more ambient from the sky than from the ground gives shapes some depth in the shade.
            return ambient * (0.85 + 0.15 * n.y) + lightColor * diffuse;
        }
        """;

    /// <summary>The haze toward the clear colour at offset <c>v</c> from the eye: the same sum per pixel and per vertex.</summary>
    public const string FogFunction = """
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDistance;
        float Fog(vec3 v)
        {
            return 0.6 * (1.0 - exp(-dot(v, v) / (fogDistance * fogDistance)));
        }
        """;

    /// <summary>What every per-pixel-fogged vertex stage of ours hands the fragment stage, and its lighting.</summary>
    public const string VertexLighting = $$"""
        {{LightFunction}}
        out vec3 worldPos;
        out vec3 light;
        out vec4 tint;
        """;

    public const string FragmentSource = $$"""
        #version 330
        in vec3 worldPos;
        in vec3 light;
        in vec4 tint;
        uniform vec4 colDiffuse;
        {{FogFunction}}
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * tint;
            // Fog stays per pixel here: a moving mesh may have faces far bigger than the fog changes over.
            finalColor = vec4(mix(base.rgb * light, fogColor, Fog(worldPos - viewPos)), base.a);
        }
        """;

    /// <summary>
    /// The baked scenery's vertex stage: light, colour and fog all per vertex. The bake cuts its big faces small
    /// enough that the fog, smooth over a few metres, interpolates to what per pixel would give (within a step of
    /// 8-bit colour), so each pixel only takes its colour: most of the screen is scenery, and on software GL the
    /// per-pixel fog was a quarter of the frame.
    /// </summary>
    public const string BakedVertexSource = $$"""
        {{VertexInputs}}
        uniform vec4 colDiffuse;
        {{LightFunction}}
        {{FogFunction}}
        out vec4 shade;
        void main()
        {
            vec4 base = colDiffuse * vertexColor;
            vec3 worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 light = Light(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            shade = vec4(mix(base.rgb * light, fogColor, Fog(worldPos - viewPos)), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BakedFragmentSource = """
        #version 330
        in vec4 shade;
        out vec4 finalColor;
        void main()
        {
            finalColor = shade;
        }
        """;

    private readonly int lightDirLoc, lightColorLoc, ambientLoc, viewPosLoc, fogColorLoc, fogDistanceLoc;

    private LitShader(Shader shader, bool isFallback)
    {
        Shader = shader;
        IsFallback = isFallback;
        if (isFallback) return;
        lightDirLoc = Rl.GetShaderLocation(shader, "lightDir");
        lightColorLoc = Rl.GetShaderLocation(shader, "lightColor");
        ambientLoc = Rl.GetShaderLocation(shader, "ambient");
        viewPosLoc = Rl.GetShaderLocation(shader, "viewPos");
        fogColorLoc = Rl.GetShaderLocation(shader, "fogColor");
        fogDistanceLoc = Rl.GetShaderLocation(shader, "fogDistance");
    }

    public Shader Shader { get; }

    /// <summary>True when our shader did not compile and raylib's default (unlit) one stands in.</summary>
    public bool IsFallback { get; }

    public static LitShader Load(string vertexSource = VertexSource, string fragmentSource = FragmentSource)
    {
        var shader = Rl.LoadShaderFromMemory(vertexSource, fragmentSource);
        var defaultId = Rlgl.GetShaderIdDefault();
        if (Rl.IsShaderValid(shader) && shader.Id != defaultId) return new LitShader(shader, isFallback: false);
        if (shader.Id != 0 && shader.Id != defaultId) Rl.UnloadShader(shader);
        Log.Warning("the lighting shader did not compile: the world is drawn unlit");
        return new LitShader(DefaultShader(), isFallback: true);
    }

    public static unsafe Shader DefaultShader() => new() { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, float fogDistance)
    {
        if (IsFallback) return;
        Set(lightDirLoc, Vector3.Normalize(lightDirection));
        Set(lightColorLoc, lightColor);
        Set(ambientLoc, ambient);
        Set(viewPosLoc, viewPos);
        Set(fogColorLoc, fogColor);
        var fog = MathF.Max(fogDistance, 1e-3f);
        DrawRecorder.Active?.Uniform(Shader, fogDistanceLoc, fog);
        Rl.SetShaderValue(Shader, fogDistanceLoc, fog, ShaderUniformDataType.Float);
    }

    private void Set(int location, Vector3 value)
    {
        DrawRecorder.Active?.Uniform(Shader, location, value);
        Rl.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        if (!IsFallback) Rl.UnloadShader(Shader);
    }
}
