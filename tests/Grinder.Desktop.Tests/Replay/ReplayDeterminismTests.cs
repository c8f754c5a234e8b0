using System.Text.Json;
using System.Text.Json.Nodes;

namespace Grinder.Desktop.Tests.Replay;

/// <summary>
/// The same seed and input give the same run in separate processes: every level of the shipped list, and a
/// run of twenty level attempts, recorded twice and replayed.
/// </summary>
public sealed class ReplayDeterminismTests : IDisposable
{
    /// <summary>Report fields measured on the machine (times, memory), which differ between runs by nature.</summary>
    private static readonly string[] MeasuredFields = { "sim_ms_mean", "sim_ms_p99", "alloc_bytes_per_frame", "heap_bytes" };

    private readonly string _folder = GrinderProcess.TempFolder();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The level list of the start scene's loader, as the content on disk has it.</summary>
    public static TheoryData<string> Levels()
    {
        var main = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "Main.json")))!;
        var levels = FindLevelList(main) ?? throw new InvalidDataException("Main.json has no SceneLoader with allScenes");
        var data = new TheoryData<string>();
        foreach (var level in levels) data.Add(level!.GetValue<string>());
        return data;
    }

    private static JsonArray? FindLevelList(JsonNode? node)
    {
        if (node is JsonObject o)
        {
            if (o["type"]?.GetValue<string>() == "SceneLoader" && o["fields"]?["allScenes"] is JsonArray list) return list;
            foreach (var (_, child) in o)
            {
                if (FindLevelList(child) is { } found) return found;
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a)
            {
                if (FindLevelList(child) is { } found) return found;
            }
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_PlayedTwiceFromItsScene_RecordsTheSameRunAndReplaysAlike(string level)
    {
        // A minute of play at most, so the level's nails and tutorial are in it whether or not the bot gets to its end.
        var args = new[] { "--headless", "--fresh", "--seed", "5", "--scene", level, "--autoplay", "--levels", "1", "--frames", "3600" };

        var (first, second) = RecordTwice(args);

        Assert.Equal(level, first.GetProperty("scene").GetString());
        var replays = ReplayTimes(2);
        Assert.All(replays, r => Assert.True(r.ExitCode == 0 && r.Stdout.Trim() == "replay matches", $"{level}: exit {r.ExitCode}: {r.Stdout}{r.Stderr}"));
        Assert.Equal(Comparable(first), Comparable(second));
    }

    [Fact]
    public void TwentyLevelRun_PlayedTwice_RecordsTheSameRunAndReplaysAlikeThreeTimes()
    {
        var args = new[] { "--headless", "--fresh", "--seed", "5", "--autoplay", "--levels", "20" };

        var (first, second) = RecordTwice(args);

        Assert.Equal(20, first.GetProperty("levels").GetArrayLength());
        Assert.Equal(Comparable(first), Comparable(second));
        var replays = ReplayTimes(3);
        Assert.All(replays, r => Assert.True(r.ExitCode == 0 && r.Stdout.Trim() == "replay matches", $"exit {r.ExitCode}: {r.Stdout}{r.Stderr}"));
    }

    private string Recording(int i) => Path.Combine(_folder, $"run{i}.grr");

    /// <summary>Records the run twice at once, each in its own data folder; the two files must be byte for byte the same.</summary>
    private (JsonElement First, JsonElement Second) RecordTwice(string[] args)
    {
        var runs = Enumerable.Range(0, 2).Select(i => Task.Run(() => GrinderProcess.Run(
            args.Concat(new[] { "--data-dir", Path.Combine(_folder, "data" + i), "--record", Recording(i), "--report", "json" })))).ToArray();
        Task.WaitAll(runs);
        foreach (var run in runs) Assert.True(run.Result.ExitCode == 0, $"record exit {run.Result.ExitCode}: {run.Result.Stderr}");
        Assert.True(File.ReadAllBytes(Recording(0)).AsSpan().SequenceEqual(File.ReadAllBytes(Recording(1))), "two runs with the same seed recorded different runs");
        return (JsonDocument.Parse(runs[0].Result.Stdout).RootElement, JsonDocument.Parse(runs[1].Result.Stdout).RootElement);
    }

    private GrinderProcess.Result[] ReplayTimes(int times)
    {
        var runs = Enumerable.Range(0, times).Select(_ => Task.Run(() => GrinderProcess.Run(new[] { "--headless", "--replay", Recording(0) }))).ToArray();
        Task.WaitAll(runs);
        return runs.Select(r => r.Result).ToArray();
    }

    /// <summary>The report without its measured fields, as indented JSON.</summary>
    private static string Comparable(JsonElement report)
    {
        var node = JsonNode.Parse(report.GetRawText())!;
        Strip(node);
        return node.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static void Strip(JsonNode? node)
    {
        if (node is JsonObject o)
        {
            foreach (var field in MeasuredFields) o.Remove(field);
            foreach (var (_, child) in o) Strip(child);
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a) Strip(child);
        }
    }
}
