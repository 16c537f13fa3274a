using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.UI;

namespace Outbreak.FirstPerson;

/// <summary>
/// The player's controls for one frame, read from keyboard, mouse and gamepad. Keys and mouse buttons go
/// through <see cref="Bindings"/> (by default WASD or the arrows move, Space jumps, Left Shift sprints, the
/// left button fires, R reloads, E uses, the wheel switches weapons, Q switches the fire mode); 1–9 pick a
/// weapon and Escape always asks for a pause. The gamepad: left stick moves, right stick looks, and its
/// buttons go through <see cref="Bindings"/> too (by default South jumps, left stick press sprints, right
/// trigger fires, East reloads, West uses, the bumpers switch weapons, Back switches the fire mode, Start
/// pauses); North also steps to the next weapon while no action has it. Values
/// are sampled once per frame on first read, so the order of the components that read them does not matter.
/// While playing it captures the pointer (<see cref="CaptureCursor"/>); a panel that needs the pointer
/// sets <see cref="Blocked"/>, and a paused game (time scale 0) or a dead player releases it too. A press of
/// the free pointer that lands on the UI belongs to the UI and never fires; with <see cref="TouchControls"/>
/// the pointer stays free in play and is a finger.
/// </summary>
public sealed class FPInput : Component
{
    private long sampledFrame = -1;
    private long autoFireFrame = -1;
    private bool autoFireValue;
    private bool autoFireFailed;
    private bool lockedByUs;
    private Vector2 move;
    private Vector2 look;
    private bool jump, sprint, fireDevice, firePressed, reload, use, pause, fireMode;
    // The left button's press went to the UI (or, with touch controls, is a finger): it is not fire.
    private bool pointerPressTaken;
    private bool pointerOnUi;
    private int slot = -1;
    private int step;

    /// <summary>Which keys and mouse buttons do what; the game sets the player's own.</summary>
    public FPBindings Bindings { get; set; } = FPBindings.Default();

    /// <summary>Look speed of the right stick at full tilt, in mouse pixels per second.</summary>
    public float GamepadLookSpeed { get; set; } = 700f;

    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>Hide and capture the pointer while playing.</summary>
    public bool CaptureCursor { get; set; } = true;

    /// <summary>
    /// The HUD has buttons to touch: the pointer stays free in play and is a finger. Its presses go to the buttons
    /// and never fire (the fire button, the trigger or another fire key do), and a drag that starts off the UI turns
    /// the view.
    /// </summary>
    public bool TouchControls { get; set; }

    /// <summary>Set by a panel (pause, game over, settings) that needs the pointer: no gameplay input, pointer released.</summary>
    public bool Blocked { get; set; }

    /// <summary>Set by the player when it dies: gameplay input stops and the pointer is released.</summary>
    public bool Suppressed { get; set; }

    /// <summary>Fire held on behalf of the player by game code (an on-screen button, an auto-fire rule).</summary>
    public bool FireHeldByGame { get; set; }

    /// <summary>
    /// Asked once per frame, when fire is first read that frame: true holds fire. The game plugs its
    /// automatic-fire rule in here; an exception counts as false and is logged once.
    /// </summary>
    public Func<bool>? AutoFire { get; set; }

    /// <summary>Escape or Start was pressed (raised also while blocked or paused, so a pause can be undone).</summary>
    public event Action<FPInput>? PauseRequested;

    /// <summary>Gameplay input counts: enabled, not blocked, not suppressed, game not paused.</summary>
    public bool InPlay => IsActiveAndEnabled && !Blocked && !Suppressed && World.Clock.TimeScale > 0f;

    /// <summary>Walk direction: X right, Y forward; length at most 1.</summary>
    public Vector2 Move => Sample().move;

    /// <summary>Look movement this frame in mouse pixels (mouse plus right stick); X right, Y down.</summary>
    public Vector2 Look => Sample().look;

    public bool Jump => Sample().jump;

