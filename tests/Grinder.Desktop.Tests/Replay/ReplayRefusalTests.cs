/*
 * Runs the game's executable and checks its exit code, output and effect on disk when a replay or
 * an output path is no good. Each test works in its own temporary folder, which Dispose deletes.
 * The static case tables cannot know that folder, so they carry marks in braces that the tests
 * replace with real paths. A refusal must be a single line on stderr with exit code 2.
 */
using System.Diagnostics;
using System.Text.Json;
using Grinder.Desktop.Replay;

namespace Grinder.Desktop.Tests.Replay;

/// <summary>
/// Through the executable: what is not a playable replay is refused at once with one line and exit 2, a
/// replay never touches a data folder, and the files a run writes are checked before it starts and reported
/// with one line when a write fails during it.
/// </summary>
public sealed class ReplayRefusalTests : IDisposable
{
    private readonly string _folder = GrinderProcess.TempFolder();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string In(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Only names the path; the folder is not made here, so its existence later shows that a run
    /// got far enough to create it.
    /// </summary>
    private string Data => In("data");

    /// <summary>
    /// The marks in braces are made into real files, folders or pipes by the test; other names are
    /// passed on as they are.
    /// </summary>
    public static TheoryData<string, string> NotReplays => new()
    {
        { "/dev/zero", "'/dev/zero' is not a replay file: it is a device" },
        { "{pipe}", "is not a replay file: it is a pipe" },
        { "{folder}", "is not a replay file: it is a folder" },
        { "{missing}", "does not exist" },
        { "{repeats}", "is damaged at byte" },
        { "{text}", "is not a replay file" },
    };

    [LinuxTheory]
    [MemberData(nameof(NotReplays))]
    public void Replay_OfWhatIsNoReplay_IsOneLineAndExitTwo(string file, string message)
    {
        var path = file switch
        {
            "{pipe}" => MakeFifo(In("pipe")),
            "{folder}" => Directory.CreateDirectory(In("folder")).FullName,
            "{missing}" => In("missing.grr"),
            "{repeats}" => Write(In("repeats.grr"), RepeatTags()),
            "{text}" => Write(In("text.grr"), "a replay is a file people send each other"u8.ToArray()),
            _ => file,
        };

        var result = GrinderProcess.Run(new[] { "--headless", "--replay", path });

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Stderr.Trim().Split('\n'));
        Assert.Contains(message, line);
        Assert.Equal("", result.Stdout);
    }

    [Fact]
    public void Replay_PlaysInATemporaryFolder_NoDataFolderIsTouched()
    {
        var record = GrinderProcess.Run(new[] { "--headless", "--fresh", "--seed", "3", "--autoplay", "--levels", "1", "--data-dir", Data, "--record", In("run.grr") });
        Assert.True(record.ExitCode == 0, record.Stderr);
        // The replay gets this folder as its XDG_DATA_HOME, with a user file already inside, so a
        // stray write would land where the listing sees it.
        var home = Directory.CreateDirectory(In("xdg")).FullName;
        var userData = Directory.CreateDirectory(Path.Combine(home, "Grinder")).FullName;
        File.WriteAllText(Path.Combine(userData, "keep.txt"), "the player's own");
        var before = Listing(home) + Listing(Data);

        var replay = GrinderProcess.Run(new[] { "--headless", "--replay", In("run.grr") }, env => env["XDG_DATA_HOME"] = home);
        // Naming a data folder together with a replay is refused, and that attempt must leave the
        // recorded run's folder as it was too.
        var refused = GrinderProcess.Run(new[] { "--headless", "--replay", In("run.grr"), "--data-dir", Data });

        Assert.Equal(("replay matches", 0), (replay.Stdout.Trim(), replay.ExitCode));
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("cannot be used with --data-dir", refused.Stderr);
        Assert.Equal(before, Listing(home) + Listing(Data));
    }

