/*
 * Pins down the command line: which options are accepted, what they default to, and the message
 * each refusal carries. Most cases split a plain string at spaces and hand the pieces to
 * LaunchOptionsParser.Parse, which returns a LaunchOptions or throws a LaunchOptionsException. The
 * last test covers the step after parsing, where the wished window size is fitted to the screen.
 */
using Grinder.Desktop.Autoplay;
using Grinder.Desktop.Launch;

namespace Grinder.Desktop.Tests;

public class LaunchOptionsParserTests
{
    [Fact]
    public void Parse_Nothing_GivesWindowDefaults()
    {
        var o = LaunchOptionsParser.Parse(Array.Empty<string>());

        Assert.False(o.Headless);
        // Null means that no frame limit was given, which differs from any number, since 0 is
        // refused.
        Assert.Null(o.Frames);
        Assert.Equal(ReportFormat.None, o.Report);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Null(o.Msaa);
    }

    [Fact]
    public void Parse_EveryOption_IsRead()
    {
        // Both ways of giving a value appear, --levels=3 and --frames 900, and -7 shows that a
        // leading dash does not stop a number from being a value.
        var o = LaunchOptionsParser.Parse(new[]
        {
            "--frames", "900", "--autoplay", "--levels=3", "--report", "json", "--data-dir", "/tmp/g", "--fresh", "--seed", "-7",
            "--screenshot", "shot.png", "--at-frame", "600", "--size", "720x1280", "--fullscreen", "--scene", "Showcase", "--uncapped",
            "--msaa", "off", "--gpu-timing",
        });

        // The whole object is compared by value, so an option that also changes an unrelated
        // property fails the test. SizeGiven is set only because --size is present.
        Assert.Equal(new LaunchOptions
        {
            Frames = 900, Autoplay = true, Levels = 3, Report = ReportFormat.Json, DataDir = "/tmp/g", Fresh = true, Seed = -7,
            ScreenshotPath = "shot.png", ScreenshotFrame = 600, Width = 720, Height = 1280, SizeGiven = true, Fullscreen = true, Scene = "Showcase", Uncapped = true,
            Msaa = false, GpuTiming = true,
        }, o);
    }

    [Fact]
    public void Parse_ReplayAndHtmlReportOptions_KeepTheirFiles()
    {
        // An html report takes a second value, its file, which stays a separate argument even when
        // the format is joined with an equals sign.
        var html = LaunchOptionsParser.Parse("--headless --record run.grr --report html out.html".Split(' '));
        var replay = LaunchOptionsParser.Parse("--replay=run.grr --report=html out.html".Split(' '));

        Assert.Equal(("run.grr", ReportFormat.Html, "out.html"), (html.Record, html.Report, html.ReportPath));
        Assert.Equal(("run.grr", ReportFormat.Html, "out.html"), (replay.Replay, replay.Report, replay.ReportPath));
    }

    /// <summary>
    /// The skill is optional: at the end of the line, or when another option follows, it falls back
    /// to Careful, and the following option is still read.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", AutoplaySkill.Careful)]
    [InlineData("--autoplay careful --levels 2", AutoplaySkill.Careful)]
    [InlineData("--autoplay novice", AutoplaySkill.Novice)]
    [InlineData("--autoplay=hasty --headless", AutoplaySkill.Hasty)]
    [InlineData("--headless --autoplay --levels 3", AutoplaySkill.Careful)]
    public void Parse_Autoplay_ReadsItsSkill(string line, AutoplaySkill skill)
    {
        var o = LaunchOptionsParser.Parse(line.Split(' '));

        Assert.Equal((true, skill), (o.Autoplay, o.Skill));
    }

    /// <summary>
    /// Help is parsed like any other option and does not throw; 2147483647 is the largest frame
    /// count that fits an int and must still pass.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 120 --report text", true, 120, ReportFormat.Text)]
    [InlineData("--report=json --frames=1", false, 1, ReportFormat.Json)]
    [InlineData("--help", false, null, ReportFormat.None)]
    [InlineData("-h", false, null, ReportFormat.None)]
    [InlineData("--frames 2147483647", false, int.MaxValue, ReportFormat.None)]
    public void Parse_GoodCommandLine_IsAccepted(string line, bool headless, int? frames, ReportFormat report)
    {
        var o = LaunchOptionsParser.Parse(line.Split(' '));

        Assert.Equal(headless, o.Headless);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(report, o.Report);
    }

