using System.Numerics;

namespace Grinder.Engine.Tweening;

/// <summary>Rotations travel the shortest arc; a relative end value is applied after the start rotation (start * end).</summary>
internal sealed class QuaternionTweenMath : TweenMath<Quaternion>
{
    public override Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, t);

    public override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);

    /// <summary>No increments for rotations: incremental loops act as restart loops.</summary>
    public override Quaternion Step(Quaternion from, Quaternion to, int times) => Quaternion.Identity;
}
