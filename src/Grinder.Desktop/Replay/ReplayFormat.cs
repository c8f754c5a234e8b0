namespace Grinder.Desktop.Replay;

/// <summary>
/// The replay file layout. All numbers little-endian; "varint" is LEB128 unsigned.
/// <code>
/// header : "GRNDRPLY" u16 format, string build, i32 seed, u8 windowPace, f32 fixedFrameTime, string scene ("" none), values
/// frames : one record per change; a tag byte each:
///            1xxxxxxx  the previous frame (at first: nothing held, pointer at 0,0) repeats (xxxxxxx + 1) times
///            000spbkt  a changed frame: s screen size (u16 w, u16 h), p pointer (f32 x, f32 y), b buttons (u8),
///                      k keys (u8 n, n × u8 key toggled), t frame time (f32)
///            01000000  end of frames
/// trailer: varint frames, string gameState, values, u64 stateHash, u64 checksum (FNV-1a of every byte before it)
/// values : varint count, then per value u8 store, string key, u8 isFloat, i32 bits
/// string : varint byte length, UTF-8
/// </code>
/// </summary>
public static class ReplayFormat
{
    public const ushort Version = 1;

    public const byte RunFlag = 0x80;
    public const int MaxRun = 128;
    public const byte EndTag = 0x40;
    public const byte ScreenFlag = 0x10;
    public const byte PointerFlag = 0x08;
    public const byte ButtonsFlag = 0x04;
    public const byte KeysFlag = 0x02;
    public const byte FrameTimeFlag = 0x01;

    public static ReadOnlySpan<byte> Magic => "GRNDRPLY"u8;
}
