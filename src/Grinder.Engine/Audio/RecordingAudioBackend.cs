namespace Grinder.Engine.Audio;

/// <summary>
/// A silent backend that records what it is asked to do, for headless runs and tests: the last
/// <see cref="Capacity"/> events, totals per kind, each live voice's state and the global pause.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> _events;
    private readonly Dictionary<int, RecordedVoice> _voices = new();
    private readonly int[] _totals = new int[Enum.GetValues<AudioEventKind>().Length];
    private int _nextVoice = 1;

    /// <summary>Keeps up to <paramref name="capacity"/> events; the storage is made now so recording never allocates.</summary>
    public RecordingAudioBackend(int capacity = 4096)
    {
        Capacity = Math.Max(capacity, 16);
        _events = new List<AudioEvent>(Capacity);
    }

    /// <summary>Most events kept; older ones are dropped in halves.</summary>
    public int Capacity { get; }

    /// <summary>The most recent events, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    public bool GlobalPaused { get; private set; }

    public float MasterVolume { get; private set; } = 1f;

    public int UpdateCount { get; private set; }

    public int LiveVoiceCount => _voices.Count;

    /// <summary>All events of a kind since creation or <see cref="Clear"/>, including dropped ones.</summary>
    public int Count(AudioEventKind kind) => _totals[(int)kind];

    public RecordedVoice? GetVoice(int voice) => _voices.GetValueOrDefault(voice);

    public void Clear()
    {
        _events.Clear();
        Array.Clear(_totals);
    }

    public void Preload(AudioClip clip) => _ = clip.Samples;

    public int CreateVoice(AudioClip clip)
    {
        var id = _nextVoice++;
        _voices[id] = new RecordedVoice(clip);
        Record(AudioEventKind.CreateVoice, id, clip.Id);
        return id;
    }

    public void DestroyVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Record(AudioEventKind.DestroyVoice, voice, v.Clip.Id);
    }

    public void Play(int voice) => Change(voice, AudioEventKind.Play, v => { v.Playing = true; v.Paused = false; });

    public void Stop(int voice) => Change(voice, AudioEventKind.Stop, v => { v.Playing = false; v.Paused = false; });

    public void Pause(int voice) => Change(voice, AudioEventKind.Pause, v => v.Paused = true);

    public void Resume(int voice) => Change(voice, AudioEventKind.Resume, v => v.Paused = false);

    public void Seek(int voice, float seconds) => Change(voice, AudioEventKind.Seek, _ => { });

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => Record(AudioEventKind.OneShot, 0, clip.Id);

    public void SetGlobalPause(bool paused)
    {
        if (GlobalPaused == paused) return;
        GlobalPaused = paused;
        Record(paused ? AudioEventKind.GlobalPause : AudioEventKind.GlobalResume, 0, "");
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Update() => UpdateCount++;

    private void Change(int voice, AudioEventKind kind, Action<RecordedVoice> apply)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        apply(v);
        Record(kind, voice, v.Clip.Id);
    }

    private void Record(AudioEventKind kind, int voice, string clipId)
    {
        _totals[(int)kind]++;
        if (_events.Count >= Capacity) _events.RemoveRange(0, Capacity / 2);
        _events.Add(new AudioEvent(kind, voice, clipId));
    }
}
