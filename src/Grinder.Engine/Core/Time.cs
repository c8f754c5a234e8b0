namespace Grinder.Engine.Core;

/// <summary>
/// The clock of the running game, set by the host once per frame. Read-only for game code except
/// <see cref="TimeScale"/>. Inside a fixed step <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public static class Time
{
    /// <summary>The longest frame fed to the game clock and the fixed-step accumulator.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    internal static double GameTime;
    internal static double UnscaledGameTime;
    internal static double FixedGameTime;
    internal static float FrameDelta;
    internal static float UnscaledFrameDelta;
    internal static bool InFixedStep;

    /// <summary>Seconds of the current frame, scaled; the fixed step while inside a fixed step.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;

    /// <summary>Seconds of the current frame, not scaled, capped at <see cref="MaximumDeltaTime"/>.</summary>
    public static float UnscaledDeltaTime => UnscaledFrameDelta;

    /// <summary>Length of one physics step in seconds (0.02 by default).</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time in seconds since the game started (scaled).</summary>
    public static float TimeSinceStart => (float)GameTime;

    /// <summary>Game time as a double, for code that accumulates long runs.</summary>
    public static double TimeSinceStartDouble => GameTime;

    /// <summary>Unscaled seconds since the game started.</summary>
    public static float UnscaledTime => (float)UnscaledGameTime;

    /// <summary>Game time at which the latest fixed step started.</summary>
    public static float FixedTime => (float)FixedGameTime;

    /// <summary>Frames run so far; 1 during the first frame.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Scale applied to frame time; 0 freezes game time and fixed steps.</summary>
    public static float TimeScale { get; set; } = 1f;

    internal static void Reset()
    {
        GameTime = UnscaledGameTime = FixedGameTime = 0;
        FrameDelta = UnscaledFrameDelta = 0;
        InFixedStep = false;
        FixedDeltaTime = 0.02f;
        FrameCount = 0;
        TimeScale = 1f;
    }
}
