/*
 * Covers how EditorConfigManager stores and reads the test scene's name and path in one JSON file.
 * Each test works in its own TempDataRoot, which also collects the log lines. Some tests go
 * through the manager only, others first plant text with ResourceDataStore to see how missing,
 * zero-length and malformed content is handled.
 */
using Grinder.Game.Persistence;

namespace Grinder.Game.Tests.Persistence;

public class EditorConfigManagerTests
{
    private const string ConfigFile = "JsonData/TemplateCustomData/EditorConfig.json";

    [Fact]
    public void SetTestScene_ThenGetTestScene_ReturnsTheSameStringsAndLogsTheName()
    {
        using var data = new TempDataRoot();

        EditorConfigManager.SetTestScene("Level3", "content/scenes/Level3.json");

        Assert.Equal(("Level3", "content/scenes/Level3.json"), EditorConfigManager.GetTestScene());
        // Compared as raw text, so key names, key order and the lack of whitespace are part of the
        // check.
        Assert.Equal("""{"testSceneName":"Level3","testScenePath":"content/scenes/Level3.json"}""", File.ReadAllText(data.DataFile(ConfigFile)));
        Assert.Contains("Setting test scene to Level3", data.LogLines.Infos);
    }

    [Fact]
    public void ClearTestScene_NoConfigurationFile_CreatesItWithEmptyValues()
    {
        using var data = new TempDataRoot();

        EditorConfigManager.ClearTestScene();

        Assert.Equal("""{"testSceneName":"","testScenePath":""}""", File.ReadAllText(data.DataFile(ConfigFile)));
        Assert.Equal(("", ""), EditorConfigManager.GetTestScene());
    }

    [Fact]
    public void GetTestScene_NoFile_IsEmpty()
    {
        using var data = new TempDataRoot();

        Assert.Equal(("", ""), EditorConfigManager.GetTestScene());
        // Reading must not create the file; in these tests only setting or clearing does.
        Assert.False(File.Exists(data.DataFile(ConfigFile)));
    }

    [Fact]
    public void GetTestScene_ZeroLengthFile_IsEmptyAndSetStartsFromANewRecord()
    {
        using var data = new TempDataRoot();
        // A file of no length counts as having no record yet, so unlike malformed text it logs no
        // error.
        ResourceDataStore.StoreData(ConfigFile, "");

        Assert.Equal(("", ""), EditorConfigManager.GetTestScene());
        EditorConfigManager.SetTestScene("Level1", "p");
        Assert.Equal(("Level1", "p"), EditorConfigManager.GetTestScene());
        Assert.Empty(data.LogLines.Errors);
    }

    [Theory]
    [InlineData("[\"Level1\"]")]
    [InlineData("not json")]
    public void GetTestScene_TextThatIsNotAnObject_IsEmptyWithAnError(string text)
    {
        using var data = new TempDataRoot();
        ResourceDataStore.StoreData(ConfigFile, text);

        Assert.Equal(("", ""), EditorConfigManager.GetTestScene());
        // The array is valid JSON and the other text is not, yet both give one error and blank
        // values instead of an exception.
        Assert.Single(data.LogLines.Errors);
        // Clearing must also work on top of unreadable text, replacing it with a whole new record.
        EditorConfigManager.ClearTestScene();
        Assert.Equal("""{"testSceneName":"","testScenePath":""}""", File.ReadAllText(data.DataFile(ConfigFile)));
    }
}
