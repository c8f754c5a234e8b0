using Grinder.Desktop.Launch;
using Grinder.Desktop.Window;

namespace Grinder.Bench;

/// <summary>
/// Suite "window-shots" (needs a display and ImageMagick's <c>import</c>): the window bench's game runs with 0 and
/// 400 riders and each way of its bare program, one picture of the screen during each, into a new folder whose
/// path it prints, so the bare scene can be set beside the game's. It measures nothing.
/// </summary>
public sealed class WindowShotsBench : IBenchSuite
{
    private static readonly int[] RiderCounts = { 0, 400 };

    public string Name => "window-shots";

    public void Run()
    {
        if (!DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine("window-shots: no display (run under xvfb-run -a -s \"-screen 0 1280x1024x24\")");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "grinder-window-shots-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss"));
        Directory.CreateDirectory(folder);
        using var display = DisplayConnection.Open(out _);
        using var stop = new StopRequest();
        foreach (var riders in RiderCounts)
        {
            var (_, scene) = WindowBench.RunGame(riders, stop, Path.Combine(folder, $"game_{riders}.png"));
            Console.WriteLine($"window-shots: {riders} riders: {scene.Objects.Count} objects in view, {scene.Boxes.Count} boxes, {scene.Labels.Count} labels, {scene.RidersDrawn} riders in view");
            foreach (var way in Enum.GetValues<BareWindowWay>())
                BareWindow.Run(scene, riders, way, WindowShot.After + 0.5, Path.Combine(folder, $"bare_{WindowBench.MetricName(way)}_{riders}.png"));
        }
        Console.WriteLine($"window-shots: pictures in {folder}");
    }
}
