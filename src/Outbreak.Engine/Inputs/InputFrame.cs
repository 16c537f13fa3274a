using System.Numerics;

namespace Outbreak.Engine.Inputs;

/// <summary>
/// Everything one frame's input is made of, as devices and scripts left it just before the commit: the layers
/// already merged (a key is down when either held it, a script's stick wins), so handing it back to an
/// <see cref="InputState"/> as its device layer commits to the very same state. Reused frame after frame.
/// </summary>
public sealed class InputFrame
{
    public const int KeyCount = (int)Key.Grave + 1;
    public const int MouseButtonCount = 3;
    public const int PadButtonCount = (int)GamepadButton.DPadRight + 1;
    public const int AxisCount = (int)GamepadAxis.RightTrigger + 1;

    public readonly bool[] Keys = new bool[KeyCount];
    public readonly bool[] Mouse = new bool[MouseButtonCount];
    public readonly bool[] Pad = new bool[PadButtonCount];
    public readonly float[] Axes = new float[AxisCount];
    public readonly Vector2[] Touches = new Vector2[InputState.MaxTouches];
    private char[] typed = new char[64];

    public int TouchCount;
    public int TypedLength;
    public Vector2 Pointer;
    public Vector2 PointerDelta;
    public float Wheel;
    public bool PadConnected;
    public bool Focused = true;
    public bool Minimized;
    public Vector2 WindowSize;

    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, TypedLength);

    /// <summary>Room for <paramref name="length"/> typed characters (grown only by a frame that types more than ever before).</summary>
    public Span<char> TypedBuffer(int length)
    {
        if (typed.Length < length) typed = new char[Math.Max(length, typed.Length * 2)];
        TypedLength = length;
        return typed.AsSpan(0, length);
    }

    public ReadOnlySpan<Vector2> TouchPoints => Touches.AsSpan(0, TouchCount);

    public void CopyFrom(InputFrame other)
    {
        other.Keys.CopyTo(Keys, 0);
        other.Mouse.CopyTo(Mouse, 0);
        other.Pad.CopyTo(Pad, 0);
        other.Axes.CopyTo(Axes, 0);
        other.Touches.CopyTo(Touches, 0);
        other.TypedText.CopyTo(TypedBuffer(other.TypedLength));
        TouchCount = other.TouchCount;
        Pointer = other.Pointer;
        PointerDelta = other.PointerDelta;
        Wheel = other.Wheel;
        PadConnected = other.PadConnected;
        Focused = other.Focused;
        Minimized = other.Minimized;
        WindowSize = other.WindowSize;
    }

    /// <summary>Back to a frame with nothing held, the window focused (a recording's first frame is told against it).</summary>
    public void Clear(Vector2 windowSize)
    {
        Array.Clear(Keys);
        Array.Clear(Mouse);
        Array.Clear(Pad);
        Array.Clear(Axes);
        TouchCount = 0;
        TypedLength = 0;
        Pointer = Vector2.Zero;
        PointerDelta = Vector2.Zero;
        Wheel = 0f;
        PadConnected = false;
        Focused = true;
        Minimized = false;
        WindowSize = windowSize;
    }
}
