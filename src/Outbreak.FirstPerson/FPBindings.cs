using Outbreak.Engine.Inputs;

namespace Outbreak.FirstPerson;

/// <summary>
/// The keys and mouse buttons of every <see cref="FPAction"/>: a main and a second one each. No key or
/// button serves two actions. Some keys are kept out of it: Escape always pauses (it is the pause's main
/// key and cannot be moved), 1 to 9 pick weapons, F8 saves a bug report, F11 switches full screen and F12 saves a screenshot.
/// Every action but walking (the left stick's) also has one pad button or trigger, none serving two; Start
/// always pauses.
/// </summary>
public sealed class FPBindings
{
    public const int Slots = 2;

    private static readonly int ActionCount = Enum.GetValues<FPAction>().Length;

    private readonly InputBinding[] bindings = new InputBinding[ActionCount * Slots];
    private readonly PadBinding[] pads = new PadBinding[ActionCount];

    /// <summary>The bindings the game ships with.</summary>
    public static FPBindings Default()
    {
        var b = new FPBindings();
        b.Put(FPAction.MoveForward, Key.W, Key.Up);
        b.Put(FPAction.MoveBack, Key.S, Key.Down);
        b.Put(FPAction.MoveLeft, Key.A, Key.Left);
        b.Put(FPAction.MoveRight, Key.D, Key.Right);
        b.Put(FPAction.Jump, Key.Space);
        b.Put(FPAction.Sprint, Key.LeftShift);
        b.bindings[Index(FPAction.Fire, 0)] = InputBinding.Of(MouseButton.Left);
        b.Put(FPAction.Reload, Key.R);
        b.Put(FPAction.Use, Key.E);
        b.bindings[Index(FPAction.NextWeapon, 0)] = InputBinding.WheelUp;
        b.bindings[Index(FPAction.PreviousWeapon, 0)] = InputBinding.WheelDown;
        b.Put(FPAction.FireMode, Key.Q);
        b.Put(FPAction.Pause, Key.Escape);
        b.pads[(int)FPAction.Jump] = PadBinding.Of(GamepadButton.South);
        b.pads[(int)FPAction.Sprint] = PadBinding.Of(GamepadButton.LeftStick);
        b.pads[(int)FPAction.Fire] = new PadBinding(PadControl.RightTrigger);
        b.pads[(int)FPAction.Reload] = PadBinding.Of(GamepadButton.East);
        b.pads[(int)FPAction.Use] = PadBinding.Of(GamepadButton.West);
        b.pads[(int)FPAction.NextWeapon] = PadBinding.Of(GamepadButton.RightBumper);
        b.pads[(int)FPAction.PreviousWeapon] = PadBinding.Of(GamepadButton.LeftBumper);
        b.pads[(int)FPAction.FireMode] = PadBinding.Of(GamepadButton.Back);
        b.pads[(int)FPAction.Pause] = PadBinding.Of(GamepadButton.Start);
        return b;
    }

    public FPBindings Copy()
    {
        var c = new FPBindings();
        Array.Copy(bindings, c.bindings, bindings.Length);
        Array.Copy(pads, c.pads, pads.Length);
        return c;
    }

    /// <summary>The pad button or trigger of <paramref name="action"/> (none for walking, which is the left stick's).</summary>
    public PadBinding GetPad(FPAction action) => pads[Index(action, 0) / Slots];

    /// <summary>Whether the action takes a pad button: walking is the left stick's.</summary>
    public static bool HasPad(FPAction action) => action is not (FPAction.MoveForward or FPAction.MoveBack or FPAction.MoveLeft or FPAction.MoveRight);

    /// <summary>The pause's Start, which cannot be moved.</summary>
    public static bool IsPadLocked(FPAction action) => action == FPAction.Pause;

    /// <summary>The action holding <paramref name="binding"/> on the pad, other than the one given.</summary>
    public FPAction? PadHolderOf(PadBinding binding, FPAction except)
    {
        if (binding.IsNone) return null;
        foreach (var action in Enum.GetValues<FPAction>())
            if (action != except && pads[(int)action] == binding) return action;
        return null;
    }

    /// <summary>
    /// Binds the action's pad button (or clears it with <see cref="PadBinding.None"/>); Start, a button already
    /// taken or an action without one is refused with the reason (naming buttons as <paramref name="family"/>'s pad
    /// does) and nothing changes.
    /// </summary>
    public bool TrySetPad(FPAction action, PadBinding binding, out string? refusal, GamepadFamily family = GamepadFamily.Xbox)
    {
        refusal = null;
        if (!HasPad(action))
        {
            refusal = "Walking is the left stick's";
            return false;
        }
        if (IsPadLocked(action))
        {
            refusal = $"The pause button stays {PadBinding.Of(GamepadButton.Start).NameFor(family)}";
            return false;
        }
        if (binding.Control == PadControl.Start)
        {
            refusal = $"{binding.NameFor(family)} always pauses";
            return false;
        }
        if (PadHolderOf(binding, action) is { } holder)
        {
            refusal = $"{binding.NameFor(family)} is already {Describe(holder)}";
            return false;
        }
        pads[Index(action, 0) / Slots] = binding;
        return true;
    }

