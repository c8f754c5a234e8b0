namespace Grinder.Engine.UI;

/// <summary>Where a text's block sits up and down its rectangle.</summary>
public enum VerticalTextAlignment
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}
