using Grinder.Desktop.Launch;
using Grinder.Desktop.Overlay;
using Grinder.Desktop.Reporting;
using Grinder.Desktop.Showcase;
using Grinder.Engine.Core;

namespace Grinder.Desktop;

/// <summary>
/// Where the executable hands over to the game: the scenes to start in, when a run is over, and the
/// game's fields of the run report. Both hosts (window and headless) call it the same way.
/// </summary>
public static class GameLauncher
{
    /// <summary>Registers the scenes and loads the first one (at the end of the first frame).</summary>
    public static void Boot(EngineRuntime runtime, LaunchOptions options)
    {
        runtime.Scenes.Code.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        var scene = options.Scene ?? ShowcaseScene.Name;
        if (!runtime.Scenes.Exists(scene))
            throw new LaunchOptionsException($"unknown scene '{scene}'; known scenes: {string.Join(", ", runtime.Scenes.SceneNames)}");
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        runtime.Scenes.LoadScene(scene);
    }

    private static ShowcaseOverlay? _showcaseOverlay;

    private static void OnSceneLoaded(Scene scene)
    {
        if (_showcaseOverlay != null) OverlayLayers.Remove(_showcaseOverlay);
        _showcaseOverlay = null;
        if (scene.Name != ShowcaseScene.Name) return;
        var director = Entity.FindFirstOfType<ShowcaseDirector>();
        if (director == null) return;
        _showcaseOverlay = new ShowcaseOverlay(director);
        OverlayLayers.Add(_showcaseOverlay);
    }

    /// <summary>True when the run should end on its own (for example after <c>--levels N</c> completed levels).</summary>
    public static bool IsRunOver(LaunchOptions options) => false;

    /// <summary>Adds the game's figures (levels, balance) to the report.</summary>
    public static void AddReportFields(RunReport report)
    {
    }
}
