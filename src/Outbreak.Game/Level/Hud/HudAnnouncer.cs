using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Level.Props;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// Tells the player what just happened: a chemical taken (a notice, and the counter's flash in its colour), the lab
/// computer refusing with the count still missing, what each pickup did (the battery's weapon, the map's
/// minimap, food and water), and the rhythm of the hordes (one coming, the last stand, one beaten or lost). The
/// map also reveals the minimap and changes the objective screen's line about it.
/// </summary>
public sealed class HudAnnouncer : Component
{
    public const string AllChemicals = "All four chemicals taken: go to the lab";
    public const string MapTaken = "Map taken: chemicals and lab on the minimap";
    public const string NoNewWeapon = "Battery used: no new weapon";
    public const string NotHungry = "Not hungry";
    public const string NotThirsty = "Not thirsty";
    public const string AmmoFull = "Ammo full";
    public const string MapHintBefore = "Take the map near the start: it shows the chemicals and the lab on a minimap.";
    public const string MapHintAfter = "Map taken: the minimap shows the chemicals still out there and the lab.";
    public const string LastStand = "Last stand: the dead swarm the lab";
    public const string HordeBeaten = "Horde beaten: the streets go quiet";
    public const string HordeLost = "The horde lost you: the streets go quiet";

    // "Horde coming: 8 zombies" for every size a horde can have, so a horde makes no new text.
    private static readonly string[] HordeTexts = [.. Enumerable.Range(0, 65).Select(HordeText)];

    public HudToasts? toasts;
    public ChemicalCounter? counter;
    public MiniMap? map;
    public IMissionPace? pace;

    /// <summary>The objective screen's line about the map.</summary>
    public Label? mapHint;

    private GameController? game;
    private FPPlayer? player;

    protected override void OnCreate() => mapHint?.Text = MapHintBefore;

    protected override void OnStart()
    {
        game = GameController.instance;
        if (game is not null)
        {
            game.ObjectiveDone += OnObjectiveDone;
            game.LabRefused += OnLabRefused;
        }
        player = FPPlayer.Current;
        if (player is not null) player.Used += OnUsed;
        if (pace is not null)
        {
            pace.HordeCame += OnHordeCame;
            pace.HordeOver += OnHordeOver;
        }
    }

    protected override void OnDestroy()
    {
        if (game is not null)
        {
            game.ObjectiveDone -= OnObjectiveDone;
            game.LabRefused -= OnLabRefused;
        }
        if (player is not null) player.Used -= OnUsed;
        if (pace is not null)
        {
            pace.HordeCame -= OnHordeCame;
            pace.HordeOver -= OnHordeOver;
        }
    }

    /// <summary>"Horde coming: 8 zombies".</summary>
    public static string HordeComing(int count) => count >= 0 && count < HordeTexts.Length ? HordeTexts[count] : HordeText(count);

    private static string HordeText(int count) =>
        string.Create(CultureInfo.InvariantCulture, $"Horde coming: {count} {(count == 1 ? "zombie" : "zombies")}");

    private void OnHordeCame(int count, bool lastStand) =>
        toasts?.Show(lastStand ? LastStand : HordeComing(count), HudArt.Skull, Palette.AlertLight);

    private void OnHordeOver(bool beaten) =>
        toasts?.Show(beaten ? HordeBeaten : HordeLost, HudArt.Skull, beaten ? Palette.Toxic : Palette.Muted);

    /// <summary>"Chemical taken: 2 of 4", or the call to the lab once all are in.</summary>
    public static string ChemicalTaken(int count, int total) => count >= total
        ? AllChemicals
        : string.Create(CultureInfo.InvariantCulture, $"Chemical taken: {count} of {total}");

    /// <summary>"Computer locked: 3 chemicals still missing".</summary>
    public static string LabLocked(int missing) =>
        string.Create(CultureInfo.InvariantCulture, $"Computer locked: {missing} {(missing == 1 ? "chemical" : "chemicals")} still missing");

    /// <summary>"New weapon: Striker".</summary>
    public static string NewWeapon(string name) => "New weapon: " + name;

    /// <summary>"Food +40" or "Water +40"; ammunition in clips, "Ammo +4 clips".</summary>
    public static string Supplied(SupplyKind kind, float amount) => kind switch
    {
        SupplyKind.Ammo => string.Create(CultureInfo.InvariantCulture, $"Ammo +{MathF.Round(amount):0} {(MathF.Round(amount) == 1f ? "clip" : "clips")}"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{(kind == SupplyKind.Food ? "Food" : "Water")} +{MathF.Round(amount):0}"),
    };

    private void OnObjectiveDone(CustomObject done, int xp)
    {
        // The computer ends the level: the ending takes the screen at once.
        if (done.doorOpenClockwise || game is null) return;
        var total = CustomObject.ChemicalsForLab;
        var count = Math.Min(game.ObtainedObjectives, total);
        var colour = done.id >= 1 ? PropIcons.ChemicalColour(done.id) : Palette.Toxic;
        counter?.SetCount(count);
        counter?.Celebrate(colour);
        // The last one is a call to the lab, in the colour of the counter's full count.
        toasts?.Show(ChemicalTaken(count, total), done.sprite ?? HudArt.Flask, count >= total ? Palette.Toxic : colour);
    }

    private void OnLabRefused(CustomObject computer, int missing) =>
        toasts?.Show(LabLocked(missing), computer.sprite ?? PropIcons.ComputerIcon, Palette.AlertLight);

    private void OnUsed(FPPlayer user, SceneObject target)
    {
        if (toasts is null) return;
        if (target.GetComponentInParent<BatteryPickup>() is { } battery)
        {
            if (battery.Granted && battery.Weapon is { } w)
                toasts.Show(NewWeapon(w.WeaponName.Length > 0 ? w.WeaponName : w.Name), HudArt.Bullets, Palette.Prize);
            else
                toasts.Show(NoNewWeapon, HudArt.Bullets, Palette.Muted);
        }
        else if (target.GetComponentInParent<MapPickup>() is not null)
        {
            map?.Reveal();
            mapHint?.Text = MapHintAfter;
            toasts.Show(MapTaken, HudPictures.Map, Palette.Toxic);
        }
        else if (target.GetComponentInParent<SupplyPickup>() is { } supply)
        {
            var (colour, icon, full) = supply.kind switch
            {
                SupplyKind.Food => (Palette.Hunger, HudArt.Food, NotHungry),
                SupplyKind.Water => (Palette.Thirst, HudArt.Drop, NotThirsty),
                _ => (Palette.Prize, HudArt.Bullets, AmmoFull),
            };
            if (supply.LastOutcome == SupplyPickup.Outcome.Taken) toasts.Show(Supplied(supply.kind, supply.amount), icon, colour);
            else if (supply.LastOutcome == SupplyPickup.Outcome.Full) toasts.Show(full, icon, Palette.Muted);
        }
    }
}
