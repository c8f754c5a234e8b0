using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Grinder.Engine.Core;
using Grinder.Game.Flow;

namespace Grinder.Bench;

/// <summary>
/// Suite "levels", the designer's check: the executable plays every level of the list headless, one level per
/// run, first as the careful bot (from a fresh folder, keeping its saved values from level to level), then, from a
/// copy of the folder the careful bot had on reaching each level (its upgrades and its money), once as the novice
/// and once as the hasty bot. Prints one line per level and the ratios the curve aims at.
/// </summary>
public sealed class LevelsBench : IBenchSuite
{
    private const int Seed = 3;

    public string Name => "levels";

    public void Run()
    {
        var levels = LevelList();
        var root = Path.Combine(Path.GetTempPath(), "grinder-levels-" + Guid.NewGuid().ToString("N"));
        var careful = Path.Combine(root, "careful");
        try
        {
            Directory.CreateDirectory(careful);
            Console.WriteLine($"# levels: {levels.Count} levels in the list, seed {Seed}, one headless run per level and bot");
            int carefulPassed = 0, noviceEarly = 0, noviceLate = 0, earlyCount = 0, lateCount = 0;
            for (var n = 1; n <= levels.Count; n++)
            {
                var reached = Path.Combine(root, "reached");
                CopyFolder(careful, reached);
                var c = Play(careful, "careful", fresh: n == 1);
                var novice = PlayFrom(reached, root, "novice", n == 1);
                var hasty = PlayFrom(reached, root, "hasty", n == 1);
                Directory.Delete(reached, true);
                if (c.Passed) carefulPassed++;
                if (n <= 5) { earlyCount++; if (novice.Passed) noviceEarly++; }
                if (n >= 16 && n <= 20) { lateCount++; if (novice.Passed) noviceLate++; }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level={n} scene={levels[n - 1]} careful={Word(c.Passed)} seconds={c.Seconds:0.0} novice={Word(novice.Passed)} hasty={Word(hasty.Passed)} earned={c.Earned:0.00} upgrades=({c.Upgrades})"));
                if (!c.Passed) break;
            }
            Metric.Print("levels_careful_pass_ratio", (double)carefulPassed / levels.Count, "ratio");
            Metric.Print("levels_novice_first_try_ratio_1_5", earlyCount == 0 ? 0 : (double)noviceEarly / earlyCount, "ratio");
            Metric.Print("levels_novice_first_try_ratio_16_20", lateCount == 0 ? 0 : (double)noviceLate / lateCount, "ratio");
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>The scene names of the level list, as the start scene's loader holds them.</summary>
    private static IReadOnlyList<string> LevelList()
    {
        var content = GameStartup.OpenContent(GameStartup.DefaultContentRoot);
        var main = new Scene(GlobalConsts.MainSceneName);
        content.Build(GlobalConsts.MainSceneName, main, null);
        foreach (var entity in main.RootEntities)
        {
            if (entity.GetComponent<SceneLoader>() is { } loader) return loader.GetAllScenes();
        }
        throw new InvalidOperationException("the start scene has no SceneLoader");
    }

    private static Attempt PlayFrom(string reached, string root, string skill, bool fresh)
    {
        var folder = Path.Combine(root, skill);
        CopyFolder(reached, folder);
        try { return Play(folder, skill, fresh); }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>One level attempt of the bot <paramref name="skill"/> on the saved values in <paramref name="data"/>.</summary>
    private static Attempt Play(string data, string skill, bool fresh)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var args = new List<string> { Path.Combine(AppContext.BaseDirectory, "Grinder.dll"), "--headless", "--autoplay", skill, "--levels", "1",
            "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--report", "json" };
        if (fresh) args.Add("--fresh");
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"the {skill} run ended with {process.ExitCode}: {stderr.Result}");
        using var report = JsonDocument.Parse(stdout);
        var attempt = report.RootElement.GetProperty("levels").EnumerateArray().Single();
        var u = attempt.GetProperty("upgrades");
        return new Attempt(
            attempt.GetProperty("result").GetString() == "passed",
            attempt.GetProperty("seconds").GetDouble(),
            attempt.GetProperty("earned").GetDouble(),
            $"speed={u.GetProperty("speed")} power={u.GetProperty("power")} size={u.GetProperty("size")} income={u.GetProperty("income")}");
    }

    private static string Word(bool passed) => passed ? "passed" : "lost";

    private static void CopyFolder(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, true);
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    private readonly record struct Attempt(bool Passed, double Seconds, double Earned, string Upgrades);
}
