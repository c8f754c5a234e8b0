using System.Numerics;

namespace Grinder.Engine.Rendering;

/// <summary>
/// A short procedural motion of the animator's entity, relative to the pose it had when the animator was
/// enabled: at full weight it is moved by <see cref="positionOffset"/>, turned by <see cref="rotationOffset"/>
/// (Euler degrees) and scaled by <see cref="scaleFactor"/>, in local space. Weight follows the parameter over
/// <see cref="duration"/> seconds with a smooth curve; <see cref="wobble"/> adds that many back-and-forth
/// swings while the weight is held.
/// </summary>
public sealed class AnimatorClip
{
    public string name = "";

    /// <summary>Name of the parameter that drives this clip.</summary>
    public string parameter = "";

    public AnimatorParameterKind kind = AnimatorParameterKind.Bool;

    [Core.Min(0.001)]
    public float duration = 0.3f;

    public Vector3 positionOffset;

    public Vector3 rotationOffset;

    public Vector3 scaleFactor = Vector3.One;

    /// <summary>Swings per second around the full-weight pose while a bool clip is held (0 for none).</summary>
    [Core.Min(0)]
    public float wobble;
}
