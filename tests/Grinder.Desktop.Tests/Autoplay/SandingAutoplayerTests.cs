/*
 * Drives a headless game through the bot and checks both the presses the recorder saw and the game
 * state they led to. Most tests begin with StartLevelOne, which checks the tap on play and leaves
 * the level running. From there NextPress picks out single presses, AssertTapAt checks a whole
 * tap, and RunUntilPointerTurns follows the long holds on the conveyor. Tests that need a certain
 * situation set it directly, by forcing the game state, speeding up wear or adding money, and then
 * let the bot react.
 */
using System.Numerics;
using Grinder.Desktop.Autoplay;
using Grinder.Desktop.Input;
using Grinder.Desktop.Launch;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.UI;
using Grinder.Game.Hosting;
using Grinder.Game.Belt;

namespace Grinder.Desktop.Tests.Autoplay;

/// <summary>The bot plays only by pointer presses: where it presses, for how long, and what each press does.</summary>
public class SandingAutoplayerTests
{
    private static Vector2 CentreOf(Selectable widget) => widget.RectTransform.ScreenRect.Center;

    private static UIManager Ui => GameManager.Instance!.uiManager!;

    /// <summary>Runs until the bot has made one more press than before and returns it.</summary>
    private static InputRecorder.Press NextPress(BotGame game)
    {
        // The old count doubles as the index of the new press, since presses are listed in the
        // order they began. A press already held counts as old. The returned one has usually just
        // begun, so its held frames are partial and its release position is NaN.
        var before = game.Recorder.Presses().Count;
        game.WaitUntil("the bot makes a press", () => game.Recorder.Presses().Count > before, 5_000);
        return game.Recorder.Presses()[before];
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"pressed at {actual}, expected {expected}");

    /// <summary>
    /// Expects a press fresh from NextPress, still held, and steps the game to its end. A press
    /// first read in frame F is let go in frame F + HoldFrames, so HoldFrames + 1 steps include the
    /// release. The press is then looked up again by its frame, because the passed copy does not
    /// grow. The pointer must also have been at the same spot, not held, one frame earlier.
    /// </summary>
    private static void AssertTapAt(BotGame game, InputRecorder.Press press, Vector2 expected)
    {
        AssertNear(expected, press.Position);
        game.Step(TapGesture.HoldFrames + 1);
        var done = game.Recorder.Presses().Single(p => p.Frame == press.Frame);
        Assert.Equal(TapGesture.HoldFrames, done.HeldFrames);
        Assert.Equal(press.Position, done.ReleasePosition);
        var hover = game.Recorder.Frames.Single(f => f.Frame == press.Frame - 1);
        Assert.False(hover.Held);
        Assert.Equal(press.Position, hover.Position);
    }

    /// <summary>
    /// Returns with the play tap finished and recorded, so the next NextPress finds the bot's first
    /// press after it.
    /// </summary>
    private static void StartLevelOne(BotGame game)
    {
        game.WaitUntil("level 1 is loaded", () => game.Host.Runtime.Scenes.ActiveScene.Name == "Level1");
        var press = NextPress(game);
        AssertTapAt(game, press, CentreOf(Ui.MENU!.PlayButton!));
        game.WaitUntil("play starts the level", () => GameManager.Instance!.GameState == GameStates.GAME, 60);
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

        game.WaitUntil("level 1 is loaded", () => game.Host.Runtime.Scenes.ActiveScene.Name == "Level1");

        // The wait stops at the first check that finds Level1 active, so the recorder holds just
        // the reads made while loading.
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
        // Waiting for the loading scene first matters after a loss: the next scene is Level1
        // again, and the old one would otherwise satisfy the name check below.
        game.WaitUntil("the tap loads a level", () => game.Host.Runtime.Scenes.ActiveScene.Name == GlobalConsts.LoadSceneName, 120);
        game.WaitUntil("the bot starts the next attempt", () => game.Host.Runtime.Scenes.ActiveScene.Name == nextScene && GameManager.Instance.GameState == GameStates.GAME);
        Assert.Equal((passed, lost), (GameLauncher.Attempts!.Passed, GameLauncher.Attempts.Lost));
    }

    /// <summary>Steps until the bot's pointer changes between held and up; returns the grinder's heat ratio as the bot saw it then.</summary>
    private static float RunUntilPointerTurns(BotGame game, Sanding sanding, bool toHeld)
    {
        // If the pointer is already in the wanted state after the first frame, this returns at
        // once, so callers alternate held and up.
        for (var i = 0; i < 20_000; i++)
        {
            // Read before the bot moves, because the frame itself changes the ratio and the caller
            // wants the value the bot decided on.
            var ratio = GameView.GrinderDurability!.Value;
            game.Bot.BeforeFrame();
            game.Host.Step();
            if (game.Bot.Pointer.IsHeld == toHeld) return ratio;
        }
        throw new Xunit.Sdk.XunitException("the bot never " + (toHeld ? "pressed" : "let go"));
    }

