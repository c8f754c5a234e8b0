/*
 * Does the Vector3 arithmetic behind a tween's blending, relative end values and incremental
 * loops.
 */
using System.Numerics;

namespace Grinder.Engine.Tweening;

internal sealed class Vector3TweenMath : TweenMath<Vector3>
{
    public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    /// <summary>
    /// Offset only, added after Lerp: from 1 to 3, cycle 2 gives 4.
    /// </summary>
    public override Vector3 Step(Vector3 from, Vector3 to, int times) => (to - from) * times;
}
