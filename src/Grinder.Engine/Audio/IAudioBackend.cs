namespace Grinder.Engine.Audio;

/// <summary>
/// Plays sound for the <see cref="AudioSystem"/>. A voice is one playing copy of a clip, made per audio
/// source. Called on the main thread; <see cref="Update"/> once per frame at its end. Implementations
/// without a device stay silent and never throw for missing hardware.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Gets a clip ready to play (rendered and loaded on the device) so its first play costs nothing.</summary>
    void Preload(AudioClip clip);

    /// <summary>A new stopped voice for <paramref name="clip"/>; the handle is positive.</summary>
    int CreateVoice(AudioClip clip);

    void DestroyVoice(int voice);

    /// <summary>Starts the voice from the beginning (restarts it if playing).</summary>
    void Play(int voice);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Moves playback to <paramref name="seconds"/> into the clip.</summary>
    void Seek(int voice, float seconds);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    /// <summary>Plays a clip once on a voice of its own that frees itself.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);

    /// <summary>Holds (true) or releases every voice; voices started while held start held.</summary>
    void SetGlobalPause(bool paused);

    void SetMasterVolume(float volume);

    void Update();
}
