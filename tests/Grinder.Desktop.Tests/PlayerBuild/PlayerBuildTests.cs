using System.IO.Compression;
using System.Text.Json;
using Grinder.Desktop.Window;

namespace Grinder.Desktop.Tests.PlayerBuild;

public class PlayerBuildTests
{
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
    public void Published_Window_DrawsTheMenu()
    {
        Assert.True(DisplayProbe.IsAvailable(), "CI is set but no display is available: run the tests under xvfb-run -a");
        var build = PublishedBuild.Get();
        var data = GrinderProcess.TempFolder();
        var shot = Path.Combine(data, "menu.png");
        try
        {
            // With a seed, scenes are built before their load returns, so frame 80 is on the menu on any machine.
            var result = build.Run("--fresh", "--seed", "3", "--data-dir", data, "--frames", "90", "--screenshot", shot, "--at-frame", "80", "--report", "json");

            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            using var doc = JsonDocument.Parse(result.Stdout);
            Assert.Equal("MENU", doc.RootElement.GetProperty("state").GetString());
            var image = PngImage.Read(shot);
            Assert.True(image.DistinctColours(0.2, 0.3, 0.8, 0.75) >= 12, "the 3D area of the menu is nearly flat");
            Assert.True(image.DistinctColours(0.0, 0.0, 1.0, 1.0) >= 24, "the menu frame is nearly blank");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [PlayerBuildFact]
    public void Published_Folder_HoldsWhatAPlayerNeedsWithinItsBudgets()
    {
        var build = PublishedBuild.Get();
        var folder = new DirectoryInfo(build.Folder);

        foreach (var file in new[] { "Grinder", "grinder.desktop", "install-desktop-entry.sh", "content/icon.png", "content/fonts/DejaVuSans.ttf", "content/fonts/LICENSE-DejaVu.txt", "content/scenes/Main.json" })
        {
            Assert.True(File.Exists(Path.Combine(folder.FullName, file)), $"the build lacks {file}");
        }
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
        using (var gzip = new GZipStream(counter, CompressionLevel.Optimal, leaveOpen: true))
        {
            foreach (var file in files.OrderBy(f => f.FullName, StringComparer.Ordinal))
            {
                using var input = file.OpenRead();
                input.CopyTo(gzip);
            }
        }
        return counter.Length + 512L * (files.Length + 2);
    }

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
