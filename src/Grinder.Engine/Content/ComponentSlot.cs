namespace Grinder.Engine.Content;

/// <summary>A component to add to an entity: its type, enabled flag and field values, template values first.</summary>
internal sealed class ComponentSlot
{
    public ComponentSlot(Type type) => Type = type;

    public Type Type { get; }

    public bool Enabled { get; set; } = true;

    public List<AssignmentGroup> Groups { get; } = new();

    /// <summary>A copy for a template instance placed <paramref name="offset"/> entities into another tree.</summary>
    public ComponentSlot CloneShifted(int offset)
    {
        var copy = new ComponentSlot(Type) { Enabled = Enabled };
        for (var i = 0; i < Groups.Count; i++) copy.Groups.Add(Groups[i] with { Offset = Groups[i].Offset + offset });
        return copy;
    }
}
