using System.Diagnostics;

namespace Grinder.Desktop.Tests;

/// <summary>A plain <c>Xvfb :N</c> of the test's own (no -noreset: it resets whenever its last client leaves).</summary>
public sealed class PlainXvfb : IDisposable
{
    private readonly Process _server;

    private PlainXvfb(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    public static bool IsInstalled => FindOnPath("Xvfb") != null;

    /// <param name="extraArguments">More server options, e.g. <c>-extension GLX</c> for a display without OpenGL.</param>
    public static PlainXvfb Start(params string[] extraArguments)
    {
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed");
        var first = 140 + Environment.ProcessId % 200;
        for (var n = first; n < first + 50; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }.Concat(extraArguments)) info.ArgumentList.Add(a);
            var server = Process.Start(info)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new PlainXvfb(server, ":" + n);
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no free display number for Xvfb");
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
    }
}
