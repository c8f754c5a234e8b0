/*
 * Tests the replay format in memory: frames go through ReplayWriter and come back from
 * ReplayFile.Parse, damaged bytes are refused with one line, and ReplayComparison names the first
 * difference between two trailers. Write produces a whole file from frames, Frame builds one input
 * frame, and Resum makes a changed file's checksum hold again. These helpers are internal because
 * the fuzz and refusal tests build their files with them too, so a change to them reaches those
 * tests as well.
 */
using System.Numerics;
using Grinder.Desktop.Replay;
using Grinder.Engine.Input;

namespace Grinder.Desktop.Tests.Replay;

public class ReplayFileTests
{
    internal const string Build = "test-build";

    /// <summary>
    /// The bool in a saved value goes with how its bits are read: the level is the plain integer 2,
    /// while the volume is a float stored as its raw 32 bits.
    /// </summary>
    private static readonly ReplayHeader Header = new(Build, 7, WindowPace: false, 1f / 60f, "Level2",
        new[] { new SavedValue(SavedValue.Preferences, "CurrentLevelInt", false, 2), new SavedValue(SavedValue.SaveFile, "Volume", true, BitConverter.SingleToInt32Bits(0.5f)) });

    /// <summary>
    /// The number of checks must be what ReplayFormat.ChecksFor gives for the frame count. The
    /// values only need to be distinct and repeatable; the product wraps at 32 bits, so the second
    /// is 0x3C6EF372.
    /// </summary>
    internal static uint[] Checks(int frames) => Enumerable.Range(1, ReplayFormat.ChecksFor(frames)).Select(i => (uint)i * 0x9E3779B9U).ToArray();

    /// <summary>
    /// The default trailer agrees with the frames in its count and checks, so a file written
    /// without a trailer argument parses whole.
    /// </summary>
    internal static byte[] Write(IReadOnlyList<InputFrame> frames, ReplayTrailer? trailer = null)
    {
        var stream = new MemoryStream();
        using (var writer = new ReplayWriter(new NonClosing(stream), Header))
        {
            foreach (var f in frames) writer.Write(f);
            writer.Finish(trailer ?? new ReplayTrailer(frames.Count, "GAME", Header.StartValues, 0xDEADBEEFUL, Checks(frames.Count)));
        }
        return stream.ToArray();
    }

