using System.Diagnostics;
using Grinder.Desktop.Audio;
using Grinder.Desktop.Autoplay;
using Grinder.Desktop.Input;
using Grinder.Desktop.Launch;
using Grinder.Desktop.Overlay;
using Grinder.Desktop.Replay;
using Grinder.Desktop.Reporting;
using Grinder.Desktop.Rendering;
using Grinder.Engine.Audio;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Game.Hosting;
using Raylib_cs;

namespace Grinder.Desktop.Window;

/// <summary>
/// The game in an open window: each frame reads input, ticks the engine with the real frame time (not while
/// the window is minimised or unfocused), draws the 3D view letterboxed and the overlay over it, and keeps
/// the figures for the report. Esc closes the settings panel or quits, F11 toggles borderless fullscreen.
/// </summary>
public sealed class WindowSession : IDisposable
{
    /// <summary>How long a paused (minimised or unfocused) window rests between two looks at its events and a stop request.</summary>
    public const double PausedWaitSeconds = 0.02;

    private readonly LaunchOptions _options;
    private readonly EngineRuntime _runtime;
    private readonly RaylibAudioBackend? _audio;
    private readonly SceneRenderer _renderer;
    private readonly FontSet _fonts;
    private readonly UiPainter _painter;
    private readonly RaylibInputReader _input;
    private readonly WindowInputSource _inputSource = new();
    private readonly RaylibGamepad _gamepad = new();
    private readonly FrameTimings _timings = new();
    private readonly InputChain _chain;
    private readonly ReplaySession? _replay;
    private readonly string _stepping;
    private readonly GameplayFigures _gameplay = new();
    private readonly WindowHooks? _hooks;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _processAgeAtStartMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    private int _framesDrawn;
    private double _startupMs;
    private bool _screenshotFailed;

