using System.Diagnostics;

namespace Grinder.Desktop.Tests.Audio;

/// <summary>
/// A private PulseAudio server with one null sink, and <c>parec</c> recording that sink's monitor to a raw file
/// (signed 16-bit, mono, 48 kHz). A game started with <see cref="Environment"/> plays into the sink.
/// </summary>
public sealed class PulseCapture : IDisposable
{
    public const int SampleRate = 48000;
    private const string SinkName = "grinder_capture";

    private readonly string _folder;
    private readonly Process _server;
    private Process? _recorder;

    private PulseCapture(string folder, Process server)
    {
        _folder = folder;
        _server = server;
    }

    public string Socket => Path.Combine(_folder, "native");

    public string RecordingPath => Path.Combine(_folder, "capture.raw");

    /// <summary>Why no sound server can be started here, or null when pulseaudio and parec are installed.</summary>
    public static string? MissingTools()
    {
        var missing = new List<string>();
        foreach (var tool in new[] { "pulseaudio", "parec", "pactl" })
        {
            if (!OnPath(tool)) missing.Add(tool);
        }
        return missing.Count == 0 ? null : "no sound server can be started: " + string.Join(", ", missing) + " not installed (apt-get install pulseaudio pulseaudio-utils)";
    }

    /// <summary>Starts the server and waits until it answers.</summary>
    public static PulseCapture Start()
    {
        var folder = GrinderProcess.TempFolder();
        var info = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // A private server: no default script, no autospawned clients, runs as root in CI too.
        foreach (var a in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr",
            "-L", $"module-null-sink sink_name={SinkName} rate={SampleRate}",
            "-L", $"module-native-protocol-unix socket={Path.Combine(folder, "native")} auth-anonymous=1",
        }) info.ArgumentList.Add(a);
        Isolate(info.Environment, folder);
        var server = Process.Start(info) ?? throw new InvalidOperationException("pulseaudio did not start");
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var capture = new PulseCapture(folder, server);
        for (var attempt = 0; attempt < 200; attempt++)
        {
            if (server.HasExited) throw new InvalidOperationException($"pulseaudio exited with {server.ExitCode}");
            if (capture.Answers()) return capture;
            Thread.Sleep(50);
        }
        capture.Dispose();
        throw new InvalidOperationException("pulseaudio did not answer within 10 s");
    }

    /// <summary>Variables that send a client's sound to the capture sink.</summary>
    public void Environment(IDictionary<string, string?> environment)
    {
        environment["PULSE_SERVER"] = "unix:" + Socket;
        environment["PULSE_SINK"] = SinkName;
    }

    /// <summary>Starts recording the sink.</summary>
    public void Record()
    {
        var info = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-d", SinkName + ".monitor", "--raw", "--format=s16le", $"--rate={SampleRate}", "--channels=1", "--latency-msec=20" }) info.ArgumentList.Add(a);
        Isolate(info.Environment, _folder);
        Environment(info.Environment);
        _recorder = Process.Start(info) ?? throw new InvalidOperationException("parec did not start");
        _recorder.BeginErrorReadLine();
        var output = new FileStream(RecordingPath, FileMode.Create, FileAccess.Write, FileShare.Read);
        _ = _recorder.StandardOutput.BaseStream.CopyToAsync(output).ContinueWith(_ => output.Dispose(), TaskScheduler.Default);
    }

    /// <summary>What has been recorded so far.</summary>
    public RecordedTrack RecordedSoFar()
    {
        using var stream = new FileStream(RecordingPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[stream.Length & ~1L];
        stream.ReadExactly(bytes);
        return RecordedTrack.FromRaw(bytes, SampleRate);
    }

    /// <summary>Stops recording and returns what was recorded.</summary>
    public RecordedTrack StopRecording()
    {
        if (_recorder == null) throw new InvalidOperationException("not recording");
        _recorder.Kill();
        _recorder.WaitForExit();
        _recorder.Dispose();
        _recorder = null;
        // The copy closes the file once the pipe ends.
        for (var attempt = 0; attempt < 100; attempt++)
        {
            try
            {
                return RecordedTrack.FromRaw(File.ReadAllBytes(RecordingPath), SampleRate);
            }
            catch (IOException)
            {
                Thread.Sleep(50);
            }
        }
        return RecordedTrack.FromRaw(File.ReadAllBytes(RecordingPath), SampleRate);
    }

    public void Dispose()
    {
        if (_recorder is { HasExited: false }) _recorder.Kill();
        _recorder?.Dispose();
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private bool Answers()
    {
        var info = new ProcessStartInfo("pactl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("list");
        info.ArgumentList.Add("short");
        info.ArgumentList.Add("sinks");
        Isolate(info.Environment, _folder);
        Environment(info.Environment);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 && output.Contains(SinkName, StringComparison.Ordinal);
    }

    // The server and its clients keep their runtime files in the capture's own folder.
    private static void Isolate(IDictionary<string, string?> environment, string folder)
    {
        environment["HOME"] = folder;
        environment["PULSE_RUNTIME_PATH"] = Path.Combine(folder, "runtime");
        environment["PULSE_STATE_PATH"] = Path.Combine(folder, "state");
        environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
    }

    private static bool OnPath(string tool)
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, tool))) return true;
        }
        return false;
    }
}
