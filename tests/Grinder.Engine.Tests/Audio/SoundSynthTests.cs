/*
 * Checks the synthesised sounds by measuring their samples: length, peak, loudness, the seam of a
 * loop and repeatability. The last test looks at AudioClip, which renders a procedural sound on
 * demand and keeps the result.
 */
using Grinder.Engine.Audio;

namespace Grinder.Engine.Tests.Audio;

public class SoundSynthTests
{
    [Theory]
    [InlineData(SoundKind.Hum, 55f, 2f)]
    [InlineData(SoundKind.Tick, 900f, 0.06f)]
    [InlineData(SoundKind.Coin, 1320f, 0.45f)]
    [InlineData(SoundKind.Jingle, 523.25f, 1.4f)]
    [InlineData(SoundKind.Burst, 0f, 0.8f)]
    [InlineData(SoundKind.Click, 2200f, 0.03f)]
    public void Render_EveryKind_IsAudibleFiniteAndAsLongAsAsked(SoundKind kind, float frequency, float seconds)
    {
        var samples = SoundSynth.Render(kind, frequency, seconds, 0.5f, 0.8f, 7);

        // Length may be off by 3 percent either way, plus one sample for rounding: 0.06 s is 2646
        // samples, so 2566 to 2726 pass.
        Assert.InRange(samples.Length, (int)(seconds * 44100 * 0.97f), (int)(seconds * 44100 * 1.03f) + 1);
        var peak = 0f;
        var energy = 0.0;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        // The peak must meet the requested 0.8 to three decimals. The root mean square below it
        // catches a sound that is a single spike in silence.
        Assert.Equal(0.8f, peak, 3);
        Assert.True(Math.Sqrt(energy / samples.Length) > 0.01, "too quiet");
    }

    [Fact]
    public void Hum_LoopSeam_IsContinuous()
    {
        var samples = SoundSynth.Hum(55f, 1f, 0.5f, 0.8f, 1);
        var typicalStep = 0f;
        for (var i = 1; i < samples.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(samples[i] - samples[i - 1]));

        // A loop jumps from the last sample to the first. That jump may be no larger than the
        // largest step inside the sound, or it would be heard as a click.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= typicalStep);
    }

    [Fact]
    public void Render_SameParameters_SameSamples()
    {
        Assert.Equal(SoundSynth.Render(SoundKind.Burst, 0f, 0.3f, 0.7f, 0.8f, 5), SoundSynth.Render(SoundKind.Burst, 0f, 0.3f, 0.7f, 0.8f, 5));
    }

    [Fact]
    public void Render_None_Throws()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Render(SoundKind.None, 0f, 1f, 0.5f, 0.8f, 1));
    }

    [Fact]
    public void AudioClip_Procedural_RendersOnceWithItsLength()
    {
        var clip = new AudioClip("coin", SoundKind.Coin, 0f, 0.5f);

        // Same compares references, so a second render with equal samples would fail.
        Assert.Same(clip.Samples, clip.Samples);
        Assert.Equal(0.5f, clip.Length, 2);
    }
}
