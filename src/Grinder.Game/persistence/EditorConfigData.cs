namespace Grinder.Game.Persistence;

/// <summary>The editor's choice of a test scene; stored as <c>{"testSceneName":"…","testScenePath":"…"}</c>.</summary>
public sealed record EditorConfigData
{
    /// <summary>The scene to load instead of the level's; empty means none.</summary>
    public string testSceneName = "";

    /// <summary>The project path of that scene's file; stored alongside, read by nothing in the game.</summary>
    public string testScenePath = "";
}
