/*
 * Packs the input and frame time of successive ticks into a compact record stream and unpacks it
 * again. Write compares a tick with the last one through ChangedFields; an unchanged tick only
 * raises the caller's repeat count, while a changed one flushes that count and writes a mask
 * followed by the changed fields. Read takes the fields in the same order and applies them on top
 * of the last tick. Both sides start from the same blank state and depend on every earlier record,
 * so records cannot be skipped or reordered. A new field needs a mask bit, a comparison, and a
 * matching write and read in the same place.
 */
using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// Writes each tick's input frame and frame time as the fields that changed since the tick before (a run of unchanged
/// ticks becomes one count), and reads them back. Holds the last tick on each side; one codec per file, read or written in order.
/// </summary>
internal sealed class InputFrameCodec
{
    /// <summary>
    /// ReadKeys accepts key bytes below this array's length, so it relies on the enum's values
    /// running from 0 without gaps.
    /// </summary>
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private InputFrame _last = new();
    private float _lastSeconds;
    /// <summary>
    /// Base for the next time difference. A raw frame time leaves it alone on both sides, so after
    /// 100 units, a raw time and then 103 units, the difference written is 3.
    /// </summary>
    private int _lastUnits;
    private bool _anyWritten;

    /// <summary>The frame of the last tick written or read.</summary>
    public ref readonly InputFrame Last => ref _last;

    /// <summary>The frame time of the last tick written or read.</summary>
    public float LastSeconds => _lastSeconds;

    /// <summary>The frame time in whole units when it is one exactly, else -1.</summary>
    public static int WholeUnits(float seconds)
    {
        // The negated test also turns away NaN, which fails every comparison.
        if (!(seconds >= 0f) || seconds > 1000f) return -1;
        int units = (int)MathF.Round(seconds * ReplayFormat.TimeUnitsPerSecond);
        // Divides back just as Read does, so a time is sent as units only if the reader will
        // arrive at an equal float; otherwise it goes out raw.
        return units / ReplayFormat.TimeUnitsPerSecond == seconds ? units : -1;
    }

    /// <summary>
    /// Appends a frame record for this tick, first the run of <paramref name="repeats"/> unchanged ticks before it (then zero);
    /// a tick equal to the last one only adds to the run.
    /// </summary>
    public void Write(ReplayBuffer output, float seconds, in InputFrame frame, ref int repeats)
    {
        int mask = ChangedFields(seconds, frame, out int units);
        // A run needs a tick before it: the first tick is written even when it is the blank one both sides start from.
        if (!_anyWritten) mask |= ReplayFormat.PointerButtons;
        _anyWritten = true;
        // The run lives in the caller's counter, and nothing reaches the output yet. The stored
        // tick needs no update, as it already equals this one.
        if (mask == 0)
        {
            repeats++;
            return;
        }
        // The run must come before the new record to keep ticks in order: A, A, A, B becomes frame
        // A, repeat 2, frame B.
        WriteRepeats(output, ref repeats);
        output.Byte(ReplayFormat.FrameTag);
        // The mask tells the reader which fields follow. They carry no tags of their own, so their
        // order here must match Read exactly.
        output.VarUInt((ulong)mask);
        if ((mask & ReplayFormat.TimeUnits) != 0) { output.VarInt(units - _lastUnits); _lastUnits = units; }
        if ((mask & ReplayFormat.TimeRaw) != 0) output.Float(seconds);
        // ChangedFields sets this bit only when both positions are whole, so the casts lose
        // nothing. Moving from x = 640 to 643 writes 3.
        if ((mask & ReplayFormat.PointerWhole) != 0)
        {
            output.VarInt((long)frame.PointerPosition.X - (long)_last.PointerPosition.X);
            output.VarInt((long)frame.PointerPosition.Y - (long)_last.PointerPosition.Y);
        }
        if ((mask & ReplayFormat.PointerRaw) != 0) { output.Float(frame.PointerPosition.X); output.Float(frame.PointerPosition.Y); }
        if ((mask & ReplayFormat.PointerButtons) != 0) output.Byte(PointerBits(frame));
        if ((mask & ReplayFormat.KeysHeld) != 0) WriteKeys(output, frame.KeysHeld);
        // One bit covers both sets, so both are written even if only one changed.
        if ((mask & ReplayFormat.KeyEvents) != 0) { WriteKeys(output, frame.KeysDown); WriteKeys(output, frame.KeysUp); }
        if ((mask & ReplayFormat.Gamepad) != 0) WriteGamepad(output, frame.Gamepad);
        if ((mask & ReplayFormat.Touches) != 0) WriteTouches(output, frame.Touches);
        if ((mask & ReplayFormat.Screen) != 0) { output.Float(frame.ScreenSize.X); output.Float(frame.ScreenSize.Y); }
        // Replaced only now, because the differences above are taken from the previous tick.
        _last = frame;
        _lastSeconds = seconds;
    }