    /// <summary>The action's pad button or trigger is held this frame.</summary>
    public bool PadDown(InputState s, FPAction action) => GetPad(action).IsDown(s);

    /// <summary>The action's pad button went down (or its trigger past half way) this frame.</summary>
    public bool PadPressed(InputState s, FPAction action) => GetPad(action).WasPressed(s);

    public InputBinding Get(FPAction action, int slot) => bindings[Index(action, slot)];

    /// <summary>Keys that no action can take, and the pause's Escape that cannot be moved.</summary>
    public static bool IsLocked(FPAction action, int slot) => action == FPAction.Pause && slot == 0;

    /// <summary>Why <paramref name="binding"/> cannot be bound anywhere, or null when it can.</summary>
    public static string? Reserved(InputBinding binding) => binding switch
    {
        { Kind: BindingKind.Key, Key: Key.Escape } => "Escape always pauses and goes back",
        { Kind: BindingKind.Key, Key: >= Key.D1 and <= Key.D9 } => "1 to 9 pick weapons",
        { Kind: BindingKind.Key, Key: Key.F8 } => "F8 saves a bug report",
        { Kind: BindingKind.Key, Key: Key.F11 } => "F11 switches full screen",
        { Kind: BindingKind.Key, Key: Key.F12 } => "F12 saves a screenshot",
        _ => null,
    };

    /// <summary>The action and slot already holding <paramref name="binding"/>, other than the one given.</summary>
    public (FPAction Action, int Slot)? HolderOf(InputBinding binding, FPAction except, int exceptSlot)
    {
        if (binding.IsNone) return null;
        foreach (var action in Enum.GetValues<FPAction>())
            for (var slot = 0; slot < Slots; slot++)
            {
                if (action == except && slot == exceptSlot) continue;
                if (bindings[Index(action, slot)] == binding) return (action, slot);
            }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="binding"/> (or clears the slot with <see cref="InputBinding.None"/>); a key that is
    /// reserved or already taken is refused with the reason and nothing changes.
    /// </summary>
    public bool TrySet(FPAction action, int slot, InputBinding binding, out string? refusal)
    {
        refusal = null;
        if (IsLocked(action, slot))
        {
            refusal = "The pause key stays Escape";
            return false;
        }
        if (!binding.IsNone && Reserved(binding) is { } why)
        {
            refusal = why;
            return false;
        }
        if (HolderOf(binding, action, slot) is { } holder)
        {
            refusal = $"{binding.DisplayName} is already {Describe(holder.Action)}";
            return false;
        }
        bindings[Index(action, slot)] = binding;
        return true;
    }

    /// <summary>Held this frame through either slot.</summary>
    public bool IsDown(InputState s, FPAction action) => bindings[Index(action, 0)].IsDown(s) || bindings[Index(action, 1)].IsDown(s);

    /// <summary>Pressed this frame through either slot.</summary>
    public bool WasPressed(InputState s, FPAction action) => bindings[Index(action, 0)].WasPressed(s) || bindings[Index(action, 1)].WasPressed(s);

    /// <summary>The name a player reads for an action.</summary>
    public static string Describe(FPAction action) => action switch
    {
        FPAction.MoveForward => "Move forward",
        FPAction.MoveBack => "Move back",
        FPAction.MoveLeft => "Move left",
        FPAction.MoveRight => "Move right",
        FPAction.Jump => "Jump",
        FPAction.Sprint => "Sprint",
        FPAction.Fire => "Fire",
        FPAction.Reload => "Reload",
        FPAction.Use => "Use",
        FPAction.NextWeapon => "Next weapon",
        FPAction.PreviousWeapon => "Previous weapon",
        FPAction.FireMode => "Fire mode",
        FPAction.Pause => "Pause",
        _ => action.ToString(),
    };

    private void Put(FPAction action, Key main, Key second = Key.None)
    {
        bindings[Index(action, 0)] = InputBinding.Of(main);
        bindings[Index(action, 1)] = InputBinding.Of(second);
    }

    private static int Index(FPAction action, int slot)
    {
        if ((uint)action >= (uint)ActionCount) throw new ArgumentOutOfRangeException(nameof(action), action, "not an action");
        if ((uint)slot >= Slots) throw new ArgumentOutOfRangeException(nameof(slot), slot, "a binding slot is 0 or 1");
        return (int)action * Slots + slot;
    }
}
