namespace Grinder.Engine.Physics;

/// <summary>A material in use by the colliders of one physics world, with the values its contacts were given.</summary>
internal sealed class MaterialUse
{
    public MaterialUse(PhysicMaterial material)
    {
        Material = material;
        AppliedFriction = material.dynamicFriction;
        AppliedBounciness = material.bounciness;
    }

    public PhysicMaterial Material { get; }

    public int Colliders;

    public float AppliedFriction;

    public float AppliedBounciness;

    /// <summary>Takes the material's current values as applied; true if they changed.</summary>
    public bool TakeChanges()
    {
        var m = Material;
        if (AppliedFriction == m.dynamicFriction && AppliedBounciness == m.bounciness) return false;
        AppliedFriction = m.dynamicFriction;
        AppliedBounciness = m.bounciness;
        return true;
    }
}
