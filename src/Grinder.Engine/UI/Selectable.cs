using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.UI;

/// <summary>
/// A widget that takes the pointer: the event system sends it a press when the topmost graphic under the
/// pointer belongs to it (its entity or a descendant), drags every frame while held, and a release wherever
/// that happens; a release over the same widget while it is interactable is a click.
/// <para>
/// Look: the target graphic (the <see cref="Graphic"/> on this entity unless <see cref="targetGraphic"/> is
/// set) is tinted <see cref="normalColor"/>, <see cref="pressedColor"/> while held, or
/// <see cref="disabledColor"/> while not interactable, and the widget is scaled by <see cref="pressedScale"/>
/// around its pivot while held (its transform's scale is left alone, so tweens of it keep working). Changes
/// fade over <see cref="transitionDuration"/> seconds of unscaled time, advanced by the layout pass.
/// </para>
/// Derived widgets override the protected pointer hooks; they run on the main thread in the pointer phase.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;

    public Graphic? targetGraphic;

    public Color normalColor = Color.White;

    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);

    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale of the widget while held, around its pivot; 1 leaves it as it is.</summary>
    [Min(0)]
    public float pressedScale = 1f;

    [Min(0)]
    public float transitionDuration = 0.1f;

    private bool _held;
    private int _lookState = -1;
    private float _lookProgress = 1f;
    private Color _tintFrom = Color.White;
    private Color _tint = Color.White;
    private float _scaleFrom = 1f;
    private float _scale = 1f;
    private Graphic? _tinted;
    private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= RectTransform.Ensure(Entity);

    /// <summary>Whether the widget is held down by the pointer.</summary>
    public bool IsPressed => _held;

    /// <summary>Enabled, active, <see cref="interactable"/>, and every panel group above allows interaction. Cost: a walk to the root.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && PanelGroup.AllowsInteraction(Entity);

    internal float VisualScale => _scale;

    protected override void Awake() => _rect = RectTransform.Ensure(Entity);

    protected override void OnDisable()
    {
        _held = false;
        _lookState = -1;
        _scale = 1f;
        if (_tinted != null) _tinted.Tint = Color.White;
        _tinted = null;
    }

    /// <summary>The pointer went down on this widget.</summary>
    protected virtual void OnPointerDown(in UiPointerEvent pointer) { }

    /// <summary>Each frame after the press frame while the pointer stays down.</summary>
    protected virtual void OnPointerDrag(in UiPointerEvent pointer) { }

    /// <summary>The pointer that pressed this widget went up, wherever it is.</summary>
    protected virtual void OnPointerUp(in UiPointerEvent pointer) { }

    /// <summary>Released over this widget while it is interactable; runs after <see cref="OnPointerUp"/>.</summary>
    protected virtual void OnClick() { }

    /// <summary>Called by the layout pass at this widget's node, before its graphics are visited.</summary>
    internal virtual void BeforeLayout() { }

    internal void PointerDown(in UiPointerEvent pointer)
    {
        _held = true;
        OnPointerDown(pointer);
    }

    internal void PointerDrag(in UiPointerEvent pointer) => OnPointerDrag(pointer);

    internal void PointerUp(in UiPointerEvent pointer, bool click)
    {
        _held = false;
        OnPointerUp(pointer);
        if (click) OnClick();
    }

    /// <summary>Advances the look by <paramref name="dt"/> and applies the tint; <paramref name="groupsAllow"/> comes from the layout's group chain.</summary>
    internal void UpdateLook(bool groupsAllow, float dt, Graphic? nodeGraphic)
    {
        // Only the widget's own flag dims it: a screen made inert by its panel group while it animates keeps its look.
        var state = !interactable ? 2 : _held && groupsAllow ? 1 : 0;
        if (state != _lookState)
        {
            _lookProgress = _lookState < 0 ? 1f : 0f;
            _lookState = state;
            _tintFrom = _tint;
            _scaleFrom = _scale;
        }
        if (_lookProgress < 1f) _lookProgress = transitionDuration > 0f ? MathF.Min(1f, _lookProgress + dt / transitionDuration) : 1f;

        var tintTo = state == 0 ? normalColor : state == 1 ? pressedColor : disabledColor;
        var scaleTo = state == 1 ? pressedScale : 1f;
        _tint = _lookProgress >= 1f ? tintTo : Color.Lerp(_tintFrom, tintTo, _lookProgress);
        _scale = _lookProgress >= 1f ? scaleTo : _scaleFrom + (scaleTo - _scaleFrom) * _lookProgress;

        var graphic = targetGraphic ?? nodeGraphic;
        if (_tinted != null && _tinted != graphic) _tinted.Tint = Color.White;
        _tinted = graphic;
        if (graphic != null) graphic.Tint = _tint;
    }
}
