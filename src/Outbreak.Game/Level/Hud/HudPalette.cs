
namespace Outbreak.Game.Level.Hud;

/// <summary>The colours of the mission HUD (counter, toasts, prompt, beacons, map, result), kept in one place.</summary>
internal static class HudPalette
{
    /// <summary>The light green of the banknote on the cash icon: what cash gained is written in.</summary>
    public static readonly Color Cash = Color.FromHex("#8FE27A");

    /// <summary>The dark, slightly see-through plate under the HUD's own pieces (the status bars' plate).</summary>
    public static readonly Color Plate = Color.FromHex("#05080AB8");

    public static readonly Color Ink = Palette.Ink;
    public static readonly Color Muted = Palette.Muted;
    public static readonly Color Toxic = Palette.Toxic;

    /// <summary>Refusals and warnings.</summary>
    public static readonly Color Alarm = Color.FromHex("#FF6B5E");

    public static readonly Color Food = Palette.Hunger;
    public static readonly Color Water = Palette.Thirst;

    /// <summary>The weapon colour of prizes and new weapons.</summary>
    public static readonly Color Prize = Color.FromHex("#FFC23A");

    /// <summary>The minimap: streets, and the blocks between them.</summary>
    public static readonly Color MapStreet = Color.FromHex("#3C4A52");
    public static readonly Color MapBlock = Color.FromHex("#141B20");
    public static readonly Color MapBuilding = Color.FromHex("#222C33");
}
