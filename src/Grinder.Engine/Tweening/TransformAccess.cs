/*
 * Holds getter and setter delegates that each read or write one Transform property, with the
 * transform passed in as the state object. The lambdas capture nothing, so one instance of each
 * serves all transforms. The punch and shake shortcuts hand the local position and local scale
 * pairs to OffsetTween.Bind together with the transform. A getter and setter must be used as a
 * matching pair, or a tween would start from one property and write another.
 */
using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Tweening;

/// <summary>Cached accessors for the transform shortcuts, so creating those tweens allocates no closures.</summary>
internal static class TransformAccess
{
    /// <summary>
    /// The state is typed as object, so a wrong type compiles and throws InvalidCastException only
    /// when the delegate runs.
    /// </summary>
    public static readonly Func<object, Vector3> Position = static o => ((Transform)o).Position;
    public static readonly Action<object, Vector3> SetPosition = static (o, v) => ((Transform)o).Position = v;
    /// <summary>
    /// OffsetTween reads this in Startup and not in Bind, so a punch or shake is relative to the
    /// position found then.
    /// </summary>
    public static readonly Func<object, Vector3> LocalPosition = static o => ((Transform)o).LocalPosition;
    public static readonly Action<object, Vector3> SetLocalPosition = static (o, v) => ((Transform)o).LocalPosition = v;
    public static readonly Func<object, Vector3> LocalScale = static o => ((Transform)o).LocalScale;
    public static readonly Action<object, Vector3> SetLocalScale = static (o, v) => ((Transform)o).LocalScale = v;
    public static readonly Func<object, Quaternion> Rotation = static o => ((Transform)o).Rotation;
    public static readonly Action<object, Quaternion> SetRotation = static (o, v) => ((Transform)o).Rotation = v;
    public static readonly Func<object, Quaternion> LocalRotation = static o => ((Transform)o).LocalRotation;
    public static readonly Action<object, Quaternion> SetLocalRotation = static (o, v) => ((Transform)o).LocalRotation = v;
    /// <summary>
    /// Euler angles change as three plain numbers, so a tween over them can cover a full 360
    /// degrees, which the quaternion pairs cannot express.
    /// </summary>
    public static readonly Func<object, Vector3> EulerAngles = static o => ((Transform)o).EulerAngles;
    public static readonly Action<object, Vector3> SetEulerAngles = static (o, v) => ((Transform)o).EulerAngles = v;
    public static readonly Func<object, Vector3> LocalEulerAngles = static o => ((Transform)o).LocalEulerAngles;
    public static readonly Action<object, Vector3> SetLocalEulerAngles = static (o, v) => ((Transform)o).LocalEulerAngles = v;

    /// <summary>
    /// Returns one axis as a float, so a tween of it leaves the other two out of its start value.
    /// </summary>
    public static readonly Func<object, float> PositionX = static o => ((Transform)o).Position.X;
    public static readonly Func<object, float> PositionY = static o => ((Transform)o).Position.Y;
    public static readonly Func<object, float> PositionZ = static o => ((Transform)o).Position.Z;
    /// <summary>
    /// Reads the whole vector again on each call and replaces one axis, so tweens on different axes
    /// can run together without undoing each other: at (1, 2, 3), writing X = 5 gives (5, 2, 3).
    /// </summary>
    public static readonly Action<object, float> SetPositionX = static (o, v) => { var t = (Transform)o; t.Position = t.Position with { X = v }; };
    public static readonly Action<object, float> SetPositionY = static (o, v) => { var t = (Transform)o; t.Position = t.Position with { Y = v }; };
    public static readonly Action<object, float> SetPositionZ = static (o, v) => { var t = (Transform)o; t.Position = t.Position with { Z = v }; };

    public static readonly Func<object, float> LocalPositionX = static o => ((Transform)o).LocalPosition.X;
    public static readonly Func<object, float> LocalPositionY = static o => ((Transform)o).LocalPosition.Y;
    public static readonly Func<object, float> LocalPositionZ = static o => ((Transform)o).LocalPosition.Z;
    /// <summary>
    /// Same read and replace in local space; keeping a vector from an earlier call would overwrite
    /// movement on Y and Z.
    /// </summary>
    public static readonly Action<object, float> SetLocalPositionX = static (o, v) => { var t = (Transform)o; t.LocalPosition = t.LocalPosition with { X = v }; };
    public static readonly Action<object, float> SetLocalPositionY = static (o, v) => { var t = (Transform)o; t.LocalPosition = t.LocalPosition with { Y = v }; };
    public static readonly Action<object, float> SetLocalPositionZ = static (o, v) => { var t = (Transform)o; t.LocalPosition = t.LocalPosition with { Z = v }; };

    public static readonly Func<object, float> LocalScaleX = static o => ((Transform)o).LocalScale.X;
    public static readonly Func<object, float> LocalScaleY = static o => ((Transform)o).LocalScale.Y;
    public static readonly Func<object, float> LocalScaleZ = static o => ((Transform)o).LocalScale.Z;
    public static readonly Action<object, float> SetLocalScaleX = static (o, v) => { var t = (Transform)o; t.LocalScale = t.LocalScale with { X = v }; };
    public static readonly Action<object, float> SetLocalScaleY = static (o, v) => { var t = (Transform)o; t.LocalScale = t.LocalScale with { Y = v }; };
    /// <summary>
    /// Values pass through unclamped: scale (2, 2, 2) with Z = -0.1 becomes (2, 2, -0.1).
    /// </summary>
    public static readonly Action<object, float> SetLocalScaleZ = static (o, v) => { var t = (Transform)o; t.LocalScale = t.LocalScale with { Z = v }; };
}
