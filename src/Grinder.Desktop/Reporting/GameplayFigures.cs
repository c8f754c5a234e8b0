using Grinder.Game.Hosting;

namespace Grinder.Desktop.Reporting;

/// <summary>
/// The window's figures of play: frames drawn in a level scene (any scene but the start and loading scenes)
/// after its first second, as a rate and a 99th percentile of wall frame time, with the mean time of the 3D
/// pass, the overlay and the buffer swap over those frames; and when the first level frame was drawn.
/// Recording never allocates (the percentile comes from 10 µs buckets).
/// </summary>
public sealed class GameplayFigures
{
    /// <summary>Frames of a level's first second (loading hitches, first uploads) are not play.</summary>
    public const double SettleSeconds = 1.0;

    private readonly MillisecondHistogram _frameTimes = new();
    private double _levelStart = -1;
    private double _firstCounted = -1;
    private double _lastCounted;
    private double _draw3d, _ui, _swap;

    /// <summary>Gameplay frames counted so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Milliseconds from process start to the first frame drawn in a level scene; 0 until then.</summary>
    public double FirstLevelFrameMs { get; private set; }

    /// <summary>Seconds of play measured so far.</summary>
    public double Seconds => Frames > 1 ? _lastCounted - _firstCounted : 0;

    public double FpsMean => Frames > 1 && Seconds > 0 ? (Frames - 1) / Seconds : 0;

    public double FrameP99Ms => Percentile(0.99);

    public double Draw3dMs => Timed == 0 ? 0 : _draw3d / Timed;

    public double DrawUiMs => Timed == 0 ? 0 : _ui / Timed;

    public double SwapMs => Timed == 0 ? 0 : _swap / Timed;

    // The frames whose times are counted: all but the one that opened the span.
    private int Timed => Math.Max(Frames - 1, 0);

    /// <summary>A scene was loaded at <paramref name="now"/> seconds of the session clock.</summary>
    public void SceneLoaded(string sceneName, double now) => _levelStart = GameView.IsLevelScene(sceneName) ? now : -1;

    /// <summary>
    /// One drawn frame that ended at <paramref name="now"/>, took <paramref name="frameMs"/> of wall time
    /// and spent the given times in the passes; <paramref name="sinceProcessStartMs"/> dates the first level frame.
    /// </summary>
    public void Record(double now, double frameMs, double draw3dMs, double uiMs, double swapMs, double sinceProcessStartMs)
    {
        if (_levelStart < 0) return;
        if (FirstLevelFrameMs == 0) FirstLevelFrameMs = sinceProcessStartMs;
        if (now - _levelStart < SettleSeconds) return;
        if (_firstCounted < 0) _firstCounted = now;
        _lastCounted = now;
        Frames++;
        // The first counted frame only opens the span; its time came before it.
        if (Frames == 1) return;
        _frameTimes.Add(frameMs);
        _draw3d += draw3dMs;
        _ui += uiMs;
        _swap += swapMs;
    }

    public double Percentile(double fraction) => _frameTimes.Percentile(fraction);

    public void AddTo(RunReport report)
    {
        report.Set("render_fps_mean", FpsMean);
        report.Set("frame_ms_p99", FrameP99Ms);
        report.Set("gameplay_frames", (long)Timed);
        report.Set("first_level_frame_ms", FirstLevelFrameMs);
        report.Set("draw3d_ms", Draw3dMs);
        report.Set("draw_ui_ms", DrawUiMs);
        report.Set("swap_ms", SwapMs);
    }
}
