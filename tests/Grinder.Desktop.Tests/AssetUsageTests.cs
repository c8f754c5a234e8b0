/*
 * Checks which mesh and texture keys AssetUsage.Collect gathers from a small scene built in a
 * headless host. The scene holds a visible crate, a deactivated torus and a particle system that
 * draws spheres.
 */
using Grinder.Desktop.Rendering;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Desktop.Tests;

public class AssetUsageTests
{
    [Fact]
    public void Collect_EnabledRenderersAndMeshParticles_OnlyTheirAssets()
    {
        using var host = new HeadlessHost();
        var wood = new Material { texture = { kind = TextureKind.WoodGrain } };
        var crate = Entity.Create("crate").AddComponent<MeshRenderer>();
        crate.sharedMaterial = wood;
        var hidden = Entity.Create("hidden").AddComponent<MeshRenderer>();
        hidden.shape = MeshShape.Torus;
        hidden.sharedMaterial = new Material { texture = { kind = TextureKind.Checker } };
        // Deactivating the entity is what must keep the torus mesh and the Checker texture out of
        // both sets.
        hidden.Entity.SetActive(false);
        var chips = Entity.Create("chips").AddComponent<ParticleSystem>();
        chips.renderMode = ParticleRenderMode.Mesh;
        chips.meshShape = MeshShape.Sphere;

        var meshes = new HashSet<MeshKey>();
        var textures = new HashSet<TextureKey>();
        AssetUsage.Collect(meshes, textures);

        // Sets are compared whole, so an extra key fails the test as a missing one does, while
        // order plays no part.
        Assert.Equal(new HashSet<MeshKey> { crate.MeshKey, AssetUsage.ParticleMeshKey(MeshShape.Sphere) }, meshes);
        Assert.Equal(new HashSet<TextureKey> { wood.texture.Key }, textures);
    }
}
