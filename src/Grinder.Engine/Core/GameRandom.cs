namespace Grinder.Engine.Core;

/// <summary>
/// The game's seedable uniform random numbers with the conventional ranges: ints exclude the upper bound,
/// floats include both bounds. Main thread only.
/// </summary>
public static class GameRandom
{
    private static Random _random = new();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => _random = new Random(seed);

    /// <summary>Uses a seed drawn from the system.</summary>
    public static void Randomize() => _random = new Random();

    /// <summary>An int in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the lower bound when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both included.</summary>
    public static float Range(float min, float max)
    {
        var t = Value;
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1], both included.</summary>
    public static float Value => (float)(_random.Next(0, 16777217) / 16777216.0);

    /// <summary>A point inside the unit sphere.</summary>
    public static System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
