using System.Text.Json;
using Grinder.Engine.Storage;
using Xunit.Abstractions;

namespace Grinder.Desktop.Tests.Audio;

/// <summary>
/// The game's real sound output in the window, recorded from a PulseAudio null sink while the bot plays Level1:
/// the hum runs with the belt, every paid slice rings a coin, the level's end plays the jingle, and with sound
/// switched off in the settings nothing is heard.
/// </summary>
public class GameAudioRecordingTests
{
    // Tones of the shipped sounds (content/data/sounds): the hum's fundamental, the coin's first note, the
    // level-complete jingle's second note (its root 523 Hz times 1.25; no other sound has it).
    private const float HumHz = 70f;
    private const float CoinHz = 1320f;
    private const float JingleHz = 654f;
    private const float CoinWindow = 0.02f;
    private const float HumWindow = 0.1f;

    private readonly ITestOutputHelper _output;

    public GameAudioRecordingTests(ITestOutputHelper output) => _output = output;

    [AudioFact]
    public void PlayingLevelOne_HumFollowsTheBelt_ACoinForEverySlice_TheJingleAtTheEnd()
    {
        var (track, report) = PlayLevelOne(soundOn: true);
        var earned = (float)report.GetProperty("levels")[0].GetProperty("earned").GetDouble();
        var slices = (int)MathF.Round(earned / MoneyPerSlice());
        Assert.True(slices > 0, "nothing was paid");

        var coinLevels = track.ToneLevels(CoinHz, CoinWindow);
        var coins = RecordedTrack.Onsets(coinLevels, 0.02f, 2);
        var hum = track.ToneLevels(HumHz, HumWindow);
        var humAtCoins = new List<float>();
        // A slice is paid as it leaves the belt's end, at most a moment after the drum let go of it.
        foreach (var c in coins)
        {
            var at = (int)(c * CoinWindow / HumWindow);
            humAtCoins.Add(RecordedTrack.Max(hum, at - 3, at + 1));
        }
        humAtCoins.Sort();
        var humRunning = humAtCoins.Count > 0 ? humAtCoins[humAtCoins.Count / 2] : 0f;
        // Far above a stop's silence and far below the running level: a loaded machine's late buffers move the hum's
        // level at a coin by a few times, never down to a stop's.
        var humPresent = humRunning * 0.1f;
        var firstCoin = coins.Count > 0 ? (int)(coins[0] * CoinWindow / HumWindow) : 0;
        var lastCoin = coins.Count > 0 ? (int)(coins[^1] * CoinWindow / HumWindow) : 0;
        var gaps = QuietStretches(hum, humPresent, firstCoin, lastCoin, (int)(0.5f / HumWindow));
        var jingle = RecordedTrack.Onsets(track.ToneLevels(JingleHz, 0.05f), 0.02f, 4);
        var jingleAfterLast = jingle.FindAll(j => j * 0.05f > coins[^1] * CoinWindow);
        var afterEnd = jingleAfterLast.Count > 0 ? RecordedTrack.Mean(hum, (int)(jingleAfterLast[0] * 0.05f / HumWindow) + 3, hum.Length) : float.NaN;
        var firstHum = Array.FindIndex(hum, h => h > humPresent);
        var beforePlay = RecordedTrack.Max(hum, 0, Math.Max(0, firstHum - 2));

        _output.WriteLine($"recording {track.Seconds:0.0} s; slices paid {slices} (earned {earned}); coin sounds {coins.Count}");
        _output.WriteLine($"hum amplitude at the coins (median) {humRunning:0.0000}; in the quiet stretches while playing {string.Join(", ", gaps.ConvertAll(g => $"{g.Mean:0.0000} over {g.Seconds:0.0} s"))}; before play at most {beforePlay:0.0000}");
        _output.WriteLine($"jingle onsets after the last coin: {string.Join(", ", jingleAfterLast.ConvertAll(j => $"{j * 0.05f:0.00} s"))}; last coin {coins[^1] * CoinWindow:0.00} s; hum after the level's end {afterEnd:0.0000}");

        Assert.Equal(slices, coins.Count);
        Assert.True(humAtCoins[0] > humPresent, $"a slice was paid with the hum at {humAtCoins[0]:0.0000}, below {humPresent:0.0000}");
        Assert.True(gaps.Count > 0, "the hum never stopped while the bot let the grinder cool");
        foreach (var gap in gaps) Assert.True(gap.Mean < humRunning * 0.05f, $"hum {gap.Mean:0.0000} in a stop, against {humRunning:0.0000} running");
        Assert.True(beforePlay < humRunning * 0.05f, $"hum {beforePlay:0.0000} before play");
        Assert.NotEmpty(jingleAfterLast);
        Assert.True(afterEnd < humRunning * 0.05f, $"hum {afterEnd:0.0000} after the level was completed");
    }

