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
/// every frame, each with its own colour, WoodGrain-textured), a few seconds of play each, five rounds. In each
/// round and case, next to the game (after it, and before it in every other round), the bare Raylib-cs program of
/// the same scene (<see cref="BareWindow"/>) draws it each <see cref="BareWindowWay"/>: the game's meshes, textures and labels one DrawMesh per object, the
/// level merged per texture with the riders merged, and with the riders instanced; then the older box-only scene
/// per box and instanced. Prints the gameplay frame rate (simulation, 3D, UI and swap: every part of a play
/// frame) and pass times of each case (<c>window_sim_ms_N</c> is the report's simulation mean over every frame of the
/// run, start and loading scenes too; <c>window_other_ms_N</c> is what a play frame spends outside the 3D, UI and swap
/// passes: simulation, input and the loop), the same passes of the fastest bare way in each round
/// (<c>window_bare_draw3d_ms_N</c>, <c>_labels_ms_N</c>, <c>_swap_ms_N</c>, and <c>_other_ms_N</c>: moving and culling its
/// riders, the loop), every bare rate, <c>window_vs_bare_ratio_N</c> (the game's rate over the
/// fastest of the three same-scene ways in the same round, median of the rounds) and
/// <c>window_vs_bare_boxes_ratio_N</c> (the same over the faster box-only way); <c>window_fps_ratio_N</c> is the
/// rate with N over the rate with none. For parity, triangles and textured draws of one frame on each side:
/// the game's counted from the scene its view keeps when the scene is taken (<c>window_game_triangles_N</c> those its
/// software-GL renderer hands to GL, leaving out what faces away; <c>window_game_mesh_triangles_N</c> all of them;
/// <c>window_game_textures_N</c> its textured draws there, as it merges per texture), the bare program's counted as it
/// draws its last frame (riders come and go at the view's edge, so the two differ by a few riders).
/// What still differs: the bare side has no simulation, physics, input, audio or particles; it draws the level as
/// the scene was taken (an object the game moves or spawns later stays where it was), moves its riders by adding
/// to their positions rather than by matrices, lays its labels out once rather than each frame, draws them with
/// raylib's fonts made from the game's files (ASCII only) and raylib's shapes texture, so its 2D batch breaks where
/// the game's one atlas keeps one, clears the window once where the game clears it and then its view, and keeps
/// raylib's near and far planes. Suite "window-shots" takes pictures of both sides.
/// </summary>
public sealed class WindowBench : IBenchSuite
{
    private const string Level = "Level1";
    private const double PlaySeconds = 4.0;
    // Five rounds, so a load spike on the shared machine that hits one side in two rounds still leaves the median clean.
    private const int Rounds = 5;
    private const string RiderPrefix = "Rider ";
    private const double CaptureAfter = 2.0;
    public static readonly int[] RiderCounts = { 0, 400, 1600 };
    private static readonly BareWindowWay[] SameScene = { BareWindowWay.PerObject, BareWindowWay.Merged, BareWindowWay.MergedInstancedRiders };
    private static readonly BareWindowWay[] BoxesOnly = { BareWindowWay.BoxesPerBox, BareWindowWay.BoxesInstanced };

    public string Name => "window";

