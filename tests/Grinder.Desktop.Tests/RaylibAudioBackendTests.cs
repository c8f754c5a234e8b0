/*
 * Exercises the Raylib audio backend on a machine with or without a sound device. Creation runs
 * under a recording log sink and decides the path: a null backend must have logged that it runs
 * silent, while a real one is taken through voices, loops and pauses, where a step fails the test
 * by throwing.
 */
using Grinder.Desktop.Audio;
using Grinder.Engine.Audio;
using Grinder.Engine.Core;

namespace Grinder.Desktop.Tests;

public class RaylibAudioBackendTests
{
    [Fact]
    public void TryCreate_WithOrWithoutDevice_PlaysLoopsPausesOrStaysSilentWithOneLine()
    {
        var sink = new RecordingLogSink();
        Log.SetSinks(sink);
        RaylibAudioBackend? backend;
        try
        {
            backend = RaylibAudioBackend.TryCreate();
        }
        finally
        {
            Log.Reset();
        }
        if (backend == null)
        {
            Assert.Contains(sink.Lines, l => l.Message.Contains("runs silent"));
            return;
        }

        using (backend)
        {
            // Hum is left out of Preload, so CreateVoice meets both a clip loaded ahead and one
            // that was not.
            var hum = new AudioClip("hum", SoundKind.Hum, 55f, 0.5f);
            var tick = new AudioClip("tick", SoundKind.Tick);
            backend.Preload(tick);
            var loop = backend.CreateVoice(hum);
            backend.SetLoop(loop, true);
            backend.SetPitch(loop, 1.3f);
            backend.Play(loop);
            var once = backend.CreateVoice(tick);
            backend.Play(once);
            backend.PlayOneShot(tick, 0.5f, 1f);
            backend.Update();

            backend.SetGlobalPause(true);
            backend.Play(backend.CreateVoice(tick));
            // Suspension begins inside the global pause and outlasts it, so the two holds overlap
            // instead of nesting.
            backend.Suspended = true;
            backend.SetGlobalPause(false);
            backend.Suspended = false;
            backend.Pause(loop);
            backend.Resume(loop);
            backend.SetLoop(loop, false);
            for (var i = 0; i < 5; i++) backend.Update();
            backend.Stop(loop);
            backend.DestroyVoice(loop);
            backend.DestroyVoice(once);
        }
        Assert.Empty(sink.Lines);
    }
}
