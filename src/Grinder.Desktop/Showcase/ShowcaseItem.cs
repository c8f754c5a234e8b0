using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Desktop.Showcase;

/// <summary>One object riding the showcase belt: its root entity, length along the belt and the colour its fragments take.</summary>
public sealed class ShowcaseItem
{
    public ShowcaseItem(Entity root, float length, Color fragmentColor, int value)
    {
        Root = root;
        Length = length;
        FragmentColor = fragmentColor;
        Value = value;
    }

    public Entity Root { get; }

    public float Length { get; }

    public Color FragmentColor { get; }

    /// <summary>Money paid per slice.</summary>
    public int Value { get; }

    /// <summary>The item's renderers, hidden while it waits off the belt.</summary>
    public List<MeshRenderer> Renderers { get; } = new();

    public bool Visible { get; set; } = true;

    /// <summary>World z of the end of the object farthest from the grinder.</summary>
    public float BackZ { get; set; }

    /// <summary>Distance ground off since it reached the grinder.</summary>
    public float Ground { get; set; }
}
