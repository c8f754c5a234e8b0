/*
 * Does the Vector2 arithmetic behind a tween's blending, relative end values and incremental
 * loops.
 */
using System.Numerics;

namespace Grinder.Engine.Tweening;

internal sealed class Vector2TweenMath : TweenMath<Vector2>
{
    /// <summary>
    /// Leaves t unclamped, so an ease above 1 overshoots the end.
    /// </summary>
    public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;

    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public override Vector2 Step(Vector2 from, Vector2 to, int times) => (to - from) * times;
}
