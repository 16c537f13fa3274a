namespace Outbreak.Engine.Inputs;

/// <summary>Whose buttons a pad has, as far as its name tells: their names differ, and so do the face buttons' places.</summary>
public enum GamepadFamily
{
    /// <summary>A, B, X, Y from the bottom round; also every pad whose name tells nothing.</summary>
    Xbox,

    /// <summary>Cross, Circle, Square, Triangle; L1/R1, L2/R2.</summary>
    PlayStation,

    /// <summary>B at the bottom, A on the right, Y on the left, X on top; L/R, ZL/ZR.</summary>
    Nintendo,
}

/// <summary>Tells a pad's family from its name and names its buttons.</summary>
public static class GamepadFamilies
{
    // Checked first: "Xbox Wireless Controller" would read as the other family's "Wireless Controller".
    private static readonly string[] XboxNames = ["Xbox", "X-Box", "XInput"];
    private static readonly string[] PlayStationNames = ["PlayStation", "DualShock", "DualSense", "Wireless Controller", "PS3", "PS4", "PS5"];
    private static readonly string[] NintendoNames = ["Nintendo", "Pro Controller", "Joy-Con", "Switch"];

    public static GamepadFamily FromName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return GamepadFamily.Xbox;
        foreach (var n in XboxNames)
            if (name.Contains(n, StringComparison.OrdinalIgnoreCase)) return GamepadFamily.Xbox;
        foreach (var n in PlayStationNames)
            if (name.Contains(n, StringComparison.OrdinalIgnoreCase)) return GamepadFamily.PlayStation;
        foreach (var n in NintendoNames)
            if (name.Contains(n, StringComparison.OrdinalIgnoreCase)) return GamepadFamily.Nintendo;
        return GamepadFamily.Xbox;
    }

    /// <summary>
    /// The name on the family's pad of the control an Xbox-style pad calls <paramref name="xboxName"/> ("A", "RT",
    /// "BACK"): the same place, the family's name. Names it does not know come back as they are.
    /// </summary>
    public static string Name(GamepadFamily family, string xboxName) => family switch
    {
        GamepadFamily.PlayStation => xboxName switch
        {
            "A" => "CROSS",
            "B" => "CIRCLE",
            "X" => "SQUARE",
            "Y" => "TRIANGLE",
            "LB" => "L1",
            "RB" => "R1",
            "LT" => "L2",
            "RT" => "R2",
            "LS" => "L3",
            "RS" => "R3",
            "BACK" => "SHARE",
            "START" => "OPTIONS",
            _ => xboxName,
        },
        GamepadFamily.Nintendo => xboxName switch
        {
            // The south button is B on these pads, the east one A, and so on round.
            "A" => "B",
            "B" => "A",
            "X" => "Y",
            "Y" => "X",
            "LB" => "L",
            "RB" => "R",
            "LT" => "ZL",
            "RT" => "ZR",
            "BACK" => "MINUS",
            "START" => "PLUS",
            _ => xboxName,
        },
        _ => xboxName,
    };
}