    /// <summary>
    /// The rows cover unknown names, missing or malformed values, numbers beyond the int range,
    /// repeated options and pairs that exclude or require each other. In "--frames --headless" the
    /// second option is not swallowed as a value, and "--size 10x10" is refused although its form
    /// is right. A number too large gets its own message, apart from text that is no number at all.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option", "unknown option '--no-such-option'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--frames 1.5", "not '1.5'")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--report xml", "'text' or 'json'")]
    [InlineData("--size 540", "WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "WIDTHxHEIGHT")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--frames 5 --frames 6", "more than once")]
    [InlineData("--screenshot a.png", "needs --at-frame")]
    [InlineData("--at-frame 3", "needs --screenshot")]
    [InlineData("--headless --screenshot a.png --at-frame 3", "cannot be used with --headless")]
    [InlineData("--frames 10 --screenshot a.png --at-frame 30", "after the last frame")]
    [InlineData("--headless --uncapped", "window options")]
    [InlineData("--msaa 4x", "'on' or 'off'")]
    [InlineData("--headless --msaa on", "window options")]
    [InlineData("--data-dir=", "non-empty")]
    [InlineData("--frames 99999999999", "--frames takes at most 2147483647, not '99999999999'")]
    [InlineData("--levels=2147483648", "--levels takes at most 2147483647")]
    [InlineData("--at-frame 1000000000000000000000", "--at-frame takes at most 2147483647")]
    [InlineData("--seed -99999999999", "--seed takes a whole number from -2147483648 to 2147483647")]
    [InlineData("-x", "unexpected argument '-x'")]
    [InlineData("--report html", "--report html FILE")]
    [InlineData("--report html --headless", "--report html FILE")]
    [InlineData("--record a.grr --replay b.grr", "cannot be used together")]
    [InlineData("--replay b.grr --seed 3", "takes its seed")]
    [InlineData("--replay b.grr --autoplay", "takes its seed")]
    [InlineData("--autoplay expert", "option --autoplay takes careful, novice or hasty, not 'expert'")]
    [InlineData("--autoplay=", "option --autoplay takes careful, novice or hasty, not ''")]
    [InlineData("--replay b.grr --data-dir saves", "cannot be used with --data-dir")]
    public void Parse_BadCommandLine_RefusedWithOneClearLine(string line, string expected)
    {
        // Splitting "--autoplay=" leaves one piece with nothing after the sign, so the parser sees
        // an empty value and not a missing one.
        var e = Assert.Throws<LaunchOptionsException>(() => LaunchOptionsParser.Parse(line.Split(' ')));

        Assert.Contains(expected, e.Message);
        // The message has to fit on one line of standard error, so it may hold no line break.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Usage_MentionsTheShortHelp_AndEndsWithANewline()
    {
        Assert.Contains("-h, --help", LaunchOptionsParser.Usage);
        Assert.EndsWith("show this text\n", LaunchOptionsParser.Usage);
    }

    /// <summary>
    /// Each side is limited on its own and the shape is not kept: 720x1280 on a 1280x1024 screen
    /// becomes 720x1024. A size equal to the screen fits and gives no note.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960, false)]
    [InlineData(1280, 1024, 1280, 1024, 1280, 1024, false)]
    [InlineData(4000, 3000, 1280, 1024, 1280, 1024, true)]
    [InlineData(720, 1280, 1280, 1024, 720, 1024, true)]
    public void WindowSize_LargerThanTheScreen_IsClampedWithALine(int w, int h, int screenW, int screenH, int expectW, int expectH, bool told)
    {
        var size = Grinder.Desktop.Window.WindowSize.FitScreen(w, h, (screenW, screenH), out var note);

        Assert.Equal((expectW, expectH), size);
        // The note is null exactly when nothing was changed, so callers can use it as the sign of
        // a clamp.
        Assert.Equal(told, note != null);
        if (told) Assert.Contains($"{screenW}x{screenH}", note);
    }
}
