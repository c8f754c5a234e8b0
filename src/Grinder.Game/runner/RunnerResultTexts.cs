using Grinder.Engine.Core;
using Grinder.Game.Flow;

namespace Grinder.Game.Runner;

/// <summary>
/// Puts the run's own texts on the game over screen while its scene is loaded, and has try again replay
/// this scene; the screen gets its own texts back when the scene goes.
/// </summary>
public sealed class RunnerResultTexts : Behaviour
{
    [Authored, NotEmpty]
    private string gameOverHeadline = "";

    [Authored]
    private string gameOverSubline = "";

    protected override void Start()
    {
        var scene = Entity.Scene;
        if (scene != null) GameManager.Instance?.uiManager?.GAMEOVER?.ShowFor(scene.Name, gameOverHeadline, gameOverSubline);
    }

    protected override void OnDestroy() => GameManager.Instance?.uiManager?.GAMEOVER?.Restore();
}
