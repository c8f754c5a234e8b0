using Grinder.Engine.Content;
using Grinder.Engine.Core;
using Grinder.Game.Persistence;

namespace Grinder.Game.Flow;

/// <summary>Starts the game in a runtime: content, the start scene, and optionally a test scene through the loader.</summary>
public static class GameStartup
{
    /// <summary>The content folder next to the executable.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Opens and checks all content; throws <see cref="SceneBuildException"/> naming the first problem.</summary>
    public static ContentLibrary OpenContent(string contentRoot)
    {
        if (!Directory.Exists(contentRoot)) throw new SceneBuildException($"The content folder '{contentRoot}' does not exist.");
        var library = new ContentLibrary(contentRoot);
        library.ValidateAll();
        CheckLevelList(library);
        return library;
    }

    /// <summary>
    /// Adds the content to the runtime and asks for the start scene. With <paramref name="testScene"/>, the
    /// scene is started through the loader's test-scene route once the start scene is up.
    /// </summary>
    public static void Boot(EngineRuntime runtime, ContentLibrary content, string dataFolder, string? testScene = null)
    {
        ResourceDataStore.DataRoot = dataFolder;
        runtime.Scenes.AddSource(content);
        if (testScene != null)
        {
            void OnLoaded(Scene scene)
            {
                if (scene.Name != GlobalConsts.MainSceneName) return;
                runtime.Scenes.SceneLoaded -= OnLoaded;
                EditorConfigManager.SetTestScene(testScene, Path.Combine("content", "scenes", testScene + ".json"));
                SceneLoader.Instance?.TryLoadTestScene();
            }
            runtime.Scenes.SceneLoaded += OnLoaded;
        }
        runtime.Scenes.LoadScene(GlobalConsts.MainSceneName);
    }

    /// <summary>The start and loading scenes exist, and every name in the start scene's level list is a scene.</summary>
    private static void CheckLevelList(ContentLibrary library)
    {
        foreach (var name in new[] { GlobalConsts.MainSceneName, GlobalConsts.LoadSceneName })
        {
            if (!library.Contains(name)) throw new SceneBuildException($"{library.RootFolder}: the scene '{name}' is missing.");
        }
        var main = new Scene(GlobalConsts.MainSceneName);
        library.Build(GlobalConsts.MainSceneName, main, null);
        SceneLoader? loader = null;
        foreach (var root in main.RootEntities) loader ??= root.GetComponentInChildren<SceneLoader>(includeInactive: true);
        if (loader == null) throw new SceneBuildException($"{library.SceneFileDisplay(GlobalConsts.MainSceneName)}: no entity has a SceneLoader.");
        foreach (var level in loader.GetAllScenes())
        {
            if (!library.Contains(level))
                throw new SceneBuildException($"{library.SceneFileDisplay(GlobalConsts.MainSceneName)}: SceneLoader.allScenes names '{level}', which is not a scene (scenes: {string.Join(", ", library.SceneNames)}).");
        }
    }
}
