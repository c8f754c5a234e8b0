namespace Grinder.Engine.Audio;

/// <summary>The state of a voice as a <see cref="RecordingAudioBackend"/> last saw it.</summary>
public sealed class RecordedVoice
{
    internal RecordedVoice(AudioClip clip) => Clip = clip;

    public AudioClip Clip { get; }

    public bool Playing { get; internal set; }

    public bool Paused { get; internal set; }

    public float Volume { get; internal set; } = 1f;

    public float Pitch { get; internal set; } = 1f;

    public bool Loop { get; internal set; }
}