    public void Run()
    {
        if (!DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine("window: no display (run under xvfb-run -a -s \"-screen 0 1280x1024x24\")");
            return;
        }
        var cases = RiderCounts.Length;
        var ways = Enum.GetValues<BareWindowWay>();
        double[][] Table() => Enumerable.Range(0, cases).Select(_ => new double[Rounds]).ToArray();
        var (fps, draw3d, swap, ui, sim, vsBare, vsBoxes) = (Table(), Table(), Table(), Table(), Table(), Table(), Table());
        var (other, bareDraw3d, bareLabels, bareSwap, bareOther) = (Table(), Table(), Table(), Table(), Table());
        var bare = ways.ToDictionary(w => w, _ => Table());
        var drawn = new BareWindow.Result[cases, ways.Length];
        var scenes = new BareScene[cases];
        var samples = new HashSet<long>();
        string renderer = "";
        // Held across the runs, so the display does not reset between one window and the next.
        using var display = DisplayConnection.Open(out _);
        using var stop = new StopRequest();
        for (var round = 0; round < Rounds; round++)
        {
            for (var c = 0; c < cases; c++)
            {
                void RunBare(IEnumerable<BareWindowWay> order)
                {
                    foreach (var way in order)
                    {
                        // As long as the game plays: both count the frames from the first second on.
                        var result = BareWindow.Run(scenes[c], RiderCounts[c], way, PlaySeconds);
                        samples.Add(result.Samples);
                        bare[way][c][round] = result.Fps;
                        drawn[c, (int)way] = result;
                    }
                }
                // Alternated, so a machine getting busier or quieter does not always favour one side: odd rounds run
                // the bare ways first, in reverse, on the scene the round before took (the game is seeded alike).
                var bareFirst = round % 2 == 1;
                if (bareFirst) RunBare(ways.Reverse());
                var (report, scene) = RunGame(RiderCounts[c], stop);
                scenes[c] = scene;
                if (!bareFirst) RunBare(ways);
                fps[c][round] = (double)report["render_fps_mean"]!;
                samples.Add((long)report["gl_samples"]!);
                var fastest = SameScene.MaxBy(w => bare[w][c][round]);
                vsBare[c][round] = fps[c][round] / Math.Max(bare[fastest][c][round], 1e-9);
                var best = drawn[c, (int)fastest];
                Console.WriteLine($"# window round {round + 1}, {RiderCounts[c]} riders: game {fps[c][round]:F1} fps, bare {MetricName(fastest)} {bare[fastest][c][round]:F1} fps, ratio {vsBare[c][round]:F3}");
                (bareDraw3d[c][round], bareLabels[c][round], bareSwap[c][round]) = (best.Draw3dMs, best.LabelsMs, best.SwapMs);
                bareOther[c][round] = Rest(best.Fps, best.Draw3dMs + best.LabelsMs + best.SwapMs);
                vsBoxes[c][round] = fps[c][round] / Math.Max(BoxesOnly.Max(w => bare[w][c][round]), 1e-9);
                draw3d[c][round] = (double)report["draw3d_ms"]!;
                swap[c][round] = (double)report["swap_ms"]!;
                ui[c][round] = (double)report["draw_ui_ms"]!;
                sim[c][round] = (double)report["sim_ms_mean"]!;
                other[c][round] = Rest(fps[c][round], draw3d[c][round] + ui[c][round] + swap[c][round]);
                renderer = (string)report["gl_renderer"]!;
            }
        }
        Console.WriteLine($"window: GL renderer {renderer}, GL_SAMPLES seen {string.Join(", ", samples.Order())} (game and bare)");
        for (var c = 0; c < cases; c++)
        {
            var n = RiderCounts[c];
            Metric.Print($"window_fps_{n}", Median(fps[c]), "fps");
            Metric.Print($"window_draw3d_ms_{n}", Median(draw3d[c]), "ms");
            Metric.Print($"window_swap_ms_{n}", Median(swap[c]), "ms");
            Metric.Print($"window_ui_ms_{n}", Median(ui[c]), "ms");
            Metric.Print($"window_sim_ms_{n}", Median(sim[c]), "ms");
            Metric.Print($"window_other_ms_{n}", Median(other[c]), "ms");
            Metric.Print($"window_bare_draw3d_ms_{n}", Median(bareDraw3d[c]), "ms");
            Metric.Print($"window_bare_labels_ms_{n}", Median(bareLabels[c]), "ms");
            Metric.Print($"window_bare_swap_ms_{n}", Median(bareSwap[c]), "ms");
            Metric.Print($"window_bare_other_ms_{n}", Median(bareOther[c]), "ms");
            foreach (var way in ways) Metric.Print($"window_bare_{MetricName(way)}_fps_{n}", Median(bare[way][c]), "fps");
        }
        for (var c = 0; c < cases; c++)
        {
            var n = RiderCounts[c];
            var scene = scenes[c];
            Metric.Print($"window_game_triangles_{n}", scene.FacingTriangles, "triangles");
            Metric.Print($"window_game_mesh_triangles_{n}", scene.Triangles, "triangles");
            Metric.Print($"window_game_textured_objects_{n}", scene.Objects.Count(o => o.Textured) + (scene.Rider.Textured ? scene.RidersDrawn : 0), "objects");
            Metric.Print($"window_game_textures_{n}", GameTextures(scene), "textures");
            foreach (var way in ways)
            {
                var r = drawn[c, (int)way];
                Metric.Print($"window_bare_{MetricName(way)}_triangles_{n}", r.Triangles, "triangles");
                Metric.Print($"window_bare_{MetricName(way)}_draws_{n}", r.Draws, "draws");
                Metric.Print($"window_bare_{MetricName(way)}_textured_draws_{n}", r.TexturedDraws, "draws");
            }
        }
        for (var c = 0; c < cases; c++) Metric.Print($"window_vs_bare_ratio_{RiderCounts[c]}", Median(vsBare[c]), "ratio");
        for (var c = 0; c < cases; c++) Metric.Print($"window_vs_bare_boxes_ratio_{RiderCounts[c]}", Median(vsBoxes[c]), "ratio");
        Metric.Print("window_fps_ratio_400", MedianRatio(fps[1], fps[0]), "ratio");
        Metric.Print("window_fps_ratio_1600", MedianRatio(fps[2], fps[0]), "ratio");
    }

