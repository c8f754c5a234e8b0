using System.Numerics;

namespace Grinder.Engine.Tweening;

/// <summary>
/// Punches a value: it moves from its start towards start + punch, then swings back and forth with a
/// linearly decaying amplitude and ends exactly on the start. Vibrato is swings per second (at least one
/// swing); elasticity (0..1) scales the swings to the opposite side: 1 reaches as far past the start as
/// towards the punch, 0 never crosses the start.
/// </summary>
public sealed class PunchTween : OffsetTween
{
    private Vector3 _punch;
    private int _swings;
    private float _elasticity;

    internal PunchTween()
    {
    }

    /// <summary>Number of swings over one cycle.</summary>
    public int Swings => _swings;

    internal void Setup(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        _punch = punch;
        CycleDuration = duration;
        _swings = Math.Max(1, (int)MathF.Round(Math.Max(vibrato, 0) * duration));
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    private protected override Vector3 OffsetAt(float fraction)
    {
        var x = fraction * _swings;
        var swing = Math.Min((int)x, _swings - 1);
        var amplitude = 1f - (float)swing / _swings;
        // Odd swings go to the opposite side, where sin is negative.
        if ((swing & 1) == 1) amplitude *= _elasticity;
        return _punch * (MathF.Sin(MathF.PI * x) * amplitude);
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        _punch = Vector3.Zero;
        _swings = 0;
        _elasticity = 0f;
    }
}
