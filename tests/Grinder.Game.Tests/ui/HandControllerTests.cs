/*
 * Feeds pointer input to a HandController through PlayerPointer and checks what the hand shows and
 * where it moves. Input set on the pointer's source takes effect when the kit is stepped, so a
 * step follows it before the result is read.
 */
using Grinder.Engine.Core;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.UI;

public class HandControllerTests
{
    [Fact]
    public void Press_ShowsThePressingHandForItsDelay_AndASecondPressMeanwhileIsIgnored()
    {
        using var kit = new GameTestKit();
        var pointer = new PlayerPointer(kit);
        var open = kit.Create("Open");
        var pressing = kit.Create("Pressing");
        pressing.SetActive(false);
        var hand = kit.Add<HandController>("Hand");
        hand.hand = open;
        hand.holdHand = pressing;
        kit.Step();

        pointer.Source.Press();
        kit.Step();
        Assert.True(hand.IsHold);
        Assert.False(open.ActiveSelf);
        Assert.True(pressing.ActiveSelf);
        pointer.Source.Release();
        // Times the second press to fall while the pressing hand still shows. The hand is still
        // pressing about 0.15 s after the first press and open again about 0.25 s after it. The
        // second press comes roughly 0.1 s after the first, so restarting the delay would leave
        // the pressing hand visible at the last check.
        kit.StepSeconds(0.1f - 1f / 60f);
        pointer.Source.Press();
        kit.Step();
        pointer.Source.Release();
        kit.StepSeconds(0.05f);
        Assert.True(pressing.ActiveSelf);
        kit.StepSeconds(0.1f);
        Assert.False(hand.IsHold);
        Assert.True(open.ActiveSelf);
        Assert.False(pressing.ActiveSelf);
    }

    [Fact]
    public void Hand_TrailsThePointer_ByFrameTimeTimesLerpSpeed()
    {
        using var kit = new GameTestKit();
        var pointer = new PlayerPointer(kit);
        var hand = kit.Add<HandController>("Hand");
        hand.lerpSpeed = 6f;
        // The hand starts at x = 0, so the gap is 1080 and one frame moves it 1080 × 6 / 60 = 108.
        pointer.Source.SetPointer(1080f, 0f);
        kit.Step();
        // Full-reference screen: pointer pixels are canvas pixels. One frame closes 6/60 of the gap.
        Assert.Equal(108f, hand.Transform.Position.X, 2);
    }
}
