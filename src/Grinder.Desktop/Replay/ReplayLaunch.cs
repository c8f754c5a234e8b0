using Grinder.Desktop.Launch;

namespace Grinder.Desktop.Replay;

/// <summary>
/// Turns <c>--record</c> and <c>--replay</c> into the options a run needs, before the data folder is opened.
/// A recording gets a seed when none is given. A replay takes its seed and start scene from the file, runs
/// without the bot (the file holds its input), and starts from a fresh temporary data folder holding only the
/// recorded start values, so the player's own saves are never touched (<c>--data-dir</c> is refused with it).
/// </summary>
public sealed class ReplayLaunch : IDisposable
{
    private readonly string? _temporaryFolder;

    private ReplayLaunch(LaunchOptions options, ReplayFile? replay, string? temporaryFolder)
    {
        Options = options;
        Replay = replay;
        _temporaryFolder = temporaryFolder;
    }

    public LaunchOptions Options { get; }

    /// <summary>The checked replay file; null unless replaying.</summary>
    public ReplayFile? Replay { get; }

    /// <exception cref="ReplayFileException">The replay file is unreadable, damaged or from another build.</exception>
    public static ReplayLaunch Prepare(LaunchOptions options)
    {
        if (options.Replay == null)
        {
            if (options.Record != null && options.Seed == null) options = options with { Seed = Random.Shared.Next() };
            return new ReplayLaunch(options, null, null);
        }
        var replay = ReplayFile.Read(options.Replay, BuildVersion.Current);
        var temporary = Path.Combine(Path.GetTempPath(), "grinder-replay-" + Guid.NewGuid().ToString("N"));
        try { Directory.CreateDirectory(temporary); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"cannot make a temporary folder for the replay in '{Path.GetTempPath()}': {e.Message}");
        }
        var effective = options with
        {
            DataDir = temporary,
            Fresh = true,
            Seed = replay.Header.Seed,
            Scene = replay.Header.Scene,
            Autoplay = false,
        };
        return new ReplayLaunch(effective, replay, temporary);
    }

    /// <summary>Puts the recorded start values into the freshly opened stores.</summary>
    public void RestoreStartValues()
    {
        if (Replay != null) SavedValue.WriteAll(Replay.Header.StartValues);
    }

    /// <summary>Deletes the temporary data folder, if one was made (call after the stores are closed).</summary>
    public void Dispose()
    {
        if (_temporaryFolder == null) return;
        try { Directory.Delete(_temporaryFolder, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Grinder: could not remove the replay's temporary folder '{_temporaryFolder}': {e.Message}");
        }
    }
}
