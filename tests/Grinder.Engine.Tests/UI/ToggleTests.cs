/*
 * Checks that a toggle flips on a click, notifies once per real change and shows one of two
 * graphics for its state. MakeToggle builds the widget, hooks a list to its change event and runs
 * one frame, so clicks have a layout to aim at. Tests then either click through UiTestPointer or
 * set the value directly, and compare the recorded list.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.UI;
using static Grinder.Engine.Tests.UI.UiKit;

namespace Grinder.Engine.Tests.UI;

[Collection("Engine statics")]
public class ToggleTests
{
    private static (Toggle Toggle, Image Check, Image Cross, List<bool> Changes) MakeToggle(HeadlessHost host)
    {
        var toggle = Add<Toggle>(Canvas(), "sound", Vector2.Zero, new(120f, 120f));
        // The toggle's own image gives its whole 120 by 120 area a graphic to hit; the two marks
        // cover just the middle 80 by 80.
        toggle.Entity.AddComponent<Image>();
        var check = Add<Image>(toggle, "check", Vector2.Zero, new(80f, 80f));
        var cross = Add<Image>(toggle, "cross", Vector2.Zero, new(80f, 80f));
        toggle.graphic = check;
        toggle.offGraphic = cross;
        var changes = new List<bool>();
        toggle.onValueChanged.AddListener(changes.Add);
        host.Step();
        return (toggle, check, cross, changes);
    }

    [Fact]
    public void Click_Twice_FlipsValueAndNotifiesEachNewValue()
    {
        using var host = new HeadlessHost();
        var pointer = new UiTestPointer(host);
        var (toggle, _, _, changes) = MakeToggle(host);

        pointer.Click(toggle);
        pointer.Click(toggle);

        Assert.Equal(new[] { true, false }, changes);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void SetIsOnWithoutNotify_NewValue_ChangesWithoutNotifying()
    {
        using var host = new HeadlessHost();
        var (toggle, _, _, changes) = MakeToggle(host);

        toggle.SetIsOnWithoutNotify(true);

        Assert.True(toggle.IsOn);
        Assert.Empty(changes);
    }

    /// <summary>
    /// The start value is set silently, so the count covers the assignment under test alone: true
    /// set to true counts 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 0)]
    public void IsOn_Set_NotifiesOnlyOnChange(bool start, bool set, int expectedNotifications)
    {
        using var host = new HeadlessHost();
        var (toggle, _, _, changes) = MakeToggle(host);
        toggle.SetIsOnWithoutNotify(start);

        toggle.IsOn = set;

        Assert.Equal(expectedNotifications, changes.Count);
    }

    [Fact]
    public void Graphics_ValueChanged_ShowOnOrOffGraphic()
    {
        using var host = new HeadlessHost();
        var (toggle, check, cross, _) = MakeToggle(host);
        Assert.Equal((0f, 1f), (check.EffectiveAlpha, cross.EffectiveAlpha));

        // No frame runs between this and the assertion, so the alphas must follow the value at
        // once.
        toggle.IsOn = true;

        Assert.Equal((1f, 0f), (check.EffectiveAlpha, cross.EffectiveAlpha));
    }

    [Fact]
    public void Click_OnCheckGraphic_ReachesToggle()
    {
        using var host = new HeadlessHost();
        var pointer = new UiTestPointer(host);
        var (toggle, check, _, changes) = MakeToggle(host);

        // Check and cross share one centre, so the click lands on a child graphic and must be
        // passed up to the toggle that owns it.
        pointer.Click(check);

        Assert.Equal(new[] { true }, changes);
        Assert.Same(toggle, host.Ui().WidgetAt(UiTestPointer.ScreenPointOf(check)));
    }
}
