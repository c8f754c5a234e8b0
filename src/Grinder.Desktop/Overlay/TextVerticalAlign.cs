namespace Grinder.Desktop.Overlay;

/// <summary>Where text sits vertically in its rectangle.</summary>
public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}
