using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Grinder.Desktop.Tests.PlayerBuild;

/// <summary>
/// The player's build, made once per test run with the README's "Build for players" command into a folder
/// outside the checkout, and run from there with an environment that has no way to an SDK: no <c>dotnet</c> on
/// <c>PATH</c>, no <c>DOTNET_*</c> variables.
/// </summary>
public sealed class PublishedBuild
{
    private static readonly Lazy<PublishedBuild> Shared = new(() => new PublishedBuild());

    private PublishedBuild()
    {
        var root = Path.Combine(Path.GetTempPath(), "grinder-player-build-" + Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(root, "linux-x64");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        };
        var args = ReadmeCommand();
        var output = args.IndexOf("-o");
        if (output < 0 || output + 1 >= args.Count) throw new InvalidOperationException("the README's player-build command names no output folder (-o)");
        args[output + 1] = Folder;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = RepositoryRoot() };
        foreach (var a in args.Skip(1)) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        Log = stdout.Result + stderr.Result;
        if (process.ExitCode != 0) throw new InvalidOperationException($"'{string.Join(' ', args)}' failed ({process.ExitCode}):\n{Log}");
    }

    /// <summary>Why the build cannot be made and run on this machine, or null.</summary>
    public static string? SkipReason =>
        OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64 ? null : "the player's build test runs the linux-x64 build, on linux-x64 only";

    public static PublishedBuild Get() => Shared.Value;

    /// <summary>The published folder (outside the checkout).</summary>
    public string Folder { get; }

    /// <summary>What the publish printed.</summary>
    public string Log { get; }

    /// <summary>Runs the published executable with only HOME, the display and an empty PATH; a hang guard, not a verdict.</summary>
    public GrinderProcess.Result Run(params string[] args)
    {
        using var process = Start(args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the published Grinder did not end");
        }
        process.WaitForExit();
        return new GrinderProcess.Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the published executable as <see cref="Run"/> does; its output is redirected, the caller reads it and disposes the process.</summary>
    public Process Start(params string[] args)
    {
        var home = Path.Combine(Path.GetDirectoryName(Folder)!, "home-" + Guid.NewGuid().ToString("N"));
        var emptyPath = Directory.CreateDirectory(Path.Combine(home, "bin")).FullName;
        var info = new ProcessStartInfo(Path.Combine(Folder, "Grinder")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = home };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Clear();
        info.Environment["HOME"] = home;
        info.Environment["PATH"] = emptyPath;
        foreach (var name in new[] { "DISPLAY", "XAUTHORITY" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (value != null) info.Environment[name] = value;
        }
        DisplayConnection.KeepOpen();
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the published Grinder");
    }

    /// <summary>The words of the command in the README's "Build for players" code block.</summary>
    public static List<string> ReadmeCommand()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        var match = Regex.Match(readme, @"## Build for players\s+```\s*\n(?<command>[^\n]+)\n```");
        if (!match.Success) throw new InvalidOperationException("README.md has no \"Build for players\" command block");
        return match.Groups["command"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Grinder.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("the repository root (Grinder.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
