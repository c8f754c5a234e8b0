/*
 * Checks that UI tweens land exactly on their targets and that destroying a widget ends its tween
 * without completing it. Frames last 0.1 seconds, so step counts translate directly into tween
 * time.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;
using Grinder.Engine.UI;

namespace Grinder.Engine.Tests.UI;

public class UiTweenExtensionsTests
{
    [Fact]
    public void AnchorPosXAndFade_ReachTheirEnds_DestroyedWidgetStopsQuietly()
    {
        using var host = new HeadlessHost(0.1f);
        var canvas = Entity.Create("canvas").AddComponent<Canvas>();
        var child = Entity.Create("img", canvas.Transform);
        var image = child.AddComponent<Image>();
        var rect = child.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(300, 40);
        rect.TweenAnchorPosX(-30, 0.5f).SetEase(Ease.OutBack);
        image.TweenFade(0.25f, 0.3f);
        // Seven frames make 0.7 seconds, past both the 0.5 and 0.3 second tweens. OutBack
        // overshoots on its way, yet must finish on -30.
        host.Step(7);
        Assert.Equal(new Vector2(-30, 40), rect.AnchoredPosition);
        Assert.Equal(0.25f, image.Alpha, 4);

        var completed = false;
        image.TweenFade(1f, 1f).OnComplete(() => completed = true);
        host.Step();
        Entity.Destroy(child);
        // Two seconds would be ample for the one-second fade, had it survived.
        host.Step(20);
        Assert.False(completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
