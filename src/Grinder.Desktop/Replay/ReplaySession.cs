using Grinder.Desktop.Launch;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Game.Hosting;

namespace Grinder.Desktop.Replay;

/// <summary>
/// Records or replays one run for a host. Create it after the host has set its input source (and the bot,
/// if any) and before the game boots; call <see cref="BeforeFrame"/> before every tick and
/// <see cref="Finish"/> once after the last. Every <see cref="ReplayFormat.CheckInterval"/> frames the game
/// state hash is noted (recording) or compared with the noted one (replay), so a replay that goes another
/// way says near which frame it did.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    public const int ExitMismatch = 3;

    private readonly EngineRuntime _runtime;
    private readonly ReplayWriter? _writer;
    private readonly RecordingInputSource? _recorder;
    private readonly ReplayFile? _replay;
    private readonly ReplayInputSource? _player;
    private readonly TextWriter _errors;
    private readonly string? _recordPath;
    private int _frames;
    private int _checks;
    private int _firstMismatchFrame = -1;
    private string? _mismatch;
    private bool _failureTold;
    private readonly List<uint> _checksMade = new();

    private ReplaySession(EngineRuntime runtime, ReplayWriter? writer, RecordingInputSource? recorder, ReplayFile? replay, ReplayInputSource? player, TextWriter errors, string? recordPath = null)
    {
        _recordPath = recordPath;
        _runtime = runtime;
        _writer = writer;
        _recorder = recorder;
        _replay = replay;
        _player = player;
        _errors = errors;
    }

    public bool IsReplay => _replay != null;

    /// <summary>The session the options ask for (<c>--record</c> or a prepared <c>--replay</c>), or null.</summary>
    public static ReplaySession? Start(EngineRuntime runtime, LaunchOptions options, ReplayFile? replay, bool windowPace, float fixedFrameTime, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        var input = runtime.RequireSystem<InputSystem>();
        if (replay != null)
        {
            var player = new ReplayInputSource(replay.Frames);
            input.Source = player;
            return new ReplaySession(runtime, null, null, replay, player, errors);
        }
        if (options.Record == null) return null;
        var header = new ReplayHeader(BuildVersion.Current, options.Seed ?? 0, windowPace, fixedFrameTime, options.Scene, SavedValue.ReadAll());
        FileStream file;
        try { file = new FileStream(options.Record, FileMode.Create, FileAccess.Write, FileShare.Read, 1); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LaunchOptionsException($"cannot write the replay to '{options.Record}': {e.Message}");
        }
        var writer = new ReplayWriter(file, header);
        var recorder = new RecordingInputSource(input.Source, writer);
        input.Source = recorder;
        var session = new ReplaySession(runtime, writer, recorder, null, null, errors, options.Record);
        session.TellWriteFailure();
        return session;
    }

    /// <summary>
    /// Records this frame's input, or moves the replay to its next frame and sets <paramref name="frameTime"/>
    /// to the recorded one. False when the run should end: the replay has played all its frames, or the
    /// recording is as long as a replay may be.
    /// </summary>
    public bool BeforeFrame(ref float frameTime)
    {
        if (_player != null)
        {
            if (!_player.Advance(out frameTime)) return false;
            if (IsCheckFrame()) CompareCheck();
        }
        else
        {
            if (_writer!.IsFull)
            {
                _errors.WriteLine($"Grinder: the recording holds as much as a replay may ({_frames:N0} frames); the run ends here");
                return false;
            }
            if (IsCheckFrame()) _checksMade.Add((uint)StateHash());
            _recorder!.BeginFrame(frameTime);
            TellWriteFailure();
        }
        _frames++;
        return true;
    }

    /// <summary>
    /// Ends the session. A recording gets its trailer: exit 0, or 2 with one line when the file could not be
    /// written. A replay compares its checks and its end with the recorded ones, prints "replay matches" or
    /// where it first differs on one line, and returns 0 or <see cref="ExitMismatch"/>.
    /// </summary>
    public int Finish(EngineRuntime runtime, TextWriter output)
    {
        var state = GameView.State?.ToString() ?? "";
        var saved = SavedValue.ReadAll();
        var hash = GameStateHash.Compute(runtime, _frames, state, saved);
        if (_writer != null)
        {
            _recorder!.Flush();
            _writer.Finish(new ReplayTrailer(_frames, state, saved, hash, _checksMade));
            _writer.Dispose();
            TellWriteFailure();
            return _writer.Failure == null ? 0 : Program.ExitUsage;
        }
        var end = ReplayComparison.FirstDifference(_replay!.Trailer, new ReplayTrailer(_frames, state, saved, hash));
        if (_mismatch == null && end == null)
        {
            output.WriteLine("replay matches");
            return 0;
        }
        output.WriteLine(_mismatch != null
            ? $"replay differs from the recording at frame {_firstMismatchFrame} ({LastMatch()}): {_mismatch}"
            : $"replay differs from the recording at frame {_frames}: {end}");
        return ExitMismatch;
    }

    public void Dispose() => _writer?.Dispose();

    private bool IsCheckFrame() => _frames > 0 && _frames % ReplayFormat.CheckInterval == 0;

    private ulong StateHash()
    {
        var state = GameView.State?.ToString() ?? "";
        return GameStateHash.Compute(_runtime, _frames, state, SavedValue.ReadAll());
    }

    private void CompareCheck()
    {
        var index = _checks++;
        if (_mismatch != null || index >= _replay!.Trailer.Checks.Count) return;
        var recorded = _replay.Trailer.Checks[index];
        var hash = (uint)StateHash();
        if (hash == recorded) return;
        _firstMismatchFrame = _frames;
        _mismatch = $"game state hash is {hash:x8}, recorded {recorded:x8}";
    }

    private string LastMatch() =>
        _firstMismatchFrame > ReplayFormat.CheckInterval
            ? $"it matched at frame {_firstMismatchFrame - ReplayFormat.CheckInterval}"
            : "the first check";

    private void TellWriteFailure()
    {
        if (_failureTold || _writer?.Failure == null) return;
        _failureTold = true;
        _errors.WriteLine($"Grinder: could not write the replay to '{_recordPath}': {_writer.Failure}; the recording is incomplete");
    }
}
