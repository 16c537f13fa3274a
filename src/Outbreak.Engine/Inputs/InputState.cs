using System.Numerics;
using Outbreak.Engine.Core;

namespace Outbreak.Engine.Inputs;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
}

public enum MouseButton
{
    Left,
    Right,
    Middle,
}

public enum GamepadButton
{
    South, East, West, North,
    LeftBumper, RightBumper, Back, Start, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

/// <summary>What the player last played with: keys and mouse, a gamepad or a touch screen.</summary>
public enum InputDevice
{
    KeyboardMouse,
    Gamepad,
    Touch,
}

/// <summary>
/// Input for one frame. Backends write the device state and scripts write their own layer on top; a key or
/// button is down when either holds it. Written before the frame's update, read during it.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = InputFrame.KeyCount;
    private readonly bool[] deviceKeys = new bool[KeyCount];
    private readonly bool[] scriptKeys = new bool[KeyCount];
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] previousKeys = new bool[KeyCount];
    private readonly bool[] deviceMouse = new bool[3];
    private readonly bool[] scriptMouse = new bool[3];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] previousMouse = new bool[3];
    private const int PadButtonCount = InputFrame.PadButtonCount;
    private readonly bool[] devicePad = new bool[PadButtonCount];
    private readonly bool[] scriptPad = new bool[PadButtonCount];
    private readonly bool[] pad = new bool[PadButtonCount];
    private readonly bool[] previousPad = new bool[PadButtonCount];
    private const int AxisCount = InputFrame.AxisCount;
    private readonly float[] deviceAxes = new float[AxisCount];
    private readonly float[] scriptAxes = [float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN];
    private readonly float[] padAxes = new float[AxisCount];
    private readonly float[] previousAxes = new float[AxisCount];
    private bool deviceFocused = true;
    private bool deviceMinimized;
    private bool? scriptFocused;
    private bool? scriptMinimized;
    private bool previousFocused = true;
    private bool previousMinimized;
    /// <summary>Touch points read at most, each frame.</summary>
    public const int MaxTouches = 10;
    private readonly Vector2[] deviceTouches = new Vector2[MaxTouches];
    private readonly Vector2[] touches = new Vector2[MaxTouches];
    private int deviceTouchCount;
    private Vector2? scriptTouch;
    private int previousTouchCount;
    private Vector2 previousTouch;
    private readonly System.Text.StringBuilder typedNext = new();
    private Vector2 deltaNext;
    private float wheelNext;

    /// <summary>Window size in pixels.</summary>
    public Vector2 WindowSize { get; set; } = new(1280, 720);

    /// <summary>Pointer in window pixels, top-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement this frame in pixels (also while the cursor is captured).</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel steps this frame; positive is away from the player.</summary>
    public float Wheel { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    public bool GamepadConnected { get; set; }

    /// <summary>The connected pad's name as the system reports it ("" when none or unknown).</summary>
    public string GamepadName { get; set; } = "";

    /// <summary>
    /// The device of the last deliberate input: a key, mouse button, wheel step or mouse movement; a pad button pressed or
    /// a stick or trigger pushed past half way; a new touch. Keys and mouse until anything else is used.
    /// </summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>Fingers on the screen this frame. The first also moves the pointer and holds its left button, so the UI takes taps as clicks.</summary>
    public int TouchCount { get; private set; }

    /// <summary>Where touch <paramref name="index"/> is, in window pixels.</summary>
    public Vector2 GetTouch(int index) => (uint)index < (uint)TouchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "no such touch");

    /// <summary>Asked for by the game (first-person play); the backend hides and captures the pointer.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>The window has the keyboard focus (always true without a window, unless a script says otherwise).</summary>
    public bool WindowFocused { get; private set; } = true;

    /// <summary>The window is minimised: on the desktop, the app is in the background.</summary>
    public bool WindowMinimized { get; private set; }

    /// <summary>The window lost the focus this frame.</summary>
    public bool FocusLost => !WindowFocused && previousFocused;

    /// <summary>The window got the focus back this frame.</summary>
    public bool FocusGained => WindowFocused && !previousFocused;

    /// <summary>The window was minimised this frame.</summary>
    public bool WasMinimized => WindowMinimized && !previousMinimized;

    /// <summary>The window came back from being minimised this frame.</summary>
    public bool WasRestored => !WindowMinimized && previousMinimized;

    public bool IsKeyDown(Key key) => keys[(int)key];

    public bool WasKeyPressed(Key key) => keys[(int)key] && !previousKeys[(int)key];

    public bool WasKeyReleased(Key key) => !keys[(int)key] && previousKeys[(int)key];

    public bool IsMouseDown(MouseButton button) => mouse[(int)button];

    public bool WasMousePressed(MouseButton button) => mouse[(int)button] && !previousMouse[(int)button];

    public bool WasMouseReleased(MouseButton button) => !mouse[(int)button] && previousMouse[(int)button];

    public bool IsGamepadDown(GamepadButton button) => pad[(int)button];

    public bool WasGamepadPressed(GamepadButton button) => pad[(int)button] && !previousPad[(int)button];

    public float GetAxis(GamepadAxis axis) => padAxes[(int)axis];

    /// <summary>The axis as it was last frame.</summary>
    public float GetPreviousAxis(GamepadAxis axis) => previousAxes[(int)axis];

    public bool AnyKeyPressed
    {
        get
        {
            for (var i = 1; i < KeyCount; i++)
                if (keys[i] && !previousKeys[i]) return true;
            return false;
        }
    }

    // ---- writers: backends and the script player, between frames ----

    public void SetDeviceKey(Key key, bool down) => deviceKeys[(int)key] = down;

    public void SetScriptKey(Key key, bool down) => scriptKeys[(int)key] = down;

    public void SetDeviceMouse(MouseButton button, bool down) => deviceMouse[(int)button] = down;

    public void SetScriptMouse(MouseButton button, bool down) => scriptMouse[(int)button] = down;

    public void SetPointer(Vector2 windowPixels) => PointerPosition = windowPixels;

    public void AddPointerDelta(Vector2 delta) => deltaNext += delta;

    public void AddWheel(float steps) => wheelNext += steps;

    public void AddTypedText(string text) => typedNext.Append(text);

    public void AddTypedChar(char c) => typedNext.Append(c);

    public void SetGamepadButton(GamepadButton button, bool down) => devicePad[(int)button] = down;

    public void SetScriptGamepadButton(GamepadButton button, bool down) => scriptPad[(int)button] = down;

    /// <summary>The device's touch points this frame, in window pixels (beyond <see cref="MaxTouches"/> are dropped).</summary>
    public void SetDeviceTouches(ReadOnlySpan<Vector2> points)
    {
        deviceTouchCount = Math.Min(points.Length, MaxTouches);
        points[..deviceTouchCount].CopyTo(deviceTouches);
    }

    /// <summary>A script's finger, in window pixels, which comes before the device's while set; null lifts it.</summary>
    public void SetScriptTouch(Vector2? windowPixels) => scriptTouch = windowPixels is { } p && float.IsFinite(p.X) && float.IsFinite(p.Y) ? p : null;

    public void SetGamepadAxis(GamepadAxis axis, float value) => deviceAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    /// <summary>A script's stick or trigger, which wins over the device's while set; null hands it back.</summary>
    public void SetScriptGamepadAxis(GamepadAxis axis, float? value) =>
        scriptAxes[(int)axis] = value is float v && float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : float.NaN;

    /// <summary>What the window reports: focus and minimised.</summary>
    public void SetDeviceWindow(bool focused, bool minimized)
    {
        deviceFocused = focused;
        deviceMinimized = minimized;
    }

    /// <summary>A script's window state, which wins over the device's while set; null hands a part back.</summary>
    public void SetScriptWindow(bool? focused, bool? minimized)
    {
        scriptFocused = focused;
        scriptMinimized = minimized;
    }

    /// <summary>
    /// Copies what devices and scripts have written for this frame, merged as <see cref="Commit"/> merges them,
    /// into <paramref name="frame"/>. Call just before the commit; nothing here changes.
    /// </summary>
    public void Capture(InputFrame frame)
    {
        for (var i = 0; i < KeyCount; i++) frame.Keys[i] = deviceKeys[i] || scriptKeys[i];
        for (var i = 0; i < mouse.Length; i++) frame.Mouse[i] = deviceMouse[i] || scriptMouse[i];
        for (var i = 0; i < pad.Length; i++) frame.Pad[i] = devicePad[i] || scriptPad[i];
        for (var i = 0; i < AxisCount; i++) frame.Axes[i] = float.IsNaN(scriptAxes[i]) ? deviceAxes[i] : scriptAxes[i];
        frame.Focused = scriptFocused ?? deviceFocused;
        frame.Minimized = scriptMinimized ?? deviceMinimized;
        frame.Pointer = PointerPosition;
        frame.PointerDelta = deltaNext;
        frame.Wheel = wheelNext;
        typedNext.CopyTo(0, frame.TypedBuffer(typedNext.Length), typedNext.Length);
        var n = 0;
        if (scriptTouch is { } finger) frame.Touches[n++] = finger;
        for (var i = 0; i < deviceTouchCount && n < MaxTouches; i++) frame.Touches[n++] = deviceTouches[i];
        frame.TouchCount = n;
        frame.PadConnected = GamepadConnected;
        frame.WindowSize = WindowSize;
    }

    /// <summary>
    /// Makes <paramref name="frame"/> this frame's device input and drops every script layer, so the commit that
    /// follows gives what it gave when the frame was captured (playing a recording back).
    /// </summary>
    public void Replay(InputFrame frame)
    {
        for (var i = 0; i < KeyCount; i++)
        {
            deviceKeys[i] = frame.Keys[i];
            scriptKeys[i] = false;
        }
        for (var i = 0; i < mouse.Length; i++)
        {
            deviceMouse[i] = frame.Mouse[i];
            scriptMouse[i] = false;
        }
        for (var i = 0; i < pad.Length; i++)
        {
            devicePad[i] = frame.Pad[i];
            scriptPad[i] = false;
        }
        for (var i = 0; i < AxisCount; i++)
        {
            deviceAxes[i] = frame.Axes[i];
            scriptAxes[i] = float.NaN;
        }
        deviceFocused = frame.Focused;
        deviceMinimized = frame.Minimized;
        scriptFocused = null;
        scriptMinimized = null;
        PointerPosition = frame.Pointer;
        deltaNext = frame.PointerDelta;
        wheelNext = frame.Wheel;
        typedNext.Clear();
        typedNext.Append(frame.TypedText);
        scriptTouch = null;
        SetDeviceTouches(frame.TouchPoints);
        GamepadConnected = frame.PadConnected;
        WindowSize = frame.WindowSize;
    }

    /// <summary>Starts a frame: what was current becomes previous. Call before the backend polls devices.</summary>
    public void BeginFrame()
    {
        Array.Copy(keys, previousKeys, KeyCount);
        Array.Copy(mouse, previousMouse, mouse.Length);
        Array.Copy(pad, previousPad, pad.Length);
        Array.Copy(padAxes, previousAxes, AxisCount);
        previousTouchCount = TouchCount;
        if (TouchCount > 0) previousTouch = touches[0];
        previousFocused = WindowFocused;
        previousMinimized = WindowMinimized;
    }

    /// <summary>Fixes this frame's state after devices and scripts have written theirs.</summary>
    public void Commit()
    {
        for (var i = 0; i < KeyCount; i++) keys[i] = deviceKeys[i] || scriptKeys[i];
        for (var i = 0; i < mouse.Length; i++) mouse[i] = deviceMouse[i] || scriptMouse[i];
        for (var i = 0; i < pad.Length; i++) pad[i] = devicePad[i] || scriptPad[i];
        for (var i = 0; i < AxisCount; i++) padAxes[i] = float.IsNaN(scriptAxes[i]) ? deviceAxes[i] : scriptAxes[i];
        WindowFocused = scriptFocused ?? deviceFocused;
        WindowMinimized = scriptMinimized ?? deviceMinimized;
        PointerDelta = deltaNext;
        deltaNext = Vector2.Zero;
        Wheel = wheelNext;
        wheelNext = 0f;
        TypedText = typedNext.ToString();
        typedNext.Clear();
        var keyboardMouse = AnyKeyPressed || WasMousePressed(MouseButton.Left) || WasMousePressed(MouseButton.Right) || WasMousePressed(MouseButton.Middle)
            || Wheel != 0f || PointerDelta.LengthSquared() > PointerMoveSquared;
        CommitTouches();
        if (TouchCount > previousTouchCount) LastDevice = InputDevice.Touch;
        else if (AnyPadUsed()) LastDevice = InputDevice.Gamepad;
        else if (keyboardMouse) LastDevice = InputDevice.KeyboardMouse;
    }

    // A nudge of the desk is not the player taking up the mouse.
    private const float PointerMoveSquared = 4f;

    private void CommitTouches()
    {
        var n = 0;
        if (scriptTouch is { } finger) touches[n++] = finger;
        for (var i = 0; i < deviceTouchCount && n < MaxTouches; i++) touches[n++] = deviceTouches[i];
        TouchCount = n;
        if (n == 0) return;
        // The first finger is the pointer, pressed: the UI takes a tap as a click, and a drag moves like the mouse
        // (unless the mouse moved too, as where the system turns touches into mouse moves).
        PointerPosition = touches[0];
        mouse[(int)MouseButton.Left] = true;
        if (previousTouchCount > 0 && PointerDelta == Vector2.Zero) PointerDelta = touches[0] - previousTouch;
    }

    private bool AnyPadUsed()
    {
        for (var i = 0; i < pad.Length; i++)
            if (pad[i] && !previousPad[i]) return true;
        // A stick or trigger counts as it is pushed past half way, not for as long as it is held there.
        for (var i = 0; i < AxisCount; i++)
            if (MathF.Abs(padAxes[i]) > 0.5f && MathF.Abs(previousAxes[i]) <= 0.5f) return true;
        return false;
    }
}

/// <summary>The running world's input, for game code.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    public static bool GetKey(Key key) => S.IsKeyDown(key);

    public static bool GetKeyDown(Key key) => S.WasKeyPressed(key);

    public static bool GetKeyUp(Key key) => S.WasKeyReleased(key);

    public static bool GetMouseButton(MouseButton b) => S.IsMouseDown(b);

    public static bool GetMouseButtonDown(MouseButton b) => S.WasMousePressed(b);

    public static bool GetMouseButtonUp(MouseButton b) => S.WasMouseReleased(b);

    public static Vector2 PointerPosition => S.PointerPosition;

    public static Vector2 PointerDelta => S.PointerDelta;

    public static float Wheel => S.Wheel;

    public static string TypedText => S.TypedText;

    public static bool CursorLocked
    {
        get => S.CursorLocked;
        set => S.CursorLocked = value;
    }
}
