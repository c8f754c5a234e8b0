/*
 * Checks how the audio manager gives its sounds their sources and how the stored sound setting
 * drives the listener's global pause. A test hands the manager its sound list through the helpers,
 * then steps one frame, because registration reads the list in that step. After it, sounds are
 * played, stopped and paused by name through the manager, while setting changes go through the
 * player setting store.
 */
using Grinder.Engine.Audio;
using Grinder.Game.Audio;
using Grinder.Game.Persistence;

namespace Grinder.Game.Tests.Audio;

public class AudioManagerTests
{
    private static AudioManager Manager(GameTestKit kit, params Sound[] sounds)
    {
        // The list is assigned after Add returns, so registration has to come later, in the first
        // kit step; before that no sound has a source.
        var manager = kit.Add<AudioManager>("Audio");
        manager.sounds = sounds;
        return manager;
    }

    private static Sound Sound(string name, bool playOnAwake = false) =>
        new() { name = name, audioClip = new AudioClip(name, SoundKind.Click), playOnAwake = playOnAwake };

    [Fact]
    public void StoredSoundOff_PauseOnBeforeRegistration_PlayOnAwakeStartsButIsHeld()
    {
        using var kit = new GameTestKit();
        // Stored before the manager exists, so the manager cannot depend on hearing this change.
        PlayerSettingStore.SetSoundEnabled(false);
        var hum = Sound("hum", playOnAwake: true);
        Manager(kit, hum);
        kit.Step();
        Assert.True(AudioListener.Pause);
        // A source counts as playing while the listener is paused, so both assertions hold
        // together.
        Assert.True(hum.Source!.IsPlaying);
        PlayerSettingStore.SetSoundEnabled(true);
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void SoundSwitch_SetsAndClearsGlobalPause_VibrationLeavesIt()
    {
        using var kit = new GameTestKit();
        Manager(kit);
        kit.Step();
        PlayerSettingStore.SetSoundEnabled(false);
        Assert.True(AudioListener.Pause);
        PlayerSettingStore.SetVibrationEnabled(true);
        Assert.True(AudioListener.Pause);
        PlayerSettingStore.SetSoundEnabled(true);
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void PlayStopPause_ByName_UnknownNameLogsOnce()
    {
        using var kit = new GameTestKit();
        var tick = Sound("tick");
        var manager = Manager(kit, tick);
        kit.Step();
        manager.Play("tick");
        Assert.True(tick.Source!.IsPlaying);
        manager.Pause("tick");
        Assert.True(tick.Source.IsPaused);
        manager.Stop("tick");
        Assert.False(tick.Source.IsPlaying);
        manager.Play("nope");
        // Comparing the whole log also shows that the three calls with a known name logged
        // nothing.
        Assert.Equal(new[] { "Sound Not Exists" }, kit.LogSink.Errors);
    }

    [Fact]
    public void EmptyList_NoSources_SettingStillApplied()
    {
        using var kit = new GameTestKit();
        PlayerSettingStore.SetSoundEnabled(false);
        var manager = Manager(kit);
        kit.Step();
        Assert.Null(manager.GetComponent<AudioSource>());
        Assert.True(AudioListener.Pause);
    }

    [Fact]
    public void DuplicateName_FirstIsFound_RegistrationStopsAtDuplicate()
    {
        using var kit = new GameTestKit();
        var a = Sound("x");
        var b = Sound("x");
        var c = Sound("after");
        var manager = Manager(kit, a, b, c);
        kit.Step();
        Assert.Same(a, manager.GetSound("x"));
        // The second "x" gets its source before the duplicate ends registration, so "after" has
        // neither a source nor an entry to find.
        Assert.NotNull(b.Source);
        Assert.Null(c.Source);
        Assert.Null(manager.GetSound("after"));
    }

    [Fact]
    public void SoundWithoutSource_LogsAndDoesNothing()
    {
        using var kit = new GameTestKit();
        var s = Sound("lonely");
        s.Play();
        s.Stop();
        s.Pause();
        // One error for each of the three calls, and none of them throws.
        Assert.Equal(3, kit.LogSink.Errors.Count());
    }
}
