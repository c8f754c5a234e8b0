/*
 * Supplies the building blocks for the sound methods in the other half of this class. Or and
 * Length turn raw parameters into usable ones, Noise, Attack and Bell shape single samples, and
 * LowPass and Normalize finish a whole buffer. The last two change the array they receive and
 * return it, so calls can be nested.
 */
namespace Grinder.Engine.Audio;

public static partial class SoundSynth
{
    private struct Noise
    {
        private uint _state;

        public Noise(int seed) => _state = (uint)seed * 747796405u + 2891336453u;

        /// <summary>White noise in -1..1.</summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            // The top 24 bits fit a float exactly: 0 gives -1 and 16777215 gives just under 1.
            return (_state >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>
    /// Zero, negative, NaN and infinite values take the fallback.
    /// </summary>
    private static float Or(float value, float fallback) => value > 0f && float.IsFinite(value) ? value : fallback;

    private static int Length(float seconds) => Math.Max((int)(seconds * SampleRate), 1);

    private static float Frac(float x) => x - MathF.Floor(x);

    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    // A bell-like tone: fundamental plus two inharmonic partials that die faster.
    private static float Bell(float f, float t) =>
        MathF.Sin(MathF.Tau * f * t) + 0.4f * MathF.Sin(MathF.Tau * f * 2.76f * t) * MathF.Exp(-t * 8f) + 0.2f * MathF.Sin(MathF.Tau * f * 5.4f * t) * MathF.Exp(-t * 14f);

    private static float[] LowPass(float[] samples, float amount)
    {
        // Starting from the last sample treats the buffer as a loop; pass 0 only settles y, and
        // pass 1 writes.
        var y = samples.Length > 0 ? samples[^1] : 0f;
        // Two passes so the filter state at the seam matches a looped signal.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                y += (samples[i] - y) * amount;
                if (pass == 1) samples[i] = y;
            }
        }
        return samples;
    }

    private static float[] Normalize(float[] samples, float gain)
    {
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        // A silent buffer is returned as it is, since dividing by its peak would give NaN or
        // infinity.
        if (peak <= 1e-9f) return samples;
        var k = Math.Clamp(gain, 0f, 1f) / peak;
        for (var i = 0; i < samples.Length; i++) samples[i] *= k;
        return samples;
    }
}