    public bool Sprint => Sample().sprint;

    /// <summary>The fire button or trigger of a device is down.</summary>
    public bool FireDevice => Sample().fireDevice;

    /// <summary>The fire button went down this frame.</summary>
    public bool FirePressed => Sample().firePressed;

    public bool Reload => Sample().reload;

    public bool Use => Sample().use;

    public bool PausePressed => Sample().pause;

    /// <summary>The fire-mode key went down this frame, in play.</summary>
    public bool FireModePressed => Sample().fireMode;

    /// <summary>0..8 for the number keys 1..9 pressed this frame, else -1.</summary>
    public int WeaponSlot => Sample().slot;

    /// <summary>+1 next weapon, -1 previous, 0 none (wheel, bumpers, North).</summary>
    public int WeaponStep => Sample().step;

    /// <summary>
    /// Fire is held: by a device, by <see cref="FireHeldByGame"/> or by <see cref="AutoFire"/>; always false
    /// out of play. Setting it sets <see cref="FireHeldByGame"/>.
    /// </summary>
    public bool FireHold
    {
        get
        {
            Sample();
            if (!InPlay) return false;
            return fireDevice || FireHeldByGame || EvaluateAutoFire();
        }
        set => FireHeldByGame = value;
    }

    /// <summary>Reads the devices for this frame if that has not happened yet.</summary>
    public FPInput Sample()
    {
        var world = World;
        var frame = world.Clock.FrameCount;
        if (frame == sampledFrame) return this;
        sampledFrame = frame;
        Read(world.Input, world.Clock.UnscaledDeltaTime);
        return this;
    }

    protected override void OnUpdate()
    {
        Sample();
        if (pause && IsActiveAndEnabled) Raise();
        ApplyCursor();
    }

    protected override void OnDisable() => ReleaseCursor();

    protected override void OnDestroy() => ReleaseCursor();

    private void Read(InputState s, float unscaledDt)
    {
        var active = IsActiveAndEnabled;
        var play = InPlay;
        var b = Bindings ?? FPBindings.Default();
        pause = active && (s.WasKeyPressed(Key.Escape) || b.WasPressed(s, FPAction.Pause) || b.PadPressed(s, FPAction.Pause));
        TrackPointerPress(s);
        if (!play)
        {
            move = look = Vector2.Zero;
            jump = sprint = fireDevice = firePressed = reload = use = fireMode = false;
            slot = -1;
            step = 0;
            return;
        }

        var x = 0f;
        var y = 0f;
        if (b.IsDown(s, FPAction.MoveRight)) x += 1f;
        if (b.IsDown(s, FPAction.MoveLeft)) x -= 1f;
        if (b.IsDown(s, FPAction.MoveForward)) y += 1f;
        if (b.IsDown(s, FPAction.MoveBack)) y -= 1f;
        var stick = DeadZone(new Vector2(s.GetAxis(GamepadAxis.LeftX), -s.GetAxis(GamepadAxis.LeftY)));
        var m = new Vector2(x, y) + stick;
        var len = m.Length();
        move = len > 1f ? m / len : m;

        var right = DeadZone(new Vector2(s.GetAxis(GamepadAxis.RightX), s.GetAxis(GamepadAxis.RightY)));
        // A free pointer turns the view only while a finger drags it off the UI; a captured one always does.
        var pointer = !TouchControls ? s.PointerDelta
            : s.IsMouseDown(MouseButton.Left) && !s.WasMousePressed(MouseButton.Left) && !pointerOnUi ? s.PointerDelta : Vector2.Zero;
        look = pointer + right * (GamepadLookSpeed * unscaledDt);

        jump = b.WasPressed(s, FPAction.Jump) || b.PadPressed(s, FPAction.Jump);
        sprint = b.IsDown(s, FPAction.Sprint) || b.PadDown(s, FPAction.Sprint);
        fireDevice = FireDown(s, b, pressed: false) || b.PadDown(s, FPAction.Fire);
        firePressed = FireDown(s, b, pressed: true);
        reload = b.WasPressed(s, FPAction.Reload) || b.PadPressed(s, FPAction.Reload);
        use = b.WasPressed(s, FPAction.Use) || b.PadPressed(s, FPAction.Use);
        fireMode = b.WasPressed(s, FPAction.FireMode) || b.PadPressed(s, FPAction.FireMode);

        slot = -1;
        for (var i = 0; i < 9; i++)
        {
            if (!s.WasKeyPressed(Key.D1 + i)) continue;
            slot = i;
            break;
        }
        step = 0;
        if (b.WasPressed(s, FPAction.NextWeapon) || b.PadPressed(s, FPAction.NextWeapon) || SpareNorth(s, b)) step = 1;
        else if (b.WasPressed(s, FPAction.PreviousWeapon) || b.PadPressed(s, FPAction.PreviousWeapon)) step = -1;
    }

