using System.Buffers.Binary;
using System.Text;

namespace Grinder.Desktop.Replay;

/// <summary>
/// A replay file read back and checked whole before play (<see cref="ReplayFormat"/>): the checksum, the
/// format and build versions, and every frame record. Anything wrong is one <see cref="ReplayFileException"/>.
/// </summary>
public sealed class ReplayFile
{
    private readonly byte[] _data;
    private int _at;

    private ReplayFile(byte[] data) => _data = data;

    public ReplayHeader Header { get; private set; } = null!;

    public IReadOnlyList<InputFrame> Frames { get; private set; } = Array.Empty<InputFrame>();

    public ReplayTrailer Trailer { get; private set; } = null!;

    public static ReplayFile Read(string path, string expectedBuild)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"cannot read replay '{path}': {e.Message}");
        }
        return Parse(data, path, expectedBuild);
    }

    public static ReplayFile Parse(byte[] data, string name, string expectedBuild)
    {
        var magic = ReplayFormat.Magic;
        if (data.Length < magic.Length + 2 || !data.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new ReplayFileException($"'{name}' is not a replay file");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(magic.Length));
        if (version != ReplayFormat.Version)
            throw new ReplayFileException($"replay '{name}' has format version {version}; this build reads version {ReplayFormat.Version}");
        if (data.Length < magic.Length + 2 + 8) throw Damaged(name);
        var sum = new Fnv64();
        sum.Add(data.AsSpan(0, data.Length - 8));
        if (sum.Value != BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(data.Length - 8))) throw Damaged(name);

        var file = new ReplayFile(data) { _at = magic.Length + 2 };
        try
        {
            file.ReadAll(data.Length - 8);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or DecoderFallbackException or FormatException)
        {
            throw Damaged(name);
        }
        if (file.Header.BuildVersion != expectedBuild)
            throw new ReplayFileException($"replay '{name}' was recorded by build {file.Header.BuildVersion}; this is build {expectedBuild}");
        return file;
    }

    private static ReplayFileException Damaged(string name) => new($"replay '{name}' is damaged or incomplete");

    private void ReadAll(int end)
    {
        var build = String();
        var seed = I32();
        var windowPace = Byte() != 0;
        var fixedFrameTime = F32();
        var scene = String();
        Header = new ReplayHeader(build, seed, windowPace, fixedFrameTime, scene.Length == 0 ? null : scene, Values());

        var frames = new List<InputFrame>();
        var current = new InputFrame { FrameTime = fixedFrameTime };
        while (true)
        {
            var tag = Byte();
            if ((tag & ReplayFormat.RunFlag) != 0)
            {
                var n = (tag & 0x7F) + 1;
                for (var i = 0; i < n; i++) frames.Add(current);
                continue;
            }
            if (tag == ReplayFormat.EndTag) break;
            if (tag == 0 || tag > 0x1F) throw new FormatException();
            if ((tag & ReplayFormat.ScreenFlag) != 0)
            {
                current.ScreenWidth = U16();
                current.ScreenHeight = U16();
            }
            if ((tag & ReplayFormat.PointerFlag) != 0) current.Pointer = new System.Numerics.Vector2(F32(), F32());
            if ((tag & ReplayFormat.ButtonsFlag) != 0) current.Buttons = Byte();
            if ((tag & ReplayFormat.KeysFlag) != 0)
            {
                var n = Byte();
                for (var i = 0; i < n; i++)
                {
                    var key = Byte();
                    if (key == 0 || key >= KeyBits.Count) throw new FormatException();
                    current.Keys.Toggle(key);
                }
            }
            if ((tag & ReplayFormat.FrameTimeFlag) != 0) current.FrameTime = F32();
            frames.Add(current);
        }
        var frameCount = (int)VarUInt();
        if (frameCount != frames.Count) throw new FormatException();
        var state = String();
        var endValues = Values();
        var hash = BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
        if (_at != end) throw new FormatException();
        Frames = frames;
        Trailer = new ReplayTrailer(frameCount, state, endValues, hash);
    }

    private List<SavedValue> Values()
    {
        var count = VarUInt();
        if (count > 100_000) throw new FormatException();
        var values = new List<SavedValue>((int)count);
        for (var i = 0; i < count; i++)
        {
            var store = Byte();
            if (store > SavedValue.SaveFile) throw new FormatException();
            var key = String();
            var isFloat = Byte() != 0;
            values.Add(new SavedValue(store, key, isFloat, I32()));
        }
        return values;
    }

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || _at + n > _data.Length - 8) throw new FormatException();
        var span = _data.AsSpan(_at, n);
        _at += n;
        return span;
    }

    private byte Byte() => Take(1)[0];

    private ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    private int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    private float F32() => BitConverter.Int32BitsToSingle(I32());

    private uint VarUInt()
    {
        uint v = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Byte();
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new FormatException();
    }

    private string String()
    {
        var n = VarUInt();
        if (n > 4096) throw new FormatException();
        return new UTF8Encoding(false, true).GetString(Take((int)n));
    }
}
