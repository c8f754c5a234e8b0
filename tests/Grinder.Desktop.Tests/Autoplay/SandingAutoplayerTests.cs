using System.Numerics;
using Grinder.Desktop.Autoplay;
using Grinder.Engine.Core;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.UI;

namespace Grinder.Desktop.Tests.Autoplay;

/// <summary>The bot plays only by pointer presses: where it presses, for how long, and what each press does.</summary>
public class SandingAutoplayerTests
{
    private static Vector2 CentreOf(Selectable widget) => widget.RectTransform.ScreenRect.Center;

    private static UIManager Ui => GameManager.Instance!.uiManager!;

    /// <summary>Runs until the bot has made one more press than before and returns it.</summary>
    private static InputRecorder.Press NextPress(BotGame game)
    {
        var before = game.Recorder.Presses().Count;
        Assert.True(game.RunUntil(() => game.Recorder.Presses().Count > before, 5_000), "the bot made no press");
        return game.Recorder.Presses()[before];
    }

    private static void AssertTapAt(BotGame game, InputRecorder.Press press, Vector2 expected)
    {
        Assert.Equal(expected, press.Position);
        game.Step(TapGesture.HoldFrames + 1);
        var done = game.Recorder.Presses().Single(p => p.Frame == press.Frame);
        Assert.Equal(TapGesture.HoldFrames, done.HeldFrames);
        Assert.Equal(expected, done.ReleasePosition);
        var hover = game.Recorder.Frames.Single(f => f.Frame == press.Frame - 1);
        Assert.False(hover.Held);
        Assert.Equal(expected, hover.Position);
    }

    private static void StartLevelOne(BotGame game)
    {
        Assert.True(game.RunUntil(() => game.Host.Runtime.Scenes.ActiveScene.Name == "Level1"), "level 1 did not load");
        var press = NextPress(game);
        AssertTapAt(game, press, CentreOf(Ui.MENU!.PlayButton!));
        Assert.True(game.RunUntil(() => GameManager.Instance!.GameState == GameStates.GAME, 60), "play did not start the level");
    }

    [Fact]
    public void FreshStart_TapsPlayAtItsCentreAndTheLevelStarts()
    {
        using var game = new BotGame();

        StartLevelOne(game);

        Assert.Single(game.Recorder.Presses());
        Assert.Equal(GameStates.GAME, GameManager.Instance!.GameState);
    }

    [Fact]
    public void NoPress_BeforeTheLevelSceneIsUp()
    {
        using var game = new BotGame();

        Assert.True(game.RunUntil(() => game.Host.Runtime.Scenes.ActiveScene.Name == "Level1"));

        Assert.Empty(game.Recorder.Presses());
    }

    [Theory]
    [InlineData(GameStates.LEVELCOMPLETE, "Level2", 1, 0)]
    [InlineData(GameStates.GAMEOVER, "Level1", 0, 1)]
    public void LevelEnd_TapsTheResultButtonAndPlaysTheNextAttempt(GameStates end, string nextScene, int passed, int lost)
    {
        using var game = new BotGame();
        StartLevelOne(game);

        GameManager.Instance!.SetState(end);
        var press = NextPress(game);

        Selectable button = end == GameStates.LEVELCOMPLETE ? Ui.LEVELCOMPLETE!.NextButton! : Ui.GAMEOVER!.TryAgainButton!;
        AssertTapAt(game, press, CentreOf(button));
        Assert.True(game.RunUntil(() => game.Host.Runtime.Scenes.ActiveScene.Name == GlobalConsts.LoadSceneName, 120), "no level load after the tap");
        Assert.True(game.RunUntil(() => game.Host.Runtime.Scenes.ActiveScene.Name == nextScene && GameManager.Instance.GameState == GameStates.GAME),
            "the bot did not start the next attempt");
        Assert.Equal((passed, lost), (GameLauncher.Attempts!.Passed, GameLauncher.Attempts.Lost));
    }
}
