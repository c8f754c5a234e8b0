using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Rendering;

/// <summary>A directional light shining along its entity's forward (-Z). The first enabled one lights the scene.</summary>
public sealed class Light : Component
{
    public Color color = new(1f, 0.97f, 0.92f);

    [Min(0)]
    public float intensity = 1f;

    /// <summary>The light that lights the scene, or null.</summary>
    public static Light? Main => RenderRegistry.Lights.Count > 0 ? RenderRegistry.Lights[0] : null;

    /// <summary>World direction the light travels in.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
