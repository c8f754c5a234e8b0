/*
 * Checks how a window's size, position and fullscreen state carry over from one run to the next.
 * Choose combines a saved placement with the run's options and the screen size, while Save and
 * Load move a placement to and from the preferences. Parse lets the test rows write placements as
 * short text. The last test runs the real program several times on one data folder and compares
 * its screenshot with what it saved.
 */
using Grinder.Desktop.Launch;
using Grinder.Desktop.Window;
using Grinder.Engine.Storage;

namespace Grinder.Desktop.Tests;

public class WindowMemoryTests
{
    /// <summary>
    /// Sets the limits the rows rely on: 3000x2000 is cut to this size, while 400x700 at 1000,500
    /// would reach 1400,1200 and so loses its position but keeps its size.
    /// </summary>
    private static readonly (int, int) Screen = (1280, 1024);

    // saved: "WxH@X,Y" with "F" for fullscreen, "" for none; given: the run's --size or "", then --fullscreen.
    [Theory]
    [InlineData("", "", false, 540, 960, null, null, false, false)]
    [InlineData("400x700@30,40", "", false, 400, 700, 30, 40, false, false)]
    [InlineData("400x700@30,40", "500x800", false, 500, 800, 30, 40, false, false)]
    [InlineData("400x700@30,40F", "", false, 400, 700, 30, 40, true, false)]
    [InlineData("400x700", "", true, 400, 700, null, null, true, false)]
    [InlineData("3000x2000@0,0", "", false, 1280, 1024, 0, 0, false, true)]
    [InlineData("400x700@1000,500", "", false, 400, 700, null, null, false, false)]
    [InlineData("400x700@-20,10", "", false, 400, 700, null, null, false, false)]
    public void Choose_RemembersWhatTheOptionsLeaveOpen(string saved, string size, bool fullscreen, int w, int h, int? x, int? y, bool full, bool clamped)
    {
        var options = new LaunchOptions { Fullscreen = fullscreen };
        // The size goes through the real parser, whose result replaces the options built above, so
        // Fullscreen has to be set again.
        if (size.Length > 0) options = LaunchOptionsParser.Parse(new[] { "--size", size }) with { Fullscreen = fullscreen };

        var placement = WindowMemory.Choose(options, Parse(saved), Screen, out var note);

        Assert.Equal(new WindowPlacement(w, h, x, y, full), placement);
        // A note is expected for a cut size only; the rows that merely lose their position expect
        // none.
        Assert.Equal(clamped, note != null);
        if (clamped) Assert.Contains("remembered", note);
    }

    [Theory]
    [InlineData("400x700@30,40F")]
    [InlineData("400x700")]
    public void SaveThenLoad_GivesThePlacementBack(string saved)
    {
        var data = GrinderProcess.TempFolder();
        SavedValues.Configure(data);
        try
        {
            // Saves a different placement first, so the second save has to replace all of it. For
            // "400x700" the old position 1,2 must be gone too.
            WindowMemory.Save(SavedValues.Preferences, new WindowPlacement(300, 500, 1, 2, false));
            WindowMemory.Save(SavedValues.Preferences, Parse(saved)!.Value);
            Assert.Equal(Parse(saved), WindowMemory.Load(SavedValues.Preferences));
        }
        finally
        {
            SavedValues.Close();
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 900)]
    [InlineData(-5, 900)]
    public void Load_AnUnusableSize_IsNone(int width, int height)
    {
        var data = GrinderProcess.TempFolder();
        SavedValues.Configure(data);
        try
        {
            // Writes the keys directly, so Load is tested on values that did not come from Save.
            SavedValues.Preferences.SetInt(WindowMemory.WidthKey, width);
            SavedValues.Preferences.SetInt(WindowMemory.HeightKey, height);
            Assert.Null(WindowMemory.Load(SavedValues.Preferences));
        }
        finally
        {
            SavedValues.Close();
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact]
    public void Window_OpensAtTheSizeItWasClosedAt_SizeOptionWinsForItsRun()
    {
        var data = GrinderProcess.TempFolder();
        try
        {
            // The order matters, as each run starts from what the last one saved. The second and
            // fourth give no size and must reopen at the previous one, which shows that a size
            // given as an option is remembered too.
            Assert.Equal((400, 700), RunAndReadSaved(data, "--size", "400x700"));
            Assert.Equal((400, 700), RunAndReadSaved(data));
            Assert.Equal((500, 800), RunAndReadSaved(data, "--size", "500x800"));
            Assert.Equal((500, 800), RunAndReadSaved(data));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // The window's size at the end of a run, as the report reads it from the screenshot and the store.
    private static (int, int) RunAndReadSaved(string data, params string[] extra)
    {
        var shot = Path.Combine(data, "shot.png");
        var result = GrinderProcess.Run(new[] { "--data-dir", data, "--frames", "3", "--screenshot", shot, "--at-frame", "2", "--report", "json" }.Concat(extra));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var image = PngImage.Read(shot);
        // Opened only after the program has exited, so its final values are read, and closed again
        // below before the next run uses the same folder.
        SavedValues.Configure(data);
        try
        {
            var kept = WindowMemory.Load(SavedValues.Preferences);
            Assert.NotNull(kept);
            Assert.Equal((image.Width, image.Height), (kept.Value.Width, kept.Value.Height));
            return (kept.Value.Width, kept.Value.Height);
        }
        finally
        {
            SavedValues.Close();
        }
    }

    /// <summary>
    /// Turns "400x700@30,40F" into 400, 700, 30, 40, true. Empty text gives null, meaning nothing
    /// saved, and text without "@" leaves the position null.
    /// </summary>
    private static WindowPlacement? Parse(string text)
    {
        if (text.Length == 0) return null;
        var full = text.EndsWith('F');
        // The "F" has to go first, or it would stay on the last number and int.Parse would throw
        // on "40F".
        if (full) text = text[..^1];
        var at = text.Split('@');
        var size = at[0].Split('x');
        int? x = null, y = null;
        if (at.Length == 2)
        {
            var p = at[1].Split(',');
            (x, y) = (int.Parse(p[0]), int.Parse(p[1]));
        }
        return new WindowPlacement(int.Parse(size[0]), int.Parse(size[1]), x, y, full);
    }
}
