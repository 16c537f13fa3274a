/*
 * Packs one frame's input as a word of flags followed by just the values those flags announce, and
 * unpacks it again. Encode settles the flags first and then writes the values in a fixed order;
 * Decode must read them in that same order, as nothing in the bytes names a field. Decode changes
 * the frame it is given, so records only make sense read from the first onward: Recording.Parse
 * and FrameStream.Next each start from a cleared frame and FirstFrameTime. The record's tag and
 * its checksum are left to the callers.
 */
using System.Numerics;
using Outbreak.Engine.Inputs;
using static Outbreak.Engine.Replay.ReplayFormat;

namespace Outbreak.Engine.Replay;

/// <summary>
/// A frame record's input, told against the frame before: what is held (keys, buttons, the pointer, sticks,
/// fingers, the window) only where it changed, what happens once (movement, wheel, typing) only where it happened.
/// </summary>
internal static class FrameCodec
{
    public static void Encode(ref ByteWriter w, InputFrame now, InputFrame before, float frameTime, float frameTimeBefore)
    {
        var flags = 0;
        var keyChanges = 0;
        for (var i = 0; i < InputFrame.KeyCount; i++)
            if (now.Keys[i] != before.Keys[i]) keyChanges++;
        // Compared exactly, because Decode reuses the earlier time when the flag is missing; a
        // tolerance would let the replay's clock drift.
        if (BitConverter.SingleToUInt32Bits(frameTime) != BitConverter.SingleToUInt32Bits(frameTimeBefore)) flags |= HasFrameTime;
        if (keyChanges > 0) flags |= HasKeys;
        if (Bits(now.Mouse) != Bits(before.Mouse)) flags |= HasMouse;
        if (!Same(now.Pointer, before.Pointer)) flags |= HasPointer;
        // Movement, wheel and text are tested against nothing rather than against the frame
        // before, so two frames that each move by (3, 0) both store it.
        if (now.PointerDelta != Vector2.Zero) flags |= HasDelta;
        if (now.Wheel != 0f) flags |= HasWheel;
        if (now.TypedLength > 0) flags |= HasText;
        if (Bits(now.Pad) != Bits(before.Pad)) flags |= HasPad;
        // One bit per axis: changes on axes 0 and 3 give 1 | 8 = 9, followed by two floats. The
        // mask is written as one byte, which has room for eight axes.
        var axes = 0;
        for (var i = 0; i < InputFrame.AxisCount; i++)
            if (BitConverter.SingleToUInt32Bits(now.Axes[i]) != BitConverter.SingleToUInt32Bits(before.Axes[i])) axes |= 1 << i;
        if (axes != 0) flags |= HasAxes;
        if (!SameTouches(now, before)) flags |= HasTouches;
        if (now.Focused != before.Focused || now.Minimized != before.Minimized) flags |= HasWindowState;
        if (!Same(now.WindowSize, before.WindowSize)) flags |= HasWindowSize;
        if (now.PadConnected != before.PadConnected) flags |= HasPadConnected;

        w.VarUInt((ulong)flags);
        if ((flags & HasFrameTime) != 0) w.Float(frameTime);
        if ((flags & HasKeys) != 0)
        {
            w.VarUInt((ulong)keyChanges);
            // Only the index is stored, not up or down, since Decode flips the key it names.
            for (var i = 0; i < InputFrame.KeyCount; i++)
                if (now.Keys[i] != before.Keys[i]) w.VarUInt((ulong)i);
        }
        if ((flags & HasMouse) != 0) w.Byte((byte)Bits(now.Mouse));
        if ((flags & HasPointer) != 0) Point(ref w, now.Pointer);
        if ((flags & HasDelta) != 0) Point(ref w, now.PointerDelta);
        if ((flags & HasWheel) != 0) w.Float(now.Wheel);
        if ((flags & HasText) != 0) w.String(now.TypedText);
        if ((flags & HasPad) != 0) w.VarUInt((ulong)Bits(now.Pad));
        if ((flags & HasAxes) != 0)
        {
            w.Byte((byte)axes);
            for (var i = 0; i < InputFrame.AxisCount; i++)
                if ((axes & (1 << i)) != 0) w.Float(now.Axes[i]);
        }
        if ((flags & HasTouches) != 0)
        {
            // One moved finger writes the whole list again; when the last finger lifts, the record
            // holds just a count of 0.
            w.Byte((byte)now.TouchCount);
            for (var i = 0; i < now.TouchCount; i++) Point(ref w, now.Touches[i]);
        }
        if ((flags & HasWindowState) != 0) w.Byte((byte)((now.Focused ? 1 : 0) | (now.Minimized ? 2 : 0)));
        if ((flags & HasWindowSize) != 0) Point(ref w, now.WindowSize);
        if ((flags & HasPadConnected) != 0) w.Byte(now.PadConnected ? (byte)1 : (byte)0);
    }

