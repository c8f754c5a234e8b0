/*
 * Each test spoils something on disk first, then starts the game as its own process and judges it
 * by exit code, standard error, the JSON report and the files left behind. SeededData and Damage
 * prepare a broken data folder, while AppFolder.Copy gives a private copy of the game whose
 * content can be spoiled. Start runs the game on either, and the assertions depend on its --report
 * json output. Trouble in the data folder's stores or configuration should leave the game running;
 * bad content, or a data folder that cannot be made, should end it with exit 2.
 */
using System.Text.Json;
using Grinder.Engine.Storage;

namespace Grinder.Desktop.Tests.Robustness;

/// <summary>
/// Damaged and hostile files on disk: the game starts where it can (a fresh store, the rest kept as it was),
/// ends with exit 2 and one line naming the file where it cannot, and never shows a stack trace.
/// </summary>
public class DamagedFilesTests
{
    /// <summary>
    /// The store the tests damage. The one below stays intact, to show that trouble in one file
    /// does not spread to the other.
    /// </summary>
    private const string Progress = "preferences.db";
    private const string Other = "savefile.db";
    private const string EditorConfig = "Assets/Resources/Data/JsonData/TemplateCustomData/EditorConfig.json";

    /// <summary>A data folder holding level 3 and a balance of 79 in the progress store, and one value the game knows in the other.</summary>
    private static string SeededData()
    {
        var data = GrinderProcess.TempFolder();
        // Each store is closed by its using block before the path is returned, so the tests can
        // overwrite the files and the game can open them.
        using (var progress = KeyValueStore.Open(Path.Combine(data, Progress)))
        {
            progress.SetInt("CurrentLevelInt", 3);
            // This value is stored as a float although its key ends in Int. 79 is exact in a
            // float, so it can be compared for equality later.
            progress.SetFloat("CurrentCurrencyInt", 79f);
        }
        using (var other = KeyValueStore.Open(Path.Combine(data, Other))) other.SetInt("CheckPoint", 5);
        return data;
    }

    /// <summary>
    /// Runs the game for a fixed number of frames so that it ends by itself. Passing app runs it
    /// from that folder, which is how spoiled content reaches it.
    /// </summary>
    private static GrinderProcess.Result Start(string data, string? app = null, int frames = 30) =>
        GrinderProcess.Run(new[] { "--headless", "--frames", frames.ToString(), "--data-dir", data, "--report", "json" }, appFolder: app);

