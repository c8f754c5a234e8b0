using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.UI;

/// <summary>
/// Something a canvas draws: a coloured rectangle (<see cref="Image"/>) or a label (<see cref="Text"/>).
/// A graphic is drawn and hit-tested while it is enabled, its entity active and under an active canvas.
/// The effective colour is <see cref="color"/> tinted by its selectable's look, with the alpha multiplied
/// by the panel groups above it (as of the latest layout pass); the getters are a few multiplications.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Whether the event system hit-tests this graphic (and it catches touches).</summary>
    public bool raycastTarget = true;

    internal float GroupAlpha = 1f;
    internal Color Tint = Color.White;
    internal float Visibility = 1f;
    private RectTransform? _rect;

    /// <summary>The alpha of <see cref="color"/>; a plain member for tweens.</summary>
    public float Alpha
    {
        get => color.A;
        set => color = color with { A = value };
    }

    public RectTransform RectTransform => _rect ??= RectTransform.Ensure(Entity);

    /// <summary>The canvas this graphic was laid out in, or null when it is not drawn.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>Whether the latest layout pass put this graphic in its canvas's draw list.</summary>
    public bool IsDrawn => IsActiveAndEnabled && RectTransform.IsLaidOut;

    /// <summary>Own alpha × look tint alpha × on/off visibility (toggles) × product of the panel group alphas above, within 0..1.</summary>
    public float EffectiveAlpha => Math.Clamp(color.A * Tint.A * Visibility * GroupAlpha, 0f, 1f);

    /// <summary>The colour to draw with: <see cref="color"/> tinted, with <see cref="EffectiveAlpha"/>.</summary>
    public Color EffectiveColor => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, EffectiveAlpha);

    /// <summary>Bounds in screen pixels (overlay canvases); see <see cref="RectTransform.ScreenRect"/>.</summary>
    public UiRect ScreenRect => RectTransform.ScreenRect;

    protected override void Awake() => _rect = RectTransform.Ensure(Entity);
}