    /// <summary>Appends the run of unchanged ticks, if any, and sets it back to zero.</summary>
    public static void WriteRepeats(ReplayBuffer output, ref int repeats)
    {
        // Callers must also flush after their final Write, or a run at the end of the recording is
        // lost.
        if (repeats == 0) return;
        output.Byte(ReplayFormat.RepeatTag);
        output.VarUInt((ulong)repeats);
        repeats = 0;
    }

    /// <summary>Reads the body of a frame record (its tag already read) into <see cref="Last"/>.</summary>
    public void Read(ReplayBytes input)
    {
        // Kept for error messages: the position of the mask, just after the tag.
        int at = input.Position;
        ulong rawMask = input.VarUInt();
        // Write never emits an empty mask, since such a tick joins a run; zero therefore means
        // damaged data, as does a value above AllFields.
        if (rawMask == 0 || rawMask > ReplayFormat.AllFields) throw new ReplayDataException($"the frame record at byte {at} has an unknown field mask {rawMask}");
        int mask = (int)rawMask;
        // Fields are changed in place: those not in the mask keep the last tick's value, and an
        // exception midway leaves the tick partly applied.
        ref var f = ref _last;
        if ((mask & ReplayFormat.TimeUnits) != 0)
        {
            // A sum that does not fit an int throws OverflowException instead of wrapping to a
            // wrong time.
            _lastUnits = checked((int)(_lastUnits + input.VarInt()));
            if (_lastUnits < 0) throw new ReplayDataException($"the frame record at byte {at} has a negative frame time");
            _lastSeconds = _lastUnits / ReplayFormat.TimeUnitsPerSecond;
        }
        if ((mask & ReplayFormat.TimeRaw) != 0) _lastSeconds = Finite(input.Float(), at);
        if ((mask & ReplayFormat.PointerWhole) != 0)
            f.PointerPosition = new Vector2((long)f.PointerPosition.X + input.VarInt(), (long)f.PointerPosition.Y + input.VarInt());
        // C# evaluates arguments left to right, so X is read before Y, as written.
        if ((mask & ReplayFormat.PointerRaw) != 0) f.PointerPosition = new Vector2(Finite(input.Float(), at), Finite(input.Float(), at));
        if ((mask & ReplayFormat.PointerButtons) != 0)
        {
            byte bits = input.Byte();
            // PointerBits uses only three bits, so 7 is the largest valid value.
            if (bits > 7) throw new ReplayDataException($"the frame record at byte {at} has unknown pointer buttons {bits}");
            f.PointerHeld = (bits & 1) != 0;
            f.PointerPressed = (bits & 2) != 0;
            f.PointerReleased = (bits & 4) != 0;
        }
        if ((mask & ReplayFormat.KeysHeld) != 0) f.KeysHeld = ReadKeys(input);
        if ((mask & ReplayFormat.KeyEvents) != 0) { f.KeysDown = ReadKeys(input); f.KeysUp = ReadKeys(input); }
        if ((mask & ReplayFormat.Gamepad) != 0) f.Gamepad = ReadGamepad(input);
        if ((mask & ReplayFormat.Touches) != 0) f.Touches = ReadTouches(input);
        if ((mask & ReplayFormat.Screen) != 0) f.ScreenSize = new Vector2(Finite(input.Float(), at), Finite(input.Float(), at));
        // Focus has no bytes after the mask: the set bit itself says the value flipped.
        if ((mask & ReplayFormat.Focus) != 0) f.WindowFocused = !f.WindowFocused;
    }

