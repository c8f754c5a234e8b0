using Grinder.Engine.Core;

namespace Grinder.Engine.UI;

/// <summary>
/// A filled rectangle, plain or with rounded corners, optionally cut to a horizontal fill. The renderer
/// draws <see cref="FilledRect"/> (in local units) or <see cref="FilledScreenRect"/> with
/// <see cref="Graphic.EffectiveColor"/> and <see cref="cornerRadius"/>; each getter is a few multiplications.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Radius of the corners in local units (logical pixels); 0 draws a plain rectangle.</summary>
    [Min(0)]
    public float cornerRadius;

    public ImageFillMethod fillMethod = ImageFillMethod.None;

    public ImageFillOrigin fillOrigin = ImageFillOrigin.Left;

    /// <summary>Part of the image drawn, 0..1, when <see cref="fillMethod"/> is not <see cref="ImageFillMethod.None"/>.</summary>
    [Range(0, 1)]
    public float fillAmount = 1f;

    /// <summary>The fill amount kept within 0..1; a plain member for tweens.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? fillAmount : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The drawn part of the rectangle in local units (origin at the pivot).</summary>
    public UiRect FilledRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (fillMethod == ImageFillMethod.None) return r;
            var w = r.Width * Math.Clamp(fillAmount, 0f, 1f);
            return fillOrigin == ImageFillOrigin.Left ? r with { Width = w } : new UiRect(r.XMax - w, r.Y, w, r.Height);
        }
    }

    /// <summary>Bounds of the drawn part in screen pixels (overlay canvases).</summary>
    public UiRect FilledScreenRect => RectTransform.LocalRectToScreen(FilledRect);
}
