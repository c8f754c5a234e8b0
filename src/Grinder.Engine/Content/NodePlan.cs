using System.Numerics;

namespace Grinder.Engine.Content;

/// <summary>One entity of a compiled tree. Nodes are kept in pre-order: a parent comes before its children.</summary>
internal sealed class NodePlan
{
    public string Name { get; set; } = "";

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Index of the parent node; -1 for a root.</summary>
    public int Parent { get; set; } = -1;

    /// <summary>Names from the root of the file down, joined by '/'.</summary>
    public string Path { get; set; } = "";

    /// <summary>The file that defined the entity, for build errors.</summary>
    public string File { get; set; } = "";

    public List<ComponentSlot> Components { get; } = new();

    /// <summary>A copy placed <paramref name="offset"/> entities into another tree.</summary>
    public NodePlan CloneShifted(int offset, int rootParent)
    {
        var copy = new NodePlan
        {
            Name = Name,
            Tag = Tag,
            Layer = Layer,
            Active = Active,
            Position = Position,
            Rotation = Rotation,
            Scale = Scale,
            Parent = Parent < 0 ? rootParent : Parent + offset,
            Path = Path,
            File = File,
        };
        for (var i = 0; i < Components.Count; i++) copy.Components.Add(Components[i].CloneShifted(offset));
        return copy;
    }
}
