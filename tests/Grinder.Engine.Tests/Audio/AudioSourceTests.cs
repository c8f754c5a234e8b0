/*
 * Drives AudioSource through a headless engine and checks both the source's own state and the
 * events that arrive at a recording backend. Each test begins with Start, which swaps the backend
 * in, and then builds sources with Source, which needs that running host. Time moves only through
 * host.Step, so clocks, volume and the global pause are checked after a step, while Play, Pause
 * and Stop are checked at once.
 */
using Grinder.Engine.Audio;
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Audio;

/// <summary>
/// The runtime, the listener's pause and the log sinks are static; xUnit runs the tests of one
/// collection one after another, so they do not disturb each other.
/// </summary>
[Collection("Engine statics")]
public class AudioSourceTests
{
    /// <summary>
    /// One second of silence at 44100 samples a second.
    /// </summary>
    private static readonly AudioClip Clip = AudioClip.FromSamples("beep", new float[44100]);

    /// <summary>
    /// Each step of this host is 0.1 s. The backend is set before a source exists, so it sees their
    /// events from the first one. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, RecordingAudioBackend Backend) Start()
    {
        var host = new HeadlessHost(0.1f);
        var backend = new RecordingAudioBackend();
        host.Runtime.RequireSystem<AudioSystem>().Backend = backend;
        return (host, backend);
    }

    private static AudioSource Source(bool playOnAwake = false, bool loop = false, AudioClip? clip = null)
    {
        // The entity stays detached while the fields are set and joins the scene last. Added
        // earlier, the source would be enabled before it had its clip and playOnAwake.
        var e = Entity.CreateDetached("speaker");
        var s = e.AddComponent<AudioSource>();
        s.clip = clip ?? Clip;
        s.playOnAwake = playOnAwake;
        s.loop = loop;
        EngineRuntime.Require().Scenes.ActiveScene.AddRootEntity(e);
        return s;
    }

    [Fact]
    public void PlayStopPause_ReachTheBackend()
    {
        var (host, backend) = Start();
        using var _ = host;
        var s = Source();

        s.Play();
        Assert.True(s.IsPlaying);
        Assert.True(backend.GetVoice(s.Voice)!.Playing);
        s.Pause();
        Assert.True(s.IsPaused);
        Assert.False(s.IsPlaying);
        s.UnPause();
        s.Stop();

        Assert.False(s.IsPlaying);
        // Events with voice 0 belong to no single voice and are left out, so the list is exactly
        // this source's life in order.
        Assert.Equal(
            new[] { AudioEventKind.CreateVoice, AudioEventKind.Play, AudioEventKind.Pause, AudioEventKind.Resume, AudioEventKind.Stop },
            backend.Events.Where(e => e.Voice != 0).Select(e => e.Kind));
    }

    [Fact]
    public void PlayOnAwake_WithClip_StartsWhenEnabled()
    {
        var (host, backend) = Start();
        using var _ = host;

        // No step follows: joining the active scene is enough to start the sound.
        var s = Source(playOnAwake: true);

        Assert.True(s.IsPlaying);
        Assert.Equal(1, backend.Count(AudioEventKind.Play));
    }

