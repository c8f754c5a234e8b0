namespace Grinder.Engine.Tweening;

/// <summary>How a looping tween or sequence plays its cycles after the first.</summary>
public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart,

    /// <summary>Every second cycle plays backwards in time (ease included): an even loop count ends at the start value.</summary>
    Yoyo,

    /// <summary>
    /// Each cycle continues from where the last one ended, moving by the same change again. Value tweens of
    /// floats, vectors and colours only; quaternion tweens, punches, shakes and sequences treat it as <see cref="Restart"/>.
    /// </summary>
    Incremental,
}
