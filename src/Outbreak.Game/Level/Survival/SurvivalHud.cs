/*
 * Assembles the interface of a survival run once, while the level is being built, and keeps no
 * state of its own beyond fixed layout values. Build is the way in: it makes the pieces shared
 * with the mission, then the run's own, then reroutes the pause buttons and the game-over slot to
 * them. Each private builder lays out objects, adds the component that drives them and gives it
 * the run and its labels; from then on those components do the updating. The level's HUD, the run
 * and the supply drop with its marker must therefore exist before Build is called.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Game.Art;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Level.Mission;
using static Outbreak.Game.Style.Theme;
using static Outbreak.Game.Ui.SceneKit;

namespace Outbreak.Game.Level.Survival;

/// <summary>
/// Builds a survival run's HUD onto the level's: the run's plate at the top (wave, score, what is going on, the
/// streak), its announcements in the upper middle, the beacon over the supply drop, the pieces it shares with the mission
/// (notices, the use prompt, what an empty need means, the prize caption, the blow marks), the question before leaving
/// and the results. The pause panel's main-menu and restart buttons ask first, the results take the game-over panel's
/// place, and the objectives panel tells the run's goals. Objects and their components.
/// </summary>
public static class SurvivalHud
{
    /// <summary>The drop's beacon draws under the HUD, like the chemicals' beacons.</summary>
    public const int BeaconsSortOrder = LevelHud.HudSortOrder - 1;

    /// <summary>Over the HUD and its panels.</summary>
    public const int ResultsSortOrder = 45;

    /// <summary>
    /// Changes the level HUD it is given as well as adding to it: listeners, panels and objective
    /// rows are taken over in place, so it is meant to run once per level. The returned references
    /// are the same objects it has just wired.
    /// </summary>
    public static SurvivalHudRefs Build(SurvivalHudInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var hud = input.Hud;
        var h = hud.Hud.RectTransform!;
        var host = hud.Hud.SceneObject;

        // The mission's typed text has no place in a run: its band gives the top middle to the run's plate.
        hud.Mission.Transform.Parent?.SceneObject.SetActive(false);

        // The notices come first because the needs display and the announcer below are both handed
        // this one instance; a second one would split the messages over two stacks.
        var toasts = MissionHud.BuildToasts(h);
        var prompt = MissionHud.BuildPrompt(h, host);
        MissionHud.BuildNeeds(hud, input.Player, toasts);
        var prize = MissionHud.BuildPrize(h, host, input.Player, input.Chests);
        var beacons = BuildBeacon(input);
        var damage = MissionHud.BuildDamageMarker(hud.Crosshair, input.Player);
        var announcer = host.AddComponent<HudAnnouncer>();
        announcer.toasts = toasts;

        var plate = BuildPlate(h, input.Run);
        var card = BuildCard(h, host, input.Run, hud.HeadShot);
        var results = BuildResults(input.Run);
        var confirm = BuildConfirm(hud, input.Run);
        var objectives = BuildObjectives(hud, input.Run);

        // This has to follow the builders, since it hands the controller the results panel and the
        // question's panel. Assigning subPanels replaces the whole list, so the question is the
        // only entry left in it.
        var ui = input.Ui;
        ui.gameFailedPanel = results.panel;
        ui.subPanels = [confirm.panel];
        // The old listeners go first; if they stayed, one click would leave or restart at once as
        // well as open the question. Both buttons share the one confirm panel.
        hud.Pause.MainMenu.OnClick.RemoveAllListeners();
        hud.Pause.MainMenu.OnClick.AddListener(confirm.AskLeave);
        hud.Pause.Restart.OnClick.RemoveAllListeners();
        hud.Pause.Restart.OnClick.AddListener(confirm.AskRestart);

        // The null-forgiving marks rely on the builders having filled in card, plate and caption.
        // A builder that stops setting one of them fails here, while the level is built, and not
        // later in play.
        var widgets = new[]
        {
            plate.SceneObject.GetComponent<RectTransform>()!, card.card!.GetComponent<RectTransform>()!,
            toasts.SceneObject.GetComponent<RectTransform>()!, prompt.plate!, prize.caption!.SceneObject.GetComponent<RectTransform>()!,
        };
        // Set last because the beacon is built before the plate and card exist. The list joins the
        // level's own widgets with the new ones, so a new HUD piece the beacon should avoid
        // belongs in the array above.
        beacons.keepClearOf = [.. hud.Widgets, .. widgets];
        return new SurvivalHudRefs(widgets, plate, card, results, confirm, objectives, beacons, toasts, prompt, prize, damage);
    }

    // ---- the HUD's pieces ----

    private static SurvivalReadout BuildPlate(RectTransform h, SurvivalRun run)
    {
        // At the top in the middle, between the status bars and the balances.
        var rt = Child(h, "SurvivalPlate").Place(AnchorPreset.TopCenter, 0, 24, 720, 124);
        Decor(rt.AddImage(Palette.Plate), 26);
        var readout = rt.SceneObject.AddComponent<SurvivalReadout>();
        readout.run = run;
        // The four insets run left, top, right, bottom. On a plate 720 wide the wave text spans 28
        // to 340 (720 - 380) and the score 340 to 692, so the columns meet without overlapping;
        // widening one means narrowing the other. Wave 1 and score 0 are written now so the plate
        // reads properly before its first update.
        readout.waveText = Text(Child(rt, "txt_SurvivalWave").SetAnchorsStretch(28, 8, 380, 56), SurvivalReadout.WaveLabel(1), 48, Palette.Toxic, TextAlign.MiddleLeft);
        readout.scoreText = Text(Child(rt, "txt_SurvivalScore").SetAnchorsStretch(340, 8, 28, 56), SurvivalReadout.ScoreLabel(0), 40, Palette.Ink, TextAlign.MiddleRight);
        readout.statusText = Text(Child(rt, "txt_SurvivalStatus").SetAnchorsStretch(28, 70, 380, 10), "", 28, Palette.Muted, TextAlign.MiddleLeft);
        readout.streakText = Text(Child(rt, "txt_SurvivalStreak").SetAnchorsStretch(340, 70, 28, 10), "", 28, Palette.Amber, TextAlign.MiddleRight);
        return readout;
    }

    private static SurvivalCard BuildCard(RectTransform h, SceneObject host, SurvivalRun run, SceneObject headShot)
    {
        // Where the head-shot banner shows, which it gives way to; clear of the plate above and the prize caption below.
        var rt = Child(h, "SurvivalCard").Place(AnchorPreset.Center, 0, -280, 860, 150);
        // One group over the band and its three texts, so the card's single alpha fades them
        // together.
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        Decor(rt.AddImage(Color.Black.WithAlpha(0.6f), HudArt.SoftBand), 0);
        // On the HUD, not the card: the card hides between announcements.
        var card = host.AddComponent<SurvivalCard>();
        // Needed before the card starts: its OnStart subscribes to the run's wave events and shows
        // the opening announcement, and with no run it does neither.
        card.run = run;
        card.card = rt.SceneObject;
        card.group = group;
        card.headShot = headShot;
        // The three lines stay empty until Show fills them. In the card's height of 150 they stack
        // as 6 to 38, 42 to 106 and 108 to 146, so a larger title needs the insets of its
        // neighbours moved too.
        card.kickerText = Text(Child(rt, "txt_CardKicker").SetAnchorsStretch(60, 6, 60, 112), "", 26, Palette.Amber, TextAlign.MiddleCenter);
        card.titleText = Text(Child(rt, "txt_CardTitle").SetAnchorsStretch(60, 42, 60, 44), "", 52, Palette.Toxic, TextAlign.MiddleCenter);
        card.lineText = Text(Child(rt, "txt_CardLine").SetAnchorsStretch(60, 108, 60, 4), "", 28, Palette.Ink, TextAlign.MiddleCenter, bold: false);
        return card;
    }

    /// <summary>
    /// Reuses the chemicals' beacon component for a single target. Its chemicals, markers,
    /// distances and groups arrays get one entry each, all for the drop, and have to stay the same
    /// length and order.
    /// </summary>
    private static ChemicalBeacons BuildBeacon(SurvivalHudInput input)
    {
        var canvas = UiFactory.CreateCanvas("HUDSupplyBeacon", BeaconsSortOrder, input.GameplayRoot);
        var beacons = canvas.SceneObject.AddComponent<ChemicalBeacons>();
        beacons.canvas = canvas;
        beacons.crosshair = input.Hud.Crosshair.RectTransform;
        // The marker object is captured here, once. That works because the drop moves and toggles
        // this same object after each wave; putting a new object in its place would leave the
        // beacon on the old one.
        beacons.chemicals = [input.Drop.marker];
        beacons.height = 1f;
        beacons.nearest = 2f;
        beacons.fadeMetres = 3f;
        var marker = canvas.CreateChild("SupplyBeacon").Place(AnchorPreset.TopLeft, 0, 0, 120, 220);
        marker.Pivot = new Vector2(0.5f, 1f);
        // Tag, diamond and column share the marker's 220 height: 0 to 34, 40 to 80, and 82 to 220
        // for the column, which is measured from the bottom.
        var tag = Child(marker, "Tag").Place(AnchorPreset.TopCenter, 0, 0, 104, 34);
        Decor(tag.AddImage(Palette.Plate), 12);
        var distance = Text(Child(tag, "supplyDistance").SetAnchorsStretch(), "", 24, Palette.Ink, TextAlign.MiddleCenter);
        Decor(Child(marker, "Diamond").Place(AnchorPreset.TopCenter, 0, 40, 40, 40).AddImage(Palette.Prize, HudPictures.Diamond), 0);
        Decor(Child(marker, "Column").Place(AnchorPreset.BottomCenter, 0, 0, 24, 138).AddImage(Palette.Prize.WithAlpha(0.8f), HudPictures.Column), 0);
        beacons.markers = [marker];
        beacons.distances = [distance];
        beacons.groups = [marker.SceneObject.AddComponent<CanvasGroup>()];
        return beacons;
    }

    // ---- the objectives panel ----

    private static SurvivalObjectives BuildObjectives(LevelHudRefs hud, SurvivalRun run)
    {
        var rows = hud.Objectives.Screen.AddComponent<SurvivalObjectives>();
        rows.run = run;
        rows.panel = hud.Objectives.Panel;
        // Moves the labels over and clears them on the mission's screen, so two components never
        // write to the same text. Without that screen the rows stay null, and SurvivalObjectives
        // skips null labels.
        if (hud.Objectives.Screen.GetComponent<ObjectiveScreen>() is { } screen) SurvivalObjectives.TakeRows(screen, rows);
        Icon(hud.Objectives.First.Text, HudArt.Skull);
        Icon(hud.Objectives.Second.Text, MenuIcons.Star);
        return rows;
    }

    /// <summary>
    /// Finds the picture by name among the row label's siblings. If the parent, the "Icon" child or
    /// its Image is missing, the row silently keeps the picture it had.
    /// </summary>
    private static void Icon(Label rowText, Texture2D picture)
    {
        if (rowText.Transform.Parent?.Find("Icon")?.SceneObject.GetComponent<Image>() is { } icon) icon.Texture = picture;
    }

    // ---- the question before leaving ----

    private static LeaveRunConfirm BuildConfirm(LevelHudRefs hud, SurvivalRun run)
    {
        var p = hud.Panels.RectTransform!;
        var rt = Child(p, "survivalConfirmPanel").SetAnchorsStretch();
        // The scrim covers the full area and takes the clicks, so the pause buttons beneath cannot
        // be pressed while the question is open.
        rt.AddImage(Palette.Scrim).RaycastTarget = true;
        // Over the pause panel, under the loading screen.
        rt.Transform.SetSiblingIndex(hud.Loading.Screen.Transform.GetSiblingIndex());
        rt.SceneObject.AddComponent<FocusScope>();
        var body = Panel(rt, "Frame", Vector2.Zero, new Vector2(1000, 520));
        var title = Heading(body, LeaveRunConfirm.LeaveTitle, TextSize.HudHeading);
        title.SceneObject.Name = "txt_ConfirmTitle";
        // On a stretched anchor the width is relative to the parent, so minus two margins leaves
        // one margin free on each side.
        var line = Text(Child(body, "txt_ConfirmLine").Place(AnchorPreset.StretchTop, 0, 150, -2 * Spacing.Margin, 120), LeaveRunConfirm.Line,
            TextSize.Body, Palette.Ink, TextAlign.MiddleCenter, bold: false);
        line.Wrap = true;
        var size = new Vector2(420, 110);
        // Centres at -230 and 230 with a width of 420 leave a gap of 40 between the two buttons; a
        // wider size needs the offsets moved apart.
        var yes = CaptionButton(body, "btn_SurvivalLeave", LeaveRunConfirm.LeaveCaption, AnchorPreset.BottomCenter, new Vector2(-230, -Spacing.Margin), size,
            Palette.Danger, Palette.Ink, MenuIcons.Back, TextSize.Button);
        var no = CaptionButton(body, "btn_SurvivalStay", LeaveRunConfirm.StayCaption, AnchorPreset.BottomCenter, new Vector2(230, -Spacing.Margin), size,
            Palette.Toxic, Palette.Dark, MenuIcons.Play, TextSize.Button);
        var confirm = rt.SceneObject.AddComponent<LeaveRunConfirm>();
        confirm.run = run;
        confirm.panel = rt.SceneObject;
        confirm.titleText = title;
        // The caption is looked up by the child name "Text", so renaming that child in the button
        // builder would leave this null.
        confirm.yesText = yes.Transform.Find("Text")?.SceneObject.GetComponent<Label>();
        confirm.yesButton = yes;
        confirm.noButton = no;
        return confirm;
    }

    // ---- the results ----

    private static SurvivalResults BuildResults(SurvivalRun run)
    {
        // Given no parent, unlike the beacon's canvas, which hangs under the gameplay root.
        var canvas = UiFactory.CreateCanvas("SurvivalResults", ResultsSortOrder);
        var c = canvas.RectTransform!;
        // The city where the run ended stays in sight behind, darkened.
        var panel = Child(c, "survivalResultsPanel").SetAnchorsStretch();
        panel.AddImage(Color.FromHex("#0A0404D0")).RaycastTarget = true;
        panel.SceneObject.AddComponent<FocusScope>();
        // The border is the frame's own image showing around the body, which is inset by the panel
        // edge on all four sides.
        var edge = Child(panel, "Frame").Place(AnchorPreset.Center, 0, 0, 960, 900);
        edge.AddImage(Palette.Edge).CornerRadius = Spacing.PanelRadius;
        var body = Child(edge, "Body").SetAnchorsStretch(Spacing.PanelEdge, Spacing.PanelEdge, Spacing.PanelEdge, Spacing.PanelEdge);
        body.AddImage(Palette.Body).CornerRadius = Spacing.PanelBodyRadius;
        var title = Heading(body, SurvivalResults.DiedTitle, TextSize.HudHeading);
        title.SceneObject.Name = "txt_RunTitle";
        var mode = Text(Child(body, "txt_RunMode").Place(AnchorPreset.StretchTop, 0, 124, -80, 48), "", 30, Palette.Muted, TextAlign.MiddleCenter, bold: false);

        // On the panel itself: it fills in each time the panel shows.
        var results = panel.SceneObject.AddComponent<SurvivalResults>();
        results.run = run;
        results.panel = panel.SceneObject;
        results.titleText = title;
        results.modeText = mode;
        // The second argument is the row's place from the top, 0 to 7 without gaps. Inserting a
        // row means renumbering those below it, and the spacing in Rows has to leave room for the
        // buttons.
        results.waveText = Row(body, 0, "WAVE REACHED", "txt_RunWave", Palette.Toxic);
        results.scoreText = Row(body, 1, "SCORE", "txt_RunScore", Palette.Ink);
        results.rankText = Row(body, 2, "RANK", "txt_RunRank", Palette.Prize);
        results.killsText = Row(body, 3, "KILLS", "txt_RunKills", Palette.Ink);
        results.headShotsText = Row(body, 4, "HEAD SHOTS", "txt_RunHeadShots", Palette.Ink);
        results.timeText = Row(body, 5, "TIME", "txt_RunTime", Palette.Ink);
        results.cashText = Row(body, 6, "CASH EARNED", "txt_RunCash", Palette.Cash);
        results.xpText = Row(body, 7, "XP EARNED", "txt_RunXp", Palette.Toxic);

        var size = new Vector2(400, 104);
        results.againButton = CaptionButton(body, "btn_SurvivalAgain", "PLAY AGAIN", AnchorPreset.BottomCenter, new Vector2(-220, -36), size,
            Palette.Slate, Palette.Ink, HudArt.Restart, TextSize.Button);
        results.menuButton = CaptionButton(body, "btn_SurvivalMenu", "MAIN MENU", AnchorPreset.BottomCenter, new Vector2(220, -36), size,
            Palette.Toxic, Palette.Dark, MenuIcons.Back, TextSize.Button);
        // Hidden only after everything is wired; it then waits as the controller's
        // gameFailedPanel.
        panel.SceneObject.SetActive(false);
        return results;
    }

    // Eight rows where the mission's result has six: a little tighter.
    private static readonly MissionHud.RowLayout Rows = new(186, 70, 60, 30, 420, 34);

    private static Label Row(RectTransform body, int i, string caption, string valueName, Color valueColour) =>
        MissionHud.ResultRow(body, i, caption, valueName, valueColour, Rows);

    private static RectTransform Child(RectTransform parent, string name) => MissionHud.Child(parent, name);

    /// <summary>
    /// Passes straight on to the mission's text helper, so a change there alters both HUDs. Text is
    /// bold unless the caller says otherwise.
    /// </summary>
    private static Label Text(RectTransform rt, string text, float size, Color color, TextAlign align, bool bold = true) =>
        MissionHud.Text(rt, text, size, color, align, bold);
}
