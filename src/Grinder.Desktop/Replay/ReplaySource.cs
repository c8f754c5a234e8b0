using Grinder.Desktop.Launch;

namespace Grinder.Desktop.Replay;

/// <summary>
/// Reads a replay file's bytes, opening only a regular file: a folder, a pipe, a device or a socket is
/// refused by what the path names before anything is opened (opening a pipe would wait for a writer), and
/// a file larger than any recording before it is read.
/// </summary>
public static class ReplaySource
{
    /// <exception cref="ReplayFileException">The path is not a readable regular file of a replay's size.</exception>
    public static byte[] ReadAll(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) throw new ReplayFileException($"replay '{path}' does not exist");
        if (kind != FileKind.Regular) throw new ReplayFileException($"'{path}' is not a replay file: it is {FileKinds.Describe(kind)}");
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var length = RandomAccess.GetLength(handle);
            if (length > ReplayFormat.MaxFileBytes) throw ReplayFile.TooLarge(path, length);
            var data = new byte[length];
            var read = 0;
            while (read < data.Length)
            {
                var n = RandomAccess.Read(handle, data.AsSpan(read), read);
                if (n == 0) break;
                read += n;
            }
            return read == data.Length ? data : data[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"cannot read replay '{path}': {e.Message}");
        }
    }
}
