using System.Numerics;
using Outbreak.Engine.Inputs;
using Raylib_cs;

namespace Outbreak.Engine.Desktop;

/// <summary>Copies raylib's keyboard, mouse, touch points and first gamepad into the engine's input state once a frame.</summary>
internal sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();

    private static readonly (GamepadButton Engine, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private readonly Vector2[] touches = new Vector2[InputState.MaxTouches];
    private Vector2? lastOsPointer;
    private bool cursorLocked;
    private int settleFrames;
    private bool padSeen;

    public void Poll(InputState input)
    {
        foreach (var (key, rl) in Keys) input.SetDeviceKey(key, Raylib.IsKeyDown(rl));
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) input.SetDeviceKey(Key.Enter, true);

        input.SetDeviceMouse(MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetDeviceMouse(MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetDeviceMouse(MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));

        // Only a real move overwrites the pointer, so a position a script set stays until the mouse moves.
        var pointer = Raylib.GetMousePosition();
        if (lastOsPointer != pointer)
        {
            if (!cursorLocked) input.SetPointer(pointer);
            lastOsPointer = pointer;
        }
        var delta = Raylib.GetMouseDelta();
        // Capturing or releasing the pointer warps it; that jump is not the player's movement.
        if (settleFrames > 0) settleFrames--;
        else if (delta != Vector2.Zero) input.AddPointerDelta(delta);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddWheel(wheel);

        // Where the system turns touches into mouse events there are none here, and the mouse above does the work.
        var fingers = Math.Clamp(Raylib.GetTouchPointCount(), 0, touches.Length);
        for (var i = 0; i < fingers; i++) touches[i] = Raylib.GetTouchPosition(i);
        input.SetDeviceTouches(touches.AsSpan(0, fingers));

        for (var cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x10000)
            {
                if (!char.IsSurrogate((char)cp)) input.AddTypedChar((char)cp);
            }
            else if (cp <= 0x10FFFF) input.AddTypedText(char.ConvertFromUtf32(cp));
        }

        var pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        // Read once when a pad comes: the name tells which family's buttons to show.
        if (pad != padSeen)
        {
            padSeen = pad;
            input.GamepadName = pad ? Raylib.GetGamepadName_(0) ?? "" : "";
        }
        foreach (var (engine, rl) in PadButtons) input.SetGamepadButton(engine, pad && Raylib.IsGamepadButtonDown(0, rl));
        input.SetGamepadAxis(GamepadAxis.LeftX, pad ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX) : 0f);
        input.SetGamepadAxis(GamepadAxis.LeftY, pad ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY) : 0f);
        input.SetGamepadAxis(GamepadAxis.RightX, pad ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX) : 0f);
        input.SetGamepadAxis(GamepadAxis.RightY, pad ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY) : 0f);
        // Triggers rest at -1 and go to 1 when pulled; the engine wants 0..1.
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, pad ? (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) / 2f : 0f);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, pad ? (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) / 2f : 0f);

        if (input.CursorLocked != cursorLocked)
        {
            cursorLocked = input.CursorLocked;
            if (cursorLocked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            settleFrames = 2;
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            // D7 becomes Zero + 7, named Seven; the letter D has length 1 and keeps its name.
            var name = key.ToString();
            // Digits are D0..D9 here and Zero..Nine in raylib; every other name is the same in both.
            if (name.Length == 2 && name[0] == 'D' && char.IsAsciiDigit(name[1]))
                name = ((KeyboardKey)((int)KeyboardKey.Zero + (name[1] - '0'))).ToString();
            // Thrown while the static table initialises, so an unmatched engine key surfaces as a
            // TypeInitializationException.
            if (!Enum.TryParse<KeyboardKey>(name, out var rl)) throw new InvalidOperationException($"no raylib key for {key}");
            map.Add((key, rl));
        }
        return [.. map];
    }
}
