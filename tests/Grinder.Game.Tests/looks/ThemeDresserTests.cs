/*
 * Boots shipped levels and compares the live scene with the theme its ThemeDresser carries: camera
 * background, main light, ambient light, materials and props. A second test destroys the dresser
 * and expects the ambient colours to return to their defaults. RendererAt finds the parts by their
 * path in the active scene.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Grinder.Game.Looks;

namespace Grinder.Game.Tests.Looks;

public class ThemeDresserTests
{
    private static MeshRenderer RendererAt(string path)
    {
        // The first segment is matched among the scene's root entities and each later one by Find
        // on the transform before it, so "Conveyor/FrameLeft" is the root Conveyor, then
        // FrameLeft. A renamed part fails the test with an exception here.
        var names = path.Split('/');
        var root = EngineRuntime.Require().Scenes.ActiveScene.RootEntities.First(e => e.Name == names[0]);
        var t = root.Transform;
        for (var i = 1; i < names.Length; i++) t = t.Find(names[i])!;
        return t.Entity.GetComponent<MeshRenderer>()!;
    }

    [Theory]
    [InlineData("Level1", "themes/Meadow")]
    [InlineData("Level4", "themes/Workshop")]
    [InlineData("Level15", "themes/Snow")]
    [InlineData("Level20", "themes/Night")]
    public void ShippedLevel_WakesDressedInItsTheme(string scene, string themeId)
    {
        using var kit = new GameTestKit();
        _ = new LevelPlayer(kit, scene);
        var dresser = Entity.FindFirstOfType<ThemeDresser>()!;
        var theme = dresser.Theme!;

        Assert.Equal(themeId, theme.Id);
        Assert.Equal(theme.sky, Camera.Main!.backgroundColor);
        Assert.Equal((theme.sunColor, theme.sunIntensity), (Light.Main!.color, Light.Main.intensity));
        // The dot of two unit quaternions is the cosine of half the angle between them, so 0.99999
        // allows about half a degree.
        Assert.True(System.Numerics.Quaternion.Dot(EulerMath.FromEuler(theme.sunRotation), Light.Main.Transform.Rotation) > 0.99999f, "the sun is not turned as the theme says");
        Assert.Equal((theme.ambientSky, theme.ambientGround), (RenderSettings.AmbientSky, RenderSettings.AmbientGround));
        Assert.Same(theme.floor, RendererAt("Floor").sharedMaterial);
        Assert.Same(theme.beltFrame, RendererAt("Conveyor/FrameLeft").sharedMaterial);
        Assert.Same(theme.beltFrame, RendererAt("Conveyor/FrameRight").sharedMaterial);
        Assert.Same(theme.grinderHousing, RendererAt("Grinder/Housing").sharedMaterial);
        var props = dresser.Transform.Find("Props")!;
        Assert.NotEmpty(theme.props);
        // Both sequences must agree in length and order: the child at index i carries the template
        // id without "props/" and stands at that prop's position.
        Assert.Equal(theme.props.Select(p => (p.template!.Id, p.position)),
            Enumerable.Range(0, props.ChildCount).Select(i => props.GetChild(i)).Select(t => ("props/" + t.Entity.Name, t.Position)));
    }

    [Fact]
    public void LeavingAThemedLevel_PutsTheAmbientLightBack()
    {
        using var kit = new GameTestKit();
        _ = new LevelPlayer(kit, "Level20");
        // Without this difference the final assertion would pass even if nothing were restored.
        Assert.NotEqual(RenderSettings.DefaultSkyAmbient, RenderSettings.AmbientSky);

        Entity.Destroy(Entity.FindFirstOfType<ThemeDresser>()!.Entity);
        kit.StepSeconds(0.1f);

        Assert.Equal((RenderSettings.DefaultSkyAmbient, RenderSettings.DefaultGroundAmbient), (RenderSettings.AmbientSky, RenderSettings.AmbientGround));
    }
}
