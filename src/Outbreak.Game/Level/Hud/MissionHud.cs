using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;
using Outbreak.Game.Level.Mission;
using static Outbreak.Game.Style.Theme;
using static Outbreak.Game.Ui.SceneKit;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// Builds the mission HUD onto the level's HUD: the chemicals counter under the status bars with its flash, the
/// notices down the left, the use prompt under the crosshair, what an empty hunger or thirst bar means, the
/// minimap (top right, once the map is taken), the prize caption, the chemicals' beacons on a canvas under the
/// HUD, the map's line on the objective screen and the result screen on a canvas over the ending. Objects and
/// their components; the scene builder hands the result screen to the ending.
/// </summary>
public static class MissionHud
{
    /// <summary>The beacons draw under the HUD, so the HUD's pieces stay readable over them.</summary>
    public const int BeaconsSortOrder = LevelHud.HudSortOrder - 1;

    /// <summary>Over the cut-scene display, whose ending it follows.</summary>
    public const int ResultSortOrder = 45;

    /// <summary>Metres from the city's middle to the minimap's edge (the walkable city, a little spare).</summary>
    public const float MapHalf = 140f;

    public static MissionHudRefs Build(MissionHudInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var hud = input.Hud;
        var h = hud.Hud.RectTransform!;
        var host = hud.Hud.SceneObject;

        var flash = BuildFlash(h);
        var counterRt = BuildCounter(h, out var countLabel);
        var counter = counterRt.SceneObject.AddComponent<ChemicalCounter>();
        counter.count = countLabel;
        counter.badge = counterRt;
        counter.flash = flash;

        var toasts = BuildToasts(h);
        var prompt = BuildPrompt(h, host);
        var needs = BuildNeeds(hud, input.Player, toasts);

        var map = BuildMap(h, host, input);
        var prize = BuildPrize(h, host, input);
        var beacons = BuildBeacons(input);
        var struck = BuildDamageMarker(hud.Crosshair, input.Player);

        var stats = new SceneObject("MissionStats", input.GameplayRoot).AddComponent<MissionStats>();
        var result = BuildResult(stats);

        var announcer = host.AddComponent<HudAnnouncer>();
        announcer.toasts = toasts;
        announcer.counter = counter;
        announcer.map = map;
        announcer.mapHint = BuildMapHint(hud);

        var widgets = new[]
        {
            counterRt, toasts.SceneObject.GetComponent<RectTransform>()!, prompt.plate!,
            map.panel!.GetComponent<RectTransform>()!, prize.caption!.SceneObject.GetComponent<RectTransform>()!,
        };
        var shapes = host.AddComponent<ColorBlindShapes>();
        shapes.chemicals = [.. input.Chemicals.Select(c => c?.GetComponent<CustomObject>())];
        shapes.beaconHeads = [.. beacons.markers.Select(m => m?.Transform.Find("Diamond")?.SceneObject.GetComponent<Image>())];
        shapes.plainBeaconHead = HudPictures.Diamond;
        shapes.mapMarks = [.. map.chemicalMarks.Select(m => m?.SceneObject.GetComponent<Image>())];
        shapes.plainMapMark = HudPictures.Dot;
        return new MissionHudRefs(widgets, toasts, counter, prompt, beacons, map, needs, prize, stats, result, announcer, struck, shapes);
    }

    // ---- the HUD's pieces (the survival HUD has the ones it shares with the mission from here too) ----

    private static Image BuildFlash(RectTransform h)
    {
        // Over the world, under every piece of the HUD: just after the red flash of a blow.
        var flash = Decor(Child(h, "ObjectiveFlash").SetAnchorsStretch().AddImage(Color.White.WithAlpha(0f), HudArt.Vignette), 0);
        // Sibling order decides what covers what. With DamageFlash at index 0 this flash goes to
        // 1, below the pieces that come after it; without a DamageFlash it goes to 0, the very
        // bottom.
        var after = h.Transform.Find("DamageFlash");
        flash.Transform.SetSiblingIndex(after is null ? 0 : after.GetSiblingIndex() + 1);
        flash.SceneObject.SetActive(false);
        return flash;
    }

