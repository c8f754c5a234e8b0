/*
 * Tests the published game from the outside. A headless run is judged by its exit code and JSON
 * report, a windowed run by pixels on the screen and its report, and the folder by its files and
 * size. The tests share the build from PublishedBuild.Get(), so the first to ask for it waits for
 * the publish. Each run gets a temporary data folder of its own, deleted at the end even when an
 * assertion fails.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text.Json;
using Grinder.Desktop.Window;

namespace Grinder.Desktop.Tests.PlayerBuild;

public class PlayerBuildTests
{
    /// <summary>
    /// Counted in units of 1,048,576 bytes, the same divisor the failure messages use.
    /// </summary>
    private const long FolderBudget = 60L * 1024 * 1024;
    private const long ArchiveBudget = 30L * 1024 * 1024;

    [PlayerBuildFact]
    public void Published_Headless_PassesTheFirstLevelWithNoSdkAround()
    {
        var build = PublishedBuild.Get();
        var data = GrinderProcess.TempFolder();
        try
        {
            var result = build.Run("--headless", "--fresh", "--autoplay", "--levels", "1", "--report", "json", "--data-dir", data);

            // Checked before parsing, so a crash is reported with its stderr and not as a JSON
            // error.
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            using var doc = JsonDocument.Parse(result.Stdout);
            Assert.Equal(1, doc.RootElement.GetProperty("levels_passed").GetInt32());
            Assert.Equal(0, doc.RootElement.GetProperty("exceptions").GetInt32());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [PlayerBuildFact(window: true)]
    public void Published_Window_DrawsTheLevelMenu()
    {
        Assert.True(DisplayProbe.IsAvailable(), "CI is set but no display is available: run the tests under xvfb-run -a");
        var xdotool = PlainXvfb.FindOnPath("xdotool");
        // Without CI set, the attribute already skips the test when xdotool is missing; with CI
        // set it does not, so the lack fails here.
        Assert.True(xdotool != null, "xdotool is needed for this test (.ci/run installs it)");
        var build = PublishedBuild.Get();
        var data = GrinderProcess.TempFolder();
        using var game = build.Start("--fresh", "--data-dir", data, "--report", "json");
        // Both reads start before any waiting, since the game would block on a full pipe.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var window = WindowStartTests.WaitForWindow(xdotool!, game);
            var id = ulong.Parse(window, CultureInfo.InvariantCulture);
            WindowStartTests.WaitForLevelMenu(game, id);
            // The grid has 10 rows (60 to 870) and 9 columns (30 to 510). A read without a result
            // adds null, which is removed before counting so that it does not pass for a colour.
            var colours = new HashSet<(int, int, int)?>();
            for (var y = 60; y < 960; y += 90)
            {
                for (var x = 30; x < 540; x += 60) colours.Add(WindowPixels.Read(id, x, y));
            }
            colours.Remove(null);
            Assert.True(colours.Count >= 8, $"the menu shows only {colours.Count} colours on a 9 x 10 grid");
            // SIGTERM gives the game the chance to end by itself, with exit code 0 and its report
            // on stdout, which the checks below need.
            WindowStartTests.Run("kill", "-TERM", game.Id.ToString(CultureInfo.InvariantCulture));
            Assert.True(game.WaitForExit(WindowStartTests.HangGuard), "the game did not end on SIGTERM");
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {stderr.Result}");
            using var doc = JsonDocument.Parse(stdout.Result);
            // State and scene are checked together: the menu must be showing while a level is the
            // scene.
            Assert.Equal("MENU", doc.RootElement.GetProperty("state").GetString());
            Assert.True(GameViewIsLevel(doc.RootElement.GetProperty("scene").GetString()), "the run did not end in a level");
        }
        finally
        {
            // Still running only if something above failed. The game must be gone before its data
            // folder is deleted.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// A report without a scene name counts as no level.
    /// </summary>
    private static bool GameViewIsLevel(string? scene) => scene != null && Grinder.Game.Hosting.GameView.IsLevelScene(scene);

    [PlayerBuildFact]
    public void Published_Folder_HoldsWhatAPlayerNeedsWithinItsBudgets()
    {
        var build = PublishedBuild.Get();
        var folder = new DirectoryInfo(build.Folder);

        foreach (var file in new[] { "Grinder", "grinder.desktop", "install-desktop-entry.sh", "content/icon.png", "content/fonts/DejaVuSans.ttf", "content/fonts/LICENSE-DejaVu.txt", "content/scenes/Main.json" })
        {
            Assert.True(File.Exists(Path.Combine(folder.FullName, file)), $"the build lacks {file}");
        }
        // Codes that start with IL come from .NET's trimming and AOT analysis, so the publish must
        // be free of those warnings.
        Assert.DoesNotContain("warning IL", build.Log, StringComparison.Ordinal);
        var files = folder.GetFiles("*", SearchOption.AllDirectories);
        var size = files.Sum(f => f.Length);
        Assert.True(size <= FolderBudget, $"the folder is {size / 1048576.0:F1} MB (budget {FolderBudget / 1048576} MB)");
        var archive = ArchiveSize(folder, files);
        Assert.True(archive <= ArchiveBudget, $"the archive is {archive / 1048576.0:F1} MB (budget {ArchiveBudget / 1048576} MB)");
    }

    // A gzip of every file's bytes, as tar.gz holds them (tar's headers add a few hundred bytes per file).
    private static long ArchiveSize(DirectoryInfo folder, FileInfo[] files)
    {
        var counter = new CountingStream();
        // The gzip stream writes its last bytes when disposed, so the count is complete only after
        // this block.
        using (var gzip = new GZipStream(counter, CompressionLevel.Optimal, leaveOpen: true))
        {
            // A fixed order gives the same compressed size whatever order the file system lists
            // the files in.
            foreach (var file in files.OrderBy(f => f.FullName, StringComparer.Ordinal))
            {
                using var input = file.OpenRead();
                input.CopyTo(gzip);
            }
        }
        // One 512-byte header per file plus tar's two closing blocks, counted uncompressed: 100
        // files add 512 × 102 = 52,224 bytes.
        return counter.Length + 512L * (files.Length + 2);
    }

    /// <summary>
    /// Counts bytes and drops them, so the archive is never held in memory or on disk. Stream's
    /// other write methods end in the array overload of Write by default, so overriding that one is
    /// enough.
    /// </summary>
    private sealed class CountingStream : Stream
    {
        private long _length;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _length;
        public override long Position { get => _length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => _length += count;
    }
}
