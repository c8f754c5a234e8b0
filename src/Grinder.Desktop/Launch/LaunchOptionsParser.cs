/*
 * Turns the argument list into one LaunchOptions record. Parse walks the arguments from left to
 * right, replaces its record with a changed copy for each option, and passes the final one to
 * Check, which refuses combinations that cannot run. Small converters such as Positive and Size
 * turn one text into a typed value or throw LaunchOptionsException, so a caller gets a complete
 * record or the first problem met. The loop index is shared: whatever takes a value from the next
 * argument also moves the index past it.
 */
using System.Globalization;

namespace Grinder.Desktop.Launch;

/// <summary>
/// Reads the executable's options. Values follow their option as the next argument or after '='
/// (<c>--frames 600</c>, <c>--frames=600</c>). Unknown options, missing or bad values, repeated options
/// and options that contradict each other are refused with one clear line.
/// </summary>
public static class LaunchOptionsParser
{
    /// <summary>
    /// The default size is written out here, not built from LaunchOptions.DefaultWidth and
    /// DefaultHeight, so changing those means changing this text too; the same goes for the cases
    /// of the switch in Parse.
    /// </summary>
    public const string Usage = """
        Usage: Grinder [options]

          --headless              no window, no audio device: the same game loop with a fixed frame time
          --frames N              stop after N frames
          --autoplay [SKILL]      a bot plays the game through the pointer (watch it in the window);
                                  SKILL is careful (the default), novice (lets go late) or hasty (never
                                  lets go while objects ride)
          --levels N              stop after N level attempts have ended (passed or lost)
          --report text|json      print a run report on exit
          --report html FILE      write the run report as an HTML page with charts to FILE
          --record FILE           write a replay of the run (seed, saved values, every frame's input)
          --replay FILE           play a replay back (in a temporary folder) and check that it runs the same
          --data-dir DIR          keep saved values in DIR (default: the user's data folder/Grinder)
          --fresh                 start from a fresh installation (deletes the saved values)
          --seed N                fix the random seed
          --screenshot FILE       write a PNG of frame --at-frame N (window mode)
          --at-frame N            the frame the screenshot shows
          --size WxH              window size in pixels (default 540x960)
          --fullscreen            start fullscreen (F11 toggles)
          --scene NAME            start in the named scene
          --uncapped              no frame cap and no vsync (for measuring)
          --msaa on|off           multisampling (default: on with hardware GL, off on a software renderer)
          --gpu-timing            wait for the GPU after each pass so the report's pass times include it
          -h, --help              show this text

        """;

    /// <summary>
    /// An empty list gives the defaults. Help is only recorded, and parsing goes on after it, so
    /// "--help --bogus" is still refused.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            // The short form is renamed before the repeat test, so "-h --help" counts as the same
            // option given twice.
            var arg = args[i] == "-h" ? "--help" : args[i];
            // Stray values end here as well: in "--headless 5" the flag takes nothing, so 5 is
            // read as an option of its own. The length test refuses a bare "--".
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new LaunchOptionsException($"unexpected argument '{arg}' (options start with --; see --help)");
            string name;
            string? inline = null;
            // Only the first '=' splits, so "--record=a=b" yields the value "a=b". "--record="
            // yields an empty text, not null, and so still counts as a given value.
            var eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            else name = arg;
            // The name is stored without its value, so "--seed=1 --seed 2" is caught although the
            // two are written differently.
            if (!seen.Add(name)) throw new LaunchOptionsException($"option {name} is given more than once");

            string Value()
            {
                if (inline != null) return inline;
                // Two dashes mark the next option, so "--record --headless" lacks a value, while
                // "--seed -5" passes with its single dash. A text that starts with two dashes can
                // reach Value's caller only after '='.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new LaunchOptionsException($"option {name} needs a value");
                // Moving the loop's own index keeps the value from being read as an option in the
                // next round.
                return args[++i];
            }

            void NoValue()
            {
                if (inline != null) throw new LaunchOptionsException($"option {name} takes no value");
            }

