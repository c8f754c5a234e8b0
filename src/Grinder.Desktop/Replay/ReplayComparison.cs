/*
 * Compares two trailers in a fixed order (frame count, saved values, game state, state hash) and
 * returns at the first mismatch, so a later difference goes unreported. The hash comes last
 * because its message can only say that something differs, not what. The periodic checks held in
 * the trailers take no part in the result.
 */
namespace Grinder.Desktop.Replay;

/// <summary>Says how a replayed end differs from the recorded one, most telling difference first.</summary>
public static class ReplayComparison
{
    /// <summary>Null when they match; otherwise one line naming the first difference.</summary>
    public static string? FirstDifference(ReplayTrailer recorded, ReplayTrailer replayed)
    {
        if (recorded.Frames != replayed.Frames) return $"it ran {replayed.Frames} frames, the recording {recorded.Frames}";
        var a = recorded.EndValues;
        var b = replayed.EndValues;
        for (var i = 0; i < Math.Max(a.Count, b.Count); i++)
        {
            // Values are paired by position, so both lists must be in the same order. Once either
            // list has run out, this test fails and one of the returns below ends the loop.
            if (i < a.Count && i < b.Count && a[i] == b[i]) continue;
            if (i >= b.Count) return $"saved value '{a[i].Key}' ({a[i].StoreName}) is missing; recorded {a[i].Text}";
            if (i >= a.Count) return $"saved value '{b[i].Key}' ({b[i].StoreName}) is {b[i].Text}; the recording has none";
            if (a[i].Key != b[i].Key || a[i].Store != b[i].Store) return $"saved keys differ: '{b[i].Key}' ({b[i].StoreName}) where the recording has '{a[i].Key}' ({a[i].StoreName})";
            return $"saved value '{a[i].Key}' ({a[i].StoreName}) is {b[i].Text}, recorded {a[i].Text}";
        }
        if (recorded.GameState != replayed.GameState) return $"game state is {replayed.GameState}, recorded {recorded.GameState}";
        if (recorded.StateHash != replayed.StateHash) return $"game state hash is {replayed.StateHash:x16}, recorded {recorded.StateHash:x16}";
        return null;
    }
}
