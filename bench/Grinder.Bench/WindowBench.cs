using System.Numerics;
using Grinder.Desktop.Launch;
using Grinder.Desktop.Reporting;
using Grinder.Desktop.Window;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;

namespace Grinder.Bench;

/// <summary>
/// Suite "window" (needs a display; run under xvfb-run): the game in a real 540 × 960 window, uncapped and
/// without multisampling, in Level1 with 0, 400 and 1,600 extra boxes riding the belt (kinematic bodies moved
/// every frame, each with its own colour), a few seconds of play each, three rounds. In each round and case,
/// right after the game, the bare Raylib-cs program of the same scene (<see cref="BareWindow"/>) draws it
/// once per box and once instanced. Prints the gameplay frame rate (simulation, 3D, UI and swap: every part
/// of a play frame) and pass times of each case, the bare rates, and <c>window_vs_bare_ratio_N</c>: the game's
/// rate over the faster bare way in the same round, median of the rounds (so a machine busy for a while
/// moves it less); <c>window_fps_ratio_N</c> is the rate with N over the rate with none.
/// </summary>
public sealed class WindowBench : IBenchSuite
{
    private const string Level = "Level1";
    private const double PlaySeconds = 4.0;
    private const int Rounds = 3;
    private const string RiderPrefix = "Rider ";
    private static readonly int[] RiderCounts = { 0, 400, 1600 };

    public string Name => "window";

    public void Run()
    {
        if (!DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine("window: no display (run under xvfb-run -a -s \"-screen 0 1280x1024x24\")");
            return;
        }
        var fps = new double[RiderCounts.Length][];
        var draw3d = new double[RiderCounts.Length][];
        var swap = new double[RiderCounts.Length][];
        var ui = new double[RiderCounts.Length][];
        var sim = new double[RiderCounts.Length][];
        for (var c = 0; c < RiderCounts.Length; c++)
        {
            fps[c] = new double[Rounds];
            draw3d[c] = new double[Rounds];
            swap[c] = new double[Rounds];
            ui[c] = new double[Rounds];
            sim[c] = new double[Rounds];
        }
        var perBox = new double[RiderCounts.Length][];
        var instanced = new double[RiderCounts.Length][];
        var vsBare = new double[RiderCounts.Length][];
        for (var c = 0; c < RiderCounts.Length; c++)
        {
            perBox[c] = new double[Rounds];
            instanced[c] = new double[Rounds];
            vsBare[c] = new double[Rounds];
        }
        var samples = new HashSet<long>();
        string renderer = "";
        // Held across the runs, so the display does not reset between one window and the next.
        using var display = DisplayConnection.Open(out _);
        using var stop = new StopRequest();
        for (var round = 0; round < Rounds; round++)
        {
            for (var c = 0; c < RiderCounts.Length; c++)
            {
                var (report, scene) = RunOnce(RiderCounts[c], stop);
                fps[c][round] = (double)report["render_fps_mean"]!;
                samples.Add((long)report["gl_samples"]!);
                var box = BareWindow.Run(scene, RiderCounts[c], instanced: false, PlaySeconds + 1.0);
                var inst = BareWindow.Run(scene, RiderCounts[c], instanced: true, PlaySeconds + 1.0);
                samples.Add(box.Samples);
                samples.Add(inst.Samples);
                perBox[c][round] = box.Fps;
                instanced[c][round] = inst.Fps;
                vsBare[c][round] = fps[c][round] / Math.Max(Math.Max(box.Fps, inst.Fps), 1e-9);
                draw3d[c][round] = (double)report["draw3d_ms"]!;
                swap[c][round] = (double)report["swap_ms"]!;
                ui[c][round] = (double)report["draw_ui_ms"]!;
                sim[c][round] = (double)report["sim_ms_mean"]!;
                renderer = (string)report["gl_renderer"]!;
            }
        }
        Console.WriteLine($"window: GL renderer {renderer}, GL_SAMPLES seen {string.Join(", ", samples.Order())} (game and bare)");
        for (var c = 0; c < RiderCounts.Length; c++)
        {
            Metric.Print($"window_fps_{RiderCounts[c]}", Median(fps[c]), "fps");
            Metric.Print($"window_draw3d_ms_{RiderCounts[c]}", Median(draw3d[c]), "ms");
            Metric.Print($"window_swap_ms_{RiderCounts[c]}", Median(swap[c]), "ms");
            Metric.Print($"window_ui_ms_{RiderCounts[c]}", Median(ui[c]), "ms");
            Metric.Print($"window_sim_ms_{RiderCounts[c]}", Median(sim[c]), "ms");
            Metric.Print($"window_bare_per_box_fps_{RiderCounts[c]}", Median(perBox[c]), "fps");
            Metric.Print($"window_bare_instanced_fps_{RiderCounts[c]}", Median(instanced[c]), "fps");
        }
        for (var c = 0; c < RiderCounts.Length; c++) Metric.Print($"window_vs_bare_ratio_{RiderCounts[c]}", Median(vsBare[c]), "ratio");
        Metric.Print("window_fps_ratio_400", MedianRatio(fps[1], fps[0]), "ratio");
        Metric.Print("window_fps_ratio_1600", MedianRatio(fps[2], fps[0]), "ratio");
    }

