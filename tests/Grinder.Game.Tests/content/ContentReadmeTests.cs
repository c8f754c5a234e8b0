/*
 * Takes the JSON blocks out of the content README and loads each one against a temporary copy of
 * the shipped content. Two more tests compare the level printed in full with the shipped file, and
 * the quoted error line with the message the loader really throws. Blocks are known by their index
 * in the README, which is read again on each access. A test that makes a content copy deletes it
 * in a finally block.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Grinder.Engine.Core;
using Grinder.Game.Flow;

namespace Grinder.Game.Tests.Content;

/// <summary>content/README.md tells the truth: every JSON example in it loads against the shipped content.</summary>
public class ContentReadmeTests
{
    private static string Readme => File.ReadAllText(Path.Combine(GameContent.Root, "README.md"));

    /// <summary>
    /// Rows carry only the index of a block; the test looks up the text again, so both sides must
    /// list the blocks in the same order.
    /// </summary>
    public static TheoryData<int> Examples()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < JsonBlocks().Count; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// The lazy group stops at the first closing fence, and Singleline lets the dot cross line
    /// breaks. The opening fence must be followed directly by a line feed.
    /// </summary>
    private static IReadOnlyList<string> JsonBlocks() =>
        Regex.Matches(Readme, "```json\n(.*?)```", RegexOptions.Singleline).Select(m => m.Groups[1].Value).ToList();

    /// <summary>A copy of the shipped content with one more file; disposed with its folder.</summary>
    private static string ContentWith(string relativePath, string json)
    {
        // The GUID keeps runs apart. The returned path is the inner folder, so callers have to
        // delete its parent.
        var root = Path.Combine(Path.GetTempPath(), "grinder-readme-" + Guid.NewGuid().ToString("N"), "content");
        foreach (var file in Directory.GetFiles(GameContent.Root, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(GameContent.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var path = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // This overwrites a shipped file at the same path, which is how a changed Level1 takes the
        // place of the copied one.
        File.WriteAllText(path, json);
        return root;
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void JsonExample_LoadsAgainstTheShippedContent(int index)
    {
        var json = JsonBlocks()[index];
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var top = doc.RootElement;
        // The top-level keys decide the kind, and with it the folder: "entities" or "rig" makes a
        // scene, "type" together with "fields" an asset, and anything else is loaded as a
        // template.
        var isScene = top.TryGetProperty("entities", out _) || top.TryGetProperty("rig", out _);
        var isAsset = top.TryGetProperty("type", out _) && top.TryGetProperty("fields", out _);
        var file = isScene ? "scenes/ReadmeExample.json" : isAsset ? "data/readme/Example.json" : "templates/readme/Example.json";
        var root = ContentWith(file, json);
        try
        {
            var library = GameStartup.OpenContent(root);
            if (isScene) library.Build("ReadmeExample", new Scene("ReadmeExample"), null);
            else if (isAsset) Assert.NotNull(library.GetAsset("readme/Example"));
            else Assert.NotNull(library.GetTemplate("readme/Example").Build());
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }

    [Fact]
    public void LevelShownInFull_IsTheShippedFile()
    {
        var shown = JsonBlocks().First(b => b.Contains("\"rig\": \"rigs/Belt\"", StringComparison.Ordinal));

        Assert.Contains("`scenes/Level3.json` in full:", Readme);
        Assert.Equal(Normalized(File.ReadAllText(Path.Combine(GameContent.Root, "scenes", "Level3.json"))), Normalized(shown));
    }

    [Fact]
    public void ErrorLineShown_IsTheLoadersOwn()
    {
        var shown = Regex.Match(Readme, "^    (content/scenes/Level1.json: .*)$", RegexOptions.Multiline).Groups[1].Value;
        var level = File.ReadAllText(Path.Combine(GameContent.Root, "scenes", "Level1.json"));
        // Replace does nothing when the text is absent, so this check makes sure that the broken
        // value of 0 really gets into the copy.
        Assert.Contains("\"countForLevelPass\": 5", level);
        var root = ContentWith("scenes/Level1.json", level.Replace("\"countForLevelPass\": 5", "\"countForLevelPass\": 0", StringComparison.Ordinal));
        try
        {
            var error = Assert.Throws<SceneBuildException>(() => GameStartup.OpenContent(root).Build("Level1", new Scene("Level1"), null));

            Assert.Equal(shown, error.Message);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }

    /// <summary>
    /// Parsing and serializing again drops whitespace but keeps the order of properties, so layout
    /// may differ between two texts while order may not. Comments and trailing commas make the
    /// parse throw.
    /// </summary>
    private static string Normalized(string json) => JsonSerializer.Serialize(JsonDocument.Parse(json).RootElement);
}
