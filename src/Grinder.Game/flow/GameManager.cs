using Grinder.Engine.Core;
using Grinder.Game.Persistence;
using Grinder.Game.Runner;
using Grinder.Game.UI;

namespace Grinder.Game.Flow;

/// <summary>
/// Owns the game state, switches the screens to match it and broadcasts every change through
/// <see cref="OnGameStateChange"/>. Survives scene loads; on its first frame it starts the saved level.
/// </summary>
public sealed class GameManager : SingletonBehaviour<GameManager>
{
    public UIManager? uiManager;

    /// <summary>The runner player, set by <see cref="PlayerSpawner"/> when it spawns one.</summary>
    public Player? player;

    public LevelInfo? levelInfo;

    private GameStates _gameState = GameStates.MENU;

    /// <summary>Raised with each stored state, in subscription order.</summary>
    public static event Action<GameStates>? OnGameStateChange;

    /// <summary>The current state. Setting it stores the value and broadcasts it, also when it did not change.</summary>
    public GameStates GameState
    {
        get => _gameState;
        set
        {
            _gameState = value;
            OnGameStateChange?.Invoke(value);
        }
    }

    /// <summary>The one entry point for state changes.</summary>
    public void SetState(GameStates state)
    {
        Log.Info("SetState: " + state);
        switch (state)
        {
            case GameStates.MENU: SetMenu(); break;
            case GameStates.GAME: SetGame(); break;
            case GameStates.LEVELCOMPLETE: SetLevelComplete(); break;
            case GameStates.GAMEOVER: SetGameOver(); break;
            default: GameState = state; break;
        }
    }

    /// <summary>Loads the level the saved level number selects, through the loading scene.</summary>
    public void LoadNextLevel() => SceneLoader.Instance!.LoadScene();

    protected override void Awake()
    {
        base.Awake();
        Entity.DontDestroyOnLoad(Entity);
    }

    protected override void Start()
    {
        SetLogger();
        uiManager = Entity.FindFirstOfType<UIManager>();
        if (uiManager == null) Log.Error("UIManagers bulunamadı!");
        Analytics.Service.Initialize();
        SceneLoader.Instance!.LoadScene();
    }

    private static void SetLogger() => Log.Enabled = false;

    private void SetMenu()
    {
        GameState = GameStates.MENU;
        uiManager?.OpenMenu();
    }

    private void SetGame()
    {
        GameState = GameStates.GAME;
        uiManager?.OpenGame();
    }

    private void SetLevelComplete()
    {
        if (_gameState != GameStates.GAME) return;
        GameState = GameStates.LEVELCOMPLETE;
        uiManager?.OpenLevelComplete();
        PlayerLevelStore.SetNextLevel();
    }

    private void SetGameOver()
    {
        if (_gameState != GameStates.GAME) return;
        GameState = GameStates.GAMEOVER;
        uiManager?.OpenGameOver();
    }
}
