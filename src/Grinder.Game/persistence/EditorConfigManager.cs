using Grinder.Engine.Core;
using Grinder.Game.Flow;

namespace Grinder.Game.Persistence;

/// <summary>
/// Keeps the editor's test scene in "TemplateCustomData/EditorConfig.json" of the <see cref="JsonDataStore"/>.
/// Read by the scene loader's test-scene route; every call reads or writes the file.
/// </summary>
public static class EditorConfigManager
{
    private const string EditorConfigFilePath = GlobalConsts.TemplateCustomData.EditorConfigFilePath;

    public static void SetTestScene(string sceneName, string scenePath)
    {
        Log.Info("Setting test scene to " + sceneName);
        var config = GetConfig() ?? new EditorConfigData();
        config.testSceneName = sceneName;
        config.testScenePath = scenePath;
        SetConfig(config);
    }

    /// <summary>The stored name and path; both empty when there is no configuration.</summary>
    public static (string Name, string Path) GetTestScene()
    {
        var config = GetConfig();
        return config == null ? ("", "") : (config.testSceneName ?? "", config.testScenePath ?? "");
    }

    /// <summary>Stores an empty name and path; the file stays.</summary>
    public static void ClearTestScene()
    {
        var config = GetConfig() ?? new EditorConfigData();
        config.testSceneName = "";
        config.testScenePath = "";
        SetConfig(config);
    }

    private static EditorConfigData? GetConfig() => JsonDataStore.GetData<EditorConfigData>(EditorConfigFilePath);

    private static void SetConfig(EditorConfigData data) => JsonDataStore.StoreData(EditorConfigFilePath, data);
}
