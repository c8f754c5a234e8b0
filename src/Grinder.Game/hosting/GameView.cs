using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.Storage;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.Nails;
using Grinder.Game.Persistence;
using Grinder.Game.Runner;
using Grinder.Game.Slicing;
using Grinder.Game.UI;

namespace Grinder.Game.Hosting;

/// <summary>
/// What the game's hosts (the window, the headless runner, the bot, the reports, the replays) may know of the
/// running game. Read-only: nothing here changes the game or its saved values. Cheap enough for every frame
/// unless a member says otherwise.
/// </summary>
public static class GameView
{
    /// <summary>The game state, or null before the game manager exists.</summary>
    public static GameStates? State => GameManager.Instance is { IsDestroyed: false } game ? game.GameState : null;

    /// <summary>Calls <paramref name="onChange"/> with the new state whenever the game state changes, until <see cref="UnwatchState"/> (or a fresh runtime).</summary>
    public static void WatchState(Action<GameStates> onChange) => GameManager.OnGameStateChange += onChange;

    /// <summary>Stops the calls <see cref="WatchState"/> began.</summary>
    public static void UnwatchState(Action<GameStates> onChange) => GameManager.OnGameStateChange -= onChange;

    /// <summary>The active scene's name ("" without a runtime).</summary>
    public static string SceneName => EngineRuntime.Current?.Scenes.ActiveScene.Name ?? "";

    /// <summary>True for a scene where play happens: every scene but the start and the loading scenes.</summary>
    public static bool IsLevelScene(string sceneName) =>
        sceneName != GlobalConsts.MainSceneName && sceneName != GlobalConsts.LoadSceneName;

    /// <summary>True once a level scene is up and has registered itself with the game.</summary>
    public static bool IsInLevel =>
        IsLevelScene(SceneName) && GameManager.Instance is { IsDestroyed: false, levelInfo: { IsDestroyed: false } };

    /// <summary>The number of the level being played, counted from 1.</summary>
    public static int CurrentLevel => PlayerLevelStore.GetCurrentLevel();

    /// <summary>The player's balance.</summary>
    public static double Balance =>
        SaveManager.Instance is { IsDestroyed: false } save
            ? save.GetCurrentCurrency()
            : SavedValues.Preferences.GetFloat(GlobalConsts.CurrentCurrencyKey, 0f);

    /// <summary>The four saved upgrade levels.</summary>
    public static UpgradeLevels Upgrades
    {
        get
        {
            var store = SavedValues.Preferences;
            return new UpgradeLevels(
                store.GetInt(GlobalConsts.SandingSpeed, 0),
                store.GetInt(GlobalConsts.SandingDurability, 0),
                store.GetInt(GlobalConsts.SandingSize, 0),
                store.GetInt(GlobalConsts.Income, 0));
        }
    }

    /// <summary>The price of the next level of the upgrade at the level's grinder; −1 when fully bought or when no grinder is up.</summary>
    public static int UpgradePrice(UpgradeType type) =>
        Entity.FindFirstOfType<SandingAttributesController>() is { Costs: not null } grinder ? grinder.NextCost(type) : -1;

    /// <summary>
    /// What the player sees of the grinder's heat: the share of its durability left (1 = cool, 0 = about to burst),
    /// which its colour shows; null when no grinder is up.
    /// </summary>
    public static float? GrinderDurability =>
        Entity.FindFirstOfType<Sanding>() is { sandingAttributeController: { } attributes } sanding && attributes.Durability > 0f
            ? sanding.CurrentDurability / attributes.Durability
            : null;

    /// <summary>True while an object of the level rides the belt or sits in the grinder.</summary>
    public static bool ObjectRides => Entity.FindFirstOfType<DissolveObject>() != null;

    /// <summary>A nail still in an object, the first found, or null.</summary>
    public static NailTarget? Nail => Entity.FindFirstOfType<SwipeController>() is { } nail ? new NailTarget(nail) : null;

    /// <summary>Every nail still in its object (an object may hold several); allocates the list: for a bot's choice, not every frame of play.</summary>
    public static List<NailTarget> Nails()
    {
        var nails = Entity.FindAllOfType<SwipeController>();
        var targets = new List<NailTarget>(nails.Count);
        for (var i = 0; i < nails.Count; i++) targets.Add(new NailTarget(nails[i]));
        return targets;
    }

    /// <summary>True once the player has done the nail tutorial (it is never shown again).</summary>
    public static bool NailTutorialDone =>
        SavedValues.Preferences.GetInt(GlobalConsts.SwipeObjectTutorial, 0) == 1;

    /// <summary>The level's nail tutorial while it is still to be done, or null.</summary>
    public static NailTutorialView? PendingNailTutorial =>
        !NailTutorialDone && GameManager.Instance?.levelInfo?.swipeObjectTutorial is { IsDestroyed: false } tutorial
            ? new NailTutorialView(tutorial)
            : null;

    /// <summary>True while the menu screen is the one shown.</summary>
    public static bool MenuShown => GameManager.Instance?.uiManager is { CurrentUIState: UIManager.UIState.Menu, MENU: not null };

    /// <summary>A button of the game's screens, or null when its screen has none.</summary>
    public static Button? ButtonOf(HostButton button)
    {
        var ui = GameManager.Instance?.uiManager;
        return button switch
        {
            HostButton.Play => ui?.MENU?.PlayButton,
            HostButton.Next => ui?.LEVELCOMPLETE?.NextButton,
            HostButton.TryAgain => ui?.GAMEOVER?.TryAgainButton,
            HostButton.SpeedUpgrade => ui?.MENU?.speedUpgradeButton,
            HostButton.DurabilityUpgrade => ui?.MENU?.durabilityUpgradeButton,
            HostButton.SizeUpgrade => ui?.MENU?.sizeUpgradeButton,
            HostButton.IncomeUpgrade => ui?.MENU?.incomeUpgradeButton,
            HostButton.Shop => ui?.MENU?.shopButton,
            HostButton.Settings => Entity.FindFirstOfType<SettingCanvasManager>()?.settingsButton,
            HostButton.CloseSettings => Entity.FindFirstOfType<SettingCanvasManager>()?.closePanelButton,
            _ => null,
        };
    }

    /// <summary>True while the settings panel is open.</summary>
    public static bool SettingsOpen => Entity.FindFirstOfType<SettingCanvasManager>() is { IsPanelOpened: true };

    /// <summary>The runner of a runner scene while it is in play, or null.</summary>
    public static Entity? Runner =>
        GameManager.Instance is { GameState: GameStates.GAME, player: { IsDestroyed: false } player } ? player.Entity : null;

    /// <summary>Adds the colliders that end a run when the runner touches them (a slow search: call it once per scene).</summary>
    public static void FindRunnerObstacles(List<Collider> into)
    {
        foreach (var touch in Entity.FindAllOfType<SetStateWhenPlayerTouch>())
        {
            if (touch.stateToSet == GameStates.GAMEOVER && touch.Entity.GetComponent<Collider>() is { } collider) into.Add(collider);
        }
    }

    /// <summary>Adds the entities of the coins of a runner scene (a slow search: call it once per scene).</summary>
    public static void FindCoins(List<Entity> into)
    {
        foreach (var coin in Entity.FindAllOfType<CoinCollect>()) into.Add(coin.Entity);
    }
}
