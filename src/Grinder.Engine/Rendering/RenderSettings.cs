using Grinder.Engine.Core;

namespace Grinder.Engine.Rendering;

/// <summary>Scene-wide lighting: ambient light from the sky (surfaces facing up) and the ground (facing down).</summary>
public static class RenderSettings
{
    public static readonly Color DefaultSkyAmbient = new(0.62f, 0.66f, 0.74f);
    public static readonly Color DefaultGroundAmbient = new(0.40f, 0.36f, 0.34f);

    static RenderSettings() => EngineRuntime.RegisterStaticReset(Reset);

    public static Color AmbientSky { get; set; } = DefaultSkyAmbient;

    public static Color AmbientGround { get; set; } = DefaultGroundAmbient;

    private static void Reset()
    {
        AmbientSky = DefaultSkyAmbient;
        AmbientGround = DefaultGroundAmbient;
    }
}
