namespace Grinder.Desktop.Launch;

/// <summary>What the command line asked for. Built by <see cref="LaunchOptionsParser"/>.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>No window and no audio device: the same game loop with a fixed frame time.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the player quits.</summary>
    public int? Frames { get; init; }

    /// <summary>A bot plays, through the pointer (see Autoplay).</summary>
    public bool Autoplay { get; init; }

    /// <summary>How the bot of <see cref="Autoplay"/> plays (careful unless named).</summary>
    public Grinder.Desktop.Autoplay.AutoplaySkill Skill { get; init; } = Grinder.Desktop.Autoplay.AutoplaySkill.Careful;

    /// <summary>Stop after this many level attempts have ended, passed or lost.</summary>
    public int? Levels { get; init; }

    public ReportFormat Report { get; init; }

    /// <summary>The file <c>--report html FILE</c> writes.</summary>
    public string? ReportPath { get; init; }

    /// <summary>Write a replay of the run to this file.</summary>
    public string? Record { get; init; }

    /// <summary>Play this replay file back and check that it ends the same.</summary>
    public string? Replay { get; init; }

    /// <summary>Where saved values live; null for the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Start from a fresh installation: the saved stores in the data folder are deleted first.</summary>
    public bool Fresh { get; init; }

    public int? Seed { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>The frame (1-based) whose picture <see cref="ScreenshotPath"/> receives.</summary>
    public int? ScreenshotFrame { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>True when <c>--size</c> set <see cref="Width"/> and <see cref="Height"/> (they then win over the remembered size).</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Start in this scene instead of the saved level.</summary>
    public string? Scene { get; init; }

    /// <summary>No frame cap and no vsync, for measuring.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Multisampling on or off; null chooses by the GL renderer (on with hardware, off on a software renderer).</summary>
    public bool? Msaa { get; init; }

    /// <summary>Wait for the GPU after each pass, so the report's pass times include its work (slower; for measuring).</summary>
    public bool GpuTiming { get; init; }

    public bool Help { get; init; }
}
