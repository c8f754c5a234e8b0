namespace Grinder.Engine.UI;

/// <summary>A pressable widget; <see cref="onClick"/> runs when a press is released over it while it is interactable.</summary>
public sealed class Button : Selectable
{
    public readonly UiEvent onClick = new();

    protected override void OnClick() => onClick.Invoke(this);
}
