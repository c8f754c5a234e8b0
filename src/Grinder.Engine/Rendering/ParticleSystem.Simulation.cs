/*
 * Holds the stepping half of the particle system: storage, motion, timed emission and the birth of
 * single particles. Simulate calls EnsureStorage, then Integrate, then AdvanceEmission while
 * playing, so particles born in a step are not aged until the next one. AdvanceEmission goes
 * through Emit, which calls Spawn once per particle while there is room. The first ParticleCount
 * entries of the array are the live ones, in no lasting order.
 */
using System.Numerics;

namespace Grinder.Engine.Rendering;

public sealed partial class ParticleSystem
{
    private const float Gravity = 9.81f;

    /// <summary>Particle colour at a normalized age.</summary>
    public Color ColorAt(float normalizedAge)
    {
        // The fade multiplies the blended alpha: with fadeIn 0.1, an age of 0.05 halves it.
        var c = Color.Lerp(startColor, endColor, normalizedAge);
        if (fadeIn > 0f && normalizedAge < fadeIn) c = c.WithAlpha(c.A * normalizedAge / fadeIn);
        return c;
    }

    /// <summary>Size of a particle at its current age.</summary>
    public static float SizeAt(in Particle p, float endFactor) => p.StartSize * (1f + (endFactor - 1f) * p.NormalizedAge);

    private void EnsureStorage()
    {
        // Seeds once, so replaying continues the random sequence, and changing randomSeed after
        // first use has no effect.
        if (!_seeded)
        {
            _random = new ParticleRandom(randomSeed != 0 ? randomSeed : Entity.Id * 7919 + 17);
            _seeded = true;
        }
        if (_particles.Length == maxParticles) return;
        var resized = new Particle[Math.Max(maxParticles, 1)];
        // Shrinking below the live count drops the particles at the end: 120 alive with a new
        // limit of 50 leaves the first 50.
        ParticleCount = Math.Min(ParticleCount, resized.Length);
        Array.Copy(_particles, resized, ParticleCount);
        _particles = resized;
    }

    private void Integrate(float dt)
    {
        var fall = new Vector3(0f, -Gravity * gravity * dt, 0f);
        // Clamped at 0 so that strong drag or a long frame stops a particle instead of reversing
        // it; drag 2 over 0.1 s keeps 0.8 of the velocity.
        var keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var i = 0;
        while (i < ParticleCount)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, and i stays put so that the moved one is
                // still advanced in this step.
                _particles[i] = _particles[--ParticleCount];
                continue;
            }
            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>
    /// Splits the step at cycle ends. With duration 5, 4.9 s elapsed and dt 0.25, it emits for 0.1
    /// s, wraps with a burst, then emits for the remaining 0.15 s.
    /// </summary>
    private void AdvanceEmission(float dt)
    {
        var remaining = dt;
        while (remaining > 0f)
        {
            var cycleLeft = duration - _elapsed;
            var step = MathF.Min(remaining, MathF.Max(cycleLeft, 0f));
            if (step > 0f)
            {
                _emitDebt += emissionRate * step;
                var count = (int)_emitDebt;
                // The fraction carries over, so low rates still emit: 10 per second at 0.016 s
                // yields the first particle on the seventh step.
                _emitDebt -= count;
                Emit(count);
                _elapsed += step;
                remaining -= step;
            }
            if (_elapsed < duration) break;
            if (!looping)
            {
                _elapsed = duration;
                // A finished one-shot system counts as playing until its last particle dies.
                if (ParticleCount == 0) _playing = false;
                break;
            }
            _elapsed = 0f;
            Emit(burstCount);
            // A cycle of no length never uses up the remaining time, so this ends the loop after
            // one burst.
            if (step <= 0f && remaining > 0f && duration <= 0f) break;
        }
    }

    /// <summary>
    /// The caller must ensure a free slot. Draws come from one shared sequence, so reordering them
    /// changes the result for a given seed.
    /// </summary>
    private void Spawn(in Matrix4x4 world, Quaternion rotation, float scale)
    {
        Vector3 local;
        Vector3 direction;
        switch (shape)
        {
            case ParticleShape.Point:
                local = Vector3.Zero;
                direction = RandomDirection();
                break;
            case ParticleShape.Sphere:
                direction = RandomDirection();
                // The cube root spreads births evenly through the volume; a plain factor would
                // crowd the centre. The disc below uses a square root for the same reason.
                local = direction * (shapeRadius * MathF.Cbrt(_random.Next()));
                break;
            default:
                var angle = _random.Next() * MathF.Tau;
                var (s, c) = MathF.SinCos(angle);
                var r = shapeRadius * MathF.Sqrt(_random.Next());
                local = new Vector3(s * r, 0f, c * r);
                var tilt = coneAngle * (MathF.PI / 180f) * MathF.Sqrt(_random.Next());
                var (ts, tc) = MathF.SinCos(tilt);
                // Reuses the angle of the birth point, so particles lean away from the axis.
                direction = new Vector3(s * ts, tc, c * ts);
                break;
        }
        var v = variation;
        ref var p = ref _particles[ParticleCount++];
        p.Position = Vector3.Transform(local, world);
        p.Velocity = Vector3.Transform(direction, rotation) * (startSpeed * scale * _random.Range(1f - v, 1f + v));
        p.Age = 0f;
        p.Lifetime = startLifetime * _random.Range(1f - v, 1f + v);
        p.StartSize = startSize * scale * _random.Range(1f - v, 1f + v);
        p.SpinAxis = RandomDirection();
        p.SpinSpeed = spinSpeed * (MathF.PI / 180f) * _random.Range(0.3f, 1f);
    }

    private Vector3 RandomDirection()
    {
        // Uniform height plus uniform angle covers the sphere evenly, without clustering at the
        // poles.
        var z = _random.Range(-1f, 1f);
        var a = _random.Next() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var (s, c) = MathF.SinCos(a);
        return new Vector3(r * c, r * s, z);
    }

    private static float UniformScale(Vector3 s) => (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
}
