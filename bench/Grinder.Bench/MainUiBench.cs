/*
 * Measures the UI cost of a running game by bracketing the UI event system with two clock systems
 * and adding the tween system's own reported time. The clocks go in through the static system
 * factory, which therefore has to be replaced before the host is created and is put back at the
 * end. After the level has loaded and a warm-up has passed, several timed rounds run with scripted
 * clicks, followed by a separate pass without new clicks that measures allocation. All passes
 * share one frame counter, which drives the pointer.
 */
using System.Diagnostics;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.Storage;
using Grinder.Engine.Tweening;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.UI;

namespace Grinder.Bench;

/// <summary>
/// Suite "ui": the shipped start scene's whole UI over level 1, in the menu, with a wandering pointer that
/// opens and closes the settings panel every second: the UI system's layout and hit testing plus the tween pass.
/// </summary>
public sealed class MainUiBench : IBenchSuite
{
    /// <summary>
    /// A multiple of the 60-frame click cycle, so each round holds 1200 / 60 = 20 clicks whatever
    /// phase it starts in, and the rounds stay comparable.
    /// </summary>
    private const int FramesPerRound = 1200;
    private const int Rounds = 5;

    public string Name => "ui";

    public void Run()
    {
        var (start, stop) = UiBench.CreatePhaseClock(out var uiTicks, out var reset);
        var previous = EngineRuntime.SystemFactory;
        EngineRuntime.SystemFactory = runtime =>
        {
            EngineSystems.AddDefaults(runtime);
            var index = runtime.Systems.ToList().FindIndex(s => s is UiEventSystem);
            // Stop goes in first because inserting start shifts everything behind it. With the UI
            // system at index 4, stop lands at 5; start then takes 4 and pushes the UI system to 5
            // and stop to 6, leaving the UI system alone between the clocks.
            runtime.InsertSystem(index + 1, stop);
            runtime.InsertSystem(index, start);
        };
        var data = Path.Combine(Path.GetTempPath(), "grinder-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            SavedValues.Configure(data);
            using var host = new HeadlessHost(seed: 1);
            var input = new ScriptedInputSource();
            host.Runtime.RequireSystem<InputSystem>().Source = input;
            var content = GameStartup.OpenContent(Path.Combine(AppContext.BaseDirectory, "content"));
            GameStartup.Boot(host.Runtime, content, data);
            // Logging is switched off before the measured frames, so that log output adds nothing
            // to their time or allocation.
            Log.Enabled = false;
            if (!host.RunUntil(() => host.Runtime.Scenes.ActiveScene.Name == "Level1", 100_000)) throw new InvalidOperationException("Level 1 did not load.");
            host.Step(60);
            var settings = Entity.FindFirstOfType<SettingCanvasManager>()!;
            var button = settings.settingsButton!.RectTransform;
            var tweens = host.Runtime.RequireSystem<TweenSystem>();
            var frame = 0;

            // Moves the pointer for the next frame and must run before each Step. In a 60-frame
            // cycle, frame 0 presses on the button's centre and frame 2 releases. While the button
            // is held the pointer stays put, so press and release hit the same spot. Otherwise it
            // wanders over x 40 to 1040 and y 60 to 1860. The button's rectangle is read at each
            // press, so it follows layout changes.
            void Drive(bool clicks)
            {
                frame++;
                var phase = frame % 60;
                if (clicks && phase == 0) { input.SetPointer(button.ScreenRect.Center); input.Press(); }
                else if (clicks && phase == 2) input.Release();
                else if (!input.IsMouseButtonHeld(0)) input.SetPointer(540f + 500f * MathF.Sin(frame * 0.013f), 960f + 900f * MathF.Cos(frame * 0.007f));
            }

            // Warm-up is bounded by wall time, not frames, giving the JIT time to compile the hot
            // paths, clicks included, before anything is recorded.
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 2000) { Drive(true); host.Step(); }

            var perRound = new double[Rounds];
            for (var r = 0; r < Rounds; r++)
            {
                reset();
                long tweenTicks = 0;
                for (var i = 0; i < FramesPerRound; i++)
                {
                    Drive(true);
                    host.Step();
                    tweenTicks += tweens.LastUpdateTime.Ticks;
                }
                // The two sums use different units: uiTicks counts Stopwatch ticks, whose length
                // depends on the machine, while the tween ticks are TimeSpan ticks of 100 ns. Each
                // is converted to milliseconds before they are added.
                var ms = uiTicks() * 1000.0 / Stopwatch.Frequency + TimeSpan.FromTicks(tweenTicks).TotalMilliseconds;
                perRound[r] = ms / FramesPerRound;
            }
            Array.Sort(perRound);

            // This counts what the main thread allocates in the whole frame, Drive included, not
            // just in the UI system.
            var steadyBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < FramesPerRound; i++) { Drive(false); host.Step(); }
            var steady = GC.GetAllocatedBytesForCurrentThread() - steadyBefore;

            // With the rounds sorted, index 5 / 2 = 2 is the median, so one disturbed round does
            // not move the result.
            Metric.Print("ui_frame_ms", perRound[Rounds / 2], "ms");
            Metric.Print("ui_frame_alloc_bytes", (double)steady / FramesPerRound, "bytes");
            Metric.Print("ui_graphics", host.Runtime.RequireSystem<UiEventSystem>().OverlayGraphics.Count, "count");
        }
        finally
        {
            // The factory is static, so leaving the clocks in it would affect each runtime created
            // later in the process. The host has already been disposed when this block runs.
            EngineRuntime.SystemFactory = previous;
            SavedValues.Close();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
