namespace Whirlwind.Engine;

/// <summary>
/// The replay file's layout: the magic "WWRP", the format version (two bytes), then blocks, each a payload length and
/// a CRC-32 (four bytes each, little endian) and the payload. The first block is the header; the others hold records
/// of ticks in order. A block is written whole, so a game that was killed leaves a file that ends on a block boundary.
/// </summary>
internal static class ReplayFormat
{
    public static ReadOnlySpan<byte> Magic => "WWRP"u8;
    public const ushort Version = 1;
    public const int PreambleBytes = 6;
    public const int BlockHeaderBytes = 8;
    // A block holds at most a few seconds of ticks; anything far larger is damage, not data.
    public const int MaxBlockBytes = 16 << 20;

    /// <summary>Frame time in these units per second when it is a whole number of them (the desktop rounds to it).</summary>
    public const float TimeUnitsPerSecond = 10000f;

    // Record tags inside tick blocks.
    public const byte FrameTag = 1;     // an input frame given as the fields that changed from the one before
    public const byte RepeatTag = 2;    // a run of ticks equal to the one before, frame time included
    public const byte HashTag = 3;      // the world hash taken after the last tick
    public const byte RoundTag = 4;     // a round began at the last tick
    public const byte EndTag = 5;       // the game closed its replay: nothing follows

    // Bits of a frame record's field mask.
    public const int TimeUnits = 1 << 0;
    public const int TimeRaw = 1 << 1;
    public const int PointerWhole = 1 << 2;
    public const int PointerRaw = 1 << 3;
    public const int PointerButtons = 1 << 4;
    public const int KeysHeld = 1 << 5;
    public const int KeyEvents = 1 << 6;
    public const int Gamepad = 1 << 7;
    public const int Touches = 1 << 8;
    public const int Screen = 1 << 9;
    public const int Focus = 1 << 10;
    public const int AllFields = (1 << 11) - 1;
}
