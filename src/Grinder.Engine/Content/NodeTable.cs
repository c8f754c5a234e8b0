/*
 * Maps each entity path of a compiled file to its node index and sets repeated paths aside, so
 * that a duplicate is an error only when something looks that path up, not when the table is
 * built.
 */
namespace Grinder.Engine.Content;

/// <summary>Looks up the nodes of one file by path ("Canvas/Menu/PlayButton").</summary>
internal sealed class NodeTable
{
    private readonly IReadOnlyList<NodePlan> _nodes;
    private readonly Dictionary<string, int> _byPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);

    public NodeTable(IReadOnlyList<NodePlan> nodes)
    {
        _nodes = nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            // The first node's index stays in the dictionary, but Find tests the ambiguous set
            // first and so never returns it.
            if (!_byPath.TryAdd(nodes[i].Path, i)) _ambiguous.Add(nodes[i].Path);
        }
    }

    public NodePlan this[int index] => _nodes[index];

    public int Find(string path, ContentLocation where)
    {
        if (_ambiguous.Contains(path)) throw where.Error($"the path \"{path}\" names more than one entity; give them different names");
        if (_byPath.TryGetValue(path, out var index)) return index;
        throw where.Error($"no entity at path \"{path}\" in this file");
    }
}
