using Grinder.Engine.Core;

namespace Grinder.Engine.UI;

/// <summary>
/// A label: <see cref="text"/> drawn in <see cref="Graphic.EffectiveColor"/> at <see cref="fontSize"/> logical
/// pixels, aligned within its rectangle. Not hit-tested unless <see cref="Graphic.raycastTarget"/> is set.
/// Assign <see cref="text"/> only when the value changes: the renderer may keep what it measured for a string
/// until the reference changes.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Height of a line in local units (logical pixels on an overlay canvas).</summary>
    [Min(0)]
    public float fontSize = 40f;

    public HorizontalTextAlignment horizontalAlignment = HorizontalTextAlignment.Center;

    public VerticalTextAlignment verticalAlignment = VerticalTextAlignment.Middle;

    public bool bold;

    /// <summary>Colour of a rim drawn around every glyph, so the label reads on any background; none while its alpha is 0.</summary>
    public Rendering.Color outlineColor = new(0f, 0f, 0f, 0f);

    /// <summary>Width of the rim in local units.</summary>
    [Min(0)]
    public float outlineWidth;

    public Text() => raycastTarget = false;
}
