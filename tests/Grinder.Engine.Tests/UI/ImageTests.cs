/*
 * Checks how Image cuts its screen rectangle by fill method, origin and amount, and how FillAmount
 * limits what it stores.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.UI;
using static Grinder.Engine.Tests.UI.UiKit;

namespace Grinder.Engine.Tests.UI;

[Collection("Engine statics")]
public class ImageTests
{
    /// <summary>
    /// The 200-wide bar is centred on 540, so it spans 440 to 640. A quarter fill is 50 wide: from
    /// the left it starts at 440, from the right at 640 - 50 = 590. With no fill method the amount
    /// is ignored, and an amount of 0 leaves width 0 at full height.
    /// </summary>
    [Theory]
    [InlineData(ImageFillMethod.None, ImageFillOrigin.Left, 0.25f, 440f, 200f)]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Left, 0.25f, 440f, 50f)]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Right, 0.25f, 590f, 50f)]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Left, 0f, 440f, 0f)]
    public void FilledScreenRect_FillMethodAndOrigin_CutsRect(ImageFillMethod method, ImageFillOrigin origin, float amount, float x, float width)
    {
        using var host = new HeadlessHost();
        var bar = Add<Image>(Canvas(), "bar", Vector2.Zero, new(200f, 40f));
        bar.fillMethod = method;
        bar.fillOrigin = origin;
        bar.FillAmount = amount;
        host.Step();

        var r = bar.FilledScreenRect;

        Assert.Equal(x, r.X, 3);
        Assert.Equal(width, r.Width, 3);
        Assert.Equal(40f, r.Height, 3);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void FillAmount_Set_KeptWithinZeroToOne(float input, float expected)
    {
        using var host = new HeadlessHost();
        var bar = Add<Image>(Canvas(), "bar", Vector2.Zero, new(200f, 40f));

        // The property clamps on assignment, so the fillAmount field already holds the limited
        // value without a step.
        bar.FillAmount = input;

        Assert.Equal(expected, bar.fillAmount);
    }
}
