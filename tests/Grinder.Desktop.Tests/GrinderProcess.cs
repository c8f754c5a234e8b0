/*
 * Gives the other tests two ways to launch the game as a child process. Run blocks until the child
 * exits and returns its exit code and both output streams, while Start hands back the live process
 * for the caller to steer. Both drain standard output and standard error while the child runs,
 * since a full pipe would otherwise stall it.
 */
using System.Diagnostics;

namespace Grinder.Desktop.Tests;

/// <summary>Runs the built executable (Grinder.dll beside the tests) and collects its output.</summary>
public static class GrinderProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// The environment callback edits the child's variables only, and appFolder replaces both the
    /// folder of Grinder.dll and the working directory.
    /// </summary>
    public static Result Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 180, string? appFolder = null)
    {
        var dll = Path.Combine(appFolder ?? AppContext.BaseDirectory, "Grinder.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = appFolder ?? AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        environment?.Invoke(info.Environment);
        DisplayConnection.KeepOpen();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
        // Both reads start before the wait; reading one stream to its end first could deadlock
        // once the child fills the other.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // Killing the whole tree keeps processes started by the child from outliving the test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Grinder did not finish within {timeoutSeconds} s");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the executable; standard output goes to <paramref name="stdout"/> (or nowhere). The caller waits for it and disposes it.</summary>
    public static Process Start(IEnumerable<string> args, System.Text.StringBuilder? stdout = null, Action<IDictionary<string, string?>>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Grinder.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        environment?.Invoke(info.Environment);
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
        process.OutputDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream, not an empty line.
            if (stdout == null || e.Data == null) return;
            // The handler runs on another thread, so a test that reads the builder while the
            // process is alive must take the same lock.
            lock (stdout) stdout.Append(e.Data).Append('\n');
        };
        // Nothing is kept, but the handler and BeginErrorReadLine together keep the error pipe
        // empty.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    public static string TempFolder()
    {
        // The GUID gives every call its own folder, so saves never mix; removing it is left to the
        // caller.
        var path = Path.Combine(Path.GetTempPath(), "grinder-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