    [AudioFact]
    public void SoundSwitchedOffInTheSettings_NothingIsHeard()
    {
        var (track, report) = PlayLevelOne(soundOn: false);
        var earned = report.GetProperty("levels")[0].GetProperty("earned").GetDouble();
        var peak = track.Peak();
        _output.WriteLine($"recording {track.Seconds:0.0} s with sound off; earned {earned}; peak {peak:0.000000}");

        Assert.True(earned > 0, "the level was not played");
        Assert.True(track.Seconds > 5f, "nothing was recorded");
        Assert.True(peak < 1e-3f, $"peak {peak} with sound off");
    }

    /// <summary>
    /// The bot plays Level1 in the window. With sound on, the run is ended (SIGTERM, which prints the report) once
    /// the jingle has been heard and has had time to finish; with sound off the run ends itself after the level.
    /// </summary>
    private static (RecordedTrack Track, JsonElement Report) PlayLevelOne(bool soundOn)
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            if (!soundOn)
            {
                using var store = KeyValueStore.Open(Path.Combine(folder, "preferences.db"));
                store.SetInt("IsSoundEnabled", 0);
            }
            using var capture = PulseCapture.Start();
            capture.Record();
            var args = new List<string> { "--data-dir", folder, "--autoplay", "--report", "json", "--size", "540x960" };
            if (!soundOn) args.AddRange(new[] { "--levels", "1" });
            var stdout = new System.Text.StringBuilder();
            using var game = GrinderProcess.Start(args, stdout, capture.Environment);
            if (soundOn) EndAfterTheJingle(game, capture);
            if (!game.WaitForExit(300_000))
            {
                game.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not end within 300 s");
            }
            game.WaitForExit();
            var track = capture.StopRecording();
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}");
            string text;
            lock (stdout) text = stdout.ToString();
            var report = JsonDocument.Parse(text).RootElement.Clone();
            Assert.Equal(1, report.GetProperty("levels_passed").GetInt32());
            return (track, report);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void EndAfterTheJingle(System.Diagnostics.Process game, PulseCapture capture)
    {
        float heardAt = -1f;
        for (var polls = 0; polls < 600 && !game.HasExited; polls++)
        {
            Thread.Sleep(500);
            var track = capture.RecordedSoFar();
            if (heardAt < 0f)
            {
                var onsets = RecordedTrack.Onsets(track.ToneLevels(JingleHz, 0.05f), 0.02f, 4);
                if (onsets.Count > 0) heardAt = onsets[0] * 0.05f;
            }
            if (heardAt >= 0f && track.Seconds > heardAt + 2f) break;
        }
        Assert.True(heardAt >= 0f, "not heard within 300 s: the level-complete jingle");
        using var term = System.Diagnostics.Process.Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        term.WaitForExit();
    }

    /// <summary>What one slice of Level1's crate pays at income level 0.</summary>
    private static float MoneyPerSlice()
    {
        var crate = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "templates", "objects", "Crate.json"))).RootElement;
        var money = Find(crate, "money");
        var slices = Find(crate, "colliderCount");
        return (float)(money / slices);
    }

    private static double Find(JsonElement e, string name)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == name && p.Value.ValueKind == JsonValueKind.Number) return p.Value.GetDouble();
                var inner = Find(p.Value, name);
                if (!double.IsNaN(inner)) return inner;
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                var inner = Find(item, name);
                if (!double.IsNaN(inner)) return inner;
            }
        }
        return double.NaN;
    }

    private static List<(float Mean, float Seconds)> QuietStretches(float[] hum, float threshold, int from, int to, int minWindows)
    {
        var stretches = new List<(float, float)>();
        var start = -1;
        for (var i = from; i <= to && i < hum.Length; i++)
        {
            if (hum[i] < threshold)
            {
                if (start < 0) start = i;
                continue;
            }
            if (start >= 0 && i - start >= minWindows + 4)
            {
                // Leave out the fade at both ends.
                stretches.Add((RecordedTrack.Mean(hum, start + 2, i - 2), (i - start) * HumWindow));
            }
            start = -1;
        }
        return stretches;
    }
}