    private static RectTransform BuildCounter(RectTransform h, out Label count)
    {
        // Under the status bars, at their left edge.
        var rt = Child(h, "ChemicalCounter").Place(AnchorPreset.TopLeft, 30, 248, 400, 72);
        Decor(rt.AddImage(Palette.Plate), 26);
        Decor(Child(rt, "Icon").Place(AnchorPreset.MiddleLeft, 12, 0, 56, 56).AddImage(Color.White, HudArt.Flask), 0);
        // The caption and the count keep apart: each has its own box, room for the smallest readable text.
        Text(Child(rt, "Caption").SetAnchorsStretch(80, 0, 120, 0), "CHEMICALS", 24, Palette.Muted, TextAlign.MiddleLeft);
        count = Text(Child(rt, "chemicalCount").SetAnchorsStretch(290, 0, 20, 0), "0/4", 40, Palette.Ink, TextAlign.MiddleRight);
        return rt;
    }

    internal static HudToasts BuildToasts(RectTransform h)
    {
        const int slots = 3;
        const float width = 600f;
        // Down the left under the counter, clear of the notices in the middle of the screen.
        var column = Child(h, "Toasts").Place(AnchorPreset.TopLeft, 30, 342, width, 330);
        var toasts = column.SceneObject.AddComponent<HudToasts>();
        toasts.slots = new RectTransform?[slots];
        toasts.texts = new Label?[slots];
        toasts.icons = new Image?[slots];
        toasts.accents = new Image?[slots];
        toasts.groups = new CanvasGroup?[slots];
        for (var i = 0; i < slots; i++)
        {
            var slot = Child(column, "Toast" + (i + 1)).Place(AnchorPreset.TopLeft, 0, 0, width, toasts.lineHeight);
            toasts.groups[i] = slot.SceneObject.AddComponent<CanvasGroup>();
            Decor(slot.AddImage(Palette.Plate), 22);
            toasts.accents[i] = Decor(Child(slot, "Accent").Place(AnchorPreset.StretchLeft, 10, 0, 6, -24).AddImage(Palette.Toxic), 3);
            toasts.icons[i] = Decor(Child(slot, "Icon").Place(AnchorPreset.MiddleLeft, 24, 0, 48, 48).AddImage(Color.White), 0);
            toasts.texts[i] = Text(Child(slot, "toastText").SetAnchorsStretch(86, 4, 20, 4), "", 30, Palette.Ink, TextAlign.MiddleLeft);
            toasts.slots[i] = slot;
        }
        toasts.textWidth = width - 86f - 20f;
        return toasts;
    }

    internal static InteractPrompt BuildPrompt(RectTransform h, SceneObject host)
    {
        // Just under the crosshair, above the chest button's row.
        var rt = Child(h, "InteractPrompt").Place(AnchorPreset.Center, 0, 82, 300, 56);
        Decor(rt.AddImage(Palette.Plate), 28);
        var key = Child(rt, "KeyHint").Place(AnchorPreset.MiddleLeft, 10, 0, 40, 40);
        Decor(key.AddImage(Palette.Dark), 10);
        Decor(Child(key, "Face").SetAnchorsStretch(2, 2, 2, 5).AddImage(Palette.Ink), 8);
        var keyName = Text(Child(key, "Text").SetAnchorsStretch(0, 0, 0, 3), "E", 26, Palette.Dark, TextAlign.MiddleCenter);
        var text = Text(Child(rt, "promptText").SetAnchorsStretch(62, 0, 22, 0), "", 30, Palette.Ink, TextAlign.MiddleLeft);
        var prompt = host.AddComponent<InteractPrompt>();
        prompt.plate = rt;
        prompt.text = text;
        prompt.key = KeyBadge.For(keyName, FPAction.Use, "promptKey");
        prompt.padding = 62f + 22f + 6f;
        return prompt;
    }

    internal static DamageMarker BuildDamageMarker(Image crosshair, FPPlayer player)
    {
        // On the crosshair, so it stays centred on it whatever size the player gives the crosshair.
        const int arcs = 4;
        var marker = crosshair.SceneObject.AddComponent<DamageMarker>();
        marker.player = player;
        marker.arcs = new Image?[arcs];
        for (var i = 0; i < arcs; i++)
            marker.arcs[i] = Decor(Child(crosshair.RectTransform!, "DamageArc" + (i + 1)).Place(AnchorPreset.Center, 0, 0, 130, 18)
                .AddImage(Palette.AlertLight), 0);
        return marker;
    }

