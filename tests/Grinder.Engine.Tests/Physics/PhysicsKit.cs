using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;

namespace Grinder.Engine.Tests.Physics;

/// <summary>Small scene builders for physics tests.</summary>
internal static class PhysicsKit
{
    /// <summary>An entity with a box collider of <paramref name="size"/> at <paramref name="position"/>.</summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null, PhysicMaterial? material = null)
    {
        var entity = Entity.Create(name, parent);
        if (parent == null) entity.Transform.Position = position;
        else entity.Transform.LocalPosition = position;
        var box = entity.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        box.material = material;
        return box;
    }

    /// <summary>A box with a rigid body on the same entity.</summary>
    public static Rigidbody Body(string name, Vector3 position, Vector3 size, bool kinematic = false, bool gravity = true, Transform? parent = null, PhysicMaterial? material = null)
    {
        var box = Box(name, position, size, parent: parent, material: material);
        var body = box.Entity.AddComponent<Rigidbody>();
        body.isKinematic = kinematic;
        body.useGravity = gravity;
        body.drag = 0f;
        body.angularDrag = 0f;
        return body;
    }

    /// <summary>A 20 x 1 x 20 static floor whose top is at y = 0.</summary>
    public static BoxCollider Ground(PhysicMaterial? material = null) =>
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), material: material);

    public static T Add<T>(Component on) where T : Component, new() => on.Entity.AddComponent<T>();
}
