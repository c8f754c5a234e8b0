namespace Grinder.Engine.Tweening;

/// <summary>How a rotation tween given as Euler angles travels to its end value.</summary>
public enum RotateMode
{
    /// <summary>Along the shortest arc to the end orientation (spherical interpolation of quaternions).</summary>
    Shortest,

    /// <summary>Each Euler angle moves from its current value to the given one, so 360 turns a full circle.</summary>
    Beyond360,
}