    /// <summary>What an empty hunger or thirst bar means, in the bar and as a notice.</summary>
    internal static NeedsWarning BuildNeeds(LevelHudRefs hud, FPPlayer player, HudToasts toasts)
    {
        var needs = hud.Hud.SceneObject.AddComponent<NeedsWarning>();
        needs.player = player;
        needs.toasts = toasts;
        needs.hungerText = NeedLabel(hud.Bars.Hunger, "hungerWarning");
        needs.thirstText = NeedLabel(hud.Bars.Thirst, "thirstWarning");
        return needs;
    }

    /// <summary>A line inside a status bar's track, right-aligned over its empty end.</summary>
    private static Label NeedLabel(Slider bar, string name) =>
        Text(Child(bar.RectTransform!, name).SetAnchorsStretch(12, 0, 14, 0), "", 20, Palette.Ink, TextAlign.MiddleRight);

    private static MiniMap BuildMap(RectTransform h, SceneObject host, MissionHudInput input)
    {
        // Top right, under the balances.
        const float side = 310f;
        var panel = Child(h, "MiniMap").Place(AnchorPreset.TopRight, -30, 200, side + 20, side + 66);
        Decor(panel.AddImage(Palette.Plate), 26);
        Text(Child(panel, "Title").Place(AnchorPreset.TopLeft, 20, 8, 200, 40), "MAP", 28, Palette.Toxic, TextAlign.MiddleLeft);
        Text(Child(panel, "North").Place(AnchorPreset.TopRight, -20, 8, 60, 40), "N \u2191", 26, Palette.Muted, TextAlign.MiddleRight);
        var area = Child(panel, "MapArea").Place(AnchorPreset.TopCenter, 0, 56, side, side);
        Decor(area.AddImage(Color.White, HudPictures.City(input.Buildings, MapHalf)), 14);

        var map = host.AddComponent<MiniMap>();
        map.panel = panel.SceneObject;
        map.area = area;
        map.half = MapHalf;
        map.labPosition = input.Lab;
        var lab = Mark(area, "MapLab", 40f);
        Decor(lab.AddImage(Color.White, PropIcons.ComputerIcon), 0);
        map.labMark = lab;
        map.chemicals = [.. input.Chemicals];
        map.chemicalMarks = new RectTransform?[input.Chemicals.Count];
        for (var i = 0; i < input.Chemicals.Count; i++)
        {
            var dot = Mark(area, "MapChemical" + (i + 1), 26f);
            Decor(dot.AddImage(PropIcons.ChemicalColour(i + 1), HudPictures.Dot), 0);
            map.chemicalMarks[i] = dot;
        }
        var you = Mark(area, "MapPlayer", 34f);
        map.playerArrow = Decor(you.AddImage(Palette.Ink, HudPictures.Arrow), 0);
        map.player = you;
        return map;
    }

    /// <summary>A mark on the minimap, placed by its centre from the picture's top-left.</summary>
    private static RectTransform Mark(RectTransform area, string name, float size)
    {
        var rt = Child(area, name).Place(AnchorPreset.TopLeft, 0, 0, size, size);
        // ToMap gives the point where the mark's centre belongs. With the pivot left in a corner,
        // a 26-unit dot would sit 13 units off both ways, and the arrow would not turn about its
        // middle.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        return rt;
    }

    private static PrizeShowcase BuildPrize(RectTransform h, SceneObject host, MissionHudInput input) => BuildPrize(h, host, input.Player, input.Chests);

