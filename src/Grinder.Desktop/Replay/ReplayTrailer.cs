namespace Grinder.Desktop.Replay;

/// <summary>How a recorded run ended: its frame count, game state, saved values and game state hash.</summary>
public sealed record ReplayTrailer(int Frames, string GameState, IReadOnlyList<SavedValue> EndValues, ulong StateHash);
