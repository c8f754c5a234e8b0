using System.Numerics;
using Grinder.Game.Nails;

namespace Grinder.Game.Hosting;

/// <summary>A nail still in its object, as a host sees it: where it is and which way it slides out.</summary>
public readonly struct NailTarget
{
    private readonly SwipeController _nail;

    internal NailTarget(SwipeController nail) => _nail = nail;

    /// <summary>True once the nail has been pulled out (or its object is gone).</summary>
    public bool IsGone => _nail.IsDestroyed || _nail.Entity.IsDestroyed;

    public Vector3 Position => _nail.Transform.Position;

    /// <summary>The direction the nail slides out along (its up axis).</summary>
    public Vector3 Axis => _nail.Transform.Up;

    public bool IsSame(NailTarget other) => ReferenceEquals(_nail, other._nail);

    /// <summary>The screen point of <paramref name="world"/>, when a press there would pick this nail (see <see cref="ScreenPoints.TryWorldPoint"/>).</summary>
    public bool TryPressPoint(Vector3 world, out Vector2 point) => ScreenPoints.TryWorldPoint(_nail.Entity, world, out point);
}
