using System.Diagnostics;
using System.Globalization;
using Grinder.Engine.Storage;
using Xunit.Abstractions;

namespace Grinder.Desktop.Tests.Robustness;

/// <summary>
/// The game is killed (SIGKILL) while the autoplayer earns money, passes levels and buys upgrades, and
/// restarted on the same folder each time: progress never goes back and every store opens. Kill moments come
/// from the game's own writes (the store's test marks), never from a clock: half the runs die right after a
/// chosen committed write, half while a chosen write is held inside its open transaction.
/// </summary>
public class CrashSafetyTests
{
    private const int Kills = 60;

    /// <summary>Writes a run makes at most before its kill: about three levels' worth, so many runs pass a level.</summary>
    private const int MaxWrites = 90;

    /// <summary>Only a game that stopped writing altogether takes this long to reach its mark.</summary>
    private static readonly TimeSpan Stalled = TimeSpan.FromMinutes(3);

    private static readonly string[] ProgressKeys = { "CurrentLevelInt", "SandingSpeed", "SandingLevel", "SandingSize", "Income" };
    private const string BalanceKey = "CurrentCurrencyInt";

    private readonly ITestOutputHelper _output;

    public CrashSafetyTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Autoplay_KilledAtChosenWrites_NeverLosesProgressOrDamagesAStore()
    {
        var data = GrinderProcess.TempFolder();
        var random = new Random(15);
        var previous = new Dictionary<string, double>();
        var inFlight = 0;
        var tornLog = 0;
        var advanced = 0;
        try
        {
            for (var kill = 0; kill < Kills; kill++)
            {
                var holdInFlight = kill % 2 == 1;
                // A held write is at least the second, so every run has committed one.
                var write = random.Next(holdInFlight ? 2 : 1, MaxWrites + 1);
                var mark = RunAndKill(data, write, holdInFlight);
                if (holdInFlight) inFlight++;
                if (WalTail.HasUnfinishedTransaction(Path.Combine(data, "savefile.db-wal"))
                    || WalTail.HasUnfinishedTransaction(Path.Combine(data, "preferences.db-wal"))) tornLog++;

                var values = ReadSnapshot(data, kill);
                Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
                foreach (var key in ProgressKeys)
                {
                    var now = values.GetValueOrDefault(key);
                    var before = previous.GetValueOrDefault(key);
                    Assert.True(now >= before, $"kill {kill}: {key} went from {before} to {now}");
                }
                Assert.False(SameValues(previous, values), $"kill {kill} (at write {write}): the run saved nothing new");
                if (holdInFlight)
                {
                    // Nothing committed after the held write began, and the held write itself never lands.
                    var saved = values.TryGetValue(mark.Key, out var v) ? v : (double?)null;
                    Assert.True(saved == Number(mark.Before), $"kill {kill}: {mark.Key} is {saved?.ToString() ?? "none"} after a kill inside the write of {mark.Value}; it was {mark.Before} before that write");
                }
                else if (Array.IndexOf(ProgressKeys, mark.Key) >= 0)
                {
                    Assert.True(values.GetValueOrDefault(mark.Key) >= Number(mark.Value), $"kill {kill}: {mark.Key} {mark.Value} was committed, {values.GetValueOrDefault(mark.Key)} is saved");
                }
                if (values.GetValueOrDefault("CurrentLevelInt") > previous.GetValueOrDefault("CurrentLevelInt")) advanced++;
                var balance = values.GetValueOrDefault(BalanceKey);
                Assert.True(double.IsFinite(balance) && balance >= 0 && balance < 10_000_000, $"kill {kill}: balance {balance}");
                previous = values;
            }
            var share = (double)inFlight / Kills;
            var summary = $"crash safety: kills {Kills}, kills while a write was in flight {inFlight} ({share:P0}), kills leaving an unfinished log transaction {tornLog}, runs that passed a level {advanced}, level reached {previous.GetValueOrDefault("CurrentLevelInt")}, balance {previous.GetValueOrDefault(BalanceKey)}";
            _output.WriteLine(summary);
            Console.WriteLine(summary);
            Assert.True(share >= 0.2, $"only {inFlight} of {Kills} kills landed while a write was in flight");
            Assert.True(advanced > 0, "no run passed a level");

            // A clean run on the killed folder still plays on from where the kills left it.
            var final = GrinderProcess.Run(new[] { "--headless", "--autoplay", "--levels", "1", "--data-dir", data, "--report", "text" });
            Assert.Equal(0, final.ExitCode);
            Assert.DoesNotContain("Exception", final.Stderr);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    // Saved values are ints below 2^24 or floats: both read back exactly through float.
    private static double? Number(string shown) => shown == "none" ? null : float.Parse(shown, CultureInfo.InvariantCulture);

    private static bool SameValues(Dictionary<string, double> a, Dictionary<string, double> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v.Equals(p.Value));

    /// <summary>What the game said of the marked write: its key, its value and (for a held write) the value before it.</summary>
    private sealed record Mark(string Key, string Value, string Before);

    /// <summary>
    /// Starts the game on the folder with a test mark at the given write and kills it as soon as the game says it
    /// has committed that write, or, when <paramref name="holdInFlight"/>, that it holds the write uncommitted.
    /// </summary>
    private static Mark RunAndKill(string data, int write, bool holdInFlight)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Grinder.dll"));
        foreach (var a in new[] { "--headless", "--autoplay", "--levels", "100000", "--data-dir", data }) info.ArgumentList.Add(a);
        info.Environment[holdInFlight ? "GRINDER_TEST_WRITE_PAUSE" : "GRINDER_TEST_WRITE_MARK"] = write.ToString(CultureInfo.InvariantCulture);
        var expected = $"test: write {write} {(holdInFlight ? "in flight" : "committed")} ";
        string? line = null;
        using var said = new ManualResetEvent(false);
        using var ended = new ManualResetEvent(false);
        using var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null || !e.Data.StartsWith(expected, StringComparison.Ordinal)) return;
            line = e.Data;
            said.Set();
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Exited += (_, _) => ended.Set();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var reached = WaitHandle.WaitAny(new WaitHandle[] { said, ended }, Stalled);
            Assert.True(reached == 0, reached == 1
                ? $"the game ended with {process.ExitCode} before \"{expected.Trim()}\""
                : $"the game did not reach \"{expected.Trim()}\" in {Stalled.TotalMinutes} minutes");
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
        return ParseMark(line![expected.Length..]);
    }

    private static Mark ParseMark(string text)
    {
        var parts = text.Split(' ');
        var pair = parts[0].Split('=', 2);
        var before = parts.Length > 1 && parts[1].StartsWith("before=", StringComparison.Ordinal) ? parts[1]["before=".Length..] : "";
        return new Mark(pair[0], pair[1], before);
    }

    /// <summary>Copies the store files as the kill left them and reads every value from the copy.</summary>
    private static Dictionary<string, double> ReadSnapshot(string data, int kill)
    {
        var copy = GrinderProcess.TempFolder();
        try
        {
            foreach (var file in Directory.GetFiles(data)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            var values = new Dictionary<string, double>();
            foreach (var name in new[] { "preferences.db", "savefile.db" })
            {
                using var store = KeyValueStore.Open(Path.Combine(copy, name));
                Assert.False(store.IsInMemory, $"kill {kill}: {name} could not be opened");
                foreach (var e in store.ReadAll()) values[e.Key] = e.IsFloat ? e.FloatValue : e.IntValue;
            }
            Assert.Empty(Directory.GetFiles(copy, "*.corrupt-*"));
            return values;
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }
}
