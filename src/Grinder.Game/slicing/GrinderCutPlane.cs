using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Game.Slicing;

/// <summary>The plane where objects disappear into the grinder: through this entity, facing back along the belt.</summary>
public sealed class GrinderCutPlane : Behaviour
{
    /// <summary>World direction from the grinder back towards the belt; what lies on that side stays visible.</summary>
    [Authored] private Vector3 towardsBelt = Vector3.UnitZ;

    public Plane Plane
    {
        get
        {
            var n = Vector3.Normalize(towardsBelt);
            return new Plane(n, -Vector3.Dot(n, Transform.Position));
        }
    }
}
