using System.Diagnostics;

namespace Grinder.Desktop.Tests.Reporting;

/// <summary>Runs Debian's Chromium headless against a local file, without network, sync or a shared profile.</summary>
public static class HeadlessChromium
{
    public static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var path = Path.Combine(dir, name);
                if (File.Exists(path)) return path;
            }
        }
        return null;
    }

    /// <summary>Why a browser test is skipped here, or null when it runs: without Chromium it is skipped, unless CI is set (then it runs and fails).</summary>
    public static string? SkipReason() =>
        Find() == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")) ? "chromium is not on PATH (apt-get install chromium)" : null;

    /// <summary>Runs it with <paramref name="extra"/> arguments on <paramref name="page"/> and returns its stdout.</summary>
    public static string Run(string page, string profile, params string[] extra)
    {
        var exe = Find() ?? throw new InvalidOperationException("chromium is not on PATH");
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile })
            info.ArgumentList.Add(a);
        if (Environment.UserName == "root") info.ArgumentList.Add("--no-sandbox");
        foreach (var a in extra) info.ArgumentList.Add(a);
        info.ArgumentList.Add(new Uri(page).AbsoluteUri);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(90_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("chromium did not finish within 90 s");
        }
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"chromium exit {process.ExitCode}: {stderr.Result}");
        return stdout.Result;
    }
}
