/*
 * Opens the real window for two frames with multisampling on, off or not given, and compares the
 * report's msaa field with the sample count in the same report.
 */
using System.Text.Json;
using Grinder.Desktop.Window;

namespace Grinder.Desktop.Tests;

/// <summary>The report's multisampling against the sample count read back from the window's framebuffer, for each choice.</summary>
public class MultisamplingTests
{
    [WindowTheory]
    [InlineData("on")]
    [InlineData("off")]
    [InlineData(null)]
    public void Window_ReportedMsaa_IsWhatTheFramebufferHas(string? choice)
    {
        var folder = GrinderProcess.TempFolder();
        try
        {
            var args = new List<string> { "--data-dir", folder, "--scene", "Showcase", "--frames", "2", "--report", "json" };
            // Null leaves the option out, so the program makes its own choice.
            if (choice != null) args.AddRange(new[] { "--msaa", choice });
            var run = GrinderProcess.Run(args, timeoutSeconds: 120);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

            var report = JsonDocument.Parse(run.Stdout).RootElement;
            var samples = report.GetProperty("gl_samples").GetInt32();
            var msaa = report.GetProperty("msaa").GetBoolean();
            var renderer = report.GetProperty("gl_renderer").GetString()!;
            // A negative count means the value could not be read; without this check it would pass
            // for multisampling being off.
            Assert.True(samples >= 0, "GL_SAMPLES could not be read");
            Assert.Equal(samples > 1, msaa);
            // Without a choice, the expected value depends on the renderer: on for hardware, off
            // for software.
            var wanted = choice switch { "on" => true, "off" => false, _ => !GlDriver.IsSoftware(renderer) };
            Assert.Equal(wanted, msaa);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
