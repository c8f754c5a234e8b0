/*
 * Fuzzes the replay reader with bytes that no writer would produce. One good recording is built
 * once, then cloned and mutated ten thousand times, and a table of files laid out by Craft aims at
 * single fields. Both go through ReadWithin, which parses, plays the frames through and checks the
 * memory used; a ReplayFileException counts as a refusal, and another exception fails the test.
 * Resum from ReplayFileTests renews checksums, because otherwise the checksum could refuse a file
 * before the field under test mattered.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Grinder.Desktop.Replay;
using Grinder.Engine.Input;
using Xunit.Abstractions;

namespace Grinder.Desktop.Tests.Replay;

/// <summary>
/// Reading a replay is safe whatever the bytes: a recording mutated and cut thousands of ways, and a table of
/// crafted files, are each read (and their frames played through) to one clear refusal or a bounded replay,
/// never another exception, and never with more memory than a small multiple of the file.
/// </summary>
public sealed class ReplayFuzzTests(ITestOutputHelper output)
{
    private const int Cases = 10_000;

    /// <summary>Memory a read may take beyond four times the file: the decoder, the header's lists and strings.</summary>
    private const long Slack = 256 * 1024;

    private static readonly byte[] Recording = MakeRecording();

    /// <summary>A few thousand frames of every kind of change: pointer drags, buttons, keys, screen sizes, frame times, long holds.</summary>
    private static byte[] MakeRecording()
    {
        var frames = new List<InputFrame>();
        for (var i = 0; i < 3000; i++)
        {
            // The first 90 frames of each 400 are a drag, with x moving from 100 to 367 in steps
            // of 3; the rest hold still and leave long runs to repeat.
            var drag = i % 400 < 90;
            var f = ReplayFileTests.Frame(drag ? 100 + i % 400 * 3 : 300, drag ? 700 : 1500, (byte)(drag ? 1 : i / 500 % 2), i % 997 == 0 ? 0.021f : 1f / 60f,
                i % 750 < 20 ? new[] { Key.Space } : Array.Empty<Key>());
            if (i > 1500) f = f with { ScreenWidth = 540, ScreenHeight = 960 };
            frames.Add(f);
        }
        return ReplayFileTests.Write(frames);
    }

    [Fact]
    public void Read_MutatedAndCutRecordings_RefusesWithOneLineOrReadsWithinBounds()
    {
        // The untouched recording must read in full, or the refusals below would say nothing about
        // the mutations.
        Assert.Equal(3000, ReplayFile.Parse(Recording, "fuzz", ReplayFileTests.Build).Frames.Count);
        // The fixed seed gives the same cases on each run, so the "case N" in a failure can be
        // found again.
        var random = new Random(24);
        var refused = 0;
        var largest = 0L;
        var longest = TimeSpan.Zero;
        for (var i = 0; i < Cases; i++)
        {
            // Some mutations write in place, so each case gets its own copy of the shared
            // recording.
            var bytes = Mutate(random, (byte[])Recording.Clone());
            // Half the cases carry a checksum that holds, so the reader's own checks meet the nonsense.
            if (random.Next(2) == 0 && bytes.Length >= 8) bytes = ReplayFileTests.Resum(bytes, _ => { });
            var watch = Stopwatch.StartNew();
            var (isRefused, allocated) = ReadWithin(bytes, $"case {i}");
            watch.Stop();
            if (isRefused) refused++;
            largest = Math.Max(largest, allocated);
            if (watch.Elapsed > longest) longest = watch.Elapsed;
        }
        output.WriteLine($"{Cases} mutated recordings of {Recording.Length} bytes: {refused} refused, {Cases - refused} read; largest allocation {largest:N0} bytes; longest read {longest.TotalMilliseconds:0.0} ms");
        // Guards against mutations so mild that the reader is hardly tested: at least 5,001 of the
        // 10,000 must be refused.
        Assert.True(refused > Cases / 2, $"only {refused} of {Cases} mutations were refused");
    }

    /// <summary>
    /// Each entry is a function, so a large file is built only when its case runs. The expected
    /// offsets follow from the layout: eight bytes of magic and two of version put the build name's
    /// length at byte 10.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Crafted => new()
    {
        { "a megabyte of repeat tags, checksum whole", () => Craft(frames: Enumerable.Repeat((byte)0xFF, 1 << 20).ToArray()), "is damaged at byte" },
        { "the frame count at its largest", () => Craft(frameCount: uint.MaxValue), "is damaged at byte" },
        { "a build name four gigabytes long", () => Craft(buildLength: uint.MaxValue), "is damaged at byte 10" },
        { "a build name longer than the file", () => Craft(buildLength: 200), "is damaged at byte 10" },
        { "a billion start values", () => Craft(valueCount: 1_000_000_000), "is damaged at byte" },
        { "more checks than frames", () => Craft(checkCount: 1000), "is damaged at byte" },
        { "a frame time that is not a number", () => Craft(frames: new byte[] { ReplayFormat.FrameTimeFlag, 0x00, 0x00, 0xC0, 0x7F, ReplayFormat.EndTag }, frameCount: 1), "is damaged at byte" },
        { "a negative frame time", () => Craft(frames: Bytes(ReplayFormat.FrameTimeFlag, BitConverter.SingleToInt32Bits(-1f), ReplayFormat.EndTag), frameCount: 1), "is damaged at byte" },
        { "an infinite pointer", () => Craft(frames: Bytes(ReplayFormat.PointerFlag, BitConverter.SingleToInt32Bits(float.PositiveInfinity), 0, ReplayFormat.EndTag), frameCount: 1), "is damaged at byte" },
        { "a key code past the keys", () => Craft(frames: new byte[] { ReplayFormat.KeysFlag, 1, 250, ReplayFormat.EndTag }, frameCount: 1), "is damaged at byte" },
        { "an unknown tag", () => Craft(frames: new byte[] { 0x20, ReplayFormat.EndTag }), "is damaged at byte" },
        { "no end tag", () => Craft(frames: new byte[] { 0x81, 0x81 }, noEnd: true), "is damaged at byte" },
        { "bytes after the end", () => Craft(extra: new byte[] { 0, 0, 0 }), "is damaged at byte" },
        { "a flag byte of 7", () => Craft(windowPace: 7), "is damaged at byte" },
        { "the magic and nothing else", () => "GRNDRPLY"u8.ToArray(), "is damaged at byte 8: the file ends before the recording does" },
        { "text", () => "hello, this is not a replay at all"u8.ToArray(), "'crafted' is not a replay file" },
    };

    [Theory]
    [MemberData(nameof(Crafted))]
    public void Read_CraftedFile_IsRefusedWithOneLine(string what, Func<byte[]> make, string message)
    {
        var bytes = make();

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(bytes, "crafted", ReplayFileTests.Build));

        Assert.True(e.Message.Contains(message, StringComparison.Ordinal) && !e.Message.Contains('\n'), $"{what}: {e.Message}");
        // A second read of the same bytes puts the refusal under the memory bound as well.
        Assert.True(ReadWithin(bytes, what).Refused);
    }

    [Fact]
    public void Read_FileLargerThanAnyRecording_IsRefusedBeforeItIsRead()
    {
        var path = Path.Combine(Path.GetTempPath(), "grinder-tests-" + Guid.NewGuid().ToString("N") + ".grr");
        try
        {
            // One byte over the limit is enough, as the refusal has to come from the length alone.
            using (var file = File.Create(path)) file.SetLength(ReplayFormat.MaxFileBytes + 1L); // sparse: no disk used
            // Counting starts after the file is made, so only the refusal's own allocations are
            // held against the bound.
            var before = GC.GetAllocatedBytesForCurrentThread();

            var e = Assert.Throws<ReplayFileException>(() => ReplaySource.ReadAll(path));

            Assert.Contains("more than a recording can", e.Message);
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < Slack);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Reads and plays the frames through; returns whether it was refused and the bytes allocated, which must stay bounded.</summary>
    private static (bool Refused, long Allocated) ReadWithin(byte[] bytes, string what)
    {
        // The counter covers this thread only, so tests running in parallel do not add to it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var refused = false;
        try
        {
            var file = ReplayFile.Parse(bytes, "fuzz", ReplayFileTests.Build);
            var played = 0;
            // The frames are walked, not just counted, so memory taken while playing them is
            // inside the measurement too.
            foreach (var _ in file.Frames) played++;
            Assert.True(played == file.Frames.Count && played <= ReplayFormat.MaxFrames, $"{what}: played {played} of {file.Frames.Count} frames");
        }
        catch (ReplayFileException e)
        {
            Assert.False(e.Message.Contains('\n'), $"{what}: {e.Message}");
            refused = true;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // For a file of 1,000 bytes the limit is 4,000 + 262,144 = 266,144 bytes.
        Assert.True(allocated <= 4L * bytes.Length + Slack, $"{what}: {allocated:N0} bytes allocated to read {bytes.Length:N0}");
        return (refused, allocated);
    }

    /// <summary>
    /// Picks one of six kinds of damage: flipped bits, a cut end, inserted bytes, removed bytes, an
    /// overwritten run or one replaced byte. The input must not be empty, since positions are drawn
    /// from its length. The result may be the same array or a new one, so callers must use the
    /// return value.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] bytes)
    {
        switch (random.Next(6))
        {
            case 0:
                for (var n = random.Next(1, 9); n > 0; n--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 1:
                // The new length is drawn below the old one, so at least one byte goes, and the
                // result can be empty.
                return bytes[..random.Next(bytes.Length)];
            case 2:
            {
                var at = random.Next(bytes.Length);
                var insert = new byte[random.Next(1, 64)];
                random.NextBytes(insert);
                return bytes[..at].Concat(insert).Concat(bytes[at..]).ToArray();
            }
            case 3:
            {
                var at = random.Next(bytes.Length);
                // The end of the gap is held to the array: at 90 of 100 bytes, a draw of 30
                // removes only the last 10.
                return bytes[..at].Concat(bytes[Math.Min(bytes.Length, at + random.Next(1, 64))..]).ToArray();
            }
            case 4:
            {
                var at = random.Next(bytes.Length);
                var run = Math.Min(bytes.Length - at, random.Next(1, 512));
                // Half the runs are 0xFF, the largest repeat tag, which claims 128 frames for each
                // byte.
                bytes.AsSpan(at, run).Fill(random.Next(2) == 0 ? (byte)0xFF : (byte)random.Next(256));
                return bytes;
            }
            default:
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return bytes;
        }
    }

    /// <summary>
    /// Lays out a tag, four little-endian bytes and whatever follows, as a frame time needs.
    /// </summary>
    private static byte[] Bytes(byte tag, int bits, params byte[] rest)
    {
        var b = new byte[5 + rest.Length];
        b[0] = tag;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), bits);
        rest.CopyTo(b, 5);
        return b;
    }

    /// <summary>
    /// Lays out a tag, two 32-bit values and an end byte, as a pointer needs. A call with a literal
    /// 0 in third place binds here and not to the params overload, because int fits that literal
    /// better than byte.
    /// </summary>
    private static byte[] Bytes(byte tag, int x, int y, byte end)
    {
        var b = new byte[10];
        b[0] = tag;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), x);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(5), y);
        b[9] = end;
        return b;
    }

    /// <summary>A replay laid out field by field, with its checksum whole, and the given field made wrong.</summary>
    private static byte[] Craft(byte[]? frames = null, uint? frameCount = null, uint? buildLength = null, uint valueCount = 0, uint checkCount = 0, byte windowPace = 0, bool noEnd = false, byte[]? extra = null)
    {
        var b = new List<byte>();
        b.AddRange("GRNDRPLY"u8.ToArray());
        b.AddRange(BitConverter.GetBytes(ReplayFormat.Version));
        var build = System.Text.Encoding.UTF8.GetBytes(ReplayFileTests.Build);
        // Only the claimed length changes; the ten bytes of the name stay. A claim of 200
        // therefore runs past the end of the file.
        VarUInt(b, buildLength ?? (uint)build.Length);
        b.AddRange(build);
        b.AddRange(BitConverter.GetBytes(7));
        b.Add(windowPace);
        b.AddRange(BitConverter.GetBytes(1f / 60f));
        VarUInt(b, 0);
        VarUInt(b, valueCount);
        // The default tag 0x89 stands for 9 + 1 = 10 frames, which agrees with the default count
        // of 10 in the trailer.
        b.AddRange(frames ?? new byte[] { 0x80 | 9, ReplayFormat.EndTag });
        if (!noEnd)
        {
            // A caller that passes its own frames gets a count of 0 unless it gives one, so a case
            // about a single bad frame passes 1 to keep the count from being wrong as well.
            VarUInt(b, frameCount ?? (frames == null ? 10u : 0u));
            VarUInt(b, 4);
            b.AddRange("GAME"u8.ToArray());
            VarUInt(b, 0);
            b.AddRange(BitConverter.GetBytes(0xABCDUL));
            // Only the number of checks is written, with no checks behind it.
            VarUInt(b, checkCount);
            if (extra != null) b.AddRange(extra);
        }
        // Makes room for the checksum, which Resum then fills in over all the bytes before it.
        b.AddRange(new byte[8]);
        return ReplayFileTests.Resum(b.ToArray(), _ => { });
    }

    /// <summary>
    /// Writes seven bits at a time, lowest first, with the high bit set on each byte but the last:
    /// 200 becomes 0xC8 0x01, and uint.MaxValue takes five bytes.
    /// </summary>
    private static void VarUInt(List<byte> b, uint v)
    {
        while (v >= 0x80)
        {
            b.Add((byte)(v | 0x80));
            v >>= 7;
        }
        b.Add((byte)v);
    }
}