    /// <summary>
    /// Returns the mask of fields that differ from the last tick, 0 if none. The units result is -1
    /// unless the time changed and is a whole number of units.
    /// </summary>
    private int ChangedFields(float seconds, in InputFrame f, out int units)
    {
        int mask = 0;
        units = -1;
        // Picks exactly one of the two time encodings, and neither when the bits are equal.
        if (BitConverter.SingleToInt32Bits(seconds) != BitConverter.SingleToInt32Bits(_lastSeconds))
        {
            units = WholeUnits(seconds);
            mask |= units >= 0 ? ReplayFormat.TimeUnits : ReplayFormat.TimeRaw;
        }
        // Both ends must be whole, as the difference is taken from the old position: 10.5 to 11
        // goes raw, then 11 to 12 goes as a difference.
        if (!Same(f.PointerPosition, _last.PointerPosition))
            mask |= IsWhole(f.PointerPosition) && IsWhole(_last.PointerPosition) ? ReplayFormat.PointerWhole : ReplayFormat.PointerRaw;
        // Pressed and released count as state too. A press held down gives bits 3, then 1, then 1,
        // so the second tick is also a change and the run starts at the third.
        if (PointerBits(f) != PointerBits(_last)) mask |= ReplayFormat.PointerButtons;
        if (!f.KeysHeld.Equals(_last.KeysHeld)) mask |= ReplayFormat.KeysHeld;
        if (!f.KeysDown.Equals(_last.KeysDown) || !f.KeysUp.Equals(_last.KeysUp)) mask |= ReplayFormat.KeyEvents;
        if (!SameGamepad(f.Gamepad, _last.Gamepad)) mask |= ReplayFormat.Gamepad;
        if (!SameTouches(f.Touches, _last.Touches)) mask |= ReplayFormat.Touches;
        if (!Same(f.ScreenSize, _last.ScreenSize)) mask |= ReplayFormat.Screen;
        if (f.WindowFocused != _last.WindowFocused) mask |= ReplayFormat.Focus;
        return mask;
    }

    private static byte PointerBits(in InputFrame f) =>
        (byte)((f.PointerHeld ? 1 : 0) | (f.PointerPressed ? 2 : 0) | (f.PointerReleased ? 4 : 0));

    // Bit equality: a replay must hand the scene the very floats it was given.
    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>
    /// Unlike ==, this tells 0 from -0 and finds a NaN equal to itself.
    /// </summary>
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>
    /// Below 2^24 a float holds every integer exactly, so the trip through long and back returns
    /// the same value. Negative zero is excluded because long would drop its sign, and NaN fails
    /// the size test.
    /// </summary>
    private static bool IsWhole(Vector2 v) => IsWhole(v.X) && IsWhole(v.Y);

    // Whole numbers of a modest size (not negative zero), which mouse positions in pixels nearly always are.
    private static bool IsWhole(float x) => MathF.Abs(x) < 1 << 24 && MathF.Truncate(x) == x && !(x == 0 && float.IsNegative(x));

    /// <summary>
    /// Sticks and triggers are compared bit for bit, with no dead zone, so the slightest analogue
    /// movement ends a run.
    /// </summary>
    private static bool SameGamepad(in GamepadState a, in GamepadState b) =>
        a.Connected == b.Connected && Same(a.LeftStick, b.LeftStick) && Same(a.RightStick, b.RightStick)
        && Same(a.LeftTrigger, b.LeftTrigger) && Same(a.RightTrigger, b.RightTrigger)
        && a.Held == b.Held && a.Pressed == b.Pressed && a.Released == b.Released;

