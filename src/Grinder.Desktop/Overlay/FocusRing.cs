using System.Numerics;
using Grinder.Desktop.Input;
using Grinder.Engine.Core;
using Grinder.Engine.UI;
using EngineColor = Grinder.Engine.Rendering.Color;

namespace Grinder.Desktop.Overlay;

/// <summary>Draws the keyboard and gamepad focus: a pulsing ring around the button Enter or A would press.</summary>
public sealed class FocusRing : IOverlayLayer
{
    /// <summary>Reference pixels between the button's edge and the ring.</summary>
    public const float Margin = 14f;

    private static readonly EngineColor Light = new(1f, 0.86f, 0.2f, 1f);
    private static readonly EngineColor Shade = new(0.05f, 0.06f, 0.1f, 0.55f);

    private readonly MenuFocus _focus;

    public FocusRing(MenuFocus focus) => _focus = focus;

    /// <summary>Width of the ring in reference pixels.</summary>
    public const float Thickness = 9f;

    public void Draw(UiPainter painter)
    {
        if (!_focus.Visible || _focus.Target is not { } target) return;
        var screen = target.RectTransform.ScreenRect;
        // Canvas space has y up; the painter's reference pixels have y down.
        var min = ReferenceSpace.FromScreen(screen.Min);
        var max = ReferenceSpace.FromScreen(screen.Max);
        var top = ReferenceSpace.Height - min.Y;
        var rect = Grow(new UiRect(min.X, top, max.X - min.X, min.Y - max.Y), Margin);
        var pulse = 0.75f + 0.25f * MathF.Sin(Time.UnscaledTime * 6f);
        Frame(painter, Grow(rect, Thickness), Thickness, Shade);
        Frame(painter, rect, Thickness, Light with { A = pulse });
    }

    private static UiRect Grow(UiRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    // A rounded frame of straight sides and quarter rings, so its line has the same width all round.
    private static void Frame(UiPainter painter, UiRect r, float width, EngineColor color)
    {
        var radius = MathF.Min(MathF.Min(r.Width, r.Height) * 0.5f, 40f);
        var inner = MathF.Max(radius - width, 0f);
        painter.FillRect(new UiRect(r.X + radius, r.Y, r.Width - 2 * radius, width), color);
        painter.FillRect(new UiRect(r.X + radius, r.Y + r.Height - width, r.Width - 2 * radius, width), color);
        painter.FillRect(new UiRect(r.X, r.Y + radius, width, r.Height - 2 * radius), color);
        painter.FillRect(new UiRect(r.X + r.Width - width, r.Y + radius, width, r.Height - 2 * radius), color);
        painter.FillRing(new Vector2(r.X + radius, r.Y + radius), inner, radius, 180f, 270f, color);
        painter.FillRing(new Vector2(r.X + r.Width - radius, r.Y + radius), inner, radius, 270f, 360f, color);
        painter.FillRing(new Vector2(r.X + r.Width - radius, r.Y + r.Height - radius), inner, radius, 0f, 90f, color);
        painter.FillRing(new Vector2(r.X + radius, r.Y + r.Height - radius), inner, radius, 90f, 180f, color);
    }
}
