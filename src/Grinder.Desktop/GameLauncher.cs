using Grinder.Desktop.Autoplay;
using Grinder.Desktop.Launch;
using Grinder.Desktop.Overlay;
using Grinder.Desktop.Reporting;
using Grinder.Desktop.Showcase;
using Grinder.Engine.Core;
using Grinder.Game.Audio;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;

namespace Grinder.Desktop;

/// <summary>
/// Where the executable hands over to the game: content, the start scene (or the scene of <c>--scene</c>),
/// when a run is over, and the game's fields of the run report. Both hosts call it the same way.
/// </summary>
public static class GameLauncher
{
    private static int _levelsPassed;
    private static int _levelsLost;
    private static ShowcaseOverlay? _showcaseOverlay;

    /// <summary>Opens and checks the content, then asks for the first scene; bad content or an unknown scene ends with a <see cref="LaunchOptionsException"/>.</summary>
    public static void Boot(EngineRuntime runtime, LaunchOptions options)
    {
        _levelsPassed = _levelsLost = 0;
        runtime.Scenes.Code.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        OverlayLayers.Add(new UiOverlayLayer(runtime));
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        if (options.Scene == ShowcaseScene.Name)
        {
            runtime.Scenes.LoadScene(ShowcaseScene.Name);
            return;
        }

        Grinder.Engine.Content.ContentLibrary content;
        try { content = GameStartup.OpenContent(GameStartup.DefaultContentRoot); }
        catch (SceneBuildException e) { throw new LaunchOptionsException(e.Message); }
        if (options.Scene != null && !content.Contains(options.Scene))
        {
            var known = content.SceneNames.Append(ShowcaseScene.Name).OrderBy(n => n, StringComparer.Ordinal);
            throw new LaunchOptionsException($"unknown scene '{options.Scene}'; known scenes: {string.Join(", ", known)}");
        }
        GameManager.OnGameStateChange += CountLevels;
        if (options.Autoplay && options.Scene == RunnerAutoplayer.SceneName) RunnerAutoplayer.Attach(runtime);
        GameStartup.Boot(runtime, content, DataFolder.Resolve(options), options.Scene);
    }

    /// <summary>Esc first closes the settings panel; true when it did, false when Esc should quit.</summary>
    public static bool HandleEscape()
    {
        var settings = Entity.FindFirstOfType<SettingCanvasManager>();
        if (settings == null || !settings.IsPanelOpened) return false;
        settings.ClosePanelIfOpen();
        return true;
    }

    /// <summary>True when the run should end on its own: after <c>--levels N</c> completed levels.</summary>
    public static bool IsRunOver(LaunchOptions options) => options.Levels.HasValue && _levelsPassed >= options.Levels.Value;

    /// <summary>Adds the game's figures (levels, balance) to the report.</summary>
    public static void AddReportFields(RunReport report)
    {
        report.Set("scene", EngineRuntime.Current?.Scenes.ActiveScene.Name ?? "");
        report.Set("levels_passed", (long)_levelsPassed);
        report.Set("levels_lost", (long)_levelsLost);
        report.Set("level", (long)PlayerLevelStore.GetCurrentLevel());
        report.Set("balance", (double)(SaveManager.Instance?.GetCurrentCurrency() ?? 0f));
        report.Set("state", GameManager.Instance?.GameState.ToString() ?? "");
    }

    private static void CountLevels(GameStates state)
    {
        if (state == GameStates.LEVELCOMPLETE) _levelsPassed++;
        else if (state == GameStates.GAMEOVER) _levelsLost++;
    }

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
}
