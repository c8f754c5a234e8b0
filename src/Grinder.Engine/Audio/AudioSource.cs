using Grinder.Engine.Core;

namespace Grinder.Engine.Audio;

/// <summary>
/// Plays a clip at a volume and pitch, once or looped. With <see cref="playOnAwake"/> it starts when it is
/// enabled (if it has a clip). Disabling it stops it. Playback time runs in unscaled time times the pitch
/// and stands still while paused or while <see cref="AudioListener.Pause"/> holds all sound; a clip that is
/// not looped stops at its end. Changes to the fields reach the backend at the end of the frame.
/// </summary>
public sealed class AudioSource : Component
{
    internal int Voice;
    internal AudioClip? VoiceClip;
    internal float SentVolume = float.NaN;
    internal float SentPitch = float.NaN;
    internal bool SentLoop;
    private bool _playing;
    private bool _paused;
    private float _time;

    public AudioClip? clip;

    [Range(0, 1)]
    public float volume = 1f;

    [Range(-3, 3)]
    public float pitch = 1f;

    public bool loop;

    public bool playOnAwake = true;

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute;

    /// <summary>Playing and not paused (also true while the global pause holds it).</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = clip == null ? 0f : Math.Clamp(value, 0f, clip.Length);
            if (Voice != 0) System?.Backend.Seek(Voice, _time);
        }
    }

    private AudioSystem? System => EngineRuntime.Current?.GetSystem<AudioSystem>();

    /// <summary>Starts the clip from the beginning; a disabled source or one without a clip does nothing.</summary>
    public void Play()
    {
        if (clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Can not play a disabled audio source on '{Entity.Name}'.");
            return;
        }
        _playing = true;
        _paused = false;
        _time = 0f;
        System?.StartVoice(this);
    }

    public void Stop()
    {
        var wasActive = _playing;
        _playing = false;
        _paused = false;
        _time = 0f;
        if (wasActive && Voice != 0) System?.Backend.Stop(Voice);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        if (Voice != 0) System?.Backend.Pause(Voice);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        if (Voice != 0) System?.Backend.Resume(Voice);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!IsActiveAndEnabled) return;
        System?.Backend.PlayOneShot(oneShot, mute ? 0f : volume * volumeScale, pitch);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    /// <summary>Advances the playback clock; called by the audio system once per frame.</summary>
    internal void Advance(float seconds, bool held)
    {
        if (!_playing || _paused || held || clip == null) return;
        var length = clip.Length;
        _time += seconds * MathF.Abs(pitch);
        if (_time < length) return;
        if (loop && length > 0f)
        {
            _time %= length;
            return;
        }
        _playing = false;
        _time = 0f;
    }

    internal void ForgetPlayback()
    {
        _playing = false;
        _paused = false;
        _time = 0f;
    }
}
