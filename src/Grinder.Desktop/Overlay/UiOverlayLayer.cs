/*
 * Turns the UI system's laid-out graphics into painter calls, so it must run between the painter's
 * Begin and End. World-space graphics are projected corner by corner into a bounding rectangle,
 * while overlay graphics have their screen rectangle converted to reference pixels. Both paths
 * skip graphics that are undrawn or nearly transparent, then meet in DrawGraphic, which paints an
 * image or a text from a rectangle, a scale and a colour.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.UI;
using EngineRect = Grinder.Engine.UI.UiRect;

namespace Grinder.Desktop.Overlay;

/// <summary>
/// Draws the UI toolkit's widgets: the world-space canvases projected through the main camera, then the overlay
/// canvases in draw order on top. Reads the latest layout only.
/// </summary>
public sealed class UiOverlayLayer : IOverlayLayer
{
    private readonly EngineRuntime _runtime;
    /// <summary>
    /// Scratch for one DrawWorldGraphic call, overwritten by the next.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];

    public UiOverlayLayer(EngineRuntime runtime) => _runtime = runtime;

    public void Draw(UiPainter painter)
    {
        var ui = _runtime.GetSystem<UiEventSystem>();
        if (ui == null || _runtime.IsDisposed) return;
        // World-space canvases belong to the scene, so the overlay screens draw over them.
        var world = ui.WorldCanvases;
        for (var c = 0; c < world.Count; c++)
        {
            var list = world[c].Graphics;
            for (var i = 0; i < list.Count; i++) DrawWorldGraphic(painter, list[i]);
        }

        var graphics = ui.OverlayGraphics;
        // The floor keeps a zero scale from dividing by zero; a scale of 0.5 gives 2.
        var toReference = 1f / MathF.Max(ReferenceSpace.Scale, 1e-6f);
        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (!g.IsDrawn) continue;
            var color = g.EffectiveColor;
            if (color.A <= 0.002f) continue;
            var rect = g is Image image && image.fillMethod != ImageFillMethod.None ? image.FilledScreenRect : g.ScreenRect;
            var scale = g.RectTransform.ScreenScale * toReference;
            DrawGraphic(painter, g, ToReference(rect), scale, color);
        }

    }

    private static void DrawGraphic(UiPainter painter, Graphic g, UiRect rect, Vector2 scale, Engine.Rendering.Color color)
    {
        if (rect.Width <= 0.01f || rect.Height <= 0.01f) return;
        switch (g)
        {
            case Image image:
                // Capped at half the shorter side: a 100 × 20 rectangle with a scaled radius of 30
                // gets 10.
                var radius = MathF.Min(image.cornerRadius * MathF.Min(scale.X, scale.Y), MathF.Min(rect.Width, rect.Height) * 0.5f);
                if (radius > 0.5f) painter.FillRoundedRect(rect, radius, color);
                else painter.FillRect(rect, color);
                break;
            case Text text when text.text.Length > 0:
                // Size, shadow and outline follow the vertical scale alone. Shadow and outline
                // alpha are multiplied by the text's, so they fade together: at 0.5 the shadow has
                // 0.125.
                painter.DrawText(text.text, rect, text.fontSize * scale.Y, color, Align(text.horizontalAlignment), Vertical(text.verticalAlignment),
                    text.bold ? FontWeight.Bold : FontWeight.Regular, new Engine.Rendering.Color(0f, 0f, 0f, 0.25f * color.A), 3f * scale.Y,
                    text.outlineColor with { A = text.outlineColor.A * color.A }, text.outlineWidth * scale.Y);
                break;
        }
    }

    private void DrawWorldGraphic(UiPainter painter, Graphic g)
    {
        if (!g.IsDrawn) return;
        var color = g.EffectiveColor;
        if (color.A <= 0.002f) return;
        g.RectTransform.GetWorldCorners(_corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            // One corner that cannot be projected drops the whole graphic, since the bounds need
            // all four.
            if (!UiPainter.WorldToReference(_corners[i], out var p)) return;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // Upright bounds of the corners, so a rotated graphic is drawn unrotated in the box around
        // it.
        var rect = new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        var size = g.RectTransform.sizeDelta;
        // Projected size over layout size: 200 units covering 50 pixels give 0.25. A size of zero
        // or less falls back to 1.
        var scale = new Vector2(size.X > 0 ? rect.Width / size.X : 1f, size.Y > 0 ? rect.Height / size.Y : 1f);
        DrawGraphic(painter, g, rect, scale, color);
    }

    /// <summary>Screen pixels (top-left origin) to reference pixels (top-left origin).</summary>
    private static UiRect ToReference(EngineRect screen)
    {
        var a = ReferenceSpace.FromScreen(new Vector2(screen.X, screen.Y));
        var b = ReferenceSpace.FromScreen(new Vector2(screen.X + screen.Width, screen.Y + screen.Height));
        // FromScreen's y grows upward here, so the top edge has the larger y: with a height of
        // 1920, edges at 1800 and 1700 give Y 120 and height 100.
        return new UiRect(a.X, ReferenceSpace.Height - a.Y, b.X - a.X, a.Y - b.Y);
    }

    /// <summary>
    /// Values other than Left and Right are centred.
    /// </summary>
    private static TextAlign Align(HorizontalTextAlignment a) => a switch
    {
        HorizontalTextAlignment.Left => TextAlign.Left,
        HorizontalTextAlignment.Right => TextAlign.Right,
        _ => TextAlign.Center,
    };

    private static TextVerticalAlign Vertical(VerticalTextAlignment a) => a switch
    {
        VerticalTextAlignment.Top => TextVerticalAlign.Top,
        VerticalTextAlignment.Bottom => TextVerticalAlign.Bottom,
        _ => TextVerticalAlign.Middle,
    };
}
