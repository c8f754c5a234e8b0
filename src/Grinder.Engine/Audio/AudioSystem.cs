/*
 * Gives a source a backend voice when it first plays and keeps it for later plays, until the clip
 * differs at a play, the source is disabled or the backend is replaced. Voice 0 on a source means
 * it holds none. The Sent fields on each source remember what the backend was last told, so only
 * changes are passed on.
 */
using Grinder.Engine.Core;

namespace Grinder.Engine.Audio;

/// <summary>
/// Drives the enabled <see cref="AudioSource"/>s through the host's <see cref="IAudioBackend"/> (a
/// <see cref="RecordingAudioBackend"/> until the host sets another). Play, stop and pause reach the backend
/// at once; volume, pitch and loop changes and the playback clocks are brought up to date at the end of
/// each frame, then the backend's update runs.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = new();
    private IAudioBackend _backend = new RecordingAudioBackend();

    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            // Must run before the swap: voice numbers belong to the backend that issued them.
            // Sources that were playing are stopped and do not resume on the new one.
            ReleaseVoices();
            _backend = value;
            // The new backend has not yet been told the current pause and master volume.
            ApplyGlobalState();
        }
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Renders and loads <paramref name="clip"/> now (start-up), so playing it later does not stall or allocate.</summary>
    public void Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _backend.Preload(clip);
    }

    internal void ApplyGlobalState()
    {
        _backend.SetGlobalPause(AudioListener.Pause);
        _backend.SetMasterVolume(AudioListener.Volume);
    }

    internal void StartVoice(AudioSource source)
    {
        if (source.clip == null) return;
        // A voice is bound to the clip it was created with, so a changed clip needs a new one.
        if (source.Voice != 0 && !ReferenceEquals(source.VoiceClip, source.clip))
        {
            _backend.DestroyVoice(source.Voice);
            source.Voice = 0;
        }
        if (source.Voice == 0)
        {
            source.Voice = _backend.CreateVoice(source.clip);
            source.VoiceClip = source.clip;
            // NaN differs from every number and the inverted loop flag from the current one, so
            // the sync below sends all three values to a new voice.
            source.SentVolume = float.NaN;
            source.SentPitch = float.NaN;
            source.SentLoop = !source.loop;
        }
        // Comes before Play so that the sound starts with the right volume, pitch and loop.
        SyncParameters(source);
        _backend.Play(source.Voice);
    }

    protected internal override void ComponentEnabled(Component component)
    {
        if (component is not AudioSource source) return;
        _sources.Add(source);
        if (source.clip != null) _backend.Preload(source.clip);
    }

    protected internal override void ComponentDisabled(Component component)
    {
        if (component is not AudioSource source) return;
        _sources.Remove(source);
        if (source.Voice != 0)
        {
            _backend.Stop(source.Voice);
            _backend.DestroyVoice(source.Voice);
            source.Voice = 0;
            source.VoiceClip = null;
        }
        // Also runs without a voice, so a source enabled again does not still count as playing.
        source.ForgetPlayback();
    }

    protected internal override void EndFrame()
    {
        var dt = Time.UnscaledDeltaTime;
        var held = AudioListener.Pause;
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.Voice == 0) continue;
            SyncParameters(s);
            var wasPlaying = s.IsPlaying;
            s.Advance(dt, held);
            // Only a clip that ran out in Advance gets here. At pitch 2, a 1 s clip at 0.9 s with
            // a 0.1 s frame reaches 1.1 s and ends; looped, it wraps to 0.1 s and plays on.
            if (wasPlaying && !s.IsPlaying && !s.IsPaused) _backend.Stop(s.Voice);
        }
        _backend.Update();
    }

    protected internal override void Shutdown() => ReleaseVoices();

    private void SyncParameters(AudioSource s)
    {
        var volume = s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f);
        if (volume != s.SentVolume) { _backend.SetVolume(s.Voice, volume); s.SentVolume = volume; }
        if (s.pitch != s.SentPitch) { _backend.SetPitch(s.Voice, s.pitch); s.SentPitch = s.pitch; }
        if (s.loop != s.SentLoop) { _backend.SetLoop(s.Voice, s.loop); s.SentLoop = s.loop; }
    }

    /// <summary>
    /// Sources stay listed, so a later Play creates a fresh voice for them.
    /// </summary>
    private void ReleaseVoices()
    {
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.Voice == 0) continue;
            _backend.Stop(s.Voice);
            _backend.DestroyVoice(s.Voice);
            s.Voice = 0;
            s.VoiceClip = null;
            s.ForgetPlayback();
        }
    }
}