            // Each arm copies the record built so far, so earlier options survive. The skill after
            // --autoplay is optional: "--autoplay hasty" takes the next argument, while
            // "--autoplay --headless" or --autoplay at the end falls back to careful.
            options = name switch
            {
                "--headless" => Flag(NoValue, options with { Headless = true }),
                "--autoplay" => options with { Autoplay = true, Skill = Skill(name, inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "careful")) },
                "--fresh" => Flag(NoValue, options with { Fresh = true }),
                "--fullscreen" => Flag(NoValue, options with { Fullscreen = true }),
                "--uncapped" => Flag(NoValue, options with { Uncapped = true }),
                "--gpu-timing" => Flag(NoValue, options with { GpuTiming = true }),
                "--msaa" => options with { Msaa = OnOff(name, Value()) },
                "--help" => Flag(NoValue, options with { Help = true }),
                "--frames" => options with { Frames = Positive(name, Value()) },
                "--levels" => options with { Levels = Positive(name, Value()) },
                "--at-frame" => options with { ScreenshotFrame = Positive(name, Value()) },
                "--seed" => options with { Seed = Integer(name, Value()) },
                "--report" => Report(options, Value(), () => i + 1 < args.Count ? args[++i] : null),
                "--record" => options with { Record = NotEmpty(name, Value()) },
                "--replay" => options with { Replay = NotEmpty(name, Value()) },
                "--data-dir" => options with { DataDir = NotEmpty(name, Value()) },
                "--screenshot" => options with { ScreenshotPath = NotEmpty(name, Value()) },
                "--scene" => options with { Scene = NotEmpty(name, Value()) },
                "--size" => Size(options, Value()),
                _ => throw new LaunchOptionsException($"unknown option '{name}' (see --help)"),
            };
        }
        // Combinations are tested only after the loop, because options may come in any order.
        return Check(options);
    }

    /// <summary>
    /// The tests run from top to bottom, and the first one that fails decides the message.
    /// </summary>
    private static LaunchOptions Check(LaunchOptions o)
    {
        if (o.ScreenshotPath != null && o.ScreenshotFrame == null) throw new LaunchOptionsException("--screenshot needs --at-frame N");
        if (o.ScreenshotFrame != null && o.ScreenshotPath == null) throw new LaunchOptionsException("--at-frame needs --screenshot FILE");
        if (o.ScreenshotPath != null && o.Headless) throw new LaunchOptionsException("--screenshot draws the window and cannot be used with --headless");
        // A comparison with null is false, so this applies only when both are given. With --frames
        // 600, frame 600 is accepted and 601 refused.
        if (o.ScreenshotFrame > o.Frames) throw new LaunchOptionsException($"--at-frame {o.ScreenshotFrame} is after the last frame (--frames {o.Frames})");
        if (o.Headless && (o.Fullscreen || o.Uncapped)) throw new LaunchOptionsException("--fullscreen and --uncapped are window options and cannot be used with --headless");
        if (o.Headless && (o.Msaa.HasValue || o.GpuTiming)) throw new LaunchOptionsException("--msaa and --gpu-timing are window options and cannot be used with --headless");
        if (o.Record != null && o.Replay != null) throw new LaunchOptionsException("--record and --replay cannot be used together");
        if (o.Replay != null && o.DataDir != null)
            throw new LaunchOptionsException("--replay plays in a temporary folder holding only the recorded saved values, never in a data folder, and cannot be used with --data-dir");
        if (o.Replay != null && (o.Autoplay || o.Seed != null || o.Fresh || o.Scene != null || o.Levels != null || o.Frames != null))
            throw new LaunchOptionsException("--replay takes its seed, saved values, scene and input from the file and cannot be used with --autoplay, --seed, --fresh, --scene, --levels or --frames");
        return o;
    }

    private static Grinder.Desktop.Autoplay.AutoplaySkill Skill(string name, string text) => text switch
    {
        "careful" => Grinder.Desktop.Autoplay.AutoplaySkill.Careful,
        "novice" => Grinder.Desktop.Autoplay.AutoplaySkill.Novice,
        "hasty" => Grinder.Desktop.Autoplay.AutoplaySkill.Hasty,
        _ => throw new LaunchOptionsException($"option {name} takes careful, novice or hasty, not '{text}'"),
    };

    /// <summary>
    /// A switch arm must be an expression, and a void check is not one; this runs the check and
    /// then yields the copy, which is lost if the check throws.
    /// </summary>
    private static LaunchOptions Flag(Action check, LaunchOptions result)
    {
        check();
        return result;
    }

    private static int Positive(string name, string text)
    {
        // Tested first because int.TryParse fails alike for overflow and for non-numbers:
        // 2147483648 gets the range message, "abc" the one below.
        if (IsTooLarge(text, NumberStyles.None))
            throw new LaunchOptionsException($"option {name} takes at most {int.MaxValue.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
        // NumberStyles.None takes digits alone, so "-5", "+5" and " 5" fail to parse; 0 parses and
        // is stopped by n < 1.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            throw new LaunchOptionsException($"option {name} needs a whole number of at least 1, not '{text}'");
        return n;
    }

    private static int Integer(string name, string text)
    {
        // The sign is allowed here, so -2147483648 is accepted and -2147483649 gets the range
        // message.
        if (IsTooLarge(text, NumberStyles.AllowLeadingSign))
            throw new LaunchOptionsException($"option {name} takes a whole number from {int.MinValue.ToString(CultureInfo.InvariantCulture)} to {int.MaxValue.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new LaunchOptionsException($"option {name} needs a whole number, not '{text}'");
        return n;
    }

    // A whole number that does not fit an int.
    private static bool IsTooLarge(string text, NumberStyles style) =>
        System.Numerics.BigInteger.TryParse(text, style, CultureInfo.InvariantCulture, out var big) && (big > int.MaxValue || big < int.MinValue);

    /// <summary>
    /// Blank text is refused, but other text is returned untrimmed.
    /// </summary>
    private static string NotEmpty(string name, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new LaunchOptionsException($"option {name} needs a non-empty value") : text;

    private static bool OnOff(string name, string text) => text switch
    {
        "on" => true,
        "off" => false,
        _ => throw new LaunchOptionsException($"option {name} takes 'on' or 'off', not '{text}'"),
    };

    /// <summary>
    /// The file callback runs only for html, so text and json leave the next argument to the loop.
    /// "--report=html out.html" works too, since the file is always the argument after.
    /// </summary>
    private static LaunchOptions Report(LaunchOptions options, string text, Func<string?> file) => text switch
    {
        "text" => options with { Report = ReportFormat.Text },
        "json" => options with { Report = ReportFormat.Json },
        "html" => options with { Report = ReportFormat.Html, ReportPath = HtmlFile(file()) },
        _ => throw new LaunchOptionsException($"option --report takes 'text' or 'json', or 'html FILE', not '{text}'"),
    };

    /// <summary>
    /// Null means html was the last argument; two leading dashes mean an option stands where the
    /// file should be.
    /// </summary>
    private static string HtmlFile(string? path) =>
        string.IsNullOrWhiteSpace(path) || path.StartsWith("--", StringComparison.Ordinal)
            ? throw new LaunchOptionsException("option --report html needs a file: --report html FILE")
            : path;

    private static LaunchOptions Size(LaunchOptions options, string text)
    {
        // "1280x720" gives two parts; "1280" gives one and "1x2x3" three, and both are refused.
        // "x720" has an empty first part, which does not parse.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 90 and <= 16384 && h is >= 160 and <= 16384)
        {
            // SizeGiven is set even for 540x960, which the values alone could not tell from the
            // default.
            return options with { Width = w, Height = h, SizeGiven = true };
        }
        throw new LaunchOptionsException($"option --size takes WIDTHxHEIGHT in pixels (at least 90x160), not '{text}'");
    }
}
