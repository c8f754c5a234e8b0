/*
 * Flattens the visible UI graphics into a list of label records whose order is the order to paint
 * them in. World graphics get their rectangle by projecting their corners, overlay graphics from
 * their screen rectangle. Both then pass through Add, which turns an Image into a panel and a
 * non-empty Text into a text and drops other graphics. The mapping comes from static
 * ReferenceSpace and UiPainter, so a capture holds only for their state at the time of the call.
 */
using System.Numerics;
using Grinder.Desktop.Overlay;
using Grinder.Engine.UI;
using Raylib_cs;
using Image = Grinder.Engine.UI.Image;
using EngineRect = Grinder.Engine.UI.UiRect;

namespace Grinder.Bench;

/// <summary>
/// The overlay's panels and texts as the game draws them this frame (world-space canvases first, then the
/// overlay canvases in draw order), in reference pixels, for the bare window program to draw with its own calls.
/// </summary>
public static class BareSceneLabels
{
    private const float ShadowOffset = 3f;

    public static IReadOnlyList<BareSceneLabel> Capture(UiEventSystem ui)
    {
        var labels = new List<BareSceneLabel>();
        // One buffer serves all world graphics; Projected overwrites it on each call.
        var corners = new Vector3[4];
        foreach (var canvas in ui.WorldCanvases)
        {
            foreach (var g in canvas.Graphics)
            {
                // An alpha of 0.002 times 255 is 0.51, which ToRaylib truncates to 0, so a skipped
                // graphic would have been invisible anyway.
                if (!g.IsDrawn || g.EffectiveColor.A <= 0.002f) continue;
                if (Projected(g, corners) is { } rect)
                {
                    var size = g.RectTransform.sizeDelta;
                    // Scale is projected size over laid-out size: a 200-unit width projected to 50
                    // pixels gives 0.25. A zero or negative sizeDelta cannot be divided by
                    // usefully, so that axis falls back to 1.
                    Add(labels, g, rect, new Vector2(size.X > 0 ? rect.Width / size.X : 1f, size.Y > 0 ? rect.Height / size.Y : 1f));
                }
            }
        }
        var toReference = 1f / MathF.Max(ReferenceSpace.Scale, 1e-6f);
        foreach (var g in ui.OverlayGraphics)
        {
            if (!g.IsDrawn || g.EffectiveColor.A <= 0.002f) continue;
            // A label has no fill field, so a partly filled image is recorded by its filled
            // rectangle.
            var screen = g is Image image && image.fillMethod != ImageFillMethod.None ? image.FilledScreenRect : g.ScreenRect;
            Add(labels, g, ToReference(screen), g.RectTransform.ScreenScale * toReference);
        }
        return labels;
    }

    private static void Add(List<BareSceneLabel> labels, Graphic g, Rectangle rect, Vector2 scale)
    {
        if (rect.Width <= 0.01f || rect.Height <= 0.01f) return;
        var color = g.EffectiveColor;
        switch (g)
        {
            case Image image:
                // The radius stops at half the shorter side: 16 on a 100 × 20 panel becomes 10. At
                // 0.5 or less the panel is stored with square corners.
                var radius = MathF.Min(image.cornerRadius * MathF.Min(scale.X, scale.Y), MathF.Min(rect.Width, rect.Height) * 0.5f);
                labels.Add(new BareSceneLabel(rect, radius > 0.5f ? radius : 0f, BareScene.ToRaylib(color), null, 0f, false, 0f, 0f, 0f, default, 0f));
                break;
            case Text text when text.text.Length > 0:
                // Multiplying the alphas makes the rim fade with its text: 0.5 of 0.5 leaves 0.25.
                // At 0 the width is stored as 0 too, which turns the rim off.
                var outline = text.outlineColor with { A = text.outlineColor.A * color.A };
                labels.Add(new BareSceneLabel(rect, 0f, BareScene.ToRaylib(color), text.text, text.fontSize * scale.Y, text.bold,
                    Fraction(text.horizontalAlignment), Fraction(text.verticalAlignment), ShadowOffset * scale.Y, BareScene.ToRaylib(outline),
                    outline.A > 0f ? text.outlineWidth * scale.Y : 0f));
                break;
        }
    }

    private static Rectangle? Projected(Graphic g, Vector3[] corners)
    {
        g.RectTransform.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            // One corner that cannot be projected drops the whole graphic, because bounds from the
            // remaining corners would be wrong.
            if (!UiPainter.WorldToReference(corner, out var p)) return null;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // The result is the upright bounding box of the corners, so a tilted graphic loses its
        // tilt.
        return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    // Screen pixels (bottom-left origin) to reference pixels (top-left origin).
    private static Rectangle ToReference(EngineRect screen)
    {
        var a = ReferenceSpace.FromScreen(new Vector2(screen.X, screen.Y));
        var b = ReferenceSpace.FromScreen(new Vector2(screen.X + screen.Width, screen.Y + screen.Height));
        return new Rectangle(a.X, ReferenceSpace.Height - a.Y, b.X - a.X, a.Y - b.Y);
    }

    private static float Fraction(HorizontalTextAlignment a) => a switch
    {
        HorizontalTextAlignment.Left => 0f,
        HorizontalTextAlignment.Right => 1f,
        _ => 0.5f,
    };

    private static float Fraction(VerticalTextAlignment a) => a switch
    {
        VerticalTextAlignment.Top => 0f,
        VerticalTextAlignment.Bottom => 1f,
        _ => 0.5f,
    };
}
