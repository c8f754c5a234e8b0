using System.Numerics;
using Grinder.Engine.Rendering;

namespace Grinder.Desktop.Rendering;

/// <summary>The meshes and textures the enabled renderers and particle systems draw right now.</summary>
public static class AssetUsage
{
    public static void Collect(HashSet<MeshKey> meshes, HashSet<TextureKey> textures)
    {
        var renderers = RenderRegistry.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            meshes.Add(renderers[i].MeshKey);
            var m = renderers[i].DrawnMaterial;
            if (m != null) textures.Add(m.texture.Key);
        }
        var systems = RenderRegistry.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.renderMode == ParticleRenderMode.Mesh) meshes.Add(ParticleMeshKey(ps.meshShape));
            if (ps.material != null) textures.Add(ps.material.texture.Key);
        }
    }

    /// <summary>The unit mesh drawn for each particle of a mesh-mode system.</summary>
    public static MeshKey ParticleMeshKey(MeshShape shape) => MeshKey.Create(shape, Vector3.One, 0.5f, 1f, 0.15f, 12);
}
