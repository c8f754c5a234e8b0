using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Rendering;

/// <summary>
/// Draws a procedural mesh with a material at its entity's world pose. Reading <see cref="material"/>
/// gives this renderer its own instance of the shared material (copied on first read, or set directly);
/// <see cref="sharedMaterial"/> is the asset shared with other renderers. Assigning another shared
/// material later drops the instance.
/// </summary>
public class MeshRenderer : Component
{
    private Material? _instance;
    private Material? _instanceSource;

    public MeshShape shape = MeshShape.Box;

    /// <summary>Box extents; plane width (X) and length (Z).</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Cylinder, cone, capsule and sphere radius; torus ring radius.</summary>
    [Min(0)]
    public float radius = 0.5f;

    /// <summary>Cylinder, cone and capsule height (capsule caps included).</summary>
    [Min(0)]
    public float height = 1f;

    /// <summary>Torus tube radius.</summary>
    [Min(0)]
    public float tubeRadius = 0.15f;

    /// <summary>Subdivisions around round shapes.</summary>
    [Range(3, 128)]
    public int segments = 24;

    public Material? sharedMaterial;

    /// <summary>This renderer's own material: a copy of <see cref="sharedMaterial"/> made on first read, or the one assigned.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named like its field pair sharedMaterial, as game code reads it.")]
    public Material material
    {
        get
        {
            if (_instance != null && ReferenceEquals(_instanceSource, sharedMaterial)) return _instance;
            _instance = sharedMaterial?.CreateInstance() ?? new Material { Id = "Default (Instance)" };
            _instanceSource = sharedMaterial;
            return _instance;
        }
        set
        {
            _instance = value;
            _instanceSource = sharedMaterial;
        }
    }

    /// <summary>What is drawn: the instance if this renderer has one, else the shared material (null draws white).</summary>
    public Material? DrawnMaterial => _instance != null && ReferenceEquals(_instanceSource, sharedMaterial) ? _instance : sharedMaterial;

    /// <summary>True once this renderer has its own material instance.</summary>
    public bool HasMaterialInstance => _instance != null && ReferenceEquals(_instanceSource, sharedMaterial);

    /// <summary>
    /// World-space cut: only the side where <see cref="Plane.DotCoordinate"/> is at least 0 is drawn; null draws
    /// the whole mesh. Set at run time (for example where an object passes into a grinder); never authored.
    /// </summary>
    public Plane? ClipPlane { get; set; }

    /// <summary>Where <see cref="RenderRegistry"/> keeps this renderer while it is enabled; -1 otherwise.</summary>
    internal int RegistrySlot { get; set; } = -1;

    /// <summary>The generated mesh this renderer draws.</summary>
    public MeshKey MeshKey => MeshKey.Create(shape, size, radius, height, tubeRadius, segments);

    /// <summary>Mesh-local deformation applied before the entity's pose (identity unless blend shapes bend it).</summary>
    public virtual Matrix4x4 MeshDeformation => Matrix4x4.Identity;

    /// <summary>Mesh space to world space, as drawn this frame.</summary>
    public Matrix4x4 DrawMatrix => MeshDeformation * Transform.LocalToWorldMatrix;

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
