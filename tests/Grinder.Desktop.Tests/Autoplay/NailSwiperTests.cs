/*
 * Boots a level that has nails and lets the bot play it to completion, watching between frames.
 * The waits run in order: the tutorial exists, the first nail comes out, the level completes. Each
 * later check relies on the state the wait before it left.
 */
using Grinder.Desktop.Launch;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;

namespace Grinder.Desktop.Tests.Autoplay;

/// <summary>The bot in the first level with nails, from a fresh installation.</summary>
public class NailSwiperTests
{
    [Fact]
    public void FirstNailLevel_WaitsForTheTutorialsOverlay_DragsEveryNailOut_AndPassesTheLevel()
    {
        using var game = new BotGame(new LaunchOptions { Scene = "Level8" });
        game.WaitUntil("the nail level with its tutorial is loaded", () => GameManager.Instance?.levelInfo?.swipeObjectTutorial != null, 60 * 30);
        var tutorial = GameManager.Instance!.levelInfo!.swipeObjectTutorial!;
        var shownBeforeFirstSwipe = false;

        game.WaitUntil("the bot pulls out its first nail", () =>
        {
            // Sampled before each frame and only while no nail is out, so an overlay that appears
            // after the first swipe cannot set the flag.
            if (!tutorial.IsDestroyed && tutorial.IsShown && game.Bot.Nails.Swiped == 0) shownBeforeFirstSwipe = true;
            return game.Bot.Nails.Swiped > 0;
        }, 60 * 60);
        Assert.True(shownBeforeFirstSwipe);
        // The saved preference and the overlay's destruction must both show within two frames of
        // the first counted nail.
        game.Step(2);
        Assert.Equal(1, SaveManager.Instance!.GetInt(GlobalConsts.SwipeObjectTutorial, 0, SaveSystemType.Preferences));
        Assert.True(tutorial.IsDestroyed);

        game.WaitUntil("the bot completes the nail level", () => GameManager.Instance!.GameState == GameStates.LEVELCOMPLETE, 60 * 120);
        Assert.True(game.Bot.Nails.Swiped >= 4);
        // Through pointer drags: presses that let go well to the side of where they began.
        Assert.Contains(game.Recorder.Presses(), p => MathF.Abs(p.ReleasePosition.X - p.Position.X) > 20f);
    }
}
