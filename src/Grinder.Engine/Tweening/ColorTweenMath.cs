/*
 * Does tween arithmetic on colours channel by channel, alpha included.
 */
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Tweening;

/// <summary>Colours interpolate per channel without clamping, like the other values.</summary>
internal sealed class ColorTweenMath : TweenMath<Color>
{
    /// <summary>
    /// With t = 1.1, as an overshooting ease can give, a channel going from 0 to 1 reaches 1.1.
    /// </summary>
    public override Color Lerp(Color from, Color to, float t) =>
        new(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);

    public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>
    /// The change over whole cycles, not a colour: a channel going 0.2 to 0.5 with times = 2 gives
    /// 0.6.
    /// </summary>
    public override Color Step(Color from, Color to, int times) =>
        new((to.R - from.R) * times, (to.G - from.G) * times, (to.B - from.B) * times, (to.A - from.A) * times);
}
