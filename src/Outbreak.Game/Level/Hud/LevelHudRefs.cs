using Outbreak.Engine.Core;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// What <see cref="LevelHud.Build"/> made: the level's heads-up display and the panels over it, one small
/// record per panel, for the scene builder and the tests to wire through <see cref="LevelHudWiring"/>.
/// </summary>
public sealed class LevelHudRefs
{
    /// <summary>The play HUD's canvas.</summary>
    public required Canvas Hud { get; init; }

    /// <summary>The canvas of the panels that cover the HUD, drawn over it.</summary>
    public required Canvas Panels { get; init; }

    // ---- the play HUD ----

    public required StatusBars Bars { get; init; }

    public required BalanceLabels Balances { get; init; }

    public required Button PauseButton { get; init; }

    /// <summary>The typed mission text; its parent's image is the faint backing that follows it.</summary>
    public required Label Mission { get; init; }

    public required Image Crosshair { get; init; }

    /// <summary>Full-screen red vignette, hidden until the player is hurt.</summary>
    public required Image DamageFlash { get; init; }

    /// <summary>The head-shot banner, hidden until a head-shot kill.</summary>
    public required SceneObject HeadShot { get; init; }

    /// <summary>The not-enough-cash notice, hidden until a purchase falls short.</summary>
    public required SceneObject NotCash { get; init; }

    public required WeaponReadout Weapon { get; init; }

    public required FireControls Fire { get; init; }

    public required ActionButton Action { get; init; }

    public required ChestButton Chest { get; init; }

    /// <summary>The HUD's own elements (not its shades or its red flash), which labels in the world keep clear of.</summary>
    public required RectTransform[] Widgets { get; init; }

    // ---- the panels ----

    public required PauseMenu Pause { get; init; }

    public required GameOverScreen GameOver { get; init; }

    public required ObjectiveList Objectives { get; init; }

    public required LevelSettings Settings { get; init; }

    public required LoadingScreen Loading { get; init; }

    /// <summary>The three bars at the top left: displays the game fills from 0 to 100, not controls.</summary>
    public sealed record StatusBars(Slider Health, Slider Hunger, Slider Thirst);

    /// <summary>The cash and gold amounts at the top right.</summary>
    public sealed record BalanceLabels(Label Cash, Label Gold);

    /// <summary>The weapon's name and its rounds at the bottom left.</summary>
    public sealed record WeaponReadout(Label Name, Label Ammo);

    /// <summary>The fire button and the two fire-mode pills; the pill shown says the mode the player is in.</summary>
    public sealed record FireControls(Button Shoot, Button AutoOn, Button AutoOff);

    /// <summary>The action button, hidden until the player aims at something to use; its own <paramref name="Picture"/> shows what.</summary>
    public sealed record ActionButton(Button Button, Image Picture, Label Key);

    /// <summary>The open-chest button, hidden until the player is at a chest; <paramref name="Price"/> is its first child's label.</summary>
    public sealed record ChestButton(Button Button, Label Price, Label Key);

    public sealed record PauseMenu(SceneObject Panel, Button Resume, Button Restart, Button Objectives, Button Settings, Button Report, Button MainMenu);

    public sealed record GameOverScreen(SceneObject Panel, Button Restart, Button MainMenu);

    public sealed record ObjectiveRow(Label Text, Label Status);

    /// <summary>The objectives: <paramref name="Screen"/> stays active and draws nothing; its first child is <paramref name="Panel"/>.</summary>
    public sealed record ObjectiveList(SceneObject Screen, SceneObject Panel, ObjectiveRow First, ObjectiveRow Second, Button Done);

    /// <summary>
    /// The level's settings: <paramref name="Panel"/> is always active and shown and hidden through
    /// <paramref name="Group"/>; the switches show the on and off pictures given here.
    /// </summary>
    public sealed record LevelSettings(SceneObject Panel, CanvasGroup Group, Button Music, Button Sound, Slider Sensitivity, Button Done,
        Texture2D MusicOn, Texture2D MusicOff, Texture2D SoundOn, Texture2D SoundOff);

    public sealed record LoadingScreen(SceneObject Screen, Slider Progress);
}