    [Fact]
    public void Novice_LetsGoLateAndPaysTheReleasePenalty()
    {
        using var game = new BotGame(new LaunchOptions { Skill = AutoplaySkill.Novice });
        StartLevelOne(game);
        var sanding = Entity.FindFirstOfType<Sanding>()!;
        // Fourfold wear brings the ratio down to the release point in fewer frames. It is set
        // after the level starts because the component is looked up in the running level.
        sanding.durabilityDecreaseMultiplier *= 4f;
        var full = sanding.sandingAttributeController!.Durability;

        RunUntilPointerTurns(game, sanding, toHeld: true);
        var releasedAt = RunUntilPointerTurns(game, sanding, toHeld: false);

        Assert.True(releasedAt < NoviceRelease.NoticeRatio, $"let go at {releasedAt}");
        // Durability stays at or below three quarters after this late release, whereas the careful
        // bot's earlier release brings it back to full.
        Assert.InRange(sanding.sandingAttributeController.Durability, 1f, 0.75f * full);
        var pressedAgainAt = RunUntilPointerTurns(game, sanding, toHeld: true);
        Assert.True(pressedAgainAt >= game.Bot.Conveyor.ResumeRatio, $"pressed again at {pressedAgainAt}");
    }

    [Fact]
    public void Hasty_NeverLetsGoWhileAnObjectRides()
    {
        using var game = new BotGame(new LaunchOptions { Skill = AutoplaySkill.Hasty });
        StartLevelOne(game);
        var sanding = Entity.FindFirstOfType<Sanding>()!;
        sanding.durabilityDecreaseMultiplier *= 4f;
        RunUntilPointerTurns(game, sanding, toHeld: true);

        var lettingGo = false;
        Assert.True(game.RunUntil(() =>
        {
            // Noted between frames, so the run ends at the first release or at game over,
            // whichever comes first.
            if (!game.Bot.Pointer.IsHeld) lettingGo = true;
            return lettingGo || GameManager.Instance!.GameState == GameStates.GAMEOVER;
        }), "neither a release nor a burst");

        // A release passes here if no DissolveObject exists at that moment, but the next check
        // still requires the game to be over.
        Assert.True(!lettingGo || Entity.FindFirstOfType<Grinder.Game.Slicing.DissolveObject>() == null, "let go while an object rode the belt");
        Assert.Equal(GameStates.GAMEOVER, GameManager.Instance!.GameState);
    }

    [Fact]
    public void InALevel_HoldsTheConveyorButtonUntilTheGrinderHeatsAndPressesAgainOnceCool()
    {
        using var game = new BotGame();
        StartLevelOne(game);
        var button = Entity.FindFirstOfType<ConveyorButtonManager>()!;
        var sanding = Entity.FindFirstOfType<Sanding>()!;
        sanding.durabilityDecreaseMultiplier *= 4f;
        var full = sanding.sandingAttributeController!.Durability;

        var press = NextPress(game);
        Assert.True(GameActions.TryLocateBelt(out var expected));
        AssertNear(expected, press.Position);
        // A matching position alone would not show that the press landed on the conveyor button;
        // the pointer system's pressed entity does.
        Assert.Same(button.Entity, game.Host.Runtime.RequireSystem<PointerSystem>().PressedEntity);
        Assert.True(sanding.sandingController!.CanAvailable);

        var releasedAt = RunUntilPointerTurns(game, sanding, toHeld: false);
        // The range is what separates this bot from the novice: it lets go at 0.75 or above, and
        // durability is then back at its full value.
        Assert.InRange(releasedAt, 0.75f, CarefulRelease.ReleaseRatio);
        Assert.False(sanding.sandingController.CanAvailable);
        Assert.Equal(full, sanding.sandingAttributeController.Durability);

        var pressedAgainAt = RunUntilPointerTurns(game, sanding, toHeld: true);
        Assert.True(pressedAgainAt >= game.Bot.Conveyor.ResumeRatio, $"pressed again at {pressedAgainAt}");
        Assert.True(sanding.sandingController.CanAvailable);
    }

    [Fact]
    public void InTheMenu_BuysTheCheapestAffordableUpgradeWhileOneIsAffordable_ThenTapsPlay()
    {
        using var game = new BotGame();
        // The active scene's name alone is not enough here, so the wait also covers levelInfo
        // being set. The money is added before another frame runs, so the bot's next decision
        // already sees it.
        game.WaitUntil("level 1 is loaded and registered", () => game.Host.Runtime.Scenes.ActiveScene.Name == "Level1" && GameManager.Instance!.levelInfo != null);
        var grinder = Entity.FindFirstOfType<SandingAttributesController>()!;
        // Shipped prices: speed 50 then 85, durability 50, size 75, income 100. With 110: speed, durability, then nothing.
        Assert.Equal((50, 50, 75, 100), (grinder.NextCost(UpgradeType.SPEED), grinder.NextCost(UpgradeType.DURABILITY), grinder.NextCost(UpgradeType.SIZE), grinder.NextCost(UpgradeType.INCOME)));
        Grinder.Game.Persistence.SaveManager.Instance!.AddToCurrentCurrency(110f);
        var menu = Ui.MENU!;

        // Speed and durability both cost 50, and the tie goes to speed. The balance runs 110, 60,
        // 10, and at 60 the next speed step at 85 is out of reach while durability is not.
        AssertTapAt(game, NextPress(game), CentreOf(menu.speedUpgradeButton!));
        AssertTapAt(game, NextPress(game), CentreOf(menu.durabilityUpgradeButton!));
        AssertTapAt(game, NextPress(game), CentreOf(menu.PlayButton!));
        game.WaitUntil("play starts the level", () => GameManager.Instance!.GameState == GameStates.GAME, 60);

        Assert.Equal(new UpgradeLevels(1, 1, 0, 0), GameView.Upgrades);
        Assert.Equal(10.0, GameView.Balance, 3);
    }
}