    /// <summary>Applies <paramref name="change"/> and writes the checksum again, as a file made that way would have it.</summary>
    internal static byte[] Resum(byte[] bytes, Action<byte[]> change)
    {
        // The change works in place and cannot resize the array, which must hold at least the
        // eight checksum bytes. The sum covers everything before them, so it has to be taken after
        // the change.
        change(bytes);
        var sum = new Fnv64();
        sum.Add(bytes.AsSpan(0, bytes.Length - 8));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(bytes.Length - 8), sum.Value);
        return bytes;
    }

    internal static InputFrame Frame(float x = 0, float y = 0, byte buttons = 0, float dt = 1f / 60f, params Key[] keys)
    {
        var f = new InputFrame { Pointer = new Vector2(x, y), Buttons = buttons, FrameTime = dt };
        foreach (var k in keys) f.Keys.Set((int)k, true);
        return f;
    }

    [Fact]
    public void WriteThenRead_EveryKindOfChange_ComesBackBitExact()
    {
        var frames = new List<InputFrame> { Frame(), Frame() };
        // A run of 300 equal frames is longer than the 128 that one repeat tag can hold, so it has
        // to be split.
        for (var i = 0; i < 300; i++) frames.Add(Frame(10.25f, 20.5f, 1));
        frames.Add(Frame(11f, 20.5f, 1, keys: Key.Space));
        frames.Add(Frame(11f, 20.5f, 5, keys: new[] { Key.Space, Key.F12, Key.A }));
        frames.Add(Frame(11f, 20.5f, 0, 0.0173f, Key.F12));
        frames.Add(Frame(-3.5f, 1e6f, 2, 0.0173f));
        frames.Add(Frame(-3.5f, 1e6f, 2, 0.0173f) with { ScreenWidth = 540, ScreenHeight = 960 });

        var file = ReplayFile.Parse(Write(frames), "t", Build);

        Assert.Equal(frames, file.Frames);
        Assert.Equal(Header.Seed, file.Header.Seed);
        Assert.Equal("Level2", file.Header.Scene);
        Assert.Equal(Header.StartValues, file.Header.StartValues);
        Assert.Equal(0xDEADBEEFUL, file.Trailer.StateHash);
        Assert.Equal("GAME", file.Trailer.GameState);
    }

    /// <summary>
    /// Ten minutes at 60 frames a second is 36,000 frames, with the button changing every 600. The
    /// bound leaves 360 bytes for frames, four for each check and 2,000 for the rest, so storing
    /// even one byte per frame would fail.
    /// </summary>
    [Fact]
    public void Write_TenMinutesOfIdleAndHeldFrames_StaysTiny()
    {
        var frames = new List<InputFrame>();
        for (var i = 0; i < 36_000; i++) frames.Add(Frame(100, 200, (byte)(i / 600 % 2)));

        var bytes = Write(frames);

        Assert.True(bytes.Length < 36_000 / 100 + ReplayFormat.ChecksFor(36_000) * 4 + 2_000, $"{bytes.Length} bytes for 36,000 frames");
        Assert.Equal(frames, ReplayFile.Parse(bytes, "t", Build).Frames);
    }

    /// <summary>
    /// The checksum decides between the last two refusals. A changed version byte under a stale
    /// checksum is reported as damage, but the same kind of change with the checksum renewed is
    /// reported as another build's format. The version starts at byte 8, after the eight bytes of
    /// magic.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Broken => new()
    {
        { "one byte changed", b => { b[b.Length / 2] ^= 0x10; return b; }, "is damaged" },
        { "cut short", b => b[..(b.Length - 20)], "is damaged at byte" },
        { "empty", _ => Array.Empty<byte>(), "'run.grr' is not a replay file" },
        { "format version byte flipped", b => { b[9] ^= 1; return b; }, "replay 'run.grr' is damaged at byte 8" },
        { "another format version, checksum whole", b => Resum(b, c => c[8] = 99), "made by another build (replay format 99; this build reads format 2)" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Parse_BrokenFile_IsRefusedWithOneClearLine(string what, Func<byte[], byte[]> damage, string message)
    {
        var bytes = damage(Write(new[] { Frame(1, 2, 1), Frame(3, 4, 0) }));

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(bytes, "run.grr", Build));
        Assert.True(e.Message.Contains(message) && !e.Message.Contains('\n'), $"{what}: {e.Message}");
    }

    [Fact]
    public void Parse_FileOfAnotherBuild_NamesBothBuilds()
    {
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(Write(new[] { Frame() }), "run.grr", "other-build"));

        Assert.Equal("replay 'run.grr' was made by another build (test-build); this is build other-build", e.Message);
    }

    [Fact]
    public void FirstDifference_NamesTheFirstDifferingSavedValueThenStateThenHash()
    {
        var values = new[] { new SavedValue(0, "CurrentCurrencyInt", false, 116) };
        var recorded = new ReplayTrailer(100, "LEVELCOMPLETE", values, 1);

        // The empty "with" makes a separate but equal copy, so null here comes from comparing
        // values.
        Assert.Null(ReplayComparison.FirstDifference(recorded, recorded with { }));
        // The state hash differs here too, yet the saved value must be named, because it tells a
        // reader more than a hash does.
        Assert.Equal("saved value 'CurrentCurrencyInt' (preferences) is 110, recorded 116",
            ReplayComparison.FirstDifference(recorded, recorded with { EndValues = new[] { values[0] with { Bits = 110 } }, StateHash = 2 }));
        Assert.Equal("it ran 99 frames, the recording 100", ReplayComparison.FirstDifference(recorded, recorded with { Frames = 99 }));
        Assert.Equal("game state is GAME, recorded LEVELCOMPLETE", ReplayComparison.FirstDifference(recorded, recorded with { GameState = "GAME", StateHash = 2 }));
        Assert.Equal("game state hash is 0000000000000002, recorded 0000000000000001", ReplayComparison.FirstDifference(recorded, recorded with { StateHash = 2 }));
    }

    /// <summary>
    /// Passes writes on to the inner stream but leaves Dispose alone, so closing the wrapper does
    /// not close the inner stream.
    /// </summary>
    private sealed class NonClosing(Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
