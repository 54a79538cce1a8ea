using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// For what carries no picture: the sky, the ground decals and the interface's shapes. raylib's own shader looks up
/// its blank white texture for every pixel and multiplies by it, which on software GL costs more than the colour
/// itself; this one takes the colour as given, the same value. Text keeps raylib's: its letters are a texture.
/// </summary>
internal sealed class FlatShading : IDisposable
{
    // raylib's default vertex stage hands over the colour; white texel times white tint times it is it.
    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Shader shader;
    private readonly bool valid;
    private bool on;

    private FlatShading(Shader shader, bool valid)
    {
        this.shader = shader;
        this.valid = valid;
    }

    /// <summary>Our shader, or, if it does not compile, one whose Begin and End leave raylib's in place.</summary>
    public static FlatShading Load()
    {
        var shader = Rl.LoadShaderFromMemory(null, FragmentSource);
        var defaultId = Rlgl.GetShaderIdDefault();
        if (Rl.IsShaderValid(shader) && shader.Id != defaultId) return new FlatShading(shader, valid: true);
        if (shader.Id != 0 && shader.Id != defaultId) Rl.UnloadShader(shader);
        Log.Warning("the flat-colour shader did not compile: shapes are drawn with raylib's own");
        return new FlatShading(default, valid: false);
    }

    /// <summary>
    /// Left off while set, as it is for the window's first frame: software GL makes a program ready for drawing at its
    /// first draw, about 10 ms that frame need not wait for, and raylib's own shader gives the same pixels meanwhile.
    /// </summary>
    public bool Deferred { get; set; }

    public void Begin()
    {
        if (!valid || on || Deferred) return;
        on = true;
        DrawRecorder.Active?.ShaderMode(shader);
        Rl.BeginShaderMode(shader);
    }

    public void End()
    {
        if (!on) return;
        on = false;
        DrawRecorder.Active?.EndShaderMode();
        Rl.EndShaderMode();
    }

    /// <summary>Back to raylib's shader for something textured; returns whether ours was on, for <see cref="Resume"/>.</summary>
    public bool Suspend()
    {
        var was = on;
        End();
        return was;
    }

    public void Resume(bool was)
    {
        if (was) Begin();
    }

    public void Dispose()
    {
        End();
        if (valid) Rl.UnloadShader(shader);
    }
}
