using System.Text.Json;
using Grinder.Desktop.Tests.Replay;

namespace Grinder.Desktop.Tests.Autoplay;

/// <summary>The bot ends an attempt at every level of the list started from its scene on a fresh folder, nail tutorial or not.</summary>
public sealed class EveryLevelAutoplayTests : IDisposable
{
    /// <summary>Frames an attempt may take at most: many times what any level needs.</summary>
    private const int FrameBudget = 30_000;

    private readonly string _folder = GrinderProcess.TempFolder();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Every level of the list with seed 1, and the nail levels with the seed that once kept the bot waiting at the tutorial.</summary>
    public static TheoryData<string, int> Starts()
    {
        var data = new TheoryData<string, int>();
        foreach (var row in (IEnumerable<object[]>)ReplayDeterminismTests.Levels()) data.Add((string)row[0], 1);
        data.Add("Level9", 5);
        data.Add("Level10", 5);
        return data;
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void Level_StartedFromItsSceneOnAFreshFolder_BotEndsAnAttemptWithinTheBudget(string level, int seed)
    {
        var run = GrinderProcess.Run(new[]
        {
            "--headless", "--fresh", "--data-dir", _folder, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--scene", level, "--autoplay", "--levels", "1", "--frames", FrameBudget.ToString(System.Globalization.CultureInfo.InvariantCulture), "--report", "json",
        }, timeoutSeconds: 600);

        Assert.True(run.ExitCode == 0, $"{level}: exit {run.ExitCode}: {run.Stderr}");
        var report = JsonDocument.Parse(run.Stdout).RootElement;
        Assert.Equal(level, report.GetProperty("scene").GetString());
        var ended = report.GetProperty("levels_passed").GetInt32() + report.GetProperty("levels_lost").GetInt32();
        Assert.True(ended == 1, $"{level} (seed {seed}): no attempt ended in {report.GetProperty("frames").GetInt64()} frames; the game was in {report.GetProperty("state").GetString()}");
    }
}
