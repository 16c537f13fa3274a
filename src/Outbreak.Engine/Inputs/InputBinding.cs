namespace Outbreak.Engine.Inputs;

/// <summary>
/// One keyboard key, mouse button or wheel direction an action listens to. Its stored form is the key's
/// name ("W", "LeftShift", "D1"), "Mouse:Left", "Wheel:Up", or "" for none.
/// </summary>
public readonly record struct InputBinding(BindingKind Kind, Key Key = Key.None, MouseButton Button = MouseButton.Left)
{
    public static readonly InputBinding None = default;

    public static readonly InputBinding WheelUp = new(BindingKind.WheelUp);

    public static readonly InputBinding WheelDown = new(BindingKind.WheelDown);

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly MouseButton[] AllButtons = Enum.GetValues<MouseButton>();

    public static InputBinding Of(Key key) => key == Key.None ? None : new InputBinding(BindingKind.Key, key);

    public static InputBinding Of(MouseButton button) => new(BindingKind.Mouse, Button: button);

    public bool IsNone => Kind == BindingKind.None;

    public bool IsDown(InputState s) => Kind switch
    {
        BindingKind.Key => s.IsKeyDown(Key),
        BindingKind.Mouse => s.IsMouseDown(Button),
        BindingKind.WheelUp => s.Wheel > 0f,
        BindingKind.WheelDown => s.Wheel < 0f,
        _ => false,
    };

    /// <summary>Went down this frame (a wheel step counts as a press).</summary>
    public bool WasPressed(InputState s) => Kind switch
    {
        BindingKind.Key => s.WasKeyPressed(Key),
        BindingKind.Mouse => s.WasMousePressed(Button),
        BindingKind.WheelUp => s.Wheel > 0f,
        BindingKind.WheelDown => s.Wheel < 0f,
        _ => false,
    };

    /// <summary>The stored form.</summary>
    public override string ToString() => Kind switch
    {
        BindingKind.Key => Key.ToString(),
        BindingKind.Mouse => "Mouse:" + Button,
        BindingKind.WheelUp => "Wheel:Up",
        BindingKind.WheelDown => "Wheel:Down",
        _ => "",
    };

    /// <summary>What a player reads on a key cap: "W", "SHIFT", "LMB", "WHEEL UP".</summary>
    public string DisplayName => Kind switch
    {
        BindingKind.Key => KeyCap(Key),
        BindingKind.Mouse => Button switch
        {
            MouseButton.Left => "LMB",
            MouseButton.Right => "RMB",
            _ => "MMB",
        },
        BindingKind.WheelUp => "WHEEL UP",
        BindingKind.WheelDown => "WHEEL DOWN",
        _ => "—",
    };

    /// <summary>As <see cref="DisplayName"/>, with the wheel's steps as arrows, for a narrow key button.</summary>
    public string ShortName => Kind switch
    {
        BindingKind.WheelUp => "WHEEL ↑",
        BindingKind.WheelDown => "WHEEL ↓",
        _ => DisplayName,
    };

    /// <summary>Reads the stored form; "" is <see cref="None"/>. Anything else that is not a binding is refused.</summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        binding = None;
        if (text is null) return false;
        var t = text.Trim();
        if (t.Length == 0) return true;
        if (t.Equals("Wheel:Up", StringComparison.OrdinalIgnoreCase))
        {
            binding = WheelUp;
            return true;
        }
        if (t.Equals("Wheel:Down", StringComparison.OrdinalIgnoreCase))
        {
            binding = WheelDown;
            return true;
        }
        if (t.StartsWith("Mouse:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Enum.TryParse<MouseButton>(t[6..], ignoreCase: true, out var b) || !Enum.IsDefined(b)) return false;
            binding = Of(b);
            return true;
        }
        // Names only: a number would parse as any enum value.
        if (t.Length == 0 || char.IsDigit(t[0]) || t[0] == '-') return false;
        if (!Enum.TryParse<Key>(t, ignoreCase: true, out var k) || !Enum.IsDefined(k) || k == Key.None) return false;
        binding = Of(k);
        return true;
    }

    /// <summary>The first key, mouse button or wheel step pressed this frame, if any.</summary>
    public static bool TryCapture(InputState s, out InputBinding binding)
    {
        foreach (var key in AllKeys)
        {
            if (key == Key.None || !s.WasKeyPressed(key)) continue;
            binding = Of(key);
            return true;
        }
        foreach (var button in AllButtons)
        {
            if (!s.WasMousePressed(button)) continue;
            binding = Of(button);
            return true;
        }
        binding = s.Wheel > 0f ? WheelUp : s.Wheel < 0f ? WheelDown : None;
        return !binding.IsNone;
    }

    private static string KeyCap(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.LeftShift => "SHIFT",
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "CTRL",
        Key.RightControl => "R CTRL",
        Key.LeftAlt => "ALT",
        Key.RightAlt => "R ALT",
        Key.Escape => "ESC",
        Key.Backspace => "BKSP",
        Key.PageUp => "PG UP",
        Key.PageDown => "PG DN",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => key.ToString().ToUpperInvariant(),
    };
}
