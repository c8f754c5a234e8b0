using Grinder.Engine.Core;

namespace Grinder.Engine.Audio;

/// <summary>
/// A mono sound at <see cref="SampleRate"/> Hz: either recorded samples (<see cref="FromSamples"/>) or a
/// procedural description (<see cref="synth"/> with its parameters) rendered by <see cref="SoundSynth"/> on
/// first use. Content authors procedural clips by these fields.
/// </summary>
public sealed class AudioClip : DataAsset
{
    public const int SampleRate = SoundSynth.SampleRate;

    private float[]? _samples;

    public SoundKind synth = SoundKind.None;

    /// <summary>Base pitch in Hz (0 uses the kind's own).</summary>
    [Min(0)]
    public float frequency;

    /// <summary>Length in seconds (0 uses the kind's own).</summary>
    [Min(0)]
    public float duration;

    /// <summary>0 (dull) to 1 (bright): harmonics and noise.</summary>
    [Core.Range(0, 1)]
    public float brightness = 0.5f;

    /// <summary>Peak level of the rendered sound, 0..1.</summary>
    [Core.Range(0, 1)]
    public float gain = 0.8f;

    public int seed = 1;

    public AudioClip()
    {
    }

    /// <summary>A procedural clip.</summary>
    public AudioClip(string id, SoundKind kind, float frequencyHz = 0f, float seconds = 0f)
    {
        Id = id;
        synth = kind;
        frequency = frequencyHz;
        duration = seconds;
    }

    /// <summary>A clip of recorded mono samples in -1..1.</summary>
    public static AudioClip FromSamples(string id, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return new AudioClip { Id = id, _samples = samples };
    }

    /// <summary>The samples, rendered on first access for a procedural clip.</summary>
    public float[] Samples => _samples ??= SoundSynth.Render(synth, frequency, duration, brightness, gain, seed);

    public int SampleCount => Samples.Length;

    /// <summary>Seconds.</summary>
    public float Length => (float)SampleCount / SampleRate;

    /// <summary>Renders again after the description changed.</summary>
    public void Invalidate()
    {
        if (synth != SoundKind.None) _samples = null;
    }
}
