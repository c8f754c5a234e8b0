using Grinder.Engine.Core;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;
using Grinder.Game.UI;

namespace Grinder.Game.Tests;

/// <summary>Builds the start scene's managers and screens in code, with empty level scenes.</summary>
public sealed class MainSceneFixture
{
    public GameManager GameManager = null!;
    public SceneLoader SceneLoader = null!;
    public SaveManager SaveManager = null!;
    public UIManager UIManager = null!;

    public static MainSceneFixture Build(GameTestKit kit, params string[] levels)
    {
        var scenes = kit.Runtime.Scenes.Code;
        scenes.Register(GlobalConsts.LoadSceneName, _ => { });
        foreach (var level in levels) scenes.Register(level, s => s.CreateEntity("LevelInfo").AddComponent<LevelInfo>());

        var f = new MainSceneFixture();
        var managers = kit.Create("Managers");
        f.GameManager = managers.AddComponent<GameManager>();
        f.SaveManager = managers.AddComponent<SaveManager>();
        f.SceneLoader = managers.AddComponent<SceneLoader>();
        f.SceneLoader.SetAllScenes(levels);

        var ui = kit.Create("UI");
        f.UIManager = ui.AddComponent<UIManager>();
        f.UIManager.MENU = Screen<MenuCanvasManager>(ui, "Menu");
        f.UIManager.GAME = Screen<GamePlayCanvasManager>(ui, "Game");
        f.UIManager.LEVELCOMPLETE = Screen<LevelCompleteCanvasManager>(ui, "LevelComplete");
        f.UIManager.GAMEOVER = Screen<GameOverCanvasManager>(ui, "GameOver");
        Entity.DontDestroyOnLoad(ui);
        return f;
    }

    private static T Screen<T>(Entity ui, string name) where T : CanvasManager, new()
    {
        var root = Entity.Create(name, ui.Transform);
        var canvas = root.AddComponent<Canvas>();
        var group = root.AddComponent<PanelGroup>();
        var screen = root.AddComponent<T>();
        screen.canvas = canvas;
        screen.canvasGroup = group;
        return screen;
    }

    public static bool IsShown(CanvasManager screen) =>
        screen.canvas!.Entity.ActiveSelf && screen.canvasGroup!.Alpha == 1f && screen.canvasGroup.Interactable;

    public static bool IsHidden(CanvasManager screen) =>
        !screen.canvas!.Entity.ActiveSelf && screen.canvasGroup!.Alpha == 0f && !screen.canvasGroup.Interactable;
}
