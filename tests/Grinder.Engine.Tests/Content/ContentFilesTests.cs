/*
 * Tests the reading of content files at the level of bytes and file kinds: encoding, pipes, size
 * and nesting depth. Each test puts an unusual Level1.json into a temporary content folder and
 * builds the scene from it, expecting either entities or a one-line SceneBuildException.
 * WriteBytes serves the cases that text could not express, and DeepScene makes the nested ones.
 */
using Grinder.Engine.Content;
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Content;

/// <summary>Content files as editors and file systems hand them over.</summary>
[Collection("Engine statics")]
public class ContentFilesTests
{
    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why that one is written in full
    /// below.
    /// </summary>
    private const string File = "content/scenes/Level1.json";

    [Fact]
    public void Build_FileWithAByteOrderMark_IsRead()
    {
        using var content = new ContentFolder();
        WriteBytes(content, [0xEF, 0xBB, 0xBF, .. """{ "entities": [ { "name": "Belt" } ] }"""u8]);
        var scene = new Scene("Level1");

        content.Open().Build("Level1", scene, null);

        Assert.Equal("Belt", Assert.Single(scene.RootEntities).Name);
    }

    [Fact]
    public void Build_InvalidUtf8_OneLineWithItsPlace()
    {
        using var content = new ContentFolder();
        // 0xE9 opens a sequence of several bytes in UTF-8, but a plain quote follows it. Sixteen
        // bytes precede it on the second line, so the message says byte 17.
        WriteBytes(content, [.. "{ \"entities\": [\n  { \"name\": \"Caf"u8, 0xE9, .. "\" } ] }"u8]);

        var error = Assert.Throws<SceneBuildException>(() => content.Open().Build("Level1", new Scene("Level1"), null));

        Assert.Equal($"{File}: is not valid UTF-8 text (line 2, byte 17 of the line); save it as UTF-8", error.Message);
    }

    [LinuxFact]
    public async Task Build_APipeInPlaceOfTheFile_IsRefusedWithoutWaiting()
    {
        using var content = new ContentFolder().Scene("Level1", "{}");
        var path = Path.Combine(content.Root, "scenes", "Level1.json");
        System.IO.File.Delete(path);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { path })) await mkfifo.WaitForExitAsync();

        // Opening a pipe that has no writer can block for good. The build runs on a worker with a
        // limit of 20 seconds, so such a wait fails the test instead of hanging the run.
        var build = Task.Run(() => content.Open().Build("Level1", new Scene("Level1"), null));
        var error = await Assert.ThrowsAsync<SceneBuildException>(() => build.WaitAsync(TimeSpan.FromSeconds(20)));

        Assert.Equal($"{File}: is empty, or is not a regular file (a pipe or a device)", error.Message);
    }

    [Fact]
    public void Build_FileOverTheSizeLimit_IsRefusedUnread()
    {
        using var content = new ContentFolder().Scene("Level1", "{}");
        // SetLength makes the file one byte too long without writing its content. Both sizes in
        // the message read 64 MiB because that one byte is lost in rounding.
        using (var big = System.IO.File.OpenWrite(Path.Combine(content.Root, "scenes", "Level1.json"))) big.SetLength(ContentJson.MaxFileBytes + 1);

        var error = Assert.Throws<SceneBuildException>(() => content.Open().Build("Level1", new Scene("Level1"), null));

        Assert.Equal($"{File}: is 64 MiB, more than the 64 MiB a content file may be", error.Message);
    }

    /// <summary>
    /// A generation adds two levels, its object and its children array, and the file's own object
    /// and list add two more. So 100 generations make 202 levels, and 600 make 1202, over the limit
    /// of 1024.
    /// </summary>
    [Theory]
    [InlineData(100, null)]
    [InlineData(600, "nests objects and arrays deeper than 1024 levels")]
    public void Build_DeepSceneTree_IsReadUpToAGenerousLimit(int generations, string? expected)
    {
        using var content = new ContentFolder().Scene("Level1", DeepScene(generations));
        var scene = new Scene("Level1");

        if (expected == null)
        {
            content.Open().Build("Level1", scene, null);
            var depth = 0;
            // Counts the steps from the root down to the entity without children, one fewer than
            // there are entities.
            for (var e = Assert.Single(scene.RootEntities); e.Transform.ChildCount > 0; e = e.Transform.GetChild(0).Entity) depth++;
            Assert.Equal(generations - 1, depth);
        }
        else
        {
            var error = Assert.Throws<SceneBuildException>(() => content.Open().Build("Level1", scene, null));
            // The whole scene is one line of text, so the line is known; the column is left
            // unchecked.
            Assert.StartsWith(File + ": malformed JSON at line 1", error.Message);
            Assert.EndsWith(expected, error.Message);
        }
    }

    /// <summary>
    /// One generation gives { "entities": [ { "name": "E0", "children": [ ] } ] }. Loops build the
    /// text, so the depth costs no recursion here.
    /// </summary>
    private static string DeepScene(int generations)
    {
        var text = new System.Text.StringBuilder("{ \"entities\": [ ");
        for (var i = 0; i < generations; i++) text.Append("{ \"name\": \"E").Append(i).Append("\", \"children\": [ ");
        for (var i = 0; i < generations; i++) text.Append("] }");
        return text.Append(" ] }").ToString();
    }

    private static void WriteBytes(ContentFolder content, byte[] bytes)
    {
        var path = Path.Combine(content.Root, "scenes", "Level1.json");
        // Nothing has made the scenes folder when the test adds no scene through ContentFolder; an
        // existing one is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, bytes);
    }
}