    /// <summary>
    /// .NET begins each stack frame line with three spaces and "at", so this catches a printed
    /// trace even where the word Exception is missing. Both streams are searched.
    /// </summary>
    private static void AssertNoStackTrace(GrinderProcess.Result run)
    {
        Assert.DoesNotContain("   at ", run.Stdout + run.Stderr);
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr);
    }

    /// <summary>
    /// Parsing takes the whole of standard output, so it also fails if the game prints anything
    /// besides the report there.
    /// </summary>
    private static JsonElement Saved(GrinderProcess.Result run) => JsonDocument.Parse(run.Stdout).RootElement.GetProperty("saved");

    /// <summary>
    /// Spoils the file in place. An unknown kind throws, so a mistyped test row fails and does not
    /// run against a healthy store.
    /// </summary>
    private static void Damage(string kind, string file)
    {
        switch (kind)
        {
            case "random bytes":
                File.WriteAllBytes(file, RandomBytes(8192, 1));
                break;
            case "truncated":
                // Cut inside the first page, whose end holds the table's layout.
                using (var s = File.OpenWrite(file)) s.SetLength(600);
                break;
            case "empty":
                File.WriteAllBytes(file, Array.Empty<byte>());
                break;
            case "a folder":
                // The file has to go first, since a folder cannot be created under a name that a
                // file holds. The text file inside lets the test check later that the folder's
                // contents were kept.
                File.Delete(file);
                Directory.CreateDirectory(file);
                File.WriteAllText(Path.Combine(file, "keep.txt"), "mine");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>
    /// The seed fixes the bytes, so a failing case can be repeated exactly.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("a folder")]
    public void DamagedStore_GameStartsOnAFreshStoreAndKeepsTheDamagedOneAside(string kind)
    {
        var data = SeededData();
        var path = Path.Combine(data, Progress);
        Damage(kind, path);
        // Null means that the damage turned the path into a folder, which has no bytes to compare;
        // the end of the test picks its check by this.
        var damaged = File.Exists(path) ? File.ReadAllBytes(path) : null;
        var otherBefore = File.ReadAllBytes(Path.Combine(data, Other));

        var run = Start(data);

        Assert.True(run.ExitCode == 0, run.Stderr);
        AssertNoStackTrace(run);
        var saved = Saved(run);
        // Level 3 was saved before the damage, so its absence shows that the game began on a new
        // store. CheckPoint must still be 5, because it lives in the undamaged one.
        Assert.False(saved.TryGetProperty("CurrentLevelInt", out _), "the damaged store's values came back");
        Assert.Equal(5, saved.GetProperty("CheckPoint").GetInt32());
        Assert.Equal(otherBefore, File.ReadAllBytes(Path.Combine(data, Other)));
        // SQLite takes a zero-length file as a new, empty database, and there is no content to
        // keep, so no file set aside is expected for this kind.
        if (kind == "empty") return;
        // Nothing of the damaged file is lost: it stands beside the fresh store as it was.
        var aside = Assert.Single(Directory.GetFileSystemEntries(data, Progress + ".corrupt-*"), p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));
        // The filter above drops -wal and -shm companions, which may be set aside next to the
        // store, so that exactly one entry remains: the damaged file or the folder.
        if (damaged != null) Assert.Equal(damaged, File.ReadAllBytes(aside));
        else Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "keep.txt")));
    }

    [Fact]
    public void StaleWalOfRandomBytes_IsIgnoredAndTheValuesStay()
    {
        var data = SeededData();
        // SQLite uses a write-ahead log only if its header and checksums are valid, so these bytes
        // should count for nothing and the values in the main file should stand.
        File.WriteAllBytes(Path.Combine(data, Progress + "-wal"), RandomBytes(4000, 2));

        var run = Start(data);

        Assert.True(run.ExitCode == 0, run.Stderr);
        AssertNoStackTrace(run);
        Assert.Equal(3, Saved(run).GetProperty("CurrentLevelInt").GetInt32());
        Assert.Equal(79, Saved(run).GetProperty("CurrentCurrencyInt").GetDouble());
        // The store itself is sound, so it must not be treated as damaged and moved aside.
        Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
    }

    [Fact]
    public void DataFolderThatCannotBeCreated_ExitsTwoWithOneLineNamingIt()
    {
        // Runs as any user, root included (a read-only mode does not stop root): a file stands where the folder would be.
        var parent = GrinderProcess.TempFolder();
        var blocker = Path.Combine(parent, "file");
        File.WriteAllText(blocker, "not a folder");

        var run = Start(Path.Combine(blocker, "data"));

        AssertNoStackTrace(run);
        Assert.Equal(2, run.ExitCode);
        // Dropping empty entries ignores the final line break, and Assert.Single returns the one
        // line left, so this checks both the count and the path named.
        Assert.Contains(blocker, Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    /// <summary>
    /// Two rows are valid JSON of the wrong kind, an array and a string; the third breaks off in
    /// the middle of an object.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{ \"testScene\": ")]
    public void EditorConfigNotAJsonObject_GameStartsAtTheSavedLevelAndLeavesTheFile(string text)
    {
        var data = SeededData();
        var config = Path.Combine(data, EditorConfig);
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        File.WriteAllText(config, text);

        // The run lasts 600 frames and not the default 30, because the test asks which scene the
        // game has reached.
        var run = Start(data, frames: 600);

        Assert.True(run.ExitCode == 0, run.Stderr);
        AssertNoStackTrace(run);
        Assert.Equal("Level3", JsonDocument.Parse(run.Stdout).RootElement.GetProperty("scene").GetString());
        Assert.Equal(text, File.ReadAllText(config));
    }

    /// <summary>
    /// The empty kind is left out: the test above does not expect such a file to be set aside
    /// either.
    /// </summary>
    [Theory]
    [InlineData("random bytes")]
    [InlineData("truncated")]
    [InlineData("a folder")]
    public void DamagedStore_PlayerSeesOneLineNamingTheFile(string kind)
    {
        var data = SeededData();
        Damage(kind, Path.Combine(data, Progress));

        var run = Start(data);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains(Progress, Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void EditorConfigNotAJsonObject_WithASceneToStart_StartsItAndSaysWhatWasWrong()
    {
        // The configuration is read only when a scene is named on the command line.
        var data = SeededData();
        var config = Path.Combine(data, EditorConfig);
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        File.WriteAllText(config, "[1, 2]");

        // Start has no way to name a scene, so the command line is built here. Level2 differs from
        // the saved level 3, so the result shows that the argument won.
        var run = GrinderProcess.Run(new[] { "--headless", "--frames", "600", "--scene", "Level2", "--data-dir", data, "--report", "json" });

        Assert.True(run.ExitCode == 0, run.Stderr);
        AssertNoStackTrace(run);
        Assert.Equal("Level2", JsonDocument.Parse(run.Stdout).RootElement.GetProperty("scene").GetString());
        // Only lines starting with [error] are counted, so other output on standard error is
        // allowed here.
        var error = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains("EditorConfig.json", error);
    }

    /// <summary>
    /// Each row gives a content file, the text to find, its replacement and a word the error must
    /// hold. The results are still valid JSON, so it is the meaning that must be refused: an object
    /// or level that does not exist, a volume of 7, negative amounts, a number among scene names.
    /// </summary>
    [Theory]
    [InlineData("scenes/Level1.json", "\"objects/Crate\"", "\"objects/NoSuchCrate\"", "NoSuchCrate")]
    [InlineData("scenes/Main.json", "\"volume\": 0.6", "\"volume\": 7", "volume")]
    [InlineData("scenes/Main.json", "\"Level5\", \"Level6\"", "\"Level5\", \"Level99\"", "Level99")]
    [InlineData("data/SandingAttributes.json", "\"startDurability\": 100", "\"startDurability\": -100", "startDurability")]
    [InlineData("data/SandingAttributes.json", "\"startIncome\": 1", "\"startIncome\": -1", "startIncome")]
    [InlineData("scenes/Main.json", "\"allScenes\": [", "\"allScenes\": [ 12, ", "allScenes")]
    public void HostileContent_ExitsTwoWithOneLineNamingTheFile(string file, string find, string replace, string expected)
    {
        // The content is changed in a copy, because the built game is shared with the other tests.
        var app = AppFolder.Copy();
        var path = Path.Combine(app, "content", file);
        var text = File.ReadAllText(path);
        // If the content no longer held this text, Replace would change nothing and the game would
        // start normally; this check names the real cause.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));

        AssertExitsTwoNaming(app, "content/" + file, expected);
    }

    [Fact]
    public void DeeplyNestedContent_ExitsTwoWithOneLineNamingTheFile()
    {
        var app = AppFolder.Copy();
        // The brackets balance, so depth is the only fault. Unbounded recursion over 100,000
        // levels could overflow the stack, which ends a .NET process without a chance to catch it,
        // so the reader has to stop at a limit and say so.
        File.WriteAllText(Path.Combine(app, "content", "scenes", "Level2.json"), "{ \"entities\": " + new string('[', 100_000) + new string(']', 100_000) + " }");

        AssertExitsTwoNaming(app, "content/scenes/Level2.json", "deeper");
    }

    /// <summary>
    /// Uses a new, empty data folder, so that the content is the only thing the game can object to.
    /// The path is matched with forward slashes, as in "content/scenes/Level2.json", and must share
    /// its single line with the expected word.
    /// </summary>
    private static void AssertExitsTwoNaming(string app, string filePath, string expected)
    {
        var run = Start(GrinderProcess.TempFolder(), app);

        Assert.Equal(2, run.ExitCode);
        AssertNoStackTrace(run);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(filePath, line);
        Assert.Contains(expected, line);
    }
}
