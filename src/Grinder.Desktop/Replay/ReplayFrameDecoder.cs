using System.Numerics;

namespace Grinder.Desktop.Replay;

/// <summary>
/// Decodes the frame records of a replay (<see cref="ReplayFormat"/>) one record at a time: a changed frame,
/// a run of repeats, or the end. Checks every field as it goes (tags, key codes, finite pointer and frame
/// times); a record that does not fit throws a <see cref="ReplayDamage"/>.
/// </summary>
internal sealed class ReplayFrameDecoder
{
    private const float PointerLimit = 1e7f;

    private readonly ReplayBytes _bytes;
    private InputFrame _current;

    public ReplayFrameDecoder(ReplayBytes bytes, float fixedFrameTime)
    {
        _bytes = bytes;
        _current = new InputFrame { FrameTime = fixedFrameTime };
    }

    /// <summary>The frame the latest record describes (the one a run repeats).</summary>
    public InputFrame Current => _current;

    /// <summary>Reads one record; returns how many frames it stands for (0 at the end of the frames).</summary>
    public int NextRecord()
    {
        var at = _bytes.At;
        var tag = _bytes.Byte();
        if ((tag & ReplayFormat.RunFlag) != 0) return (tag & 0x7F) + 1;
        if (tag == ReplayFormat.EndTag) return 0;
        if (tag == 0 || tag > 0x1F) throw new ReplayDamage(at);
        if ((tag & ReplayFormat.ScreenFlag) != 0)
        {
            _current.ScreenWidth = _bytes.U16();
            _current.ScreenHeight = _bytes.U16();
        }
        if ((tag & ReplayFormat.PointerFlag) != 0) _current.Pointer = new Vector2(_bytes.Finite(PointerLimit), _bytes.Finite(PointerLimit));
        if ((tag & ReplayFormat.ButtonsFlag) != 0) _current.Buttons = _bytes.Byte();
        if ((tag & ReplayFormat.KeysFlag) != 0)
        {
            var n = _bytes.Byte();
            for (var i = 0; i < n; i++)
            {
                var keyAt = _bytes.At;
                var key = _bytes.Byte();
                if (key == 0 || key >= KeyBits.Count) throw new ReplayDamage(keyAt);
                _current.Keys.Toggle(key);
            }
        }
        if ((tag & ReplayFormat.FrameTimeFlag) != 0)
        {
            var timeAt = _bytes.At;
            var t = _bytes.Finite(ReplayFormat.MaxFrameTime);
            if (t < 0f) throw new ReplayDamage(timeAt);
            _current.FrameTime = t;
        }
        return 1;
    }
}