    /// <summary>
    /// Compares by index, so the same touches in another order count as a change.
    /// </summary>
    private static bool SameTouches(in TouchList a, in TouchList b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            var x = a[i];
            var y = b[i];
            if (x.FingerId != y.FingerId || x.Phase != y.Phase || !Same(x.Position, y.Position)) return false;
        }
        return true;
    }

    /// <summary>
    /// Writes a count, then one byte per key in enum order. The count has to come first, as
    /// ReadKeys has no end marker to look for.
    /// </summary>
    private static void WriteKeys(ReplayBuffer output, in KeySet keys)
    {
        int count = 0;
        for (int i = 0; i < Keys.Length; i++) if (keys.Contains(Keys[i])) count++;
        output.VarUInt((ulong)count);
        for (int i = 0; i < Keys.Length; i++) if (keys.Contains(Keys[i])) output.Byte((byte)Keys[i]);
    }

    private static KeySet ReadKeys(ReplayBytes input)
    {
        var set = new KeySet();
        // WriteKeys can emit at most one byte per enum value, hence the limit passed here.
        int count = input.Count(Keys.Length, "a key count");
        for (int i = 0; i < count; i++)
        {
            int at = input.Position;
            byte key = input.Byte();
            if (key >= Keys.Length) throw new ReplayDataException($"an unknown key {key} at byte {at}");
            set.Add((Key)key);
        }
        return set;
    }

    /// <summary>
    /// Writes the whole state even if one value changed: a connected byte, six floats, then three
    /// button sets. ReadGamepad relies on this order.
    /// </summary>
    private static void WriteGamepad(ReplayBuffer output, in GamepadState g)
    {
        output.Byte(g.Connected ? (byte)1 : (byte)0);
        output.Float(g.LeftStick.X); output.Float(g.LeftStick.Y);
        output.Float(g.RightStick.X); output.Float(g.RightStick.Y);
        output.Float(g.LeftTrigger); output.Float(g.RightTrigger);
        output.VarUInt((ulong)g.Held); output.VarUInt((ulong)g.Pressed); output.VarUInt((ulong)g.Released);
    }

    private static GamepadState ReadGamepad(ReplayBytes input)
    {
        int at = input.Position;
        var g = new GamepadState { Connected = input.Byte() != 0 };
        g.LeftStick = new Vector2(Finite(input.Float(), at), Finite(input.Float(), at));
        g.RightStick = new Vector2(Finite(input.Float(), at), Finite(input.Float(), at));
        g.LeftTrigger = Finite(input.Float(), at);
        g.RightTrigger = Finite(input.Float(), at);
        g.Held = Buttons(input);
        g.Pressed = Buttons(input);
        g.Released = Buttons(input);
        return g;
    }

    private static GamepadButton Buttons(ReplayBytes input)
    {
        int at = input.Position;
        ulong bits = input.VarUInt();
        // Accepts bits 0 to 13, so 16383 is the largest value. A button flag added above them
        // needs a higher limit here, or its recordings will be refused.
        if (bits >= 1 << 14) throw new ReplayDataException($"unknown gamepad buttons {bits} at byte {at}");
        return (GamepadButton)bits;
    }

    private static void WriteTouches(ReplayBuffer output, in TouchList touches)
    {
        // Touches replace the whole list in list order, with positions as raw floats rather than
        // differences.
        output.VarUInt((ulong)touches.Count);
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            output.VarInt(t.FingerId);
            output.Float(t.Position.X);
            output.Float(t.Position.Y);
            output.Byte((byte)t.Phase);
        }
    }

    private static TouchList ReadTouches(ReplayBytes input)
    {
        var list = new TouchList();
        int count = input.Count(TouchList.Capacity, "a touch count");
        for (int i = 0; i < count; i++)
        {
            int at = input.Position;
            // An id outside the int range throws OverflowException instead of wrapping round to
            // another finger's id.
            int id = checked((int)input.VarInt());
            var position = new Vector2(Finite(input.Float(), at), Finite(input.Float(), at));
            byte phase = input.Byte();
            // Casting a byte to an enum never fails by itself, so undefined phases have to be
            // caught here.
            if (!Enum.IsDefined((TouchPhase)phase)) throw new ReplayDataException($"an unknown touch phase {phase} at byte {at}");
            list.Add(new Touch(id, position, (TouchPhase)phase));
        }
        return list;
    }

    /// <summary>
    /// Passes a finite value through unchanged and rejects NaN and both infinities, reporting the
    /// position its caller noted before reading.
    /// </summary>
    private static float Finite(float value, int at) =>
        float.IsFinite(value) ? value : throw new ReplayDataException($"the frame record at byte {at} holds a number that is not finite");
}