    /// <param name="presses">Counts clicks between frames; null keeps only what the window library sees each frame.</param>
    /// <param name="hooks">A tool's part in the run (the window benchmark); null for the game.</param>
    /// <param name="work">The content and audio device being opened meanwhile; null opens them here.</param>
    public WindowSession(LaunchOptions options, IPressCounter? presses = null, ReplayFile? replay = null, WindowHooks? hooks = null, WindowStartWork? work = null)
    {
        _hooks = hooks;
        _options = options;
        _input = new RaylibInputReader(presses);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(options.Uncapped ? 0 : refresh >= 30 ? refresh : 60);

        StartTrace.Mark("window set");
        _renderer = new SceneRenderer();
        StartTrace.Mark("renderer");
        _fonts = new FontSet();
        // The text atlas for the window as it opened is made on a worker while the session and the first scene are set up.
        _fonts.Prepare(Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()).Scale);
        _painter = new UiPainter(_fonts);
        _audio = work != null ? work.Audio.GetAwaiter().GetResult() : RaylibAudioBackend.TryCreate();
        StartTrace.Mark("audio");
        _runtime = new EngineRuntime();
        if (options.Seed.HasValue) GameRandom.InitState(options.Seed.Value);
        else GameRandom.Randomize();
        _runtime.RequireSystem<AudioSystem>().Backend = _audio ?? (IAudioBackend)new RecordingAudioBackend();
        _runtime.Scenes.UnusedAssetsReleaseRequested += _renderer.RequestReleaseUnused;
        _stepping = Determinism.Apply(_runtime, Determinism.IsWanted(options));
        _chain = InputChain.Compose(_runtime, options, _inputSource, replay, windowPace: true, 1f / 60f, _gamepad);
        _replay = _chain.Replay;
        _runtime.Scenes.SceneLoaded += scene => _gameplay.SceneLoaded(scene.Name, _clock.Elapsed.TotalSeconds);
        StartTrace.Mark("runtime");
        GameLauncher.Boot(_runtime, options, _timings, work?.Content);
        StartTrace.Mark("boot");
        OverlayLayers.Add(new FocusRing(_chain.Controls!.Focus));
        hooks?.Booted?.Invoke(_runtime);
    }

    /// <summary>The input read at the start of the latest frame.</summary>
    public InputSnapshot Input => _input.Latest;

    /// <summary>Runs until the window closes, the run is over or <paramref name="stop"/> is requested; exit 2 when the screenshot could not be written.</summary>
    public int Run(StopRequest stop)
    {
        var clock = _clock;
        var previous = 0.0;
        var ticks = 0;
        while (!Raylib.WindowShouldClose() && !stop.Requested)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = ticks == 0 ? 1f / 60f : (float)(now - previous);
            previous = now;

            var view = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Screen.Width = view.Width;
            Screen.Height = view.Height;
            var input = _input.Read(view);
            _inputSource.Update(input);
            _gamepad.Update();
            if (input.WasPressed(Key.Escape) && !GameActions.Escape()) break;
            if (input.WasPressed(Key.F11)) Raylib.ToggleBorderlessWindowed();

            var paused = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
            if (_audio != null) _audio.Suspended = paused;
            if (!paused)
            {
                _chain.BeforeFrame();
                if (_replay != null && !_replay.BeforeFrame(ref dt)) break;
                _timings.BeginFrame();
                _runtime.Tick(dt);
                _timings.EndFrame();
                if (_framesDrawn == 0) StartTrace.Mark("first tick");
                ticks++;
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(18, 20, 28, 255));
            var drawStart = clock.Elapsed.TotalSeconds;
            _renderer.Draw(view);
            EndPass();
            var uiStart = clock.Elapsed.TotalSeconds;
            if (_framesDrawn == 0) StartTrace.Mark("first draw3d");
            DrawOverlay(view);
            EndPass();
            if (!paused && ticks == _options.ScreenshotFrame && _options.ScreenshotPath != null && !Screenshot.Capture(_options.ScreenshotPath, out var why))
            {
                Console.Error.WriteLine($"Grinder: could not write the screenshot to '{_options.ScreenshotPath}' ({why})");
                _screenshotFailed = true;
            }
            var swapStart = clock.Elapsed.TotalSeconds;
            if (_framesDrawn == 0) StartTrace.Mark("first overlay");
            Raylib.EndDrawing();
            if (_options.GpuTiming) GlDriver.Finish();
            var end = clock.Elapsed.TotalSeconds;
            if (_framesDrawn == 0) StartTrace.Mark("first frame");
            CountDrawnFrame();
            _gameplay.Record(end, (end - now) * 1000.0, (uiStart - drawStart) * 1000.0, (swapStart - uiStart) * 1000.0, (end - swapStart) * 1000.0, SinceProcessStartMs());
            if (_screenshotFailed) break;

            // A paused game waits here rather than in the window's event wait, so a stop request still ends it.
            if (paused) Raylib.WaitTime(PausedWaitSeconds);
            if (_options.Frames.HasValue && ticks >= _options.Frames.Value) break;
            if (_replay is not { IsReplay: true } && GameLauncher.IsRunOver(_options)) break;
            if (_hooks?.Stop?.Invoke(_gameplay) == true) break;
        }
        _timings.Finish();
        var code = _replay?.Finish(_runtime, Console.Out) ?? 0;
        return _screenshotFailed ? Program.ExitUsage : code;
    }

    public void AddReportFields(RunReport report)
    {
        RunnerReport.AddCommon(report, _timings);
        _gameplay.AddTo(report);
        report.Set("startup_ms", _startupMs);
        report.Set("stepping", _stepping);
        GameLauncher.AddReportFields(report);
    }

    private void DrawOverlay(in Letterbox view)
    {
        var layers = OverlayLayers.All;
        if (layers.Count == 0) return;
        _painter.Begin(view);
        for (var i = 0; i < layers.Count; i++)
        {
            try { layers[i].Draw(_painter); }
            catch (Exception e) { HookFailure.Report(layers[i].GetType().Name + ".Draw", e); }
        }
        _painter.End();
    }

    // With --gpu-timing the pass's GPU work is waited for, so its time is in the pass; normal play never waits.
    private void EndPass()
    {
        if (!_options.GpuTiming) return;
        Rlgl.DrawRenderBatchActive();
        GlDriver.Finish();
    }

    private void CountDrawnFrame()
    {
        if (_framesDrawn == 0) _startupMs = SinceProcessStartMs();
        _framesDrawn++;
    }

    private double SinceProcessStartMs() => _processAgeAtStartMs + _clock.Elapsed.TotalMilliseconds;

    public void Dispose()
    {
        _chain.Dispose();
        _runtime.Dispose();
        _audio?.Dispose();
        _fonts.Dispose();
        _renderer.Dispose();
    }
}
