using Grinder.Engine.Core;
using Grinder.Game.Persistence;

namespace Grinder.Game.Flow;

/// <summary>
/// Chooses the level scene (list order, then at random), remembers its name and switches to the loading
/// scene, which loads it in the background. Also keeps a test-scene choice for tooling.
/// </summary>
public sealed class SceneLoader : SingletonBehaviour<SceneLoader>
{
    static SceneLoader() => EngineRuntime.RegisterStaticReset(() =>
    {
        CurrentLoadingSceneName = "";
        CanLoad = true;
    });

    /// <summary>Name of the level scene requested last; read by the loading scene.</summary>
    public static string CurrentLoadingSceneName { get; set; } = "";

    /// <summary>False from an accepted request until the loading scene's first frame.</summary>
    public static bool CanLoad { get; set; } = true;

    [Authored, NotEmpty, NotOneOf("is a scene of the game's flow, not a level", GlobalConsts.MainSceneName, GlobalConsts.LoadSceneName)]
    private string[] allScenes = Array.Empty<string>();

    private int _testSceneIndex;

    protected override void Start()
    {
        Entity.DontDestroyOnLoad(Entity);
        if (_testSceneIndex != -1 && _testSceneIndex >= allScenes.Length) _testSceneIndex = -1;
    }

    /// <summary>Loads the level that the saved level number selects.</summary>
    public void LoadScene()
    {
        var level = PlayerLevelStore.GetCurrentLevel();
        if (level > allScenes.Length) LoadLoaderFor(GetRandomScene());
        else LoadLoaderFor(allScenes[level - 1]);
    }

    /// <summary>Loads the named scene through the loading scene.</summary>
    public void LoadSceneNamed(string sceneName) => LoadLoaderFor(sceneName);

    /// <summary>Loads the configured test scene; false when there is none.</summary>
    public bool TryLoadTestScene()
    {
        var name = EditorConfigManager.GetTestScene().Item1;
        if (string.IsNullOrWhiteSpace(name))
        {
            if (_testSceneIndex < 0) return false;
            name = allScenes[_testSceneIndex];
        }
        LoadLoaderFor(name);
        return true;
    }

    public void SetTestScene(int? index = null) =>
        _testSceneIndex = index.HasValue && index.Value < allScenes.Length ? index.Value : -1;

    public string[] GetAllScenes() => allScenes;

    public int CurrentTestSceneIndex() => _testSceneIndex;

    public void SetAllScenes(string[] scenes) => allScenes = scenes;

    private string GetRandomScene()
    {
        Log.Info("Load Random Scene");
        return allScenes[GameRandom.Range(0, allScenes.Length)];
    }

    private static void LoadLoaderFor(string requestedScene)
    {
        if (!CanLoad) return;
        CanLoad = false;
        CurrentLoadingSceneName = requestedScene;
        EngineRuntime.Require().Scenes.LoadScene(GlobalConsts.LoadSceneName);
    }
}
