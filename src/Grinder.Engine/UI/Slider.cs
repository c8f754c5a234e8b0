namespace Grinder.Engine.UI;

/// <summary>
/// A value within [<see cref="minValue"/>, <see cref="maxValue"/>], whole numbers only when
/// <see cref="wholeNumbers"/> is set, shown by <see cref="fillImage"/>'s fill amount (give it a horizontal
/// fill method). <see cref="Value"/> is always within the range, also after the range was changed; setting
/// it to a different value notifies <see cref="onValueChanged"/>. While <see cref="draggable"/> and
/// interactable, pressing or dragging on the slider sets the value from the pointer's position along the
/// fill image's rectangle (or the slider's own).
/// </summary>
public sealed class Slider : Selectable
{
    public float minValue;

    public float maxValue = 1f;

    public bool wholeNumbers;

    /// <summary>The authored starting value; read and change it through <see cref="Value"/>.</summary>
    public float value;

    public Image? fillImage;

    public bool draggable = true;

    public readonly UiValueEvent<float> onValueChanged = new();

    public float Value
    {
        get => Constrain(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get
        {
            var lo = MathF.Min(minValue, maxValue);
            var hi = MathF.Max(minValue, maxValue);
            return hi > lo ? (Value - lo) / (hi - lo) : 0f;
        }
        set
        {
            var lo = MathF.Min(minValue, maxValue);
            var hi = MathF.Max(minValue, maxValue);
            Value = lo + (hi - lo) * Math.Clamp(value, 0f, 1f);
        }
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    protected override void Awake()
    {
        base.Awake();
        UpdateFill();
    }

    protected override void OnPointerDown(in UiPointerEvent pointer) => DragTo(pointer);

    protected override void OnPointerDrag(in UiPointerEvent pointer) => DragTo(pointer);

    internal override void BeforeLayout() => UpdateFill();

    private void DragTo(in UiPointerEvent pointer)
    {
        if (!draggable || !interactable) return;
        var area = fillImage != null ? fillImage.RectTransform : RectTransform;
        if (!area.ScreenPointToLocalPoint(pointer.ScreenPosition, out var local)) return;
        var rect = area.Rect;
        if (rect.Width <= 0f) return;
        var t = (local.X - rect.X) / rect.Width;
        if (fillImage != null && fillImage.fillOrigin == ImageFillOrigin.Right) t = 1f - t;
        NormalizedValue = t;
    }

    private float Constrain(float v)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        if (wholeNumbers) v = MathF.Round(v);
        return Math.Clamp(v, lo, hi);
    }

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input)) return;
        var previous = Value;
        var next = Constrain(input);
        value = next;
        UpdateFill();
        if (notify && next != previous) onValueChanged.Invoke(this, next);
    }

    private void UpdateFill()
    {
        if (fillImage != null) fillImage.FillAmount = NormalizedValue;
    }
}
