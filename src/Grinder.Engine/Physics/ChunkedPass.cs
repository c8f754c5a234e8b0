namespace Grinder.Engine.Physics;

/// <summary>
/// Runs a pass over many independent items in fixed chunks on the .NET thread pool (the calling thread takes
/// part), or on the calling thread alone when the items are few. Chunks are numbered in item order, so a
/// caller that keeps one output per chunk and joins them in chunk order gets what one pass in order gives.
/// The delegate is made once; a pass allocates only the thread pool's own bookkeeping.
/// </summary>
internal sealed class ChunkedPass
{
    private readonly Action<int, int, int> _work;
    private readonly Action<int> _runChunk;
    private int _count;
    private int _chunkSize;

    /// <param name="work">Called with (chunk, first item, end item) for each chunk.</param>
    public ChunkedPass(Action<int, int, int> work)
    {
        _work = work;
        _runChunk = RunChunk;
    }

    /// <summary>Items per chunk; a pass with fewer items than two chunks runs inline.</summary>
    public int ChunkSize { get; init; } = 128;

    /// <summary>At most this many chunks, so per-chunk outputs stay few.</summary>
    public int MaxChunks { get; init; } = 32;

    /// <summary>The number of chunks <paramref name="count"/> items are cut into (1 when they run inline).</summary>
    public int ChunksFor(int count)
    {
        if (count < 2 * ChunkSize) return 1;
        return Math.Min(MaxChunks, (count + ChunkSize - 1) / ChunkSize);
    }

    /// <summary>Runs the work over items 0 to <paramref name="count"/> − 1 and returns the number of chunks used.</summary>
    public int Run(int count)
    {
        var chunks = ChunksFor(count);
        if (chunks == 1)
        {
            _work(0, 0, count);
            return 1;
        }
        _count = count;
        _chunkSize = (count + chunks - 1) / chunks;
        Parallel.For(0, chunks, _runChunk);
        return chunks;
    }

    private void RunChunk(int chunk)
    {
        var start = chunk * _chunkSize;
        _work(chunk, start, Math.Min(_count, start + _chunkSize));
    }
}
