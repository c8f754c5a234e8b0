/*
 * Converts engine colours for Raylib, rounding and clamping to bytes, while the vector form stays
 * unclamped and drops alpha.
 */
using System.Numerics;
using EngineColor = Grinder.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Grinder.Desktop.Rendering;

/// <summary>Engine colours (0..1 floats) to Raylib's bytes and vectors.</summary>
public static class ColorConvert
{
    public static RlColor ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor ToRaylib(EngineColor c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    public static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Adding 0.5 makes the truncating cast round: 0.5 gives 128, while 1.2 gives 306 and is
    /// clamped to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