    public static TheoryData<string[], string> BadOutputs => new()
    {
        { new[] { "--report", "html", "{folder}/missing/r.html" }, "cannot write the report to '{folder}/missing/r.html': the folder '{folder}/missing' does not exist" },
        { new[] { "--report", "html", "{folder}" }, "cannot write the report to '{folder}': that is a folder" },
        { new[] { "--record", "{folder}/missing/r.grr" }, "cannot write the replay to '{folder}/missing/r.grr': the folder '{folder}/missing' does not exist" },
        { new[] { "--record", "{folder}/r.grr", "--report", "html", "{folder}/r.grr" }, "the replay and the report would both be written to" },
    };

    [Theory]
    [MemberData(nameof(BadOutputs))]
    public void Run_WithAnOutputThatCannotBeWritten_IsRefusedBeforeItStarts(string[] output, string message)
    {
        // The mark is replaced in the arguments here and in the expected message below, so both
        // name the same path.
        var args = new[] { "--headless", "--fresh", "--autoplay", "--levels", "1", "--data-dir", Data }.Concat(output.Select(a => a.Replace("{folder}", _folder))).ToArray();

        var result = GrinderProcess.Run(args);

        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith("Grinder: " + message.Replace("{folder}", _folder), Assert.Single(result.Stderr.Trim().Split('\n')));
        Assert.False(Directory.Exists(Data), "the run started: its data folder was made");
    }

    /// <summary>
    /// On Linux /dev/full can be opened but fails each write as if the disk were full, so the
    /// failure comes from the write and not from a missing path. The bool says whether the JSON
    /// report must still reach stdout.
    /// </summary>
    public static TheoryData<string[], string, bool> FullDisk => new()
    {
        { new[] { "--record", "/dev/full", "--report", "json" }, "Grinder: could not write the replay to '/dev/full': ", true },
        { new[] { "--report", "html", "/dev/full" }, "Grinder: could not write the report to '/dev/full': ", false },
    };

    [LinuxTheory]
    [MemberData(nameof(FullDisk))]
    public void Run_WhoseWriteFails_IsOneLineAndExitTwoWithTheReport(string[] output, string message, bool printsReport)
    {
        var result = GrinderProcess.Run(new[] { "--headless", "--fresh", "--autoplay", "--frames", "300", "--data-dir", Data }.Concat(output));

        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith(message, Assert.Single(result.Stderr.Trim().Split('\n')));
        // A failed recording must not cost the report: it still counts all 300 frames asked for.
        if (printsReport) Assert.Equal(300, JsonDocument.Parse(result.Stdout).RootElement.GetProperty("frames").GetInt32());
    }

    /// <summary>
    /// Joins each file's path and content hash, sorted because the file system promises no order. A
    /// file added, removed, renamed or changed alters the text; an empty folder does not.
    /// </summary>
    private static string Listing(string folder) =>
        string.Join(";", Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => f + ":" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));

    private static string Write(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A megabyte of repeat tags between a sound header and trailer, checksum whole: 128 million frames as written.</summary>
    private static byte[] RepeatTags()
    {
        var stream = new MemoryStream();
        // Carries the current build's version, so the file cannot be refused as another build's
        // before its frames are looked at.
        var header = new ReplayHeader(BuildVersion.Current, 1, false, 1f / 60f, null, Array.Empty<SavedValue>());
        using (var writer = new ReplayWriter(stream, header)) writer.Finish(new ReplayTrailer(0, "", Array.Empty<SavedValue>(), 0));
        var sound = stream.ToArray();
        // The search skips the last eight bytes, because a checksum byte could happen to equal the
        // end tag.
        var end = sound.AsSpan(0, sound.Length - 8).LastIndexOf(ReplayFormat.EndTag);
        // The tags go in just before the end tag: 1,048,576 of them at 128 frames each make
        // 134,217,728 frames, while the trailer still says 0.
        var bytes = sound[..end].Concat(Enumerable.Repeat((byte)0xFF, 1 << 20)).Concat(sound[end..]).ToArray();
        return ReplayFileTests.Resum(bytes, _ => { });
    }

    private static string MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        // Fails here if the pipe was not made, so the replay test does not go on to report a
        // missing file instead.
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }
}
