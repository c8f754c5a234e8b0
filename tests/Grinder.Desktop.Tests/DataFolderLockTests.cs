/*
 * Checks the data folder lock by two routes: in process, by calling DataFolderLock.Acquire while a
 * lock is held, and across processes, by running a second headless game on a folder the first one
 * has taken. The second route polls the lock file before it starts the second game, since that
 * game could otherwise win the folder. Each test makes its own temporary folder and deletes it
 * last, once the holder has been disposed or killed.
 */
using System.Diagnostics;
using System.Globalization;
using Grinder.Desktop.Launch;

namespace Grinder.Desktop.Tests;

/// <summary>One game per data folder: a second one says so in one line and exits 2; a killed game leaves no stale lock.</summary>
public class DataFolderLockTests
{
    [Fact]
    public void Acquire_FolderAlreadyLocked_RefusesWithOneLineNamingTheFolderAndTheHolder()
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            using (DataFolderLock.Acquire(folder))
            {
                var refused = Assert.Throws<LaunchOptionsException>(() => DataFolderLock.Acquire(folder));
                Assert.Contains(folder, refused.Message);
                Assert.StartsWith("another game is running on the data folder", refused.Message, StringComparison.Ordinal);
                Assert.DoesNotContain("\n", refused.Message);
            }
            using (DataFolderLock.Acquire(folder))
            {
                // Released on dispose: the folder can be taken again.
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void SecondGame_OnAFolderInUse_SaysSoAndExitsTwo_AndAfterAKillTheFolderIsFree()
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            using var first = GrinderProcess.Start(new[] { "--headless", "--autoplay", "--data-dir", folder });
            try
            {
                WaitUntilHolding(first, folder);
                var second = GrinderProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", folder });

                Assert.Equal(2, second.ExitCode);
                var line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains("another game is running on the data folder", line);
                Assert.Contains(folder, line);
            }
            finally
            {
                // Runs even when an assertion fails, so no game outlives the test. Kill only
                // requests the end; without the wait the next run could still meet the lock.
                first.Kill();
                first.WaitForExit();
            }

            // A killed game gets no chance to dispose its lock, so exit 0 here shows that the lock
            // ends with its process.
            var after = GrinderProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", folder });
            Assert.True(after.ExitCode == 0, $"exit {after.ExitCode} after the first game was killed: {after.Stderr}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The lock file cannot be opened without sharing once the game holds it.
    private static void WaitUntilHolding(Process game, string folder)
    {
        var path = Path.Combine(folder, DataFolderLock.FileName);
        var hangGuard = DateTime.UtcNow.AddMinutes(3);
        // Ends early when the game dies, so the failure can give its exit code instead of waiting
        // out the three minutes.
        while (!game.HasExited && DateTime.UtcNow < hangGuard)
        {
            if (IsHeld(path)) return;
            Thread.Sleep(20);
        }
        Assert.Fail(game.HasExited ? $"the first game ended (exit {game.ExitCode}) before it held the data folder" : "the first game did not take the data folder in 3 minutes");
    }

    private static bool IsHeld(string path)
    {
        // No file yet means the game has not reached the lock, which counts as not held and keeps
        // the poll going.
        if (!File.Exists(path)) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }
}
