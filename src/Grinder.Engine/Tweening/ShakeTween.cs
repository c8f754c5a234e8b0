using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Tweening;

/// <summary>
/// Shakes a value: it jumps between pseudo-random offsets (drawn from <see cref="GameRandom"/> at creation,
/// so restarting or looping repeats the same path) and ends exactly on its start. Vibrato is shakes per
/// second (at least one). Each new direction is the opposite of the last, turned by up to
/// <c>randomness</c> degrees (0 shakes along one line). Axes whose strength is 0 never move. With fade-out
/// the amplitude falls linearly to zero over the cycle. The path is built once, at creation.
/// </summary>
public sealed class ShakeTween : OffsetTween
{
    private Vector3[] _points = [];
    private int _count;
    private bool _fadeOut;

    internal ShakeTween()
    {
    }

    /// <summary>Number of shake offsets over one cycle.</summary>
    public int Shakes => _count;

    internal void Setup(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        CycleDuration = duration;
        _fadeOut = fadeOut;
        _count = duration > 0f ? Math.Max(1, (int)MathF.Round(Math.Max(vibrato, 0) * duration)) : 0;
        if (_points.Length < _count) _points = new Vector3[_count];
        FillPath(strength, Math.Clamp(randomness, 0f, 180f) * EulerMath.Deg2Rad);
    }

    private protected override Vector3 OffsetAt(float fraction)
    {
        if (_count == 0) return Vector3.Zero;
        var x = fraction * (_count + 1);
        var segment = Math.Min((int)x, _count);
        var from = segment == 0 ? Vector3.Zero : Point(segment - 1);
        var to = segment == _count ? Vector3.Zero : Point(segment);
        return Vector3.Lerp(from, to, x - segment);
    }

    private Vector3 Point(int index) => _fadeOut ? _points[index] * ((float)(_count - index) / _count) : _points[index];

    private void FillPath(Vector3 strength, float maxTurn)
    {
        var mask = new Vector3(strength.X != 0f ? 1f : 0f, strength.Y != 0f ? 1f : 0f, strength.Z != 0f ? 1f : 0f);
        var axes = (int)(mask.X + mask.Y + mask.Z);
        if (axes == 0)
        {
            Array.Clear(_points, 0, _count);
            return;
        }
        var direction = RandomDirection(mask);
        for (var i = 0; i < _count; i++)
        {
            if (i > 0)
            {
                direction = -direction;
                if (axes > 1 && maxTurn > 0f)
                {
                    // In a plane turn about its normal, so the direction stays in it.
                    var axis = axes == 2 ? Vector3.One - mask : PerpendicularTo(direction);
                    var turn = Quaternion.CreateFromAxisAngle(axis, GameRandom.Range(-maxTurn, maxTurn));
                    direction = Vector3.Normalize(Vector3.Transform(direction, turn));
                }
            }
            _points[i] = direction * strength;
        }
    }

    private static Vector3 RandomDirection(Vector3 mask)
    {
        while (true)
        {
            var v = GameRandom.InsideUnitSphere * mask;
            if (v.LengthSquared() > 0.01f) return Vector3.Normalize(v);
        }
    }

    private static Vector3 PerpendicularTo(Vector3 direction)
    {
        while (true)
        {
            var c = Vector3.Cross(direction, GameRandom.InsideUnitSphere);
            if (c.LengthSquared() > 1e-4f) return Vector3.Normalize(c);
        }
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        _count = 0;
        _fadeOut = false;
    }
}
