namespace Grinder.Engine.UI;

/// <summary>Where a text's lines sit across its rectangle.</summary>
public enum HorizontalTextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
