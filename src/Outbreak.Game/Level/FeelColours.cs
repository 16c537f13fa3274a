namespace Outbreak.Game.Level;

/// <summary>The colours of the HUD's shooting feedback and weapon slots, next to the menu's palette.</summary>
internal static class FeelColours
{
    /// <summary>The dark plate every HUD box sits on.</summary>
    public static readonly Color Plate = Color.FromHex("#05080AB8");

    /// <summary>A slot's edge while it is not the weapon in hand.</summary>
    public static readonly Color SlotEdge = Color.FromHex("#FFFFFF26");

    /// <summary>A weapon picture in a slot not in hand: dimmed.</summary>
    public static readonly Color SlotIdle = Color.FromHex("#FFFFFF8C");

    /// <summary>A hit on the body.</summary>
    public static readonly Color HitBody = Color.FromHex("#F4F7F5");

    /// <summary>A hit on the head: the head-shot banner's gold.</summary>
    public static readonly Color HitHead = Color.FromHex("#FFC23A");

    /// <summary>The hit that killed.</summary>
    public static readonly Color HitKill = Color.FromHex("#FF3B2F");

    /// <summary>The bar under the crosshair that fills while the weapon reloads.</summary>
    public static readonly Color ReloadFill = Palette.Toxic;

    public static readonly Color ReloadWell = Color.FromHex("#0A0F12C8");
}
