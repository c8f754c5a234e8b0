/*
 * Checks how JsonDataStore maps a name to a JSON file and turns records into text and back. Each
 * test first builds a TempDataRoot, because the stores share one static root that has to point at
 * a fresh folder before anything is written. The tests then work on real files below JsonData.
 * Some plant raw text through ResourceDataStore, which writes to the same folder, to see how the
 * JSON store reads text it did not produce.
 */
using Grinder.Engine.Core;
using Grinder.Game.Persistence;

namespace Grinder.Game.Tests.Persistence;

public class JsonDataStoreTests
{
    [Theory]
    [InlineData("Tools/Config", "Tools/Config.json")]
    [InlineData("Tools/Config.json", "Tools/Config")]
    public void GetData_NameWithOrWithoutExtension_ReadsTheSameFile(string storedAs, string readAs)
    {
        using var data = new TempDataRoot();

        JsonDataStore.StoreData(storedAs, new EditorConfigData { testSceneName = "Level2" });

        // Both spellings have to end at one file: "Tools/Config" gains the extension, and
        // "Tools/Config.json" does not gain a second one.
        Assert.True(File.Exists(data.DataFile("JsonData/Tools/Config.json")));
        Assert.Equal("Level2", JsonDataStore.GetData<EditorConfigData>(readAs)!.testSceneName);
        Assert.True(JsonDataStore.Exists(readAs));
        Assert.Equal(Path.GetDirectoryName(data.DataFile("JsonData/Tools/Config.json")), JsonDataStore.GetDataDirectory(readAs));
    }

    [Fact]
    public void StoreData_Record_WritesCompactFieldsInDeclarationOrder()
    {
        using var data = new TempDataRoot();

        JsonDataStore.StoreData("c", new EditorConfigData { testSceneName = "A", testScenePath = "scenes/A.json" });

        Assert.Equal("""{"testSceneName":"A","testScenePath":"scenes/A.json"}""", File.ReadAllText(data.DataFile("JsonData/c.json")));
    }

    [Fact]
    public void StoreData_RecordWithAPublicProperty_WritesItsFieldsOnly()
    {
        using var data = new TempDataRoot();

        JsonDataStore.StoreData("s", new Sample { name = "A", count = 2 });

        // Label would read "A2" here, so its absence shows that a computed property stays out of
        // the text. The next comparison is by value, since record equality covers the fields.
        Assert.Equal("""{"name":"A","count":2}""", File.ReadAllText(data.DataFile("JsonData/s.json")));
        Assert.Equal(new Sample { name = "A", count = 2 }, JsonDataStore.GetData<Sample>("s"));
    }

    public sealed record Sample
    {
        public string name = "";

        public int count;

        public string Label => name + count;
    }

    [Fact]
    public void GetData_MissingKey_KeepsTheNewRecordsValue()
    {
        using var data = new TempDataRoot();
        ResourceDataStore.StoreData("JsonData/c.json", """{"testSceneName":"A"}""");

        var config = JsonDataStore.GetData<EditorConfigData>("c")!;

        // The stored text has no testScenePath, so that field keeps the "" a new record starts
        // with instead of becoming null.
        Assert.Equal(("A", ""), (config.testSceneName, config.testScenePath));
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("{ \"testSceneName\": ")]
    public void GetData_TextThatIsNotAnObject_IsNoneWithAnError(string text)
    {
        using var data = new TempDataRoot();
        ResourceDataStore.StoreData("JsonData/c.json", text);

        // Four cases are valid JSON of the wrong kind and the last is an object cut short. Each
        // gives null and a single error naming the file, not an exception.
        Assert.Null(JsonDataStore.GetData<EditorConfigData>("c"));
        var error = Assert.Single(data.LogLines.Errors);
        Assert.Contains("c.json", error);
    }
}
