/*
 * Converts the engine's float colours to raylib's byte colours, clamping each channel.
 */
using RlColor = Raylib_cs.Color;

namespace Schoolyard.Engine.Raylib;

internal static class RaylibColor
{
    public static RlColor From(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor Opaque(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), (byte)255);

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 128. NaN gives 0.
    /// </summary>
    private static byte Byte(float v) => (byte)(MathUtil.Clamp01(float.IsNaN(v) ? 0f : v) * 255f + 0.5f);
}
