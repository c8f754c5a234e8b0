namespace Grinder.Desktop.Replay;

/// <summary>What a replay starts from: the build, the seed, how frames were timed, the start scene and the saved values.</summary>
public sealed record ReplayHeader(string BuildVersion, int Seed, bool WindowPace, float FixedFrameTime, string? Scene, IReadOnlyList<SavedValue> StartValues);
