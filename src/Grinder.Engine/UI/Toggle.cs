namespace Grinder.Engine.UI;

/// <summary>
/// An on/off switch flipped by a click. <see cref="graphic"/> is shown while on and <see cref="offGraphic"/>
/// while off (through their drawn alpha; their own colour is left alone). <see cref="onValueChanged"/> runs
/// with the new value whenever the value changes, except through <see cref="SetIsOnWithoutNotify"/>.
/// </summary>
public sealed class Toggle : Selectable
{
    /// <summary>The authored starting value; read and change it through <see cref="IsOn"/>.</summary>
    public bool isOn;

    public Graphic? graphic;

    public Graphic? offGraphic;

    public readonly UiValueEvent<bool> onValueChanged = new();

    /// <summary>Setting a different value notifies the listeners; setting the same value does nothing.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void Awake()
    {
        base.Awake();
        ApplyGraphics();
    }

    protected override void OnClick() => Set(!isOn, notify: true);

    internal override void BeforeLayout() => ApplyGraphics();

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ApplyGraphics();
        if (notify) onValueChanged.Invoke(this, value);
    }

    private void ApplyGraphics()
    {
        if (graphic != null) graphic.Visibility = isOn ? 1f : 0f;
        if (offGraphic != null) offGraphic.Visibility = isOn ? 0f : 1f;
    }
}
