using System.Runtime.InteropServices;
using Grinder.Desktop.Window;
using Grinder.Engine.Audio;
using Grinder.Engine.Core;
using Raylib_cs;

namespace Grinder.Desktop.Audio;

/// <summary>
/// The engine's voices on Raylib audio. A clip is encoded once as WAV; a voice that loops is a music
/// stream (Raylib sounds cannot loop), others are aliases of the clip's sound. Raylib has no global pause,
/// so every live voice is paused and resumed here; <see cref="Suspended"/> does the same for the window
/// (minimised or unfocused). Create it with <see cref="TryCreate"/>: without a device the game uses a
/// silent backend instead.
/// </summary>
public sealed unsafe partial class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int OneShotVoicesPerClip = 6;
    private readonly Dictionary<int, RaylibVoice> _voices = new();
    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<RaylibVoice> _updateList = new();
    private int _nextVoice = 1;
    private bool _globalPause;
    private bool _suspended;

    private RaylibAudioBackend()
    {
    }

    /// <summary>
    /// The Raylib backend, or null (with one log line) when no audio device opens. Safe on a worker thread
    /// while the window opens; Raylib's lines reach the log through <see cref="RaylibLog"/>.
    /// </summary>
    public static RaylibAudioBackend? TryCreate()
    {
        // Raylib's own warning, and the sound library's lines, would repeat the same fact.
        AlsaErrors.Silence();
        var ready = RaylibLog.ErrorsOnly(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        if (ready) return new RaylibAudioBackend();
        Log.Info("No audio device could be opened: the game runs silent.");
        return null;
    }

    /// <summary>Holds all sound while the window is minimised or unfocused, independent of the game's pause.</summary>
    public bool Suspended
    {
        get => _suspended;
        set
        {
            if (_suspended == value) return;
            _suspended = value;
            ApplyHold();
        }
    }

    private bool Held => _globalPause || _suspended;

    public int CreateVoice(AudioClip clip)
    {
        var id = _nextVoice++;
        _voices[id] = new RaylibVoice(clip);
        return id;
    }

    public void DestroyVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        ReleaseNative(v);
    }

    public void Play(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        EnsureNative(v);
        v.Playing = true;
        v.Paused = false;
        if (v.HasMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.PlayMusicStream(v.Music);
            if (Held) { Raylib.PauseMusicStream(v.Music); v.HeldByGlobalPause = true; }
        }
        else if (v.HasSound)
        {
            Raylib.PlaySound(v.Sound);
            if (Held) { Raylib.PauseSound(v.Sound); v.HeldByGlobalPause = true; }
        }
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Playing = false;
        v.Paused = false;
        v.HeldByGlobalPause = false;
        if (v.HasMusic) Raylib.StopMusicStream(v.Music);
        else if (v.HasSound) Raylib.StopSound(v.Sound);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Playing) return;
        v.Paused = true;
        if (v.HeldByGlobalPause) return;
        if (v.HasMusic) Raylib.PauseMusicStream(v.Music);
        else if (v.HasSound) Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Playing) return;
        v.Paused = false;
        if (Held) { v.HeldByGlobalPause = true; return; }
        if (v.HasMusic) Raylib.ResumeMusicStream(v.Music);
        else if (v.HasSound) Raylib.ResumeSound(v.Sound);
    }

    public void Seek(int voice, float seconds)
    {
        if (_voices.TryGetValue(voice, out var v) && v.HasMusic) Raylib.SeekMusicStream(v.Music, seconds);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        if (v.HasMusic) Raylib.SetMusicVolume(v.Music, volume);
        else if (v.HasSound) Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Pitch = Math.Max(MathF.Abs(pitch), 0.01f);
        if (v.HasMusic) Raylib.SetMusicPitch(v.Music, v.Pitch);
        else if (v.HasSound) Raylib.SetSoundPitch(v.Sound, v.Pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Loop == loop) return;
        var wasPlaying = v.Playing;
        ReleaseNative(v);
        v.Loop = loop;
        if (wasPlaying) Play(voice);
    }

    public void SetGlobalPause(bool paused)
    {
        if (_globalPause == paused) return;
        _globalPause = paused;
        ApplyHold();
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    /// <summary>Feeds looping streams and notices sounds that ended.</summary>
    public void Update()
    {
        _updateList.Clear();
        foreach (var v in _voices.Values) _updateList.Add(v);
        for (var i = 0; i < _updateList.Count; i++)
        {
            var v = _updateList[i];
            if (!v.Playing) continue;
            if (v.HasMusic) Raylib.UpdateMusicStream(v.Music);
            else if (v.HasSound && !v.Paused && !v.HeldByGlobalPause && !Raylib.IsSoundPlaying(v.Sound)) v.Playing = false;
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) ReleaseNative(v);
        _voices.Clear();
        foreach (var data in _clips.Values) data.Release();
        _clips.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    private void ApplyHold()
    {
        var hold = Held;
        foreach (var v in _voices.Values)
        {
            if (!v.Playing || v.Paused) { v.HeldByGlobalPause = false; continue; }
            if (hold && !v.HeldByGlobalPause)
            {
                v.HeldByGlobalPause = true;
                if (v.HasMusic) Raylib.PauseMusicStream(v.Music);
                else if (v.HasSound) Raylib.PauseSound(v.Sound);
            }
            else if (!hold && v.HeldByGlobalPause)
            {
                v.HeldByGlobalPause = false;
                if (v.HasMusic) Raylib.ResumeMusicStream(v.Music);
                else if (v.HasSound) Raylib.ResumeSound(v.Sound);
            }
        }
        foreach (var data in _clips.Values) data.HoldOneShots(hold);
    }
}