    internal static PrizeShowcase BuildPrize(RectTransform h, SceneObject host, FPPlayer player, IReadOnlyList<ChestBox> chests)
    {
        // Above the prize turning in the middle of the view (a failed purchase's notice cannot be up then).
        var rt = Child(h, "PrizeCaption").Place(AnchorPreset.Center, 0, -120, 640, 132);
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        Decor(rt.AddImage(Color.Black.WithAlpha(0.6f), HudArt.SoftBand), 0);
        var name = Text(Child(rt, "prizeName").SetAnchorsStretch(20, 6, 20, 52), "", 62, Palette.Prize, TextAlign.MiddleCenter);
        Text(Child(rt, "prizeSubtitle").SetAnchorsStretch(20, 84, 20, 10), PrizeShowcase.Subtitle, 28, Palette.Muted, TextAlign.MiddleCenter);

        var prize = host.AddComponent<PrizeShowcase>();
        prize.caption = group;
        prize.nameText = name;
        prize.chests = [.. chests];
        if (player.CameraControl?.Transform is { } eye)
        {
            // With the held weapons: drawn over the world, never into a wall.
            var stage = new SceneObject("PrizeStage", eye) { Layer = Layers.Weapon };
            var halo = new SceneObject("PrizeHalo", stage.Transform) { Layer = Layers.Weapon };
            halo.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
            var glow = halo.AddComponent<MeshRenderer>();
            glow.Mesh = HudPictures.Halo;
            glow.Material = HudPictures.HaloMaterial;
            var model = new SceneObject("PrizeModel", stage.Transform) { Layer = Layers.Weapon };
            prize.stage = stage.Transform;
            prize.model = model.AddComponent<MeshRenderer>();
            prize.model.Material = HudPictures.PrizeMaterial;
        }
        return prize;
    }

    private static ChemicalBeacons BuildBeacons(MissionHudInput input)
    {
        var canvas = UiFactory.CreateCanvas("HUDBeacons", BeaconsSortOrder, input.GameplayRoot);
        var beacons = canvas.SceneObject.AddComponent<ChemicalBeacons>();
        var n = input.Chemicals.Count;
        beacons.canvas = canvas;
        beacons.crosshair = input.Hud.Crosshair.RectTransform;
        beacons.chemicals = [.. input.Chemicals];
        beacons.markers = new RectTransform?[n];
        beacons.distances = new Label?[n];
        beacons.groups = new CanvasGroup?[n];
        for (var i = 0; i < n; i++)
        {
            var colour = PropIcons.ChemicalColour(i + 1);
            // Placed by its foot, which stands over the chemical.
            var marker = canvas.CreateChild("Beacon" + (i + 1)).Place(AnchorPreset.TopLeft, 0, 0, 120, 220);
            marker.Pivot = new Vector2(0.5f, 1f);
            beacons.groups[i] = marker.SceneObject.AddComponent<CanvasGroup>();
            var tag = Child(marker, "Tag").Place(AnchorPreset.TopCenter, 0, 0, 104, 34);
            Decor(tag.AddImage(Palette.Plate), 12);
            beacons.distances[i] = Text(Child(tag, "beaconDistance").SetAnchorsStretch(), "", 24, Palette.Ink, TextAlign.MiddleCenter);
            Decor(Child(marker, "Diamond").Place(AnchorPreset.TopCenter, 0, 40, 40, 40).AddImage(colour, HudPictures.Diamond), 0);
            Decor(Child(marker, "Column").Place(AnchorPreset.BottomCenter, 0, 0, 24, 138).AddImage(colour.WithAlpha(0.8f), HudPictures.Column), 0);
            beacons.markers[i] = marker;
        }
        return beacons;
    }

    private static Label? BuildMapHint(LevelHudRefs hud)
    {
        if (hud.Objectives.Panel.GetComponent<RectTransform>()?.Transform.Find("Frame/Body")?.SceneObject.GetComponent<RectTransform>() is not { } body)
            return null;
        // Between the second objective and the done button.
        return Text(Child(body, "txt_MapHint").Place(AnchorPreset.StretchTop, 0, 496, -120, 48), HudAnnouncer.MapHintBefore, 26, Palette.Muted,
            TextAlign.MiddleCenter, bold: false);
    }

    // ---- the result screen ----

