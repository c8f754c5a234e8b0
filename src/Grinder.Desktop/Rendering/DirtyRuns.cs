namespace Grinder.Desktop.Rendering;

/// <summary>
/// The runs of a vertex buffer written since it was last sent, in order: neighbouring runs join, and past a
/// few scattered ones they become one run from the first to the last (one larger upload beats many calls).
/// </summary>
internal sealed class DirtyRuns
{
    private const int MaxRuns = 16;
    private readonly Run[] _runs = new Run[MaxRuns];
    private int _count;

    public readonly record struct Run(int FirstVertex, int VertexEnd);

    public ReadOnlySpan<Run> Runs => _runs.AsSpan(0, _count);

    public void Clear() => _count = 0;

    /// <summary>Notes vertices from <paramref name="firstVertex"/> up to <paramref name="vertexEnd"/>, at or after every run noted so far.</summary>
    public void Mark(int firstVertex, int vertexEnd)
    {
        if (vertexEnd <= firstVertex) return;
        if (_count > 0 && _runs[_count - 1].VertexEnd == firstVertex)
        {
            _runs[_count - 1] = _runs[_count - 1] with { VertexEnd = vertexEnd };
            return;
        }
        if (_count == MaxRuns)
        {
            _runs[0] = _runs[0] with { VertexEnd = vertexEnd };
            _count = 1;
            return;
        }
        _runs[_count++] = new Run(firstVertex, vertexEnd);
    }

    /// <summary>Every vertex up to <paramref name="vertexCount"/> (the buffer was made anew).</summary>
    public void MarkAll(int vertexCount)
    {
        _count = 0;
        Mark(0, vertexCount);
    }
}
