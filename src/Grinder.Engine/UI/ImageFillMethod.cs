namespace Grinder.Engine.UI;

/// <summary>How <see cref="Image.fillAmount"/> cuts the image.</summary>
public enum ImageFillMethod
{
    /// <summary>The whole rectangle is drawn; the fill amount is ignored.</summary>
    None = 0,

    /// <summary>A horizontal strip of the rectangle, growing from <see cref="Image.fillOrigin"/>.</summary>
    Horizontal = 1,
}
