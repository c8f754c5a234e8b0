/*
 * Does tween arithmetic on single floats, with t unclamped so overshooting eases can pass the end
 * value.
 */
namespace Grinder.Engine.Tweening;

internal sealed class FloatTweenMath : TweenMath<float>
{
    public override float Lerp(float from, float to, float t) => from + (to - from) * t;

    public override float Add(float a, float b) => a + b;

    public override float Step(float from, float to, int times) => (to - from) * times;
}
