/*
 * Sends real key presses through xdotool to the game's window and checks that Enter on the menu
 * starts the level. The test waits for the window, then for the menu, gives the window focus and
 * presses the key. It then watches the pixel at PLAY until the green is gone, ends the game with
 * SIGTERM and reads the final state from its JSON report.
 */
using System.Globalization;
using System.Text.Json;

namespace Grinder.Desktop.Tests.Controls;

public class EnterKeyWindowTests
{
    [XdotoolTheory]
    [InlineData("Return")]
    [InlineData("KP_Enter")]
    public void Window_EnterOnTheMenu_StartsTheLevel(string key)
    {
        var xdotool = PlainXvfb.FindOnPath("xdotool");
        Assert.True(xdotool != null, "xdotool is needed for this test (.ci/run installs it)");
        var folder = GrinderProcess.TempFolder();
        var stdout = new System.Text.StringBuilder();
        using var game = GrinderProcess.Start(new[] { "--fresh", "--data-dir", folder, "--report", "json" }, stdout);
        try
        {
            var window = WindowStartTests.WaitForWindow(xdotool!, game);
            // xdotool takes the id as text, the pixel checks as a number.
            var id = ulong.Parse(window, CultureInfo.InvariantCulture);
            WindowStartTests.WaitForLevelMenu(game, id);
            // The key goes to whichever window has the focus, so the test waits for the focus
            // first.
            WindowStartTests.Run(xdotool!, "windowfocus", "--sync", window);
            WindowStartTests.Run(xdotool!, "key", "--clearmodifiers", key);
            WindowStartTests.WaitForPixel(game, id, WindowStartTests.Play, p => !WindowStartTests.IsPlayGreen(p), "the key on PLAY closes the menu");
            WindowStartTests.Run("kill", "-TERM", game.Id.ToString(CultureInfo.InvariantCulture));
            Assert.True(game.WaitForExit(WindowStartTests.HangGuard), "the game did not end on SIGTERM");
            // Waits for the redirected output to end, so that the report is complete.
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}");
            string report;
            lock (stdout) report = stdout.ToString();
            Assert.Equal("GAME", JsonDocument.Parse(report).RootElement.GetProperty("state").GetString());
        }
        finally
        {
            // After a failed step the game may still run; it is ended before its data folder is
            // deleted.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            Directory.Delete(folder, recursive: true);
        }
    }
}
