/*
 * Checks when a Button raises onClick and how it looks while held or disabled. A test builds a
 * canvas and a button in a HeadlessHost, steps once so the button has a laid-out rectangle, then
 * drives it through UiTestPointer at the button's screen point. Listener calls, the pressed state
 * in the UI system and the tinted image are then compared. The step must come before a screen
 * point is asked for, since the point depends on layout.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Grinder.Engine.UI;
using static Grinder.Engine.Tests.UI.UiKit;

namespace Grinder.Engine.Tests.UI;

[Collection("Engine statics")]
public class ButtonTests
{
    /// <summary>
    /// Makes a 200 x 100 button and puts the Image on the same entity, returning it so that the
    /// look tests can read the tint the button applies.
    /// </summary>
    private static (Button Button, Image Image) MakeButton(Component parent, string name, Vector2 position)
    {
        var button = Add<Button>(parent, name, position, new(200f, 100f));
        return (button, button.Entity.AddComponent<Image>());
    }

    [Fact]
    public void Click_PressAndReleaseOverButton_InvokesListenersOnceOnRelease()
    {
        using var host = new HeadlessHost();
        var pointer = new UiTestPointer(host);
        var (button, _) = MakeButton(Canvas(), "b", Vector2.Zero);
        var calls = new List<string>();
        button.onClick.AddListener(() => calls.Add("first"));
        button.onClick.AddListener(() => calls.Add("second"));
        host.Step();

        pointer.Press(button);
        // Pressing alone must not call listeners; it only marks the button as held, both on itself
        // and as the UI system's PressedWidget.
        Assert.Empty(calls);
        Assert.True(button.IsPressed);
        Assert.Same(button, host.Ui().PressedWidget);
        pointer.Release();

        Assert.Equal(new[] { "first", "second" }, calls);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Click_PressAndReleaseWithinOneFrame_Clicks()
    {
        using var host = new HeadlessHost();
        var pointer = new UiTestPointer(host);
        var (button, _) = MakeButton(Canvas(), "b", Vector2.Zero);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        // Press and release both reach the inner pointer before the single step, so the UI sees a
        // press that is already over and must still count it as a click.
        pointer.Pointer.Press(UiTestPointer.ScreenPointOf(button));
        pointer.Pointer.Release();
        host.Step();

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A click needs press and release on the same button. The first gesture ends on the other
    /// button and the second on empty screen near the corner. The buttons sit 400 units apart and
    /// are 100 high, so they do not overlap.
    /// </summary>
    [Fact]
    public void Click_ReleasedOverAnotherButton_ClicksNeither()
    {
        using var host = new HeadlessHost();
        var pointer = new UiTestPointer(host);
        var canvas = Canvas();
        var (a, _) = MakeButton(canvas, "a", new(0f, 200f));
        var (b, _) = MakeButton(canvas, "b", new(0f, -200f));
        var clicks = 0;
        a.onClick.AddListener(() => clicks++);
        b.onClick.AddListener(() => clicks++);
        host.Step();

        pointer.Press(a);
        pointer.MoveTo(UiTestPointer.ScreenPointOf(b));
        pointer.Release();
        pointer.Press(b);
        pointer.ReleaseAt(new Vector2(10f, 10f));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Click_DraggedOutAndBackBeforeRelease_Clicks()
    {
        using var host = new HeadlessHost();
        var pointer = new UiTestPointer(host);
        var (button, _) = MakeButton(Canvas(), "b", Vector2.Zero);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        pointer.Press(button);
        // Leaving the button while held does not cancel the press; only the place of release
        // decides.
        pointer.MoveTo(new Vector2(10f, 10f));
        pointer.ReleaseAt(UiTestPointer.ScreenPointOf(button));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_RemovedListeners_DoNotRun()
    {
        using var host = new HeadlessHost();
        var pointer = new UiTestPointer(host);
        var (button, _) = MakeButton(Canvas(), "b", Vector2.Zero);
        var calls = new List<string>();
        // The delegates are kept in variables because RemoveListener must be given the one that
        // was added; a second lambda with the same body would not be equal to it.
        Action kept = () => calls.Add("kept");
        Action removed = () => calls.Add("removed");
        button.onClick.AddListener(removed);
        button.onClick.AddListener(kept);
        host.Step();

        button.onClick.RemoveListener(removed);
        pointer.Click(button);
        button.onClick.RemoveAllListeners();
        pointer.Click(button);

        Assert.Equal(new[] { "kept" }, calls);
    }

    /// <summary>
    /// Listeners change the list while it is being run. An added listener must wait for the next
    /// click, otherwise the first click would record both "open" and "close".
    /// </summary>
    [Fact]
    public void Click_ListenerSwapsItselfForAnother_NewOneRunsFromNextClick()
    {
        using var host = new HeadlessHost();
        var pointer = new UiTestPointer(host);
        var (button, _) = MakeButton(Canvas(), "shop", Vector2.Zero);
        var calls = new List<string>();
        // The lambdas refer to each other, so both variables must exist first. They are captured
        // as variables and read at click time, when both are set.
        Action open = null!;
        Action close = null!;
        open = () => { calls.Add("open"); button.onClick.RemoveListener(open); button.onClick.AddListener(close); };
        close = () => { calls.Add("close"); button.onClick.RemoveListener(close); button.onClick.AddListener(open); };
        button.onClick.AddListener(open);
        host.Step();

        pointer.Click(button);
        pointer.Click(button);
        pointer.Click(button);

        Assert.Equal(new[] { "open", "close", "open" }, calls);
    }

    [Fact]
    public void Click_NotInteractable_NothingRunsButPressIsTaken()
    {
        using var host = new HeadlessHost();
        var pointer = new UiTestPointer(host);
        var (button, _) = MakeButton(Canvas(), "b", Vector2.Zero);
        button.interactable = false;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        pointer.Click(button);

        Assert.Equal(0, clicks);
        // A disabled button still covers what lies behind it, so the pointer counts as blocked
        // there.
        Assert.True(host.Ui().BlocksPointerAt(UiTestPointer.ScreenPointOf(button)));
    }

    [Fact]
    public void Click_ButtonDeactivatedWhileHeld_NoClick()
    {
        using var host = new HeadlessHost();
        var pointer = new UiTestPointer(host);
        var (button, _) = MakeButton(Canvas(), "b", Vector2.Zero);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();
        // Taken while the button is still laid out, so the release below lands on the same spot.
        var at = UiTestPointer.ScreenPointOf(button);

        pointer.Press(button);
        // Switching off and on before the next step leaves the button active at release, yet the
        // held press must be gone, so no click follows.
        button.Entity.SetActive(false);
        button.Entity.SetActive(true);
        host.Step();
        pointer.ReleaseAt(at);

        Assert.Equal(0, clicks);
        Assert.Null(host.Ui().PressedWidget);
    }

    [Fact]
    public void Click_ListenerThrows_LoggedAndNextListenerRuns()
    {
        using var host = new HeadlessHost();
        var pointer = new UiTestPointer(host);
        var sink = new RecordingLogSink();
        // Log is static, so the sink is removed in the finally block even when an assertion fails;
        // otherwise it would keep receiving output from later tests.
        Log.AddSink(sink);
        try
        {
            var (button, _) = MakeButton(Canvas(), "b", Vector2.Zero);
            var ran = false;
            button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
            button.onClick.AddListener(() => ran = true);
            host.Step();

            pointer.Click(button);

            Assert.True(ran);
            Assert.Equal(1, EngineStats.ExceptionsCaught);
            // The logged error must carry both the exception text and the quoted entity name, so
            // that the failing button can be found.
            Assert.Contains(sink.Errors, l => l.Contains("boom") && l.Contains("'b'"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Look_WhileHeld_TintsAndScalesThenReturns()
    {
        using var host = new HeadlessHost();
        var pointer = new UiTestPointer(host);
        var (button, image) = MakeButton(Canvas(), "b", Vector2.Zero);
        button.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.pressedScale = 0.9f;
        button.transitionDuration = 0.05f;
        host.Step();

        pointer.Press(button);
        // These steps carry the look through its 0.05 s transition. The white image then shows
        // 0.5, and the width is 200 x 0.9 = 180.
        host.Step(3);
        Assert.Equal(0.5f, image.EffectiveColor.R, 4);
        Assert.Equal(180f, button.RectTransform.CanvasRect.Width, 3);
        // The press scale goes into the laid-out rectangle and leaves LocalScale alone, so code
        // that sets or tweens LocalScale does not conflict with it.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        pointer.Release();
        host.Step(3);
        Assert.Equal(1f, image.EffectiveColor.R, 4);
        Assert.Equal(200f, button.RectTransform.CanvasRect.Width, 3);
    }

    /// <summary>
    /// Only the button's own flag switches to the disabled colour; a group that turns interaction
    /// off leaves the tint white. The 0.2 s waits let a colour transition finish before the check.
    /// </summary>
    [Fact]
    public void Look_GroupNotInteractable_KeepsNormalColour_OwnFlagShowsDisabledColour()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var group = canvas.Entity.AddComponent<PanelGroup>();
        var (button, image) = MakeButton(canvas, "b", Vector2.Zero);
        host.Step();

        group.Interactable = false;
        host.StepSeconds(0.2f);
        Assert.Equal(Color.White, image.EffectiveColor);

        button.interactable = false;
        host.StepSeconds(0.2f);
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 0.5f), image.EffectiveColor);
    }
}