    /// <summary>Turns <paramref name="frame"/>, which holds the frame before, into this one; returns the frame time.</summary>
    public static float Decode(ref ByteReader r, InputFrame frame, float frameTimeBefore)
    {
        var flags = r.Count();
        var frameTime = (flags & HasFrameTime) != 0 ? r.Float() : frameTimeBefore;
        if ((flags & HasKeys) != 0)
        {
            var n = r.Count(InputFrame.KeyCount);
            for (var i = 0; i < n; i++)
            {
                // A flip gives the right state only if the frame still holds the previous record's
                // keys; a skipped record would leave keys inverted.
                var key = r.Count(InputFrame.KeyCount - 1);
                frame.Keys[key] = !frame.Keys[key];
            }
        }
        if ((flags & HasMouse) != 0) SetBits(frame.Mouse, r.Byte());
        if ((flags & HasPointer) != 0) frame.Pointer = Point(ref r);
        // Reset without a flag, or the last movement would repeat on every later frame.
        frame.PointerDelta = (flags & HasDelta) != 0 ? Point(ref r) : Vector2.Zero;
        frame.Wheel = (flags & HasWheel) != 0 ? r.Float() : 0f;
        if ((flags & HasText) != 0)
        {
            var text = r.String();
            text.AsSpan().CopyTo(frame.TypedBuffer(text.Length));
        }
        else frame.TypedBuffer(0);
        if ((flags & HasPad) != 0) SetBits(frame.Pad, (int)r.VarUInt());
        if ((flags & HasAxes) != 0)
        {
            var axes = r.Byte();
            for (var i = 0; i < InputFrame.AxisCount; i++)
                if ((axes & (1 << i)) != 0) frame.Axes[i] = r.Float();
        }
        if ((flags & HasTouches) != 0)
        {
            var n = r.Byte();
            // Checked before the loop, so a spoilt count cannot index past the touches; Parse
            // catches this and ends the recording at the record before.
            if (n > InputState.MaxTouches) throw new InvalidDataException($"a frame of the recording has {n} touches");
            for (var i = 0; i < n; i++) frame.Touches[i] = Point(ref r);
            frame.TouchCount = n;
        }
        if ((flags & HasWindowState) != 0)
        {
            var b = r.Byte();
            frame.Focused = (b & 1) != 0;
            frame.Minimized = (b & 2) != 0;
        }
        if ((flags & HasWindowSize) != 0) frame.WindowSize = Point(ref r);
        if ((flags & HasPadConnected) != 0) frame.PadConnected = r.Byte() != 0;
        return frameTime;
    }

    private static void Point(ref ByteWriter w, Vector2 p)
    {
        w.Float(p.X);
        w.Float(p.Y);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so X is read first, as it was written.
    /// </summary>
    private static Vector2 Point(ref ByteReader r) => new(r.Float(), r.Float());

    // Bit for bit, so a -0 or a NaN position is told like any other.
    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X) && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y);

    /// <summary>
    /// Compares slot by slot up to the count: leftovers beyond it are ignored, and the same fingers
    /// in another order count as changed.
    /// </summary>
    private static bool SameTouches(InputFrame a, InputFrame b)
    {
        if (a.TouchCount != b.TouchCount) return false;
        for (var i = 0; i < a.TouchCount; i++)
            if (!Same(a.Touches[i], b.Touches[i])) return false;
        return true;
    }

    /// <summary>
    /// Flag i becomes bit i, so true, false, true gives 5. An int holds 32 flags; a shift by 32
    /// would wrap round to bit 0.
    /// </summary>
    private static int Bits(bool[] flags)
    {
        var bits = 0;
        for (var i = 0; i < flags.Length; i++)
            if (flags[i]) bits |= 1 << i;
        return bits;
    }

    /// <summary>
    /// Replaces every flag, clearing those whose bit is 0, unlike the keys, which are flipped.
    /// </summary>
    private static void SetBits(bool[] flags, int bits)
    {
        for (var i = 0; i < flags.Length; i++) flags[i] = (bits & (1 << i)) != 0;
    }
}
