using Outbreak.Engine.UI;


namespace Outbreak.Game.Level.Hud;

/// <summary>What the mission HUD builder made that the scene builder wires on.</summary>
/// <param name="Widgets">The new HUD pieces that labels in the world keep clear of (counter, notices, prompt, minimap, prize caption).</param>
/// <param name="Result">The result screen, on its own canvas outside the gameplay root, for the ending to show.</param>
/// <param name="Shapes">The chemicals' and the marks' shapes; the scene builder hands it the hit marks.</param>
public sealed record MissionHudRefs(
    RectTransform[] Widgets,
    HudToasts Toasts,
    ChemicalCounter Counter,
    InteractPrompt Prompt,
    ChemicalBeacons Beacons,
    MiniMap Map,
    NeedsWarning Needs,
    PrizeShowcase Prize,
    MissionStats Stats,
    MissionResult Result,
    HudAnnouncer Announcer,
    DamageMarker Damage,
    ColorBlindShapes Shapes);
