using System.Numerics;
using Grinder.Desktop.Launch;
using Grinder.Desktop.Reporting;
using Grinder.Desktop.Window;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;

namespace Grinder.Bench;

/// <summary>
/// Suite "window" (needs a display; run under xvfb-run): the game in a real 540 × 960 window, uncapped, in
/// Level1 with 0, 400 and 1,600 extra boxes riding the belt (kinematic bodies moved every frame, each with
/// its own colour), a few seconds of play each, three rounds. Prints the gameplay frame rate and pass times
/// of each case (medians of the rounds) and <c>window_fps_ratio_400</c>: the rate with 400 over the rate
/// with none in the same round (the median of the rounds, so a machine busy for a while moves it less).
/// </summary>
public sealed class WindowBench : IBenchSuite
{
    private const string Level = "Level1";
    private const double PlaySeconds = 4.0;
    private const int Rounds = 3;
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
        var sim = new double[RiderCounts.Length][];
        for (var c = 0; c < RiderCounts.Length; c++)
        {
            fps[c] = new double[Rounds];
            draw3d[c] = new double[Rounds];
            swap[c] = new double[Rounds];
            sim[c] = new double[Rounds];
        }
        string renderer = "";
        // Held across the runs, so the display does not reset between one window and the next.
        using var display = DisplayConnection.Open(out _);
        using var stop = new StopRequest();
        for (var round = 0; round < Rounds; round++)
        {
            for (var c = 0; c < RiderCounts.Length; c++)
            {
                var report = RunOnce(RiderCounts[c], stop);
                fps[c][round] = (double)report["render_fps_mean"]!;
                draw3d[c][round] = (double)report["draw3d_ms"]!;
                swap[c][round] = (double)report["swap_ms"]!;
                sim[c][round] = (double)report["sim_ms_mean"]!;
                renderer = (string)report["gl_renderer"]!;
            }
        }
        Console.WriteLine("window: GL renderer " + renderer);
        for (var c = 0; c < RiderCounts.Length; c++)
        {
            Metric.Print($"window_fps_{RiderCounts[c]}", Median(fps[c]), "fps");
            Metric.Print($"window_draw3d_ms_{RiderCounts[c]}", Median(draw3d[c]), "ms");
            Metric.Print($"window_swap_ms_{RiderCounts[c]}", Median(swap[c]), "ms");
            Metric.Print($"window_sim_ms_{RiderCounts[c]}", Median(sim[c]), "ms");
        }
        Metric.Print("window_fps_ratio_400", MedianRatio(fps[1], fps[0]), "ratio");
        Metric.Print("window_fps_ratio_1600", MedianRatio(fps[2], fps[0]), "ratio");
    }

    private static RunReport RunOnce(int riders, StopRequest stop)
    {
        var folder = Path.Combine(Path.GetTempPath(), "grinder-bench-" + Guid.NewGuid().ToString("N"));
        var options = LaunchOptionsParser.Parse(new[] { "--scene", Level, "--uncapped", "--fresh", "--data-dir", folder, "--seed", "1" });
        var report = new RunReport();
        var hooks = new WindowHooks
        {
            Booted = runtime => runtime.Scenes.SceneLoaded += scene =>
            {
                if (scene.Name == Level) AddRiders(scene, riders);
            },
            Stop = play => play.Seconds >= PlaySeconds,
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
        return report;
    }

    // Rows of eight across the belt (top at y 0.8, z from -6 to 6), layered when there are more than fit.
    private static void AddRiders(Scene scene, int count)
    {
        var shared = new Material(new Color(0.9f, 0.6f, 0.3f)) { texture = { kind = TextureKind.WoodGrain } };
        for (var i = 0; i < count; i++)
        {
            var column = i % 8;
            var row = i / 8 % 50;
            var layer = i / 400;
            var e = scene.CreateEntity("Rider " + i);
            e.Transform.Position = new Vector3(-1.05f + column * 0.3f, 0.92f + layer * 0.25f, 5.9f - row * 0.24f);
            var r = e.AddComponent<MeshRenderer>();
            r.size = new Vector3(0.2f);
            r.sharedMaterial = shared;
            r.material.color = new Color(0.6f + 0.4f * (i % 5) / 4f, 0.5f + 0.5f * (i % 3) / 2f, 0.4f);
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
