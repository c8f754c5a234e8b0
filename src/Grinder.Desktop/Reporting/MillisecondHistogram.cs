namespace Grinder.Desktop.Reporting;

/// <summary>Counts of durations in 10 µs buckets up to 200 ms (longer ones in the last), so percentiles cost no allocation to record.</summary>
public sealed class MillisecondHistogram
{
    private const double BucketMs = 0.01;
    private readonly int[] _buckets = new int[20_000];

    public int Count { get; private set; }

    public void Add(double ms)
    {
        _buckets[Math.Clamp((int)(Math.Max(ms, 0) / BucketMs), 0, _buckets.Length - 1)]++;
        Count++;
    }

    /// <summary>The upper edge of the bucket that holds the given fraction of the durations; 0 when empty.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        var target = (long)Math.Ceiling(fraction * Count);
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= target) return (i + 1) * BucketMs;
        }
        return _buckets.Length * BucketMs;
    }
}
