using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Tests.Rendering;

[Collection("Engine statics")]
public class RenderRegistryTests
{
    [Fact]
    public void RenderRegistry_EnableDisableDestroy_TracksRenderersAndSystems()
    {
        using var host = new HeadlessHost();
        var e = Entity.Create("e");
        var renderer = e.AddComponent<MeshRenderer>();
        var particles = e.AddComponent<ParticleSystem>();
        Assert.Contains(renderer, RenderRegistry.MeshRenderers);
        Assert.Contains(particles, RenderRegistry.ParticleSystems);

        e.SetActive(false);
        Assert.DoesNotContain(renderer, RenderRegistry.MeshRenderers);
        Assert.DoesNotContain(particles, RenderRegistry.ParticleSystems);

        e.SetActive(true);
        renderer.Enabled = false;
        Assert.DoesNotContain(renderer, RenderRegistry.MeshRenderers);

        Entity.Destroy(e);
        host.Step();
        Assert.Empty(RenderRegistry.ParticleSystems);
    }

    [Fact]
    public void RenderRegistry_NewGame_StartsEmpty()
    {
        using (new HeadlessHost())
        {
            Entity.Create("e").AddComponent<MeshRenderer>();
            Entity.Create("l").AddComponent<Light>();
        }
        using var host = new HeadlessHost();
        Assert.Empty(RenderRegistry.MeshRenderers);
        Assert.Null(Light.Main);
    }

    [Fact]
    public void DetachedEntity_IsNotRegisteredUntilPlaced()
    {
        using var host = new HeadlessHost();
        var e = Entity.CreateDetached("template");
        var r = e.AddComponent<MeshRenderer>();
        Assert.DoesNotContain(r, RenderRegistry.MeshRenderers);

        host.Runtime.Scenes.ActiveScene.AddRootEntity(e);
        Assert.Contains(r, RenderRegistry.MeshRenderers);
    }
}