    private static MissionResult BuildResult(MissionStats stats)
    {
        var canvas = UiFactory.CreateCanvas("MissionResult", ResultSortOrder);
        var c = canvas.RectTransform!;
        // The city at night behind it, darkened, as on the loading screen.
        var panel = Child(c, "resultPanel").SetAnchorsStretch();
        panel.AddImage(Palette.Backdrop, MenuArt.Skyline).RaycastTarget = true;
        Decor(Child(panel, "Shade").SetAnchorsStretch().AddImage(Color.FromHex("#000000A0")), 0);
        var edge = Child(panel, "Frame").Place(AnchorPreset.Center, 0, 0, 900, 840);
        edge.AddImage(Palette.Edge).CornerRadius = 40;
        var body = Child(edge, "Body").SetAnchorsStretch(3, 3, 3, 3);
        body.AddImage(Palette.Body).CornerRadius = 38;
        var band = Child(body, "Header").Place(AnchorPreset.StretchTop, 0, 14, -28, 100);
        Decor(band.AddImage(Palette.HeaderBand), 26);
        Text(Child(band, "txt_ResultTitle").SetAnchorsStretch(), "MISSION COMPLETE", 56, Palette.Toxic, TextAlign.MiddleCenter);
        Text(Child(body, "txt_ResultLine").Place(AnchorPreset.StretchTop, 0, 124, -80, 46), "The formula is uploaded. Well done, survivor.", 30,
            Palette.Muted, TextAlign.MiddleCenter, bold: false);

        var result = canvas.SceneObject.AddComponent<MissionResult>();
        result.panel = panel.SceneObject;
        result.stats = stats;
        result.timeText = Row(body, 0, "TIME", "txt_ResultTime", Palette.Ink);
        result.killsText = Row(body, 1, "KILLS", "txt_ResultKills", Palette.Ink);
        result.headShotsText = Row(body, 2, "HEAD SHOTS", "txt_ResultHeadShots", Palette.Ink);
        result.cashText = Row(body, 3, "CASH EARNED", "txt_ResultCash", Palette.Cash);
        result.xpText = Row(body, 4, "XP EARNED", "txt_ResultXp", Palette.Toxic);
        result.difficultyText = Row(body, 5, "DIFFICULTY", "txt_ResultDifficulty", Palette.Ink);

        var button = Child(body, "btn_ResultContinue").Place(AnchorPreset.BottomCenter, 0, -40, 380, 104);
        result.continueButton = Styled(button.AddButton(color: Palette.Toxic), 30);
        Text(Child(button, "Text").SetAnchorsStretch(), "CONTINUE", 44, Palette.Dark, TextAlign.MiddleCenter);
        return result;
    }

    /// <summary>How a results panel's rows stand: the first row's top, the step between rows, their height, and the caption's and value's type.</summary>
    internal readonly record struct RowLayout(float Top, float Step, float Height, float CaptionSize, float CaptionRoom, float ValueSize)
    {
        public static RowLayout Mission { get; } = new(190, 78, 66, 32, 400, 38);
    }

    private static Label Row(RectTransform body, int i, string caption, string valueName, Color valueColour) =>
        ResultRow(body, i, caption, valueName, valueColour, RowLayout.Mission);

    /// <summary>Row <paramref name="i"/> of a results panel: its caption on the left, the value (returned) on the right.</summary>
    internal static Label ResultRow(RectTransform body, int i, string caption, string valueName, Color valueColour, RowLayout layout)
    {
        var row = Child(body, "Row_" + valueName).Place(AnchorPreset.StretchTop, 0, layout.Top + i * layout.Step, -80, layout.Height);
        Decor(row.AddImage(Palette.Row), 18);
        Text(Child(row, "Caption").SetAnchorsStretch(30, 0, layout.CaptionRoom, 0), caption, layout.CaptionSize, Palette.Ink, TextAlign.MiddleLeft);
        return Text(Child(row, valueName).SetAnchorsStretch(400, 0, 30, 0), "", layout.ValueSize, valueColour, TextAlign.MiddleRight);
    }

    // ---- helpers (the survival HUD builds with them too) ----

    internal static RectTransform Child(RectTransform parent, string name) => UiFactory.CreateChild(parent, name);

    internal static Label Text(RectTransform rt, string text, float size, Color color, TextAlign align, bool bold = true)
    {
        var label = rt.AddLabel(text, size, align, color);
        label.Bold = bold;
        label.Wrap = false;
        return label;
    }
}
