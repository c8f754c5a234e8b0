using Grinder.Desktop.Launch;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Game.Hosting;

namespace Grinder.Desktop.Replay;

/// <summary>
/// Records or replays one run for a host. Create it after the host has set its input source (and the bot,
/// if any) and before the game boots; call <see cref="BeforeFrame"/> before every tick and
/// <see cref="Finish"/> once after the last.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    public const int ExitMismatch = 3;

    private readonly ReplayWriter? _writer;
    private readonly RecordingInputSource? _recorder;
    private readonly ReplayFile? _replay;
    private readonly ReplayInputSource? _player;
    private int _frames;

    private ReplaySession(ReplayWriter writer, RecordingInputSource recorder)
    {
        _writer = writer;
        _recorder = recorder;
    }

    private ReplaySession(ReplayFile replay, ReplayInputSource player)
    {
        _replay = replay;
        _player = player;
    }

    public bool IsReplay => _replay != null;

    /// <summary>The session the options ask for (<c>--record</c> or a prepared <c>--replay</c>), or null.</summary>
    public static ReplaySession? Start(EngineRuntime runtime, LaunchOptions options, ReplayFile? replay, bool windowPace, float fixedFrameTime)
    {
        var input = runtime.RequireSystem<InputSystem>();
        if (replay != null)
        {
            var player = new ReplayInputSource(replay.Frames);
            input.Source = player;
            return new ReplaySession(replay, player);
        }
        if (options.Record == null) return null;
        var header = new ReplayHeader(BuildVersion.Current, options.Seed ?? 0, windowPace, fixedFrameTime, options.Scene, SavedValue.ReadAll());
        FileStream file;
        try { file = new FileStream(options.Record, FileMode.Create, FileAccess.Write, FileShare.Read, 1); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LaunchOptionsException($"cannot write replay '{options.Record}': {e.Message}");
        }
        var writer = new ReplayWriter(file, header);
        var recorder = new RecordingInputSource(input.Source, writer);
        input.Source = recorder;
        return new ReplaySession(writer, recorder);
    }

    /// <summary>
    /// Records this frame's input, or moves the replay to its next frame and sets <paramref name="frameTime"/>
    /// to the recorded one. False when the replay has played all its frames (the run should end).
    /// </summary>
    public bool BeforeFrame(ref float frameTime)
    {
        if (_player != null)
        {
            if (!_player.Advance(out frameTime)) return false;
        }
        else
        {
            _recorder!.BeginFrame(frameTime);
        }
        _frames++;
        return true;
    }

    /// <summary>
    /// Ends the session: a recording gets its trailer (exit 0); a replay compares the end with the recorded
    /// one, prints "replay matches" or the first difference on one line, and returns 0 or <see cref="ExitMismatch"/>.
    /// </summary>
    public int Finish(EngineRuntime runtime, TextWriter output)
    {
        var state = GameView.State?.ToString() ?? "";
        var saved = SavedValue.ReadAll();
        var hash = GameStateHash.Compute(runtime, _frames, state, saved);
        if (_writer != null)
        {
            _recorder!.Flush();
            _writer.Finish(new ReplayTrailer(_frames, state, saved, hash));
            return 0;
        }
        var difference = ReplayComparison.FirstDifference(_replay!.Trailer, new ReplayTrailer(_frames, state, saved, hash));
        output.WriteLine(difference == null ? "replay matches" : "replay differs: " + difference);
        return difference == null ? 0 : ExitMismatch;
    }

    public void Dispose() => _writer?.Dispose();
}
