namespace Grinder.Bench;

/// <summary>How the bare window program draws its scene.</summary>
public enum BareWindowWay
{
    /// <summary>The older box-only scene (every mesh a 12-triangle box, no textures, raylib's font), one DrawMesh per box.</summary>
    BoxesPerBox,

    /// <summary>The older box-only scene, DrawMeshInstanced once per colour.</summary>
    BoxesInstanced,

    /// <summary>The game's meshes, textures and labels, one DrawMesh per object and per rider.</summary>
    PerObject,

    /// <summary>The level merged once into one static mesh per texture, the riders into one mesh whose positions are updated each frame.</summary>
    Merged,

    /// <summary>The level merged as in <see cref="Merged"/>, the riders drawn with DrawMeshInstanced once per colour.</summary>
    MergedInstancedRiders,
}