    public static string MetricName(BareWindowWay way) => way switch
    {
        BareWindowWay.BoxesPerBox => "boxes_per_box",
        BareWindowWay.BoxesInstanced => "boxes_instanced",
        BareWindowWay.PerObject => "per_object",
        BareWindowWay.Merged => "merged",
        _ => "merged_instanced",
    };

    private static int GameTextures(BareScene scene)
    {
        var textures = scene.Objects.Where(o => o.Textured).Select(o => o.Texture).ToHashSet();
        if (scene.RidersDrawn > 0 && scene.Rider.Textured) textures.Add(scene.Rider.Texture);
        return textures.Count;
    }

    /// <summary>Plays Level1 with <paramref name="riders"/> in the game's window and takes its scene; with <paramref name="screenshot"/>, a picture of the screen during play.</summary>
    public static (RunReport Report, BareScene Scene) RunGame(int riders, StopRequest stop, string? screenshot = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "grinder-bench-" + Guid.NewGuid().ToString("N"));
        var options = LaunchOptionsParser.Parse(new[] { "--scene", Level, "--uncapped", "--msaa", "off", "--fresh", "--data-dir", folder, "--seed", "1" });
        var report = new RunReport();
        BareScene? captured = null;
        EngineRuntime? runtime = null;
        var hooks = new WindowHooks
        {
            Booted = booted =>
            {
                runtime = booted;
                booted.Scenes.SceneLoaded += scene =>
                {
                    if (scene.Name == Level) AddRiders(scene, riders);
                };
            },
            Stop = play =>
            {
                // Taken once the level's overlay has come in, before the end of play.
                if (play.Seconds >= CaptureAfter) captured ??= BareScene.Capture(RiderPrefix, runtime);
                if (screenshot != null && play.Seconds >= WindowShot.After)
                {
                    WindowShot.Take(screenshot);
                    screenshot = null;
                }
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

    // What a frame spends outside the timed passes: the game's simulation, input and loop; the bare program's riders moved and culled.
    private static double Rest(double fps, double passesMs) => fps > 0 ? Math.Max(1000.0 / fps - passesMs, 0) : 0;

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
