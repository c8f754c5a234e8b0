/*
 * Reads the whole log into memory, checks its header and then walks the frames in file order. Each
 * frame's checksum continues from the one before, so s1 and s2 are carried from the header through
 * the loop, and one bad frame ends the valid chain for good. Frames since the last valid commit
 * are counted as pending, and any left at the end mean an unfinished transaction.
 */
using System.Buffers.Binary;

namespace Grinder.Desktop.Tests.Robustness;

/// <summary>
/// Reads a SQLite write-ahead log as a killed process left it and tells whether a transaction was only
/// partly written: frames of the log's current generation after its last valid commit, or a torn frame.
/// </summary>
public static class WalTail
{
    private const int HeaderSize = 32;
    private const int FrameHeaderSize = 24;

    public static bool HasUnfinishedTransaction(string walPath)
    {
        if (!File.Exists(walPath)) return false;
        var bytes = File.ReadAllBytes(walPath);
        // An empty file holds no write at all, while 1 to 31 bytes are a header that was cut
        // short.
        if (bytes.Length < HeaderSize) return bytes.Length > 0;
        var magic = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        if (magic is not (0x377f0682 or 0x377f0683)) return false;
        // The lowest bit of the magic selects the byte order of the checksummed words only; the
        // header fields themselves are big-endian in both cases.
        var bigEndianSums = (magic & 1) == 1;
        var pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8));
        // The format stores 65536 as 1.
        if (pageSize == 1) pageSize = 65536;
        var salt1 = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16));
        var salt2 = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20));
        // The sums over the first 24 header bytes also seed the chain for the first frame.
        var (s1, s2) = Checksum(bytes.AsSpan(0, 24), 0, 0, bigEndianSums);
        if (s1 != BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(24)) || s2 != BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(28))) return false;

        var frameSize = FrameHeaderSize + pageSize;
        var offset = HeaderSize;
        var chainValid = true;
        var pendingFrames = 0;
        for (; offset + frameSize <= bytes.Length; offset += frameSize)
        {
            var frame = bytes.AsSpan(offset, frameSize);
            var sameGeneration = BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) == salt1 && BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) == salt2;
            // Different salts mark leftovers of an earlier generation, so the current log ends
            // here.
            if (!sameGeneration) return pendingFrames > 0;
            // The sums cover the first 8 header bytes and the page, skipping the salts and the
            // stored sums.
            if (chainValid)
            {
                (s1, s2) = Checksum(frame[..8], s1, s2, bigEndianSums);
                (s1, s2) = Checksum(frame[FrameHeaderSize..], s1, s2, bigEndianSums);
                chainValid = s1 == BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) && s2 == BinaryPrimitives.ReadUInt32BigEndian(frame[20..]);
            }
            // A non-zero field at byte 4 marks a commit. Fields of 0, 0, 5 in valid frames take
            // the count to 1, 2 and back to 0.
            if (chainValid && BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) != 0) pendingFrames = 0;
            else pendingFrames++;
        }
        // A partial frame at the end can only be an append that was cut short.
        return pendingFrames > 0 || offset < bytes.Length;
    }

    private static (uint, uint) Checksum(ReadOnlySpan<byte> data, uint s1, uint s2, bool bigEndian)
    {
        // The second sum uses the first one already updated: from 0, 0 the words 1 and 2 give 1
        // and 3.
        for (var i = 0; i + 8 <= data.Length; i += 8)
        {
            var x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            var x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s1 += x0 + s2;
            s2 += x1 + s1;
        }
        return (s1, s2);
    }
}
