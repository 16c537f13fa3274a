namespace Outbreak.Engine.Inputs;

/// <summary>The pad's controls an action can listen to: its buttons and its two triggers.</summary>
public enum PadControl
{
    None,
    South, East, West, North,
    LeftBumper, RightBumper, Back, Start, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftTrigger, RightTrigger,
}

/// <summary>
/// One pad button or trigger an action listens to. Its stored form is the control's name ("South",
/// "RightTrigger"), or "" for none; a trigger counts as held past half way.
/// </summary>
public readonly record struct PadBinding(PadControl Control)
{
    public static readonly PadBinding None = default;

    private const float TriggerDown = 0.5f;
    private static readonly PadControl[] AllControls = Enum.GetValues<PadControl>();

    public static PadBinding Of(GamepadButton button) => new(PadControl.South + (int)button);

    public bool IsNone => Control == PadControl.None;

    private GamepadAxis? Trigger => Control switch
    {
        PadControl.LeftTrigger => GamepadAxis.LeftTrigger,
        PadControl.RightTrigger => GamepadAxis.RightTrigger,
        _ => null,
    };

    private GamepadButton? Button => Control is >= PadControl.South and <= PadControl.DPadRight ? (GamepadButton)(Control - PadControl.South) : null;

    public bool IsDown(InputState s) =>
        Button is { } b ? s.IsGamepadDown(b) : Trigger is { } t && s.GetAxis(t) > TriggerDown;

    /// <summary>Went down this frame (a trigger as it passes half way).</summary>
    public bool WasPressed(InputState s) =>
        Button is { } b ? s.WasGamepadPressed(b) : Trigger is { } t && s.GetAxis(t) > TriggerDown && s.GetPreviousAxis(t) <= TriggerDown;

    /// <summary>The stored form.</summary>
    public override string ToString() => IsNone ? "" : Control.ToString();

    /// <summary>The name on an Xbox-style pad ("A", "RT", "START"); <see cref="GamepadFamilies.Name"/> gives another family's.</summary>
    public string XboxName => Control switch
    {
        PadControl.South => "A",
        PadControl.East => "B",
        PadControl.West => "X",
        PadControl.North => "Y",
        PadControl.LeftBumper => "LB",
        PadControl.RightBumper => "RB",
        PadControl.LeftTrigger => "LT",
        PadControl.RightTrigger => "RT",
        PadControl.LeftStick => "LS",
        PadControl.RightStick => "RS",
        PadControl.Back => "BACK",
        PadControl.Start => "START",
        PadControl.DPadUp => "D-PAD ↑",
        PadControl.DPadDown => "D-PAD ↓",
        PadControl.DPadLeft => "D-PAD ←",
        PadControl.DPadRight => "D-PAD →",
        _ => "—",
    };

    /// <summary>What a player of a <paramref name="family"/> pad reads on it.</summary>
    public string NameFor(GamepadFamily family) => IsNone ? XboxName : GamepadFamilies.Name(family, XboxName);

    /// <summary>Reads the stored form; "" is <see cref="None"/>. Anything else that is not a pad control is refused.</summary>
    public static bool TryParse(string? text, out PadBinding binding)
    {
        binding = None;
        if (text is null) return false;
        var t = text.Trim();
        if (t.Length == 0) return true;
        // Names only: a number would parse as any enum value.
        if (char.IsDigit(t[0]) || t[0] == '-') return false;
        if (!Enum.TryParse<PadControl>(t, ignoreCase: true, out var c) || !Enum.IsDefined(c) || c == PadControl.None) return false;
        binding = new PadBinding(c);
        return true;
    }

    /// <summary>The first pad button pressed, or trigger pushed past half way, this frame, if any.</summary>
    public static bool TryCapture(InputState s, out PadBinding binding)
    {
        foreach (var c in AllControls)
        {
            if (c == PadControl.None || !new PadBinding(c).WasPressed(s)) continue;
            binding = new PadBinding(c);
            return true;
        }
        binding = None;
        return false;
    }
}
