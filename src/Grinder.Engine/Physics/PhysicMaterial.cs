using Grinder.Engine.Core;

namespace Grinder.Engine.Physics;

/// <summary>
/// Surface properties shared by every collider that refers to it. A contact uses the average of its two
/// colliders' values. Edits take effect from the next physics step for every contact, existing ones included;
/// the physics system compares the fields once per step (three float compares per material in use).
/// Jitter2 solves one friction coefficient per contact, so contacts use <see cref="dynamicFriction"/>;
/// <see cref="staticFriction"/> is kept for content and does not change the simulation.
/// </summary>
public sealed class PhysicMaterial : DataAsset
{
    /// <summary>Friction against starting to slide (not used by the solver, see the class notes).</summary>
    public float staticFriction = 0.6f;

    /// <summary>Friction while sliding: the coefficient the contacts use.</summary>
    public float dynamicFriction = 0.6f;

    /// <summary>0 = no bounce, 1 = fully elastic.</summary>
    public float bounciness;

    /// <summary>The surface of colliders without a material.</summary>
    internal static readonly PhysicMaterial Default = new() { Id = "Default" };
}
