using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Game.Looks;

/// <summary>
/// How a level looks: sky, floor, belt frame and grinder housing, the sun and the ambient light, and the props
/// set around the belt. Applied by <see cref="ThemeDresser"/> when the level wakes.
/// </summary>
public sealed class LevelTheme : DataAsset
{
    /// <summary>The camera's clear colour behind everything.</summary>
    public Color sky = new(0.56f, 0.79f, 0.9f);

    public Material? floor;

    public Material? beltFrame;

    public Material? grinderHousing;

    public Color sunColor = new(1f, 0.97f, 0.92f);

    [Min(0)]
    public float sunIntensity = 1f;

    /// <summary>Euler degrees of the sun; it shines along its forward (-Z).</summary>
    public Vector3 sunRotation = new(-50f, -30f, 0f);

    public Color ambientSky = RenderSettings.DefaultSkyAmbient;

    public Color ambientGround = RenderSettings.DefaultGroundAmbient;

    public List<PropPlacement> props = new();
}
