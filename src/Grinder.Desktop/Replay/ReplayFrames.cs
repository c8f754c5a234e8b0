using System.Collections;

namespace Grinder.Desktop.Replay;

/// <summary>
/// The frames of a checked replay, decoded as they are played from the file's bytes: memory stays at the
/// file's size however many frames it holds.
/// </summary>
public sealed class ReplayFrames : IEnumerable<InputFrame>
{
    private readonly byte[] _data;
    private readonly int _start;
    private readonly float _fixedFrameTime;

    internal ReplayFrames(byte[] data, int start, float fixedFrameTime, int count)
    {
        _data = data;
        _start = start;
        _fixedFrameTime = fixedFrameTime;
        Count = count;
    }

    public int Count { get; }

    public IEnumerator<InputFrame> GetEnumerator()
    {
        var decoder = new ReplayFrameDecoder(new ReplayBytes(_data, _start), _fixedFrameTime);
        for (var n = decoder.NextRecord(); n > 0; n = decoder.NextRecord())
        {
            for (var i = 0; i < n; i++) yield return decoder.Current;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Checks every record from <paramref name="bytes"/>' position to the end tag; returns the frame count.</summary>
    internal static int Check(ReplayBytes bytes, float fixedFrameTime)
    {
        var decoder = new ReplayFrameDecoder(bytes, fixedFrameTime);
        var count = 0;
        while (true)
        {
            var at = bytes.At;
            var n = decoder.NextRecord();
            if (n == 0) return count;
            count += n;
            if (count > ReplayFormat.MaxFrames) throw new ReplayDamage(at);
        }
    }
}
