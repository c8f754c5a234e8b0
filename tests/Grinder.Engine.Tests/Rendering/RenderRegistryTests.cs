/*
 * Checks that the static RenderRegistry lists hold just the components that are enabled, on an
 * active entity and placed in a scene. Tests change one of those conditions and read the lists
 * again. Since the lists are static, a HeadlessHost has to be created first in each test, and a
 * new one must begin with nothing left from the last.
 */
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

        // The particle system is still enabled and listed here, so only the destruction of its
        // entity can empty the list.
        Entity.Destroy(e);
        host.Step();
        Assert.Empty(RenderRegistry.ParticleSystems);
    }

    [Fact]
    public void RenderRegistry_ManyLeaveInAnyOrder_KeepsExactlyTheEnabledOnes()
    {
        using var host = new HeadlessHost();
        var renderers = Enumerable.Range(0, 50).Select(i => Entity.Create("e" + i).AddComponent<MeshRenderer>()).ToArray();
        // Disables 0, 3, ... 48, which is 17 of 50. Entities 49 and 1 were enabled and are
        // destroyed next, leaving 31, and enabling 3 again makes 32.
        for (var i = 0; i < renderers.Length; i += 3) renderers[i].Enabled = false;
        Entity.Destroy(renderers[49].Entity);
        Entity.Destroy(renderers[1].Entity);
        host.Step();
        renderers[3].Enabled = true;
        // Enabling twice must not list the renderer twice. SetEquals ignores duplicates, so the
        // count comparison is what would show it.
        renderers[3].Enabled = true;

        var expected = renderers.Where((r, i) => (i % 3 != 0 || i == 3) && i != 49 && i != 1).ToHashSet();
        Assert.Equal(expected.Count, RenderRegistry.MeshRenderers.Count);
        Assert.True(expected.SetEquals(RenderRegistry.MeshRenderers));
    }

    [Fact]
    public void RenderRegistry_NewGame_StartsEmpty()
    {
        // This host is disposed with its renderer and light still alive, so the next one would see
        // them if the static state survived.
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
