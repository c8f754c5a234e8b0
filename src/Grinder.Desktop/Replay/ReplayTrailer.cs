namespace Grinder.Desktop.Replay;

/// <summary>
/// How a recorded run ended: its frame count, game state, saved values and game state hash, plus the low 32 bits of the game
/// state hash after every <see cref="ReplayFormat.CheckInterval"/>th frame on the way.
/// </summary>
public sealed record ReplayTrailer(int Frames, string GameState, IReadOnlyList<SavedValue> EndValues, ulong StateHash, IReadOnlyList<uint> Checks)
{
    public ReplayTrailer(int frames, string gameState, IReadOnlyList<SavedValue> endValues, ulong stateHash)
        : this(frames, gameState, endValues, stateHash, Array.Empty<uint>())
    {
    }
}
