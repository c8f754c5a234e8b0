/*
 * Turns a replay's bytes into a header, a frame sequence and a trailer, or throws before any of it
 * can be used. Read fetches the bytes and hands them to Parse, which checks the preamble and then
 * moves one ReplayBytes cursor through header, frames and trailer in file order. The helpers share
 * that cursor, so each must consume exactly its own fields. They signal a bad field with
 * ReplayDamage, which Parse turns into a ReplayFileException carrying the file name.
 */
using System.Buffers.Binary;

namespace Grinder.Desktop.Replay;

/// <summary>
/// A replay file read back and checked whole before play (<see cref="ReplayFormat"/>): only a regular file
/// no larger than <see cref="ReplayFormat.MaxFileBytes"/> is read; its format and build, every field against
/// the bytes left, every frame record, the frame count against the recorded one and
/// <see cref="ReplayFormat.MaxFrames"/>, and the checksum. Anything wrong is one <see cref="ReplayFileException"/>.
/// </summary>
public sealed class ReplayFile
{
    private ReplayFile(ReplayHeader header, ReplayFrames frames, ReplayTrailer trailer)
    {
        Header = header;
        Frames = frames;
        Trailer = trailer;
    }

    public ReplayHeader Header { get; }

    /// <summary>The recorded input, decoded as it is enumerated.</summary>
    public ReplayFrames Frames { get; }

    public ReplayTrailer Trailer { get; }

    public static ReplayFile Read(string path, string expectedBuild) => Parse(ReplaySource.ReadAll(path), path, expectedBuild);

    public static ReplayFile Parse(byte[] data, string name, string expectedBuild)
    {
        var magic = ReplayFormat.Magic;
        if (data.Length < magic.Length || !data.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new ReplayFileException($"'{name}' is not a replay file");
        if (data.Length > ReplayFormat.MaxFileBytes) throw TooLarge(name, data.Length);
        // At least 18 bytes are needed: 10 of preamble and 8 of checksum. The slices and the
        // version read below rely on this.
        if (data.Length < ReplayFormat.PreambleBytes + 8) throw Damaged(name, new ReplayDamage(data.Length, endsEarly: true));
        var sum = new Fnv64();
        sum.Add(data.AsSpan(0, data.Length - 8));
        // Computed here but mostly reported late, so that a field which fails its own check is
        // named by its offset instead of by a general checksum message.
        var checksumHolds = sum.Value == BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(data.Length - 8));
        var version = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(ReplayFormat.VersionOffset));
        if (version != ReplayFormat.Version)
        {
            // With a failed checksum the version bytes may themselves be the damage, so another
            // build is blamed only when the sum holds.
            if (!checksumHolds) throw Damaged(name, new ReplayDamage(ReplayFormat.VersionOffset));
            throw new ReplayFileException($"replay '{name}' was made by another build (replay format {version}; this build reads format {ReplayFormat.Version})");
        }
        var bytes = new ReplayBytes(data, ReplayFormat.PreambleBytes);
        try
        {
            var header = ReadHeader(bytes);
            // A build mismatch under a failed checksum is passed over here; parsing goes on and
            // ends in a damage message.
            if (checksumHolds && header.BuildVersion != expectedBuild)
                throw new ReplayFileException($"replay '{name}' was made by another build ({header.BuildVersion}); this is build {expectedBuild}");
            // Noted before Check moves the cursor past the end tag to the trailer; the returned
            // ReplayFrames decodes again from this offset in the same array.
            var framesAt = bytes.At;
            var count = ReplayFrames.Check(bytes, header.FixedFrameTime);
            var trailer = ReadTrailer(bytes, count);
            if (!checksumHolds) throw new ReplayFileException($"replay '{name}' is damaged: its checksum does not match its contents");
            return new ReplayFile(header, new ReplayFrames(data, framesAt, header.FixedFrameTime, count), trailer);
        }
        catch (ReplayDamage damage)
        {
            throw Damaged(name, damage);
        }
    }

    internal static ReplayFileException TooLarge(string name, long length) =>
        new($"'{name}' is not a replay file: it holds {length:N0} bytes, more than a recording can ({ReplayFormat.MaxFileBytes:N0})");

    private static ReplayFileException Damaged(string name, ReplayDamage damage) =>
        new($"replay '{name}' is damaged at byte {damage.At}" + (damage.EndsEarly ? ": the file ends before the recording does" : ""));

    private static ReplayHeader ReadHeader(ReplayBytes bytes)
    {
        var build = bytes.String();
        var seed = bytes.I32();
        var windowPace = Flag(bytes);
        var timeAt = bytes.At;
        var fixedFrameTime = bytes.Finite(ReplayFormat.MaxFrameTime);
        // Finite lets zero and negative numbers through, so they are refused here at the field's
        // own offset.
        if (fixedFrameTime <= 0f) throw new ReplayDamage(timeAt);
        var scene = bytes.String();
        // Values reads from the cursor too, and must run after the scene string.
        return new ReplayHeader(build, seed, windowPace, fixedFrameTime, scene.Length == 0 ? null : scene, Values(bytes));
    }

    private static ReplayTrailer ReadTrailer(ReplayBytes bytes, int frames)
    {
        var countAt = bytes.At;
        if (bytes.VarUInt() != (uint)frames) throw new ReplayDamage(countAt);
        var state = bytes.String();
        var endValues = Values(bytes);
        var hash = bytes.U64();
        var checksAt = bytes.At;
        var n = bytes.Count(ReplayFormat.ChecksFor(frames), 4);
        // Count only refuses too many, so this refuses too few. For 120 frames one check is
        // expected (119 / 60), for 121 frames two.
        if (n != ReplayFormat.ChecksFor(frames)) throw new ReplayDamage(checksAt);
        var checks = new uint[n];
        for (var i = 0; i < n; i++) checks[i] = (uint)bytes.I32();
        // Left excludes the checksum, so zero means the fields end exactly where it begins.
        if (bytes.Left != 0) throw new ReplayDamage(bytes.At);
        return new ReplayTrailer(frames, state, endValues, hash, checks);
    }

    private static List<SavedValue> Values(ReplayBytes bytes)
    {
        // The smallest value takes 7 bytes: store, key length, float flag and four bytes of bits.
        // This bounds the list's capacity by the bytes present.
        var count = bytes.Count(ReplayFormat.MaxValues, 7);
        var values = new List<SavedValue>(count);
        for (var i = 0; i < count; i++)
        {
            var storeAt = bytes.At;
            var store = bytes.Byte();
            if (store > SavedValue.SaveFile) throw new ReplayDamage(storeAt);
            var key = bytes.String();
            var isFloat = Flag(bytes);
            values.Add(new SavedValue(store, key, isFloat, bytes.I32()));
        }
        return values;
    }

    private static bool Flag(ReplayBytes bytes)
    {
        var at = bytes.At;
        var b = bytes.Byte();
        return b <= 1 ? b == 1 : throw new ReplayDamage(at);
    }
}
