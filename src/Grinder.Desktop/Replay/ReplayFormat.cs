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
/// trailer: varint frames, string gameState, values, u64 stateHash, checks, u64 checksum (FNV-1a of every byte before it)
/// checks : varint count, then the low 32 bits of the game state hash after every <see cref="CheckInterval"/>th frame (u32 each)
/// values : varint count, then per value u8 store, string key, u8 isFloat, i32 bits
/// string : varint byte length, UTF-8
/// </code>
/// Limits keep a reader safe from any file: <see cref="MaxFrames"/>, <see cref="MaxFileBytes"/>, and the string
/// and value counts below; a recording stops growing before it reaches them.
/// </summary>
public static class ReplayFormat
{
    public const ushort Version = 2;

    public const byte RunFlag = 0x80;
    public const int MaxRun = 128;
    public const byte EndTag = 0x40;
    public const byte ScreenFlag = 0x10;
    public const byte PointerFlag = 0x08;
    public const byte ButtonsFlag = 0x04;
    public const byte KeysFlag = 0x02;
    public const byte FrameTimeFlag = 0x01;

    /// <summary>Bytes before the header's first field: the magic and the format version.</summary>
    public const int PreambleBytes = 10;

    /// <summary>Offset of the format version.</summary>
    public const int VersionOffset = 8;

    /// <summary>Frames between two game state checks.</summary>
    public const int CheckInterval = 60;

    /// <summary>Frames a replay holds at most: over nine hours at 60 frames a second, two and a half at 240.</summary>
    public const int MaxFrames = 2_000_000;

    /// <summary>Bytes a replay file holds at most.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>Bytes a recording may reach before it stops adding frames, leaving room for its trailer.</summary>
    public const int FullBytes = MaxFileBytes - 4 * 1024 * 1024;

    public const int MaxStringBytes = 256;

    public const int MaxValues = 1024;

    /// <summary>The longest frame time a frame may record, in seconds.</summary>
    public const float MaxFrameTime = 3600f;

    public static ReadOnlySpan<byte> Magic => "GRNDRPLY"u8;

    /// <summary>The number of checks a recording of <paramref name="frames"/> frames holds: one before every frame that follows a multiple of <see cref="CheckInterval"/>.</summary>
    public static int ChecksFor(int frames) => frames > 0 ? (frames - 1) / CheckInterval : 0;
}
