namespace Grinder.Engine.Rendering;

/// <summary>The patterns a generated texture can have.</summary>
public enum TextureKind
{
    /// <summary>No texture: the material colour alone.</summary>
    None,

    /// <summary>Bands across the second texture axis (belts).</summary>
    Stripes,

    /// <summary>Wavy rings of two wood tones.</summary>
    WoodGrain,

    /// <summary>A glowing screen with app tiles inside a dark bezel.</summary>
    PhoneScreen,

    /// <summary>Squares of the two colours.</summary>
    Checker,

    /// <summary>Smooth value noise between the two colours.</summary>
    Noise,

    /// <summary>A soft round spot fading to transparent (particles).</summary>
    SoftCircle,
}
