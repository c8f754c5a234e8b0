using Grinder.Engine.Audio;
using Grinder.Engine.Core;

namespace Grinder.Game.Audio;

/// <summary>One named sound of the sound list, played through its own audio source.</summary>
[Serializable]
public sealed class Sound
{
    public string name = "";

    public AudioClip? audioClip;

    [Range(0, 1)]
    public float volume = 0.5f;

    [Min(0)]
    public float pitch = 1f;

    public bool loop;

    public bool playOnAwake;

    private AudioSource? _audioSource;

    public AudioSource? Source => _audioSource;

    /// <summary>Attaches the source, copies the settings into it, and starts it when <see cref="playOnAwake"/> is set.</summary>
    public void SetSource(AudioSource audioSource)
    {
        _audioSource = audioSource;
        audioSource.clip = audioClip;
        audioSource.volume = volume;
        audioSource.pitch = pitch;
        audioSource.loop = loop;
        audioSource.playOnAwake = playOnAwake;
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (_audioSource == null) { Log.Error("Can not play sound without setting audio source"); return; }
        _audioSource.Play();
    }

    public void Stop()
    {
        if (_audioSource == null) { Log.Error("Can not stop sound without setting audio source"); return; }
        _audioSource.Stop();
    }

    public void Pause()
    {
        if (_audioSource == null) { Log.Error("Can not pause sound without setting audio source"); return; }
        _audioSource.Pause();
    }
}
