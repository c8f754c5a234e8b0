/*
 * Runs an Xvfb server on a free display number for as long as the object lives. Start tries up to
 * 50 numbers, skips those InUse reports as taken, and waits for the server's socket in
 * /tmp/.X11-unix before handing out the instance. The caller must dispose it, since that is what
 * ends the server process. Signals go through libc's kill, both to ask whether a lock's owner is
 * alive and to stop the server.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Grinder.Desktop.Tests;

/// <summary>A plain <c>Xvfb :N</c> of the test's own (no -noreset: it resets whenever its last client leaves).</summary>
public sealed class PlainXvfb : IDisposable
{
    private const int Terminate = 15;
    private const int NoSuchProcess = 3;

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
        // Spreads test processes over displays 140 to 339 so that they seldom start at the same
        // number: process 1234 begins at 174 and tries up to 223.
        var first = 140 + Environment.ProcessId % 200;
        for (var n = first; n < first + 50; n++)
        {
            if (InUse(n)) continue;
            var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }.Concat(extraArguments)) info.ArgumentList.Add(a);
            var server = Process.Start(info)!;
            // Both streams are read and dropped; a redirected pipe nobody reads could fill and
            // block the server.
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            // The socket alone is no proof, as a stale one may lie there; the server must also
            // still be running. It exits early if, for instance, another process took the number
            // after the check.
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new PlainXvfb(server, ":" + n);
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no free display number for Xvfb");
    }

    // A lock whose server is gone is stale: Xvfb replaces it (and its socket) itself.
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            // Signal 0 delivers nothing and only tests whether the process exists. The number is
            // free only if the lock holds a positive pid and kill reports no such process;
            // unreadable text or a refused signal counts as in use.
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || pid <= 0 || SendSignal(pid, 0) == 0 || Marshal.GetLastPInvokeError() != NoSuchProcess;
        }
        catch (IOException)
        {
            return true;
        }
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
        // SIGTERM lets the server remove its lock and socket; a kill would leave them behind.
        if (!_server.HasExited && (SendSignal(_server.Id, Terminate) != 0 || !_server.WaitForExit(5000)))
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
    }

    /// <summary>
    /// SetLastError is what lets InUse read the error number afterwards.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
