/*
 * Starts tweens that animate a widget property from getter and setter delegates. The static
 * lambdas capture nothing and receive the widget as an object, which they cast back, so each cast
 * must match the type passed as target.
 */
using System.Numerics;
using Grinder.Engine.Tweening;

namespace Grinder.Engine.UI;

/// <summary>Tweens of UI values; the widget is the tween's target, so destroying it ends the tween quietly.</summary>
public static class UiTweenExtensions
{
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.To(rect, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => ((RectTransform)o).AnchoredPosition = v, endValue, duration);

    /// <summary>
    /// Writes X alone and rereads the current position on each step, so it can run beside a Y
    /// tween: at (10, 20), a step to 30 stores (30, 20). TweenAnchorPos writes both axes and would
    /// overwrite it.
    /// </summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rect, float endValue, float duration) =>
        Tweens.To(rect, static o => ((RectTransform)o).AnchoredPosition.X,
            static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = r.AnchoredPosition with { X = v }; }, endValue, duration);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rect, float endValue, float duration) =>
        Tweens.To(rect, static o => ((RectTransform)o).AnchoredPosition.Y,
            static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = r.AnchoredPosition with { Y = v }; }, endValue, duration);

    /// <summary>Tweens the graphic's own alpha.</summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float endValue, float duration) =>
        Tweens.To(graphic, static o => ((Graphic)o).Alpha, static (o, v) => ((Graphic)o).Alpha = v, endValue, duration);

    public static Tweener<float> TweenFillAmount(this Image image, float endValue, float duration) =>
        Tweens.To(image, static o => ((Image)o).FillAmount, static (o, v) => ((Image)o).FillAmount = v, endValue, duration);
}
