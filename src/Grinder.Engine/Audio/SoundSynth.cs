/*
 * Turns a sound kind and a few parameters into a finished sample buffer. Render fills in defaults
 * and dispatches to one method per kind; each computes samples from the time i / SampleRate,
 * shapes them with decaying envelopes and scales the result through Normalize. Only Hum is built
 * to loop, so it alone fits its length to the wave and blends its ends. No state is kept between
 * calls, and noise generators are local, so equal arguments repeat the same sound.
 */
namespace Grinder.Engine.Audio;

/// <summary>
/// Procedural sounds in pure C#: mono float samples in -1..1 at <see cref="SampleRate"/> Hz, peak at
/// <c>gain</c>. Deterministic for equal parameters. A zero frequency or duration picks the kind's own.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Burst ignores frequency, and only Hum and Burst use the seed. None and undefined kinds
    /// throw.
    /// </summary>
    public static float[] Render(SoundKind kind, float frequency, float duration, float brightness, float gain, int seed) => kind switch
    {
        SoundKind.Hum => Hum(Or(frequency, 55f), Or(duration, 2f), brightness, gain, seed),
        SoundKind.Tick => Tick(Or(frequency, 900f), Or(duration, 0.06f), brightness, gain),
        SoundKind.Coin => Coin(Or(frequency, 1320f), Or(duration, 0.45f), gain),
        SoundKind.Jingle => Jingle(Or(frequency, 523.25f), Or(duration, 1.4f), gain),
        SoundKind.Burst => Burst(Or(duration, 0.8f), brightness, gain, seed),
        SoundKind.Click => Click(Or(frequency, 2200f), Or(duration, 0.03f), gain),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "A clip without a synth kind needs recorded samples."),
    };

    /// <summary>A looping hum: saw and square at <paramref name="frequency"/> with noise; the length is rounded to whole cycles and the seam cross-faded.</summary>
    public static float[] Hum(float frequency, float duration, float brightness, float gain, int seed)
    {
        // Whole cycles let the wave end where it began: 55 Hz for 2 s gives 110 cycles and n =
        // 88200 samples.
        var cycles = MathF.Max(1f, MathF.Round(frequency * duration));
        var n = Math.Max((int)MathF.Round(cycles / frequency * SampleRate), 64);
        // The extra samples rendered past n feed the cross-fade, at most a quarter of the loop.
        var fade = Math.Min(n / 4, 2048);
        var raw = new float[n + fade];
        var noise = new Noise(seed);
        var lowNoise = 0f;
        // The throb also needs whole cycles per loop, at least one: n = 88200 gives 8 cycles in 2
        // s, so 4 Hz.
        var throbRate = MathF.Max(1f, MathF.Round(4f * n / SampleRate)) * SampleRate / n;
        for (var i = 0; i < raw.Length; i++)
        {
            var t = (float)i / SampleRate;
            var phase = Frac(frequency * t);
            var saw = 2f * phase - 1f;
            var square = phase < 0.5f ? 1f : -1f;
            var sub = MathF.Sin(MathF.Tau * frequency * 0.5f * t);
            lowNoise += (noise.Next() - lowNoise) * 0.08f;
            var throb = 0.85f + 0.15f * MathF.Sin(MathF.Tau * throbRate * t);
            raw[i] = throb * (0.45f * saw * (0.4f + 0.6f * brightness) + 0.2f * square * brightness + 0.35f * sub) + 0.25f * lowNoise * (0.3f + brightness);
        }
        var samples = new float[n];
        Array.Copy(raw, samples, n);
        for (var i = 0; i < fade; i++)
        {
            var w = (float)i / fade;
            // At i = 0 this is raw[n], the natural successor of the loop's last sample raw[n - 1];
            // the weight then moves to raw[i], so the noise wraps without a jump.
            samples[i] = raw[n + i] * (1f - w) + raw[i] * w;
        }
        // Filtering changes the peak, so normalizing comes last.
        return Normalize(LowPass(samples, 0.35f + 0.5f * brightness), gain);
    }

    public static float[] Tick(float frequency, float duration, float brightness, float gain)
    {
        var samples = new float[Length(duration)];
        // The fixed seed makes each tick with equal parameters identical.
        var noise = new Noise(3);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            var env = MathF.Exp(-t * 70f) * Attack(t, 0.001f);
            // The phase is quadratic in t, so pitch glides down to 0.4 of its start: 900 Hz ends
            // at 360 Hz.
            var body = MathF.Sin(MathF.Tau * frequency * t * (1f - 0.3f * t / duration));
            samples[i] = env * (body + 0.3f * brightness * noise.Next());
        }
        return Normalize(samples, gain);
    }

    public static float[] Coin(float frequency, float duration, float gain)
    {
        var samples = new float[Length(duration)];
        var split = 0.08f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            // The second note is 4/3 higher, 1320 Hz to 1760 Hz; a duration under 0.08 s never
            // reaches it.
            var f = t < split ? frequency : frequency * 4f / 3f;
            // Time restarts at the split, giving the second note its own attack and decay.
            var local = t < split ? t : t - split;
            var env = MathF.Exp(-local * (t < split ? 12f : 7f)) * Attack(local, 0.002f);
            samples[i] = env * Bell(f, local);
        }
        return Normalize(samples, gain);
    }

    public static float[] Jingle(float root, float duration, float gain)
    {
        var samples = new float[Length(duration)];
        ReadOnlySpan<float> steps = stackalloc float[] { 1f, 1.25f, 1.5f, 2f };
        // Notes start at 0, 1/6, 2/6 and 3/6 of the duration, leaving the second half for the last
        // one to ring.
        var noteLength = duration / 6f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            var sum = 0f;
            for (var k = 0; k < steps.Length; k++)
            {
                var start = k * noteLength;
                // Starts ascend, so later notes cannot have begun either. Earlier notes keep
                // sounding and overlap into a chord.
                if (t < start) break;
                var local = t - start;
                var hold = k == steps.Length - 1 ? 2.2f : 5f;
                sum += MathF.Exp(-local * hold) * Attack(local, 0.004f) * Bell(root * steps[k], local);
            }
            // Fades the last 50 ms linearly towards zero, since the slowly decaying top note would
            // otherwise be cut off with a click.
            var tail = MathF.Min(1f, (duration - t) / 0.05f);
            samples[i] = sum * MathF.Max(tail, 0f);
        }
        return Normalize(samples, gain);
    }

    public static float[] Burst(float duration, float brightness, float gain, int seed)
    {
        var samples = new float[Length(duration)];
        var noise = new Noise(seed);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            var n = noise.Next();
            // Higher brightness makes the filter follow the noise faster: the factor runs from
            // 0.05 at 0 to 0.45 at 1.
            low += (n - low) * (0.05f + 0.4f * brightness);
            var crack = low * MathF.Exp(-t * 6f);
            // The frequency factor drops from 90 to 40 over the first 0.25 s, then holds.
            var thump = MathF.Sin(MathF.Tau * (90f - 50f * MathF.Min(t * 4f, 1f)) * t) * MathF.Exp(-t * 9f);
            samples[i] = (0.7f * crack + 0.6f * thump) * Attack(t, 0.002f);
        }
        return Normalize(samples, gain);
    }

    public static float[] Click(float frequency, float duration, float gain)
    {
        var samples = new float[Length(duration)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            // The decay is steep: at 0.03 s the level is about 0.005 of its start.
            samples[i] = MathF.Sin(MathF.Tau * frequency * t) * MathF.Exp(-t * 180f) * Attack(t, 0.0005f);
        }
        return Normalize(samples, gain);
    }
}