    // North switched weapons before its buttons could be bound; it still does while no action has it.
    private static bool SpareNorth(InputState s, FPBindings b)
    {
        var north = PadBinding.Of(GamepadButton.North);
        return b.PadHolderOf(north, FPAction.NextWeapon) is null && b.GetPad(FPAction.NextWeapon) != north && north.WasPressed(s);
    }

    // Whether the left button's press is the UI's (or a finger's), decided once as it goes down.
    private void TrackPointerPress(InputState s)
    {
        if (!s.IsMouseDown(MouseButton.Left))
        {
            pointerPressTaken = false;
            pointerOnUi = false;
            return;
        }
        if (!s.WasMousePressed(MouseButton.Left)) return;
        pointerOnUi = !s.CursorLocked && World.GetSystem<UiSystem>()?.Raycast(s.PointerPosition) is not null;
        pointerPressTaken = TouchControls || pointerOnUi;
    }

    /// <summary>Fire held (or pressed this frame) through its keys and buttons, leaving out a left button the UI or a finger has.</summary>
    private bool FireDown(InputState s, FPBindings b, bool pressed)
    {
        for (var slot = 0; slot < FPBindings.Slots; slot++)
        {
            var binding = b.Get(FPAction.Fire, slot);
            if (pointerPressTaken && binding is { Kind: BindingKind.Mouse, Button: MouseButton.Left }) continue;
            if (pressed ? binding.WasPressed(s) : binding.IsDown(s)) return true;
        }
        return false;
    }

    private Vector2 DeadZone(Vector2 v)
    {
        var len = v.Length();
        if (len <= StickDeadZone || len < 1e-6f) return Vector2.Zero;
        var scaled = Math.Min(1f, (len - StickDeadZone) / Math.Max(1e-3f, 1f - StickDeadZone));
        return v / len * scaled;
    }

    private bool EvaluateAutoFire()
    {
        var rule = AutoFire;
        if (rule is null) return false;
        var frame = World.Clock.FrameCount;
        if (frame == autoFireFrame) return autoFireValue;
        autoFireFrame = frame;
        try
        {
            autoFireValue = rule();
        }
        catch (Exception ex)
        {
            autoFireValue = false;
            if (!autoFireFailed) Log.Error($"{Name}: the auto-fire rule failed: {ex}");
            autoFireFailed = true;
        }
        return autoFireValue;
    }

    private void Raise()
    {
        try
        {
            PauseRequested?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: pause handler failed: {ex}");
        }
    }

    private void ApplyCursor()
    {
        var want = CaptureCursor && !TouchControls && InPlay;
        var input = World.Input;
        if (want)
        {
            input.CursorLocked = true;
            lockedByUs = true;
        }
        else
        {
            ReleaseCursor();
        }
    }

    private void ReleaseCursor()
    {
        if (!lockedByUs) return;
        World.Input.CursorLocked = false;
        lockedByUs = false;
    }
}