    [Fact]
    public void NotLooped_StopsAtClipEnd_LoopedWrapsAround()
    {
        var (host, backend) = Start();
        using var _ = host;
        var once = Source();
        var looped = Source(loop: true);
        once.Play();
        looped.Play();

        // 12 steps of 0.1 s make 1.2 s, past the end of the one-second clip. The looped source
        // should then stand at 1.2 - 1 = 0.2 s, and the range checked below allows one step either
        // way.
        host.Step(12);

        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.Time, 0.1f, 0.3f);
        Assert.True(backend.GetVoice(looped.Voice)!.Loop);
        Assert.False(backend.GetVoice(once.Voice)!.Playing);
    }

    [Fact]
    public void GlobalPause_HoldsClocksAndIsRecorded_SourcesKeepPlayingState()
    {
        var (host, backend) = Start();
        using var _ = host;
        var s = Source();
        s.Play();
        host.Step(2);
        var time = s.Time;

        AudioListener.Pause = true;
        host.Step(5);
        Assert.True(backend.GlobalPaused);
        Assert.True(s.IsPlaying);
        // Exact equality is meant: five steps under the pause must add nothing to the clock.
        Assert.Equal(time, s.Time);

        // A source started during the pause counts as playing too, though everything is held.
        var late = Source();
        late.Play();
        Assert.True(late.IsPlaying);

        AudioListener.Pause = false;
        host.Step();
        Assert.False(backend.GlobalPaused);
        Assert.True(s.Time > time);
        // One event for each change, although the pause lasted five steps: the state is not sent
        // again each frame.
        Assert.Equal(1, backend.Count(AudioEventKind.GlobalPause));
        Assert.Equal(1, backend.Count(AudioEventKind.GlobalResume));
    }

    [Fact]
    public void GlobalPause_IsClearedForANewGame()
    {
        // The first host is disposed with the static pause still set, so only the start of the
        // next host can clear it.
        using (Start().Host) AudioListener.Pause = true;
        using var host = new HeadlessHost();
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void VolumePitchMute_AreSentAtFrameEnd()
    {
        var (host, backend) = Start();
        using var _ = host;
        var s = Source();
        s.Play();

        s.volume = 0.25f;
        s.pitch = 1.5f;
        host.Step();
        var voice = backend.GetVoice(s.Voice)!;
        Assert.Equal(0.25f, voice.Volume);
        Assert.Equal(1.5f, voice.Pitch);

        // Muting reaches the backend as volume 0 on the same voice.
        s.mute = true;
        host.Step();
        Assert.Equal(0f, voice.Volume);
    }

    [Fact]
    public void Disable_StopsAndFreesTheVoice()
    {
        var (host, backend) = Start();
        using var _ = host;
        var s = Source();
        s.Play();

        s.Enabled = false;

        Assert.False(s.IsPlaying);
        // Stopping alone would leave the voice allocated; disabling has to give it back as well.
        Assert.Equal(0, backend.LiveVoiceCount);
    }

    [Fact]
    public void Play_WhileDisabled_WarnsAndDoesNothing()
    {
        var (host, backend) = Start();
        using var _ = host;
        var s = Source();
        s.Enabled = false;
        var sink = new RecordingLogSink();
        // The sinks are shared by the whole process, so they are reset even if Play throws.
        Log.SetSinks(sink);
        try
        {
            s.Play();
        }
        finally
        {
            Log.Reset();
        }

        Assert.False(s.IsPlaying);
        Assert.Equal(0, backend.Count(AudioEventKind.Play));
        Assert.Single(sink.Lines);
    }

    [Fact]
    public void Play_WithNewClip_ReplacesTheVoice()
    {
        var (host, backend) = Start();
        using var _ = host;
        var s = Source();
        s.Play();
        var first = s.Voice;

        s.clip = AudioClip.FromSamples("other", new float[100]);
        s.Play();

        // A new voice number together with a live count of 1 shows that the old voice was freed,
        // not left beside the new one.
        Assert.NotEqual(first, s.Voice);
        Assert.Equal(1, backend.LiveVoiceCount);
        Assert.Equal("other", backend.GetVoice(s.Voice)!.Clip.Id);
    }

    [Fact]
    public void PlayOneShot_IsRecordedWithoutAVoice()
    {
        var (host, backend) = Start();
        using var _ = host;
        var s = Source();

        s.PlayOneShot(new AudioClip("tick", SoundKind.Tick));

        Assert.Equal(1, backend.Count(AudioEventKind.OneShot));
        Assert.Equal("tick", backend.Events[^1].ClipId);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Preload_ProceduralClip_RendersItBeforeFirstPlay()
    {
        var (host, _) = Start();
        using var _ = host;
        var clip = new AudioClip("jingle", SoundKind.Jingle);
        host.Runtime.RequireSystem<AudioSystem>().Preload(clip);

        // Reading SampleCount on a clip not yet rendered would allocate its sample array here.
        // Zero bytes on this thread therefore shows that Preload had done the work.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(clip.SampleCount > 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