    private static (RunReport Report, BareScene Scene) RunOnce(int riders, StopRequest stop)
    {
        var folder = Path.Combine(Path.GetTempPath(), "grinder-bench-" + Guid.NewGuid().ToString("N"));
        var options = LaunchOptionsParser.Parse(new[] { "--scene", Level, "--uncapped", "--msaa", "off", "--fresh", "--data-dir", folder, "--seed", "1" });
        var report = new RunReport();
        BareScene? captured = null;
        var hooks = new WindowHooks
        {
            Booted = runtime => runtime.Scenes.SceneLoaded += scene =>
            {
                if (scene.Name == Level) AddRiders(scene, riders);
            },
            Stop = play =>
            {
                if (play.Seconds > 0) captured ??= BareScene.Capture(RiderPrefix);
                return play.Seconds >= PlaySeconds;
            },
        };
        try
        {
            SavedStores.Open(DataFolder.Prepare(options), options.Fresh);
            try
            {
                var code = WindowRunner.Run(options, report, stop, hooks: hooks);
                if (code != 0) throw new InvalidOperationException($"the window run ended with exit code {code}");
            }
            finally
            {
                SavedStores.Close();
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        if ((long)report["exceptions"]! != 0) throw new InvalidOperationException("the game caught exceptions during the run");
        return (report, captured ?? throw new InvalidOperationException("the level's camera was never seen"));
    }

    // Rows of eight across the belt (top at y 0.8, z from -6 to 6), layered when there are more than fit.
    private static void AddRiders(Scene scene, int count)
    {
        var shared = new Material(new Color(0.9f, 0.6f, 0.3f)) { texture = { kind = TextureKind.WoodGrain } };
        var starts = BareWindow.RiderStarts(count);
        for (var i = 0; i < count; i++)
        {
            var e = scene.CreateEntity(RiderPrefix + i);
            e.Transform.Position = starts[i];
            var r = e.AddComponent<MeshRenderer>();
            r.size = new Vector3(0.2f);
            r.sharedMaterial = shared;
            var (red, green, blue) = BareWindow.RiderColor(i);
            r.material.color = new Color(red, green, blue);
            e.AddComponent<BoxCollider>().size = new Vector3(0.2f);
            e.AddComponent<Rigidbody>().isKinematic = true;
            e.AddComponent<BeltRider>();
        }
    }

    private static double MedianRatio(double[] over, double[] under)
    {
        var ratios = new double[over.Length];
        for (var i = 0; i < ratios.Length; i++) ratios[i] = under[i] > 0 ? over[i] / under[i] : 0;
        return Median(ratios);
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) * 0.5;
    }

    /// <summary>Rides toward the grinder and comes back to the belt's near end when it reaches it.</summary>
    private sealed class BeltRider : Behaviour
    {
        private const float Speed = 0.8f;

        protected override void Update()
        {
            var p = Transform.Position;
            p.Z -= Speed * Time.DeltaTime;
            if (p.Z < -5.9f) p.Z += 11.8f;
            Transform.Position = p;
        }
    }
}
