/*
 * Drives the static input API from a scripted source and checks what callers read in each frame.
 * Feed puts a ScriptedInputSource into the host's InputSystem, and most tests then subscribe to
 * FrameEnded, which samples the input state once per stepped frame. Events scripted before a Step
 * show up in that step's first frame, so the order of script calls and steps decides the expected
 * list.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using static Grinder.Engine.Input.Input;

namespace Grinder.Engine.Tests.Input;

[Collection("Engine statics")]
public class InputTests
{
    /// <summary>
    /// The button counts as held in its press frame but no longer in its release frame, where only
    /// Up is true.
    /// </summary>
    [Fact]
    public void MouseButton_DownOnlyInThePressFrame_UpOnlyInTheReleaseFrame()
    {
        using var host = new HeadlessHost();
        var source = Feed(host);
        var frames = new List<string>();
        host.FrameEnded += () => frames.Add($"{GetMouseButtonDown(0)}/{GetMouseButton(0)}/{GetMouseButtonUp(0)}");
        source.Press();
        host.Step(2);
        source.Release();
        host.Step(2);
        Assert.Equal(new[] { "True/True/False", "False/True/False", "False/False/True", "False/False/False" }, frames);
    }

    /// <summary>
    /// A touch is still counted in its Ended frame and is gone one frame later. Moving from (100,
    /// 200) to (130, 180) yields the delta (30, -20).
    /// </summary>
    [Fact]
    public void Touch_EmulatedFromTheLeftButton_FrameByFrame()
    {
        using var host = new HeadlessHost();
        var source = Feed(host);
        var frames = new List<string>();
        host.FrameEnded += () => frames.Add(Describe());
        source.SetPointer(100, 200);
        host.Step();
        source.Press();
        host.Step(2);
        source.SetPointer(130, 180);
        host.Step();
        source.Release();
        host.Step(2);
        Assert.Equal(new[] { "0", "1 Began (100, 200)", "1 Stationary (100, 200)", "1 Moved (130, 180) d(30, -20)", "1 Ended (130, 180)", "0" }, frames);
    }

    /// <summary>
    /// Both events arrive before the first frame, yet the touch takes two: Began in frame 1, Ended
    /// in frame 2. The third step shows that nothing lingers.
    /// </summary>
    [Fact]
    public void PressAndReleaseBetweenTwoFrames_StillBeganThenEnded()
    {
        using var host = new HeadlessHost();
        var source = Feed(host);
        var phases = new List<string>();
        host.FrameEnded += () => phases.Add(Describe());
        source.Press();
        source.Release();
        host.Step(3);
        Assert.Equal(new[] { "1 Began (0, 0)", "1 Ended (0, 0)", "0" }, phases);
    }

    /// <summary>
    /// AnyKey follows the held state, so it is already False in the release frame. F11 is not
    /// pressed and must stay False throughout.
    /// </summary>
    [Fact]
    public void Keys_DownHeldUp_AndAnyKey()
    {
        using var host = new HeadlessHost();
        var source = Feed(host);
        var frames = new List<string>();
        host.FrameEnded += () => frames.Add(
            $"{GetKeyDown(Key.Space)}/{GetKey(Key.Space)}/{GetKeyUp(Key.Space)}/{AnyKey}/{GetKey(Key.F11)}");
        source.KeyDown(Key.Space);
        host.Step(2);
        source.KeyUp(Key.Space);
        host.Step();
        Assert.Equal(new[] { "True/True/False/True/False", "False/True/False/True/False", "False/False/True/False/False" }, frames);
    }

    [Fact]
    public void GetTouch_WithoutATouch_Throws()
    {
        using var host = new HeadlessHost();
        Feed(host);
        host.Step();
        Assert.Equal(0, TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => GetTouch(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => GetMouseButton(3));
    }

    private static ScriptedInputSource Feed(HeadlessHost host)
    {
        var source = new ScriptedInputSource();
        host.Runtime.RequireSystem<InputSystem>().Source = source;
        return source;
    }

    /// <summary>
    /// The delta is appended only when it is non-zero, so an expected line without d(...) also
    /// asserts that the touch did not move in that frame.
    /// </summary>
    private static string Describe()
    {
        if (TouchCount == 0) return "0";
        var touch = GetTouch(0);
        var text = $"1 {touch.Phase} ({touch.Position.X}, {touch.Position.Y})";
        return touch.DeltaPosition == Vector2.Zero ? text : text + $" d({touch.DeltaPosition.X}, {touch.DeltaPosition.Y})";
    }
}
