namespace Grinder.Engine.Rendering;

/// <summary>How particles are drawn.</summary>
public enum ParticleRenderMode
{
    /// <summary>Camera-facing quads with the material's texture (a soft spot without one).</summary>
    Billboard,

    /// <summary>Small tumbling meshes (fragments, chips).</summary>
    Mesh,
}
