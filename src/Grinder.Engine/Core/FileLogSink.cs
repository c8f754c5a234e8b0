using System.Globalization;
using System.Text;

namespace Grinder.Engine.Core;

/// <summary>
/// Keeps the log of the last few runs in one small file (e.g. <c>grinder.log</c> in the data folder), so a
/// player who reports a fault can attach it. Each run starts with a header line; older runs are dropped when
/// the file is opened, and a run stops writing past <see cref="MaxRunBytes"/>. Thread-safe.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string RunHeader = "== Grinder run ";
    public const int KeptRuns = 5;
    public const int MaxRunBytes = 256 * 1024;

    private readonly object _gate = new();
    private StreamWriter? _writer;
    private long _runBytes;
    private bool _full;

    private FileLogSink(StreamWriter writer) => _writer = writer;

    public string Path { get; private init; } = "";

    /// <summary>Opens <paramref name="path"/>, keeping the latest <see cref="KeptRuns"/> - 1 runs before this one; null (with the reason) when it cannot be written.</summary>
    public static FileLogSink? Open(string path, out string? problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(path);
            var kept = info.Exists && info.Length <= 2L * KeptRuns * MaxRunBytes ? LatestRuns(File.ReadAllLines(path), KeptRuns - 1) : new List<string>();
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            foreach (var line in kept) writer.WriteLine(line);
            writer.WriteLine(RunHeader + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC ==");
            return new FileLogSink(writer) { Path = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_writer == null || _full) return;
            var line = DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + Label(level) + " " + message;
            _runBytes += line.Length + 1;
            try
            {
                if (_runBytes > MaxRunBytes)
                {
                    _full = true;
                    _writer.WriteLine("(the log of this run reached its size limit; later lines are dropped)");
                    return;
                }
                _writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                _full = true;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private static List<string> LatestRuns(string[] lines, int runs)
    {
        var start = lines.Length;
        var found = 0;
        for (var i = lines.Length - 1; i >= 0 && found < runs; i--)
        {
            if (!lines[i].StartsWith(RunHeader, StringComparison.Ordinal)) continue;
            start = i;
            found++;
        }
        return runs == 0 ? new List<string>() : lines[start..].ToList();
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Error => "[error]",
        LogLevel.Warning => "[warn]",
        _ => "[info]",
    };
}
