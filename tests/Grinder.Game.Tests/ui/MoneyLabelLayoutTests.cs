/*
 * Plays a level at several belt speeds and measures, frame by frame, how much the visible money
 * labels cover each other. VisibleLabels projects the labels through the main camera into
 * estimated glyph boxes, and OverlapShare rates a pair of them. The test keeps the worst share
 * with a description of where it occurred, and asserts only after the run so that the failure
 * message can name that frame.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.UI;

/// <summary>Money labels of quick slices stay readable on screen: they do not pile up on each other.</summary>
public class MoneyLabelLayoutTests
{
    // Advance of one glyph of the bold label font, as a share of the font size (digits and "$" are the widest used).
    private const float GlyphAdvance = 0.62f;

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(120)]
    // The upgrade data's level limit: the fastest belt the game can reach.
    [InlineData(1000)]
    public void SlicesPaidAtBeltSpeedLevel_LabelsNeverCoverEachOtherByMoreThanAQuarter(int speedLevel)
    {
        using var kit = new GameTestKit();
        // The seed stores the speed and durability levels through SaveManager for this boot.
        // Durability is 200 in all four cases, so only the belt speed varies between them.
        var level = LevelPlayer.Boot(kit, seed: () =>
        {
            SaveManager.Instance!.SetInt(GlobalConsts.SandingSpeed, speedLevel, SaveSystemType.Preferences);
            SaveManager.Instance.SetInt(GlobalConsts.SandingDurability, 200, SaveSystemType.Preferences);
        });
        level.Play();
        level.PressButton();
        var worst = 0f;
        var worstAt = "";
        var paid = 0f;
        var mostVisible = 0;
        var boxes = new List<(Rect Box, string Text)>();
        // Ends once two objects are counted as ground, or after 60 × 40 = 2,400 frames so that a
        // stuck level cannot hang the test.
        for (var f = 0; f < 60 * 40 && level.Progress.Count < 2; f++)
        {
            kit.Step();
            VisibleLabels(boxes);
            mostVisible = Math.Max(mostVisible, boxes.Count);
            for (var i = 0; i < boxes.Count; i++)
            {
                for (var j = i + 1; j < boxes.Count; j++)
                {
                    var share = boxes[i].Box.OverlapShare(boxes[j].Box);
                    if (share > worst) { worst = share; worstAt = $"frame {f}: {boxes[i].Text} at {boxes[i].Box} and {boxes[j].Text} at {boxes[j].Box}"; }
                }
            }
            paid = level.Balance;
        }

        Assert.True(level.Progress.Count >= 2, "not reached in 2,400 frames: two objects ground");
        // With fewer than two labels on screen at once, worst would stay 0 and the limit below
        // would pass without having compared anything.
        Assert.True(mostVisible >= 2, $"at most {mostVisible} label was on screen at once: nothing to compare (paid {paid})");
        Assert.True(worst <= 0.25f, $"labels covered each other by {worst:P0} of the smaller one's area, {worstAt}");
    }

    /// <summary>
    /// Refills the caller's list, so one list serves the whole run without a new allocation per
    /// frame.
    /// </summary>
    private static void VisibleLabels(List<(Rect Box, string Text)> into)
    {
        into.Clear();
        Span<Vector3> corners = stackalloc Vector3[4];
        var camera = Engine.Rendering.Camera.Main!;
        foreach (var label in Entity.FindAllOfType<FloatingMoney>())
        {
            var text = label.moneyText;
            // Leaves out labels that show nothing, including those shrunk to almost zero scale,
            // whose boxes would have next to no area to divide by in OverlapShare.
            if (text == null || !text.IsDrawn || text.text.Length == 0 || label.Transform.LocalScale.X <= 1e-4f) continue;
            text.RectTransform.GetWorldCorners(corners);
            // Starts from inverted extremes so that the first corner sets both bounds. The four
            // projected corners then give an upright box on screen even if the label is tilted.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < 4; i++)
            {
                var p = camera.WorldToScreenPoint(corners[i]);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            // The glyphs, centred in the label's rectangle: one font size high, an advance per character wide.
            var perUnit = (max.Y - min.Y) / MathF.Max(text.RectTransform.Rect.Height, 1e-3f);
            // perUnit is screen pixels per unit of label height, so the font size scales with
            // distance from the camera. The height is capped at the label's own box, the width is
            // not. Font size 50 at 2 pixels per unit makes "$3.75" 50 × 0.62 × 5 × 2 = 310 pixels
            // wide.
            var height = MathF.Min(text.fontSize * perUnit, max.Y - min.Y);
            var width = text.fontSize * GlyphAdvance * text.text.Length * perUnit;
            var centre = (min + max) * 0.5f;
            into.Add((new Rect(centre.X - width / 2f, centre.Y - height / 2f, width, height), text.text));
        }
    }

    private readonly record struct Rect(float X, float Y, float W, float H)
    {
        /// <summary>The overlap as a share of the smaller rectangle's area.</summary>
        public float OverlapShare(Rect o)
        {
            // The overlap runs from the larger of the two starts to the smaller of the two ends,
            // and is zero or negative when the boxes are apart. A 10 × 10 box at x 0 and a 10 × 20
            // box at x 8, both at y 0, overlap by 2 × 10 = 20, which is 20 / 100 = 0.2 of the
            // smaller.
            var w = MathF.Min(X + W, o.X + o.W) - MathF.Max(X, o.X);
            var h = MathF.Min(Y + H, o.Y + o.H) - MathF.Max(Y, o.Y);
            if (w <= 0f || h <= 0f) return 0f;
            return w * h / MathF.Min(W * H, o.W * o.H);
        }

        public override string ToString() => $"({X:0},{Y:0} {W:0}x{H:0})";
    }
}
