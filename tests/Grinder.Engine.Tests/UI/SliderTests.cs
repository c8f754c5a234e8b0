/*
 * Checks how a slider limits and rounds its value, when it notifies, and how its fill and a
 * pointer press follow. Each test opens a HeadlessHost first, then MakeSlider builds an 800 by 60
 * bar in mid-canvas with a child image as fill. Assignments are checked without running a frame;
 * the press test steps first, because hit testing needs a layout.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.UI;
using static Grinder.Engine.Tests.UI.UiKit;

namespace Grinder.Engine.Tests.UI;

[Collection("Engine statics")]
public class SliderTests
{
    private static (Slider Slider, Image Fill) MakeSlider(float min, float max, bool whole)
    {
        var slider = Add<Slider>(Canvas(), "bar", Vector2.Zero, new(800f, 60f));
        // Anchors from zero to one with zero size stretch the fill over the whole bar, so a press
        // on the bar has a graphic to hit.
        var fill = Add<Image>(slider, "fill", Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        fill.fillMethod = ImageFillMethod.Horizontal;
        slider.fillImage = fill;
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        return (slider, fill);
    }

    /// <summary>
    /// In whole mode 50.6 becomes 51, but 100.4 must not pass 100. Infinity is limited to the
    /// maximum, whereas NaN leaves the old value.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, false, 50.5f, 50.5f)]
    [InlineData(0f, 100f, false, 150f, 100f)]
    [InlineData(0f, 100f, false, -3f, 0f)]
    [InlineData(0f, 100f, true, 50.6f, 51f)]
    [InlineData(0f, 100f, true, 100.4f, 100f)]
    [InlineData(-1f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, float.PositiveInfinity, 1f)]
    public void Value_Set_KeptInRangeAndWhole(float min, float max, bool whole, float input, float expected)
    {
        using var host = new HeadlessHost();
        var (slider, _) = MakeSlider(min, max, whole);

        slider.Value = input;

        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Value_NaN_Ignored()
    {
        using var host = new HeadlessHost();
        var (slider, _) = MakeSlider(0f, 100f, false);
        slider.Value = 40f;

        slider.Value = float.NaN;

        Assert.Equal(40f, slider.Value);
    }

    [Fact]
    public void Value_RangeNarrowedAfterwards_ReadsWithinNewRange()
    {
        using var host = new HeadlessHost();
        var (slider, _) = MakeSlider(0f, 100f, false);
        slider.Value = 80f;

        slider.maxValue = 50f;

        Assert.Equal(50f, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void Value_SteppedPastMaximum_StaysAtMaximumAndNotifiesOnlyChanges()
    {
        using var host = new HeadlessHost();
        var (slider, fill) = MakeSlider(0f, 100f, false);
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);

        // The first 100 steps climb from 0 to 100 and notify; the last three aim at 101, are held
        // at 100 and so change nothing.
        for (var i = 0; i < 103; i++) slider.Value += 1f;

        Assert.Equal(100f, slider.Value);
        Assert.Equal(100, changes.Count);
        Assert.Equal(1f, fill.fillAmount);
    }

    [Fact]
    public void SetValueWithoutNotify_NewValue_MovesFillWithoutNotifying()
    {
        using var host = new HeadlessHost();
        var (slider, fill) = MakeSlider(0f, 100f, false);
        var changes = 0;
        slider.onValueChanged.AddListener(_ => changes++);

        slider.SetValueWithoutNotify(25f);

        Assert.Equal(0, changes);
        Assert.Equal(0.25f, fill.fillAmount, 4);
    }

    [Theory]
    [InlineData(true, 75f)]
    [InlineData(false, 0f)]
    public void Press_OnDraggableSlider_SetsValueFromPointer(bool draggable, float expected)
    {
        using var host = new HeadlessHost();
        var pointer = new UiTestPointer(host);
        var (slider, _) = MakeSlider(0f, 100f, true);
        slider.draggable = draggable;
        host.Step();

        // The bar spans x 140 to 940, so 740 gives (740 - 140) / 800 = 0.75, or 75. The move that
        // follows is vertical and must not alter it.
        pointer.PressAt(new Vector2(540f + 200f, 960f));
        pointer.MoveTo(new Vector2(540f + 200f, 1000f));

        Assert.Equal(expected, slider.Value);
    }
}
