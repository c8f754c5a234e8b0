/*
 * Checks that a mouse click too short for any frame to see still reaches the engine.
 * ShortClickLatch takes a frame's button flags and the number of presses counted since the last
 * frame, and returns the pressed and released flags to report. Those go into a snapshot, from
 * which WindowInputSource works out whether the button is held. The latch carries presses it still
 * owes from frame to frame, so the tests call Apply once per frame, ahead of the source's Update.
 */
using Grinder.Desktop.Input;
using Grinder.Desktop.Launch;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.Storage;
using Grinder.Game.Flow;
using Grinder.Game.UI;

namespace Grinder.Desktop.Tests;

/// <summary>A click whose press and release both fall between two frames.</summary>
public class ShortClickTests
{
    /// <summary>
    /// In the third row the press is dropped because the pointer is off the window. In the fifth
    /// the counted press is the one the frame already saw go down, so no release is made up for it.
    /// </summary>
    [Theory]
    // down, pressed, released, presses between frames, pointer on window -> pressed, released
    [InlineData(false, false, false, 1, true, true, true)]
    [InlineData(false, false, false, 2, true, true, true)]
    [InlineData(false, false, false, 1, false, false, false)]
    [InlineData(false, false, false, 0, true, false, false)]
    [InlineData(true, true, false, 1, true, true, false)]
    [InlineData(true, false, false, 0, true, false, false)]
    [InlineData(false, false, true, 0, true, false, true)]
    public void Latch_OneFrame_ReportsWhatTheFrameSaw(bool down, bool pressed, bool released, int presses, bool onWindow, bool expectPressed, bool expectReleased)
    {
        var latch = new ShortClickLatch();

        Assert.Equal((expectPressed, expectReleased), latch.Apply(down, pressed, released, presses, onWindow));
    }

    [Fact]
    public void Latch_ShortClickRightAfterAHoldEnds_ShowsTheReleaseFirstThenTheClick()
    {
        var latch = new ShortClickLatch();
        // The one counted press is the one this frame reports, so nothing is owed when the hold
        // ends.
        latch.Apply(true, true, false, 1, true);

        // The new press arrives in the frame that ends the hold. Showing both at once would hide
        // the gap between them, so the click comes a frame later, when the count is already 0.
        Assert.Equal((false, true), latch.Apply(false, false, true, 1, true));
        Assert.Equal((true, true), latch.Apply(false, false, false, 0, true));
        Assert.Equal((false, false), latch.Apply(false, false, false, 0, true));
    }

    /// <summary>Each counted press is one click the engine sees (held one frame, up the next), however many fell in one gap.</summary>
    [Theory]
    [InlineData(new[] { 2 }, 2)]
    [InlineData(new[] { 50 }, 50)]
    [InlineData(new[] { 1, 1, 1, 1, 1 }, 5)]
    [InlineData(new[] { 3, 0, 2 }, 5)]
    public void Latch_ClickStorm_EveryPressReachesTheEngineAsOneClick(int[] pressesPerGap, int clicks)
    {
        var latch = new ShortClickLatch();
        var source = new WindowInputSource();
        var seen = 0;
        var held = false;
        // Runs on past the listed gaps, feeding 0 presses, until the latch owes nothing and the
        // last click has been seen to go up.
        for (var frame = 0; frame < pressesPerGap.Length || latch.Owed > 0 || held; frame++)
        {
            var presses = frame < pressesPerGap.Length ? pressesPerGap[frame] : 0;
            var (pressed, released) = latch.Apply(false, false, false, presses, true);
            source.Update(Snapshot(pressed, released));
            var now = source.IsMouseButtonHeld(0);
            // Only the change from up to held counts, so two clicks without an up frame between
            // them would be counted as one and fail the test.
            if (now && !held) seen++;
            held = now;
        }

        Assert.Equal(clicks, seen);
    }

    [Fact]
    public void WindowSource_PressAndReleaseInOneFrame_IsHeldForThatFrameAndReleasedInTheNext()
    {
        var source = new WindowInputSource();

        source.Update(Snapshot(pressed: true, released: true));
        Assert.True(source.IsMouseButtonHeld(0));
        source.Update(Snapshot(pressed: false, released: false));
        Assert.False(source.IsMouseButtonHeld(0));
    }

    [Fact]
    public void Game_ShortClickOnPlay_StartsTheLevel()
    {
        var data = GrinderProcess.TempFolder();
        SavedValues.Configure(data);
        try
        {
            using var host = new HeadlessHost(seed: 1);
            var source = new WindowInputSource();
            var latch = new ShortClickLatch();
            host.Runtime.RequireSystem<InputSystem>().Source = source;
            GameLauncher.Boot(host.Runtime, new LaunchOptions { DataDir = data });
            host.WaitUntil("level 1 is loaded", () => host.Runtime.Scenes.ActiveScene.Name == "Level1", 50_000);
            host.StepSeconds(0.6f);
            var play = Entity.FindFirstOfType<MenuCanvasManager>()!.PlayButton!.RectTransform.ScreenRect.Center;

            // The window library saw the button up at both frames; the system counted one press between them.
            var (pressed, released) = latch.Apply(false, false, false, 1, true);
            source.Update(Snapshot(pressed, released, play));
            host.Step();
            (pressed, released) = latch.Apply(false, false, false, 0, true);
            // The first step delivers the press and this one the release, with the pointer still
            // on the button, so the state is checked only after both.
            source.Update(Snapshot(pressed, released, play));
            host.Step();

            Assert.Equal(GameStates.GAME, GameManager.Instance!.GameState);
        }
        finally
        {
            // SavedValues and Log are static and outlive the test, so they are put back even when
            // an assertion fails.
            SavedValues.Close();
            Log.Reset();
        }
    }

    private static InputSnapshot Snapshot(bool pressed, bool released, System.Numerics.Vector2 pointer = default) =>
        new(pointer, true, false, pressed, released, 0f, 0, 0);
}
