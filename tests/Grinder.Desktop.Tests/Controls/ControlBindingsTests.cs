/*
 * Feeds ControlBindings.Read one scripted state at a time and compares the set of actions it
 * returns. Actions are flags, so one input can stand for several at once, as pad A does for Press
 * and HoldBelt. No host or frame loop is needed, since the result is read straight from the
 * devices' current state.
 */
using System.Numerics;
using Grinder.Desktop.Input;
using Grinder.Engine.Input;

namespace Grinder.Desktop.Tests.Controls;

public class ControlBindingsTests
{
    [Theory]
    [InlineData(PadButton.A, ControlAction.Press | ControlAction.HoldBelt)]
    [InlineData(PadButton.DPadUp, ControlAction.FocusUp)]
    [InlineData(PadButton.DPadDown, ControlAction.FocusDown)]
    [InlineData(PadButton.DPadLeft, ControlAction.FocusLeft)]
    [InlineData(PadButton.DPadRight, ControlAction.FocusRight)]
    [InlineData(PadButton.Start, ControlAction.Settings)]
    [InlineData(PadButton.B, ControlAction.None)]
    public void PadButton_MapsToItsActions(PadButton button, ControlAction expected)
    {
        var pad = new ScriptedGamepad();
        pad.Hold(button);
        Assert.Equal(expected, ControlBindings.Read(pad));
        // The button is still held in the script, but an unplugged pad must count for nothing.
        pad.IsConnected = false;
        Assert.Equal(ControlAction.None, ControlBindings.Read(pad));
    }

    /// <summary>
    /// Positive y points down. A stick at 0.3 does nothing while 0.6 counts; the trigger does
    /// nothing at 0.4 and counts from 0.5, that value included. A stick past its threshold both
    /// moves the focus and steers.
    /// </summary>
    [Theory]
    [InlineData(-0.9f, 0f, 0f, ControlAction.FocusLeft | ControlAction.SteerLeft)]
    [InlineData(0.9f, 0f, 0f, ControlAction.FocusRight | ControlAction.SteerRight)]
    [InlineData(0f, -0.6f, 0f, ControlAction.FocusUp | ControlAction.SteerUp)]
    [InlineData(0f, 0.6f, 0f, ControlAction.FocusDown | ControlAction.SteerDown)]
    [InlineData(0.3f, -0.3f, 0.4f, ControlAction.None)]
    [InlineData(0f, 0f, 0.5f, ControlAction.HoldBelt)]
    public void StickAndTrigger_CountPastTheThreshold(float x, float y, float trigger, ControlAction expected)
    {
        var pad = new ScriptedGamepad { LeftStick = new Vector2(x, y), RightTrigger = trigger };
        Assert.Equal(expected, ControlBindings.Read(pad));
    }

    [Theory]
    [InlineData(Key.Enter, false, ControlAction.Press)]
    [InlineData(Key.KeypadEnter, false, ControlAction.Press)]
    [InlineData(Key.Space, false, ControlAction.HoldBelt)]
    [InlineData(Key.Tab, false, ControlAction.FocusNext)]
    [InlineData(Key.Tab, true, ControlAction.FocusPrevious)]
    [InlineData(Key.UpArrow, false, ControlAction.FocusUp)]
    [InlineData(Key.LeftArrow, false, ControlAction.FocusLeft)]
    [InlineData(Key.Escape, false, ControlAction.None)]
    public void Key_MapsToItsAction(Key key, bool shift, ControlAction expected)
    {
        var keys = new ScriptedInputSource();
        keys.KeyDown(key);
        // Shift changes what Tab means: alone it gives FocusNext, with shift FocusPrevious and not
        // both.
        if (shift) keys.KeyDown(Key.LeftShift);
        Assert.Equal(expected, ControlBindings.Read(keys, pad: null));
    }
}
