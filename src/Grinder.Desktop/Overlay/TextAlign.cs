namespace Grinder.Desktop.Overlay;

/// <summary>Where text sits horizontally in its rectangle.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
