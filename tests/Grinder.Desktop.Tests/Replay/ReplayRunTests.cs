/*
 * Runs the built game as a separate process, once to record an autoplayed run and again to replay
 * it, and judges the replay by exit code, first output line and JSON report. Exit 0 stands for a
 * match, 2 for a damaged file and 3 for a run that went otherwise than recorded. A recording has
 * to exist before anything else, so each test makes one first, headless through Record or in a
 * window. ReplayFile and ReplayWriter then let a test look inside a recording or rewrite it.
 */
using System.Text.Json;
using Grinder.Desktop.Replay;

namespace Grinder.Desktop.Tests.Replay;

/// <summary>Record and replay through the executable, headless.</summary>
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share this
    /// folder, and Dispose removes it with the recording and the data inside.
    /// </summary>
    private readonly string _folder = GrinderProcess.TempFolder();

    private string Data => Path.Combine(_folder, "data");

    /// <summary>
    /// This property hides System.IO.File within the class, which is why file calls below spell out
    /// the full name.
    /// </summary>
    private string File => Path.Combine(_folder, "run.grr");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Makes the recording at File and returns the JSON report of that run. The fixed seed makes
    /// the run repeatable, and a failed recording stops the test here with the game's own error
    /// text.
    /// </summary>
    private JsonElement Record()
    {
        var result = GrinderProcess.Run(new[] { "--headless", "--fresh", "--seed", "7", "--autoplay", "--levels", "3", "--data-dir", Data, "--record", File, "--report", "json" });
        Assert.True(result.ExitCode == 0, $"record exit {result.ExitCode}: {result.Stderr}");
        return JsonDocument.Parse(result.Stdout).RootElement;
    }

    /// <summary>
    /// Fingerprints the data folder as "name:hash" pairs joined by semicolons. The names are sorted
    /// ordinally because GetFiles promises no order, so two calls give equal strings only if names
    /// and contents are equal.
    /// </summary>
    private string DataFiles() =>
        string.Join(";", Directory.GetFiles(Data).Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f) + ":" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.IO.File.ReadAllBytes(f)))));

    [Fact]
    public void Replay_OfAutoplayedThreeLevels_MatchesSavedValuesAndStateHash()
    {
        var recorded = Record();
        // The level limit counts attempts ended, lost ones included, so passed and lost must add
        // up to the 3 asked for.
        Assert.Equal(3, recorded.GetProperty("levels_passed").GetInt32() + recorded.GetProperty("levels_lost").GetInt32());
        Assert.Equal("deterministic", recorded.GetProperty("stepping").GetString());
        var savedBefore = DataFiles();

        var result = GrinderProcess.Run(new[] { "--headless", "--replay", File, "--report", "json" });

        Assert.True(result.ExitCode == 0, $"replay exit {result.ExitCode}: {result.Stdout} {result.Stderr}");
        // The verdict stands alone on the first line and the JSON report follows, so the remaining
        // lines are joined again before parsing.
        var lines = result.Stdout.Split('\n');
        Assert.Equal("replay matches", lines[0]);
        var replayed = JsonDocument.Parse(string.Join('\n', lines[1..])).RootElement;
        // Comparing raw text is stricter than comparing numbers: the order and the written form of
        // each saved value must agree too.
        Assert.Equal(recorded.GetProperty("saved").GetRawText(), replayed.GetProperty("saved").GetRawText());
        Assert.Equal(recorded.GetProperty("frames").GetInt32(), replayed.GetProperty("frames").GetInt32());
        // The replay must leave the recorded run's data folder byte for byte as it was.
        Assert.Equal(savedBefore, DataFiles());
    }

    [WindowFact]
    public void Replay_OfAWindowRun_MatchesHeadlessWithTheRecordedFrameTimes()
    {
        Assert.True(Grinder.Desktop.Window.DisplayProbe.IsAvailable(), "CI is set but no display is available: run the tests under xvfb-run -a");
        var record = GrinderProcess.Run(new[] { "--fresh", "--seed", "5", "--autoplay", "--frames", "900", "--data-dir", Data, "--record", File });
        Assert.True(record.ExitCode == 0, $"record exit {record.ExitCode}: {record.Stderr}");
        var file = ReplayFile.Read(File, BuildVersion.Current);
        // A run without --headless must be marked as window paced in the header, with one entry
        // for each of its 900 frames.
        Assert.True(file.Header.WindowPace);
        Assert.Equal(900, file.Frames.Count);

        var result = GrinderProcess.Run(new[] { "--headless", "--replay", File });

        Assert.True(result.ExitCode == 0, $"replay exit {result.ExitCode}: {result.Stdout} {result.Stderr}");
        Assert.Equal("replay matches", result.Stdout.Trim());
    }

    [Fact]
    public void Replay_AlteredFile_IsRefusedWithExitTwo()
    {
        Record();
        var bytes = System.IO.File.ReadAllBytes(File);
        // Flips one bit in the middle and keeps the length, so the damage has to be noticed from
        // the content and not from a missing end.
        bytes[bytes.Length / 2] ^= 0x01;
        System.IO.File.WriteAllBytes(File, bytes);

        var result = GrinderProcess.Run(new[] { "--headless", "--replay", File });

        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith($"Grinder: replay '{File}' is damaged", result.Stderr.Trim());
        Assert.Single(result.Stderr.Trim().Split('\n'));
    }

    /// <summary>
    /// Pairs each change with the start of the expected message. {frames} is filled in by the test,
    /// since the length of a run is known only once it is recorded. The third check belongs to
    /// frame 180, and the message must also name frame 120, the last check that matched.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "end value", "at frame {frames}: saved value 'CurrentCurrencyInt' (preferences) is " },
        { "third check", "at frame 180 (it matched at frame 120): game state hash is " },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Replay_GoingOtherwiseThanRecorded_SaysWhereExitsThreeAndStillReports(string change, string expected)
    {
        Record();
        var original = ReplayFile.Read(File, BuildVersion.Current);
        // Header and frames stay as recorded, so the game plays the same run and only the
        // expectation is wrong: one end value is off by one bit step, or the check at index 2 has
        // its lowest bit flipped.
        var trailer = change == "end value"
            ? original.Trailer with { EndValues = original.Trailer.EndValues.Select(v => v.Key == "CurrentCurrencyInt" ? v with { Bits = v.Bits + 1 } : v).ToList() }
            : original.Trailer with { Checks = original.Trailer.Checks.Select((c, i) => i == 2 ? c ^ 1u : c).ToList() };
        // The original is read before File.Create empties the same path, and the block closes the
        // writer before the game opens the file. Writing through ReplayWriter gives a well-formed
        // file, so the outcome is exit 3 and not the exit 2 of a damaged one.
        using (var writer = new ReplayWriter(System.IO.File.Create(File), original.Header))
        {
            foreach (var f in original.Frames) writer.Write(f);
            writer.Finish(trailer);
        }

        var result = GrinderProcess.Run(new[] { "--headless", "--replay", File, "--report", "json" });

        Assert.Equal(3, result.ExitCode);
        var lines = result.Stdout.Split('\n');
        Assert.StartsWith("replay differs from the recording " + expected.Replace("{frames}", original.Trailer.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture)), lines[0]);
        var report = JsonDocument.Parse(string.Join('\n', lines[1..])).RootElement;
        // The full frame count shows that the replay went on to the end after the difference, even
        // when that was found at frame 180.
        Assert.Equal(original.Trailer.Frames, report.GetProperty("frames").GetInt32());
    }
}
