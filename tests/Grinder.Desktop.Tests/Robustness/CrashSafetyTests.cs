using System.Diagnostics;
using Grinder.Engine.Storage;
using Xunit.Abstractions;

namespace Grinder.Desktop.Tests.Robustness;

/// <summary>
/// The game is killed (SIGKILL) at random moments while the autoplayer earns money, passes levels and buys
/// upgrades, and restarted on the same folder each time: progress never goes back and every store opens.
/// </summary>
public class CrashSafetyTests
{
    private const int Kills = 60;
    private static readonly string[] ProgressKeys = { "CurrentLevelInt", "SandingSpeed", "SandingLevel", "SandingSize", "Income" };
    private const string BalanceKey = "CurrentCurrencyInt";

    private readonly ITestOutputHelper _output;

    public CrashSafetyTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Autoplay_KilledAtRandomMoments_NeverLosesProgressOrDamagesAStore()
    {
        var data = GrinderProcess.TempFolder();
        var random = new Random(15);
        var previous = new Dictionary<string, double>();
        var inFlight = 0;
        var nearWrite = 0;
        var advanced = 0;
        try
        {
            for (var kill = 0; kill < Kills; kill++)
            {
                // Every other kill waits for the next write to a log file, so some land inside a write.
                var onWrite = kill % 2 == 1;
                var delay = TimeSpan.FromMilliseconds(random.Next(300, 1100));
                var killedAt = RunAndKill(data, delay, onWrite);
                if (LastWrite(data) is { } written && (killedAt - written).Duration() < TimeSpan.FromMilliseconds(1)) nearWrite++;

                if (WalTail.HasUnfinishedTransaction(Path.Combine(data, "savefile.db-wal"))
                    || WalTail.HasUnfinishedTransaction(Path.Combine(data, "preferences.db-wal"))) inFlight++;

                var values = ReadSnapshot(data, kill);
                Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
                foreach (var key in ProgressKeys)
                {
                    var now = values.GetValueOrDefault(key);
                    var before = previous.GetValueOrDefault(key);
                    Assert.True(now >= before, $"kill {kill}: {key} went from {before} to {now}");
                }
                if (values.GetValueOrDefault("CurrentLevelInt") > previous.GetValueOrDefault("CurrentLevelInt")) advanced++;
                var balance = values.GetValueOrDefault(BalanceKey);
                Assert.True(double.IsFinite(balance) && balance >= 0 && balance < 10_000_000, $"kill {kill}: balance {balance}");
                previous = values;
            }
            _output.WriteLine($"kills: {Kills}, kills while a write was in flight: {inFlight}, kills within 1 ms of a write: {nearWrite}, runs that passed a level: {advanced}, level reached: {previous.GetValueOrDefault("CurrentLevelInt")}, balance: {previous.GetValueOrDefault(BalanceKey)}");
            Console.WriteLine($"crash safety: kills {Kills}, kills while a write was in flight {inFlight}, kills within 1 ms of a write {nearWrite}, runs that passed a level {advanced}");
            Assert.True(advanced >= Kills / 2, $"only {advanced} of {Kills} runs passed a level before the kill");
            Assert.True(previous.GetValueOrDefault(BalanceKey) > 0, "no money was ever saved");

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

    private static DateTime? LastWrite(string data)
    {
        DateTime? last = null;
        foreach (var file in Directory.GetFiles(data, "*.db*"))
        {
            var t = File.GetLastWriteTimeUtc(file);
            if (last is null || t > last) last = t;
        }
        return last;
    }

    /// <summary>Starts the game on the folder and kills it after the delay (or at the first log write after it); returns when the kill was sent.</summary>
    private static DateTime RunAndKill(string data, TimeSpan delay, bool atNextWrite)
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
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (process.WaitForExit(delay)) throw new InvalidOperationException($"the game ended on its own with {process.ExitCode}");
        if (atNextWrite)
        {
            using var written = new ManualResetEventSlim();
            using var watcher = new FileSystemWatcher(data, "*.db-wal") { NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.Size };
            watcher.Changed += (_, _) => written.Set();
            watcher.EnableRaisingEvents = true;
            written.Wait(TimeSpan.FromSeconds(1));
        }
        var killedAt = DateTime.UtcNow;
        process.Kill();
        process.WaitForExit();
        return killedAt;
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
