using Grinder.Desktop.Autoplay;
using Grinder.Desktop.Launch;
using Grinder.Desktop.Overlay;
using Grinder.Desktop.Reporting;
using Grinder.Engine.Core;
using Grinder.Game.Flow;
using Grinder.Game.Hosting;

namespace Grinder.Desktop;

/// <summary>
/// Where the executable hands over to the game: content, the start scene (or the scene of <c>--scene</c>),
/// when a run is over, and the game's fields of the run report. Both hosts call it the same way.
/// </summary>
public static class GameLauncher
{
    private static LevelAttempts? _attempts;
    private static string _player = "";

    /// <summary>The level attempts of the run so far (null before <see cref="Boot"/>).</summary>
    public static LevelAttempts? Attempts => _attempts;

    /// <summary>Opens and checks the content on a worker thread, so it can overlap opening the window; hand the task to <see cref="Boot"/>.</summary>
    public static Task<Grinder.Engine.Content.ContentLibrary> OpenContentInBackground() =>
        Task.Run(() =>
        {
            StartTrace.Mark("content begins");
            var library = GameStartup.OpenContent(GameStartup.DefaultContentRoot);
            StartTrace.Mark("content opened");
            return library;
        });

    /// <summary>
    /// Opens and checks the content, then asks for the first scene; bad content or an unknown scene ends with a
    /// <see cref="LaunchOptionsException"/>. <paramref name="timings"/> gives each level attempt its mean frame time.
    /// </summary>
    /// <param name="opening">Content already being opened (<see cref="OpenContentInBackground"/>); null opens it here.</param>
    public static void Boot(EngineRuntime runtime, LaunchOptions options, FrameTimings? timings = null, Task<Grinder.Engine.Content.ContentLibrary>? opening = null)
    {
        _attempts?.Dispose();
        _attempts = null;
        OverlayLayers.Add(new UiOverlayLayer(runtime));

        Grinder.Engine.Content.ContentLibrary content;
        try { content = opening?.GetAwaiter().GetResult() ?? GameStartup.OpenContent(GameStartup.DefaultContentRoot); }
        catch (SceneBuildException e) { throw new LaunchOptionsException(e.Message); }
        if (options.Scene != null && !content.Contains(options.Scene))
        {
            var known = content.SceneNames.OrderBy(n => n, StringComparer.Ordinal);
            throw new LaunchOptionsException($"unknown scene '{options.Scene}'; known scenes: {string.Join(", ", known)}");
        }
        StartTrace.Mark("content waited");
        _attempts = new LevelAttempts(timings);
        _player = options.Autoplay ? options.Skill.ToString().ToLowerInvariant() : "";
        GameStartup.Boot(runtime, content, DataFolder.Resolve(options), options.Scene);
    }

    /// <summary>True when the run should end on its own: after <c>--levels N</c> level attempts have ended, passed or lost.</summary>
    public static bool IsRunOver(LaunchOptions options) =>
        options.Levels.HasValue && _attempts != null && _attempts.EndedCount >= options.Levels.Value;

    /// <summary>Adds the game's figures (levels, balance, state, saved values, one entry per level attempt) to the report.</summary>
    public static void AddReportFields(RunReport report)
    {
        report.Set("scene", GameView.SceneName);
        if (_player.Length > 0) report.Set("autoplay", _player);
        report.Set("levels_passed", (long)(_attempts?.Passed ?? 0));
        report.Set("levels_lost", (long)(_attempts?.Lost ?? 0));
        report.Set("level", (long)GameView.CurrentLevel);
        report.SetMoney("balance", GameView.Balance);
        report.Set("state", GameView.State?.ToString() ?? "");
        report.Set("saved", SavedValuesReport.Read());
        var levels = new List<RunReport>();
        if (_attempts != null)
        {
            _attempts.Finish();
            foreach (var attempt in _attempts.Ended) levels.Add(attempt.ToReport());
        }
        report.Set("levels", levels);
    }
}
