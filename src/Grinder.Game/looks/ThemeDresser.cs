/*
 * Awake copies one theme asset onto the objects wired into the level, then spawns the theme's
 * props. A missing camera, sun or renderer skips only its own part. Ambient light is held in the
 * static RenderSettings, not in a level object, so OnDestroy has to reset it or it would outlast
 * the level.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Game.Looks;

/// <summary>
/// Dresses a level in its <see cref="LevelTheme"/> when it wakes: sky, sun, ambient light, the materials of the
/// floor, the belt frame and the grinder housing, and the theme's props under <see cref="propsRoot"/>. Leaving
/// the level puts the ambient light back.
/// </summary>
public sealed class ThemeDresser : Behaviour
{
    [Authored] private LevelTheme? theme;
    [Authored] private Camera? sceneCamera;
    [Authored] private Light? sun;
    [Authored] private MeshRenderer? floor;
    [Authored] private MeshRenderer?[] beltFrame = Array.Empty<MeshRenderer?>();
    [Authored] private MeshRenderer?[] grinderHousing = Array.Empty<MeshRenderer?>();
    [Authored] private Transform? propsRoot;

    public LevelTheme? Theme => theme;

    protected override void Awake()
    {
        if (theme == null) return;
        if (sceneCamera != null) sceneCamera.backgroundColor = theme.sky;
        if (sun != null)
        {
            sun.color = theme.sunColor;
            sun.intensity = theme.sunIntensity;
            sun.Transform.LocalRotation = EulerMath.FromEuler(theme.sunRotation);
        }
        RenderSettings.AmbientSky = theme.ambientSky;
        RenderSettings.AmbientGround = theme.ambientGround;
        Dress(floor, theme.floor);
        for (var i = 0; i < beltFrame.Length; i++) Dress(beltFrame[i], theme.beltFrame);
        for (var i = 0; i < grinderHousing.Length; i++) Dress(grinderHousing[i], theme.grinderHousing);
        PlaceProps(theme.props);
    }

    protected override void OnDestroy()
    {
        // Same test as in Awake, so a level without a theme leaves ambient light alone. The reset
        // goes to the engine defaults, not to values remembered from before Awake.
        if (theme == null) return;
        RenderSettings.AmbientSky = RenderSettings.DefaultSkyAmbient;
        RenderSettings.AmbientGround = RenderSettings.DefaultGroundAmbient;
    }

    private static void Dress(MeshRenderer? renderer, Material? material)
    {
        // A material left null in the theme keeps the renderer's current one, and empty array
        // slots are passed over.
        if (renderer != null && material != null) renderer.sharedMaterial = material;
    }

    private void PlaceProps(List<PropPlacement> props)
    {
        for (var i = 0; i < props.Count; i++)
        {
            var prop = props[i];
            if (prop.template == null) continue;
            var entity = Entity.Instantiate(prop.template, prop.position, EulerMath.FromEuler(prop.rotation), propsRoot);
            // Replaces the template's root scale instead of multiplying it: a root scaled 2 with
            // the default placement ends at 1.
            entity.Transform.LocalScale = prop.scale;
        }
    }
}
