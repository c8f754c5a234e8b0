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

    public void Draw(UiPainter painter)
    {
        if (!_focus.Visible || _focus.Target is not { } target) return;
        var screen = target.RectTransform.ScreenRect;
        var min = ReferenceSpace.FromScreen(screen.Min);
        var max = ReferenceSpace.FromScreen(screen.Max);
        var rect = new UiRect(min.X - Margin, min.Y - Margin, max.X - min.X + 2 * Margin, max.Y - min.Y + 2 * Margin);
        var radius = MathF.Min(rect.Width, rect.Height) * 0.3f;
        var pulse = 0.75f + 0.25f * MathF.Sin(Time.UnscaledTime * 6f);
        var thickness = MathF.Max(2f, 7f * painter.Scale);
        painter.StrokeRoundedRect(new UiRect(rect.X - 4, rect.Y - 4, rect.Width + 8, rect.Height + 8), radius + 4, thickness, Shade);
        painter.StrokeRoundedRect(rect, radius, thickness, Light with { A = pulse });
    }
}
