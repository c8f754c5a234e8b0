using System.Diagnostics;
using System.Globalization;
using Grinder.Engine.Storage;

namespace Grinder.Engine.Tests.Storage;

/// <summary>
/// A child process (this assembly, started through <see cref="Program"/>) writes to a store and is killed with
/// SIGKILL the moment it says its last Set has returned: every value is there when the store is opened again.
/// The child's background moves run as usual, or are held off so the values are only in the journal.
/// </summary>
public sealed class KeyValueStoreKillTests : IDisposable
{
    public const string ChildRole = "store-writer";

    private const int Writes = 300;
    private const string Done = "written";

    /// <summary>Only a child that stopped altogether takes this long to say it has written.</summary>
    private static readonly TimeSpan Stalled = TimeSpan.FromMinutes(2);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("held")]
    [InlineData("running")]
    public void Set_ProcessKilledRightAfter_EveryValueIsThereOnReopen(string backgroundMoves)
    {
        var path = _folder.PathOf("prefs.db");
        using (var seed = KeyValueStore.Open(path))
        {
            seed.SetInt("gone", 1);
            seed.SetInt("kept", 2);
        }

        RunChildAndKill(path, backgroundMoves);

        if (backgroundMoves == "held" && OperatingSystem.IsLinux())
        {
            // Without its journal the file does not have them: they were in the journal alone.
            var fileOnly = StoreCopy.AsTheyStand(path, _folder.PathOf("file only", "prefs.db"));
            File.Delete(fileOnly + StoreJournal.Suffix);
            using var withoutJournal = KeyValueStore.Open(fileOnly);
            Assert.Equal(-1, withoutJournal.GetInt("i" + (Writes - 1), -1));
        }
        using var reopened = KeyValueStore.Open(path);
        Assert.All(Enumerable.Range(0, Writes), i =>
        {
            Assert.Equal(i, reopened.GetInt("i" + i, -1));
            Assert.Equal(i + 0.25f, reopened.GetFloat("f" + i, -1f));
        });
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(2, reopened.GetInt("kept", 0));
        Assert.Equal(2 * Writes + 1, reopened.ReadAll().Count);
        Assert.Empty(Directory.GetFiles(_folder.Root, "*.corrupt-*"));
    }

    /// <summary>The child: opens the store, writes, says so and waits to be killed. Returns its exit code.</summary>
    public static int RunChild(string[] args)
    {
        if (args is not [var path, var backgroundMoves]) return 2;
        var store = KeyValueStore.Open(path);
        if (backgroundMoves == "held") store.Pending.HoldBackground(true);
        store.DeleteKey("gone");
        for (var i = 0; i < Writes; i++)
        {
            store.SetInt("i" + i, i);
            store.SetFloat("f" + i, i + 0.25f);
        }
        Console.Out.WriteLine(Done);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        GC.KeepAlive(store);
        return 0;
    }

    private static void RunChildAndKill(string path, string backgroundMoves)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", typeof(KeyValueStoreKillTests).Assembly.Location, ChildRole, path, backgroundMoves }) info.ArgumentList.Add(a);
        using var said = new ManualResetEventSlim(false);
        using var process = new Process { StartInfo = info };
        var errors = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == Done) said.Set();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.AppendLine(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var ended = Task.Run(process.WaitForExit);
            var reached = WaitHandle.WaitAny(new[] { said.WaitHandle, ((IAsyncResult)ended).AsyncWaitHandle }, Stalled);
            Assert.True(reached == 0, reached == 1
                ? $"the child ended with {process.ExitCode} before it had written: {errors}"
                : $"the child did not write in {Stalled.TotalMinutes.ToString(CultureInfo.InvariantCulture)} minutes");
        }
        finally
        {
            // SIGKILL: nothing of the child runs after this.
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
    }
}
