
/*
 * Keeps shared strings in one place; GameStartup and SceneLoader use the two scene names to check,
 * load and recognise scenes.
 */
namespace Grinder.Game.Flow;

/// <summary>String constants shared by the whole game: save keys, scene names, a data-file path.</summary>
public static class GlobalConsts
{
    public const string MainSceneName = "Main";
    public const string MainScenePath = "Assets/Scenes/" + MainSceneName + ".unity";
    public const string SandingSpeed = "SandingSpeed";
    /// <summary>
    /// The stored text differs from the constant's name, so refer to this key through the constant.
    /// </summary>
    public const string SandingDurability = "SandingLevel";
    public const string SandingSize = "SandingSize";
    public const string Income = "Income";
    public const string CurrentCurrencyKey = "CurrentCurrencyInt";
    public const string CheckPoint = "CheckPoint";
    public const string CheckPointMeter = "CheckPointMeter";
    public const string SwipeObjectTutorial = "SwipeObjectTutorial";
    /// <summary>
    /// SceneLoader passes through this scene for every accepted level request.
    /// </summary>
    public const string LoadSceneName = "LoadScene";

    public static class TemplateCustomData
    {
        public const string EditorConfigFilePath = "TemplateCustomData/EditorConfig.json";
    }
}
