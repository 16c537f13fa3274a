/*
 * Creates two canvases and fills them in one pass: Build lays out the play HUD through small
 * builder methods, then builds the covering panels while it fills the LevelHudRefs it returns. The
 * builders keep no shared state; they take a parent RectTransform, add named children under it and
 * return the parts that change during play. Order of creation matters, because later siblings draw
 * over earlier ones. Offsets run right and down from the anchor, so pieces held to the right or
 * bottom edge have negative ones, and SetAnchorsStretch takes its insets as left, top, right,
 * bottom. Pieces shown only on some event are built inactive, but the settings panel stays active
 * and is hidden through its CanvasGroup.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Game.Art;
using Outbreak.Game.Core;
using Outbreak.Game.Ui;
using static Outbreak.Game.Level.Hud.LevelHudRefs;
using static Outbreak.Game.Style.Theme;
using static Outbreak.Game.Ui.SceneKit;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// The look of the level's heads-up display: the play HUD on one canvas and the panels that cover it on a
/// second, higher one. Objects only; <see cref="LevelHudWiring"/> attaches the level's components to them.
/// </summary>
public static class LevelHud
{
    /// <summary>
    /// Must stay lower than PanelsSortOrder: the full-screen backings on the panels' canvas can
    /// only cover the HUD and its buttons while that canvas sorts above this one.
    /// </summary>
    public const int HudSortOrder = 10;
    public const int PanelsSortOrder = 20;

    /// <summary>
    /// Makes a fresh pair of canvases on each call and keeps no reference to them, so the caller
    /// owns the result. The HUD pieces are created first, back to front, starting with the shades
    /// and the damage flash so that the bars, buttons and notices draw over them.
    /// </summary>
    public static LevelHudRefs Build()
    {
        var hud = UiFactory.CreateCanvas("HUD", HudSortOrder);
        var panels = UiFactory.CreateCanvas("HUDPanels", PanelsSortOrder);
        var h = hud.RectTransform!;
        var p = panels.RectTransform!;

        // Soft shade along the top and bottom so the HUD reads over lit windows and a hazy sky.
        Decor(Child(h, "TopShade").Place(AnchorPreset.StretchTop, 0, 0, 0, 220).AddImage(Color.Black.WithAlpha(0.55f), HudArt.TopShade), 0);
        Decor(Child(h, "BottomShade").Place(AnchorPreset.StretchBottom, 0, 0, 0, 260).AddImage(Color.Black.WithAlpha(0.5f), HudArt.BottomShade), 0);

        // Red at the edges for a moment when the player takes a blow (the game sets its opacity).
        var damageFlash = Decor(Child(h, "DamageFlash").SetAnchorsStretch().AddImage(Palette.Alert.WithAlpha(0f), HudArt.Vignette), 0);
        // Showing the flash takes two steps: the colour starts at zero alpha as well, so making
        // the object active without raising its opacity shows nothing.
        damageFlash.SceneObject.SetActive(false);

        // ---- top left: the three bars ----
        var status = Child(h, "StatusBars").Place(AnchorPreset.TopLeft, 30, 28, 500, 206);
        Decor(status.AddImage(Palette.Plate), 28);
        var health = Bar(status, "healthSlider", HudArt.Heart, Palette.Alert, 0);
        var hunger = Bar(status, "hungerSlider", HudArt.Food, Palette.Hunger, 1);
        var thirst = Bar(status, "thirstSlider", HudArt.Drop, Palette.Thirst, 2);

        // ---- top right: pause in the corner, balances beside it ----
        var pause = RoundButton(h, "btn_Pause", HudArt.Pause, AnchorPreset.TopRight, new Vector2(-78, 78), 100, Palette.Slate.WithAlpha(0.9f));
        // The two pills are 72 high, so starting at 30 and 112 they cover 30 to 102 and 112 to
        // 184, with a gap of 10.
        var cash = Balance(h, "CashBox", "cashText", MenuIcons.Cash, 30);
        var gold = Balance(h, "GoldBox", "goldText", MenuIcons.Gold, 112);

        // ---- top centre: the typed mission text on a faint backing ----
        var missionBox = Child(h, "MissionBox").Place(AnchorPreset.TopCenter, 0, 22, 860, 150);
        Decor(missionBox.AddImage(Color.Black.WithAlpha(0.6f), HudArt.SoftBand), 0);
        // Regular weight: running text reads easier than bold.
        var mission = Text(Child(missionBox, "missionStatement").SetAnchorsStretch(70, 12, 70, 12), "", TextSize.Body, Palette.Ink, TextAlign.MiddleCenter, bold: false);

        // ---- centre ----
        var crosshair = Decor(Child(h, "Crosshair").Place(AnchorPreset.Center, 0, 0, 72, 72).AddImage(Color.White, HudArt.Crosshair), 0);
        var headShot = BuildHeadShot(h);
        var notCash = BuildNotCash(h);

        // ---- bottom left: the weapon ----
        var ammoPanel = Child(h, "AmmoPanel").Place(AnchorPreset.BottomLeft, 30, -30, 470, 150);
        Decor(ammoPanel.AddImage(Palette.Plate), 28);
        // Placed at zero first, then moved: the stretch gives a strip 8 wide and 48 shorter than
        // the panel (102 of 150), and the position set afterwards shifts it 14 in from the left
        // edge.
        Decor(Child(ammoPanel, "Accent").Place(AnchorPreset.StretchLeft, 0, 0, 8, -48).AddImage(Palette.Toxic), 4).RectTransform!.AnchoredPosition = new Vector2(14, 0);
        Decor(Child(ammoPanel, "Icon").Place(AnchorPreset.MiddleLeft, 34, 0, 100, 100).AddImage(Color.White, HudArt.Bullets), 0);
        // Name and rounds split the panel's height through their insets: the name covers 16 to 58
        // and the rounds 58 to 136 of 150. Changing one inset means changing its neighbour, or the
        // two lines overlap. The left inset of 150 clears the icon, which ends at 134.
        var weaponName = Text(Child(ammoPanel, "WeaponNameText").SetAnchorsStretch(150, 16, 24, 92), "PISTOL", 32, Palette.Toxic, TextAlign.MiddleLeft, bold: true);
        weaponName.Wrap = false;
        var ammo = Text(Child(ammoPanel, "AmmoText").SetAnchorsStretch(150, 58, 24, 14), "12 / 60", 66, Palette.Ink, TextAlign.MiddleLeft, bold: true);
        ammo.Wrap = false;

        // ---- bottom right: fire, auto-fire, action and chest, placed for the right thumb ----
        var shoot = BuildShootButton(h);
        // Object name and caption disagree on purpose of use: the pill named for switching on
        // reads AUTO OFF, as the caption tells the present mode. Both pills take the same spot and
        // both are left active here, so whoever drives them has to show one and hide the other.
        var autoOn = AutoButton(h, "autoShootOnBtn", "AUTO OFF", Palette.SlateLight.WithAlpha(0.95f), Palette.Ink, Palette.Alert);
        var autoOff = AutoButton(h, "autoShootOffBtn", "AUTO ON", Palette.Toxic, Palette.Dark, Color.FromHex("#1E5A12"));
        var action = BuildActionButton(h);
        var chest = BuildChestButton(h);

        // Balance returns the amount label, so the pill around it is reached through the label's
        // parent; listing the label itself would leave out the icon and the backing. Pieces that
        // start hidden, such as the head-shot banner and the chest button, are listed too, so a
        // reader that cares must check whether an entry is active.
        var widgets = new[]
        {
            status, pause.RectTransform!, cash.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!,
            gold.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!, missionBox, crosshair.RectTransform!,
            headShot.GetComponent<RectTransform>()!, notCash.GetComponent<RectTransform>()!, ammoPanel,
            shoot.RectTransform!, autoOn.RectTransform!, autoOff.RectTransform!, action.Button.RectTransform!, chest.Button.RectTransform!,
        };

        // The initialiser runs in the order written, so the panel builders called inside it also
        // decide which panel draws over which. Moving Settings above Pause, for example, would put
        // the pause menu over the settings it opens.
        return new LevelHudRefs
        {
            Hud = hud,
            Panels = panels,
            Bars = new(health, hunger, thirst),
            Balances = new(cash, gold),
            PauseButton = pause,
            Mission = mission,
            Crosshair = crosshair,
            DamageFlash = damageFlash,
            HeadShot = headShot,
            NotCash = notCash,
            Weapon = new(weaponName, ammo),
            Fire = new(shoot, autoOn, autoOff),
            Action = action,
            Chest = chest,
            Widgets = widgets,
            // Panels, bottom to top.
            Pause = BuildPausePanel(p),
            GameOver = BuildGameFailedPanel(p),
            Objectives = BuildObjectives(p),
            Settings = BuildSettings(p),
            Loading = BuildLoading(p),
        };
    }

    // ---- HUD pieces ----

    /// <summary>One status row: icon, then a rounded bar the game fills (0 to 100); a display, not a control.</summary>
    private static Slider Bar(RectTransform panel, string name, Texture2D icon, Color fill, int row)
    {
        // Rows are 60 apart and start 18 down: rows 0, 1 and 2 begin at 18, 78 and 138. The last
        // icon, 56 high, ends at 194, inside the 206 high panel; a fourth row would need a taller
        // one.
        var y = 18 + row * 60;
        // The icon's name comes from the slider's, so "healthSlider" gives "healthIcon". A name
        // without "Slider" in it would leave icon and bar with the same name.
        var iconRt = Child(panel, name.Replace("Slider", "Icon", StringComparison.Ordinal)).Place(AnchorPreset.TopLeft, 18, y, 56, 56);
        Decor(iconRt.AddImage(Color.White, icon), 0);

        // The bar is 30 high against the icon's 56, so 13 units down puts both centres on one line
        // (y + 28). Its radius of 15 is half its height, and the fill, inset by 3, takes 12 to
        // keep the rim even.
        var rt = Child(panel, name).Place(AnchorPreset.TopLeft, 90, y + 13, 386, 30);
        Decor(rt.AddImage(Color.FromHex("#1A232AE6")), 15);
        var area = Child(rt, "Fill Area").SetAnchorsStretch(3, 3, 3, 3);
        var fillRt = Child(area, "Fill").SetAnchorsStretch();
        Decor(fillRt.AddImage(fill), 12);
        // A light streak along the top of the bar; it sits over the fill and goes where the fill goes.
        Decor(Child(fillRt, "Gloss").Place(AnchorPreset.StretchTop, 0, 3, -10, 7).AddImage(Color.White.WithAlpha(0.28f)), 3);
        return Gauge(rt, fillRt, max: 100f, value: 100f);
    }

    /// <summary>A slider on <paramref name="rt"/> that only shows a level (0 to <paramref name="max"/>): a display, not a control.</summary>
    private static Slider Gauge(RectTransform rt, RectTransform fill, float max, float value)
    {
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // The range is set before the value, so that the value is judged against the right limits.
        // SetValueWithoutNotify keeps this first value from reaching change listeners.
        slider.MinValue = 0f;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        // Switching interaction off keeps the player from dragging the bar, but also puts the
        // slider in its disabled state; a white DisabledColor keeps that state from dimming it.
        slider.Interactable = false;
        slider.DisabledColor = Color.White;
        return slider;
    }

    /// <summary>A balance at the top right, left of the pause button: icon and amount on a dark pill.</summary>
    private static Label Balance(RectTransform hud, string name, string labelName, Texture2D icon, float y)
    {
        // The right edge lies 150 from the screen's, 22 clear of the pause button, which reaches
        // 128. The icon is 76 high on a 72 high pill, so it stands out by 2 above and below, and
        // the amount starts at 92, 10 past the icon's end.
        var rt = Child(hud, name).Place(AnchorPreset.TopRight, -150, y, 270, 72);
        Decor(rt.AddImage(Palette.Plate), 36);
        Decor(Child(rt, "Icon").Place(AnchorPreset.MiddleLeft, 6, 0, 76, 76).AddImage(Color.White, icon), 0);
        var amount = Text(Child(rt, labelName).SetAnchorsStretch(92, 0, 24, 0), "0", 40, Palette.Ink, TextAlign.MiddleLeft, bold: true);
        amount.Wrap = false;
        return amount;
    }

    /// <summary>
    /// Built inactive and returned as a plain object, since its content is fixed and showing it is
    /// just a matter of activation. It is 150 high and centred 280 above the middle, so it ends 205
    /// above it, while the not-enough-cash notice begins at 172; both can be up at once without
    /// touching.
    /// </summary>
    private static SceneObject BuildHeadShot(RectTransform hud)
    {
        // Under the mission text and between the status bars and the balances, above the not-enough-cash notice.
        var rt = Child(hud, "headShot").Place(AnchorPreset.Center, 0, -280, 860, 150);
        Decor(rt.AddImage(Color.FromHex("#3A0604").WithAlpha(0.8f), HudArt.SoftBand), 0);
        Decor(Child(rt, "SkullLeft").Place(AnchorPreset.MiddleLeft, 30, 0, 96, 96).AddImage(Color.White, HudArt.Skull), 0);
        Decor(Child(rt, "SkullRight").Place(AnchorPreset.MiddleRight, -30, 0, 96, 96).AddImage(Color.White, HudArt.Skull), 0);
        // The inset of 136 on both sides keeps the caption off the skulls, which end 126 in from
        // either edge (30 + 96).
        Shadowed(rt, "Caption", "HEADSHOT!", 84, Palette.Prize, new Vector2(6, 6), inset: 136);
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }

    /// <summary>
    /// The rim is made of two layers: the backing fills the whole pill, and the darker body is
    /// inset by 4, so the backing shows as a thin border. The radii follow, 52 for half of the 104
    /// height and 48 for the body; a new height or inset needs both recalculated.
    /// </summary>
    private static SceneObject BuildNotCash(RectTransform hud)
    {
        var rt = Child(hud, "notCash").Place(AnchorPreset.Center, 0, -120, 640, 104);
        Decor(rt.AddImage(Palette.Alert), 52);
        Decor(Child(rt, "Body").SetAnchorsStretch(4, 4, 4, 4).AddImage(Palette.AlertDeep.WithAlpha(0xF0 / 255f)), 48);
        Decor(Child(rt, "Icon").Place(AnchorPreset.MiddleLeft, 26, 0, 84, 84).AddImage(Color.White, MenuIcons.Cash), 0);
        Text(Child(rt, "Text").SetAnchorsStretch(120, 0, 30, 0), "Not enough cash!", 44, Color.FromHex("#FFD2CC"), TextAlign.MiddleCenter, bold: true).Wrap = false;
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }

    private static Button BuildShootButton(RectTransform hud)
    {
        const float size = 240;
        // The rim's radius is half its size, which makes the square a circle. The face is inset by
        // 10 and so is 220 wide, with radius 120 - 10 = 110, and stays concentric when the size
        // changes.
        var rt = Child(hud, "shootBtn").Place(AnchorPreset.BottomRight, -96, -96, size, size);
        // The outer rim takes the pointer; the inner face shows the press.
        rt.AddImage(Color.White.WithAlpha(0.22f)).CornerRadius = size / 2f;
        var face = Decor(Child(rt, "Face").SetAnchorsStretch(10, 10, 10, 10).AddImage(Palette.Blood.WithAlpha(0xD8 / 255f)), size / 2f - 10f);
        Decor(Child(rt, "Icon").SetAnchorsStretch(46, 46, 46, 46).AddImage(Color.White, HudArt.Fire), 0);
        var button = rt.SceneObject.AddComponent<Button>();
        // Without this the press tint would not be tied to the face, as the image on the button's
        // own object is the faint rim.
        button.TargetGraphic = face;
        return Tints(button);
    }

    /// <summary>A small pill above the fire button; the caption says the state it is in, the dot its colour.</summary>
    private static Button AutoButton(RectTransform hud, string name, string caption, Color face, Color ink, Color dot)
    {
        // Its lower edge is 366 from the bottom of the screen, 30 above the top of the fire button
        // (96 + 240 = 336).
        var rt = Child(hud, name).Place(AnchorPreset.BottomRight, -121, -366, 230, 66);
        var button = Styled(rt.AddButton(color: face), 33);
        Text(Child(rt, "Text").SetAnchorsStretch(50, 0, 14, 0), caption, 28, ink, TextAlign.MiddleCenter, bold: true).Wrap = false;
        Decor(Child(rt, "Dot").Place(AnchorPreset.MiddleLeft, 20, 0, 22, 22).AddImage(dot), 11);
        // The key badge sits just outside the pill's left end, clear of its caption.
        var hint = KeyHint(rt, "Q", Vector2.Zero);
        // KeyHint returns the letter's label, so the badge to move is that label's parent; the
        // corner position it was given first is replaced here. The badge then covers -34 to 16
        // across the pill, followed by the dot from 20 to 42 and the caption from 50.
        hint.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.Place(AnchorPreset.MiddleLeft, -34, 0, 50, 50);
        return button;
    }

    /// <summary>
    /// Starts hidden. It covers 376 to 536 from the right edge of the screen, which leaves 40 to
    /// the fire button, or 32 from the ring, since that reaches 8 beyond the button on each side.
    /// </summary>
    private static LevelHudRefs.ActionButton BuildActionButton(RectTransform hud)
    {
        const float size = 160;
        var rt = Child(hud, "CustomButton").Place(AnchorPreset.BottomRight, -376, -60, size, size);
        var image = rt.AddImage(Color.White, HudArt.Hand);
        // The picture is handed out to be changed for whatever is being aimed at; keeping its
        // aspect means one that isn't square is fitted into the 160 square instead of stretched.
        image.PreserveAspect = true;
        var button = Tints(rt.AddButton());
        Decor(Child(rt, "Ring").SetAnchorsStretch(-8, -8, -8, -8).AddImage(Color.White, HudArt.Ring), 0);
        var key = KeyHint(rt, "E", new Vector2(6, -6));
        // A positive offset at a bottom anchor goes below the button: the caption covers 4 to 44
        // under its edge. The button stands 60 above the screen's bottom, so 16 remain.
        var caption = Text(Child(rt, "Caption").Place(AnchorPreset.BottomCenter, 0, 44, 220, 40), "USE", 28, Palette.Ink, TextAlign.MiddleCenter, bold: true);
        caption.Wrap = false;
        rt.SceneObject.SetActive(false);
        return new(button, image, key);
    }

    /// <summary>
    /// Starts hidden. Its right edge is 456 from the screen's, and its own badge sticks out 10
    /// further, to 446. The fire-mode pill with its badge reaches 385, so 61 units stay free
    /// between the badges; moving either button means checking this sum.
    /// </summary>
    private static LevelHudRefs.ChestButton BuildChestButton(RectTransform hud)
    {
        // Left of the fire-mode pill, with room between the two key badges (side by side they met, and at the readable
        // minimum of a small window overlapped).
        var rt = Child(hud, "btn_OpenChestBox").Place(AnchorPreset.BottomRight, -456, -300, 470, 124);
        var button = Styled(rt.AddButton(color: Palette.Amber), 34);
        // The game writes the price into the first child's label.
        var price = Text(Child(rt, "txt_ChestPrice").SetAnchorsStretch(112, 6, 46, 6), "Open Mystery Box \n[cost: 0]", 32, Palette.Dark, TextAlign.MiddleCenter, bold: true);
        // Icon and key badge are added after the price label, because the label has to remain the
        // first child to be found there.
        Decor(Child(rt, "Icon").Place(AnchorPreset.MiddleLeft, 14, 0, 96, 96).AddImage(Color.White, HudArt.Chest), 0);
        var key = KeyHint(rt, "E", new Vector2(10, -10));
        rt.SceneObject.SetActive(false);
        return new(button, price, key);
    }

    /// <summary>The keyboard key for a button, on a light badge at its top-right corner.</summary>
    private static Label KeyHint(RectTransform button, string keyName, Vector2 offset)
    {
        // The key look comes from a light face on a dark plate, inset by 3 on three sides and 6 at
        // the bottom, so that the plate shows as a thicker lower edge. The letter's bottom inset
        // of 4 lifts it to the middle of the face.
        var rt = Child(button, "KeyHint").Place(AnchorPreset.TopRight, offset, new Vector2(50, 50));
        Decor(rt.AddImage(Palette.Dark), 12);
        Decor(Child(rt, "Face").SetAnchorsStretch(3, 3, 3, 6).AddImage(Palette.Ink), 10);
        var label = Text(Child(rt, "Text").SetAnchorsStretch(0, 0, 0, 4), keyName, 30, Palette.Dark, TextAlign.MiddleCenter, bold: true);
        label.Wrap = false;
        return label;
    }

    // ---- panels ----

    private static LevelHudRefs.PauseMenu BuildPausePanel(RectTransform canvas)
    {
        // The backing covers the screen and holds the frame, so hiding this one object also hides
        // the menu and frees the pointer for the HUD beneath.
        var rt = Dim(canvas, "pausePanel", Palette.Scrim);
        // Faded out while the objectives or the settings cover it.
        rt.SceneObject.AddComponent<CanvasGroup>();
        var body = Panel(rt, "Frame", new Vector2(0, 0), new Vector2(760, 860));
        Heading(body, "PAUSED", TextSize.HudHeading);
        var size = new Vector2(560, 104);
        // Places row i at 190 + i * 126 from the frame's top. With buttons 104 high that leaves
        // gaps of 22: row 0 covers 190 to 294, and row 4 covers 694 to 798 of the frame's 860.
        // There is no space for another row without changing the step or the frame.
        Button Row(string name, string caption, int i, Color face, Color ink, Texture2D? glyph) =>
            PanelButton(body, name, caption, AnchorPreset.TopCenter, new Vector2(0, 190 + i * 126), size, face, ink, glyph, TextSize.Button);
        var resume = Row("btn_Resume", "RESUME", 0, Palette.Toxic, Palette.Dark, MenuIcons.Play);
        var restart = Row("btn_Restart", "RESTART", 1, Palette.Slate, Palette.Ink, HudArt.Restart);
        var objectives = Row("btn_Objectives", "OBJECTIVES", 2, Palette.Slate, Palette.Ink, MenuIcons.Flag);
        var settings = Row("btn_Settings", "SETTINGS", 3, Palette.Slate, Palette.Ink, MenuIcons.Gear);
        var mainMenu = Row("btn_MainMenu", "MAIN MENU", 4, Palette.Danger, Palette.Ink, MenuIcons.Back);
        rt.SceneObject.SetActive(false);
        return new(rt.SceneObject, resume, restart, objectives, settings, mainMenu);
    }

    /// <summary>
    /// Glow, skull and title are created back to front, so the title stays on top. Positions are
    /// centres measured from the screen's middle: the title's box ends 15 above it and its shadow 7
    /// above it, before GAME OVER begins at 0.
    /// </summary>
    private static LevelHudRefs.GameOverScreen BuildGameFailedPanel(RectTransform canvas)
    {
        var rt = Dim(canvas, "gameFailedPanel", Color.FromHex("#140202D8"));
        Decor(Child(rt, "RedGlow").Place(AnchorPreset.Center, 0, -110, 1500, 560).AddImage(Color.FromHex("#8A120C").WithAlpha(0.45f), HudArt.SoftBand), 0);
        Decor(Child(rt, "Skull").Place(AnchorPreset.Center, 0, -300, 180, 180).AddImage(Color.White, HudArt.Skull), 0);
        Shadowed(Child(rt, "txt_YouDied").Place(AnchorPreset.Center, 0, -110, 1400, 190), "Title", "YOU DIED", 160, Palette.Blood, new Vector2(8, 8));
        // Clear of the title's shadow below it.
        Text(Child(rt, "txt_GameOver").Place(AnchorPreset.Center, 0, 40, 1200, 80), "GAME OVER", 60, Palette.Ink, TextAlign.MiddleCenter, bold: true).Wrap = false;
        Text(Child(rt, "txt_Hint").Place(AnchorPreset.Center, 0, 110, 1400, 50), "The city claimed another survivor. Try again?", TextSize.Body, Palette.Muted, TextAlign.MiddleCenter, bold: false);
        var size = new Vector2(420, 120);
        // The buttons are 420 wide and centred 230 to either side, so their inner edges lie 20
        // from the middle, 40 apart.
        var restart = PanelButton(rt, "btn_GameOverRestart", "RESTART", AnchorPreset.Center, new Vector2(-230, 250), size, Palette.Toxic, Palette.Dark, HudArt.Restart, 46);
        var menu = PanelButton(rt, "btn_GameOverMenu", "MAIN MENU", AnchorPreset.Center, new Vector2(230, 250), size, Palette.Slate, Palette.Ink, MenuIcons.Back, 46);
        rt.SceneObject.SetActive(false);
        return new(rt.SceneObject, restart, menu);
    }

    private static LevelHudRefs.ObjectiveList BuildObjectives(RectTransform canvas)
    {
        // The screen itself stays on and shows nothing, so its component runs from the level's start.
        var screen = Child(canvas, "objScreen").SetAnchorsStretch();
        // Has to be the first child of the screen object, which is how ObjectiveList describes it.
        // Only this panel is switched on and off; deactivating the screen would also stop the
        // component on it.
        var rt = Dim(screen, "ObjectivesPanel", Palette.Scrim);
        var body = Panel(rt, "Frame", Vector2.Zero, new Vector2(1300, 700));
        Heading(body, "OBJECTIVES", TextSize.HudHeading);
        var first = ObjectiveRow(body, 1, 150, "Find the four chemicals hidden in the city");
        var second = ObjectiveRow(body, 2, 330, "Upload the formula at the lab computer");
        var done = PanelButton(body, "btn_ObjectivesDone", "DONE", AnchorPreset.BottomCenter, new Vector2(0, -Spacing.Margin), new Vector2(360, 110), Palette.Toxic, Palette.Dark, null, TextSize.LargeButton);
        rt.SceneObject.SetActive(false);
        return new(screen.SceneObject, rt.SceneObject, first, second, done);
    }

    /// <summary>
    /// The number n goes into the object names, so n = 1 gives "Objective1", "objective1Text" and
    /// "objective1Status"; it must differ between rows to keep the names distinct. It does not set
    /// the position, which y gives on its own: 150 and 330 with a height of 156 leave 24 between
    /// the two rows.
    /// </summary>
    private static LevelHudRefs.ObjectiveRow ObjectiveRow(RectTransform body, int n, float y, string placeholder)
    {
        var row = Child(body, "Objective" + n).Place(AnchorPreset.StretchTop, 0, y, -2 * Spacing.Margin, 156);
        Decor(row.AddImage(Palette.Row), Spacing.RowRadius);
        Decor(Child(row, "Icon").Place(AnchorPreset.MiddleLeft, 30, 0, 90, 90).AddImage(Color.White, HudArt.Flask), 0);
        // The insets keep the text off its neighbours: the icon ends at 120 on the left, and the
        // status well takes 270 on the right (240 wide, 30 in), so 144 and 290 leave 24 and 20
        // free.
        var text = Text(Child(row, "objective" + n + "Text").SetAnchorsStretch(144, 10, 290, 10), placeholder, 36, Palette.Ink, TextAlign.MiddleLeft, bold: false);
        var statusWell = Child(row, "StatusWell").Place(AnchorPreset.MiddleRight, -30, 0, 240, 76);
        Decor(statusWell.AddImage(Palette.Well), 20);
        var status = Text(Child(statusWell, "objective" + n + "Status").SetAnchorsStretch(8, 0, 8, 0), "PENDING", 32, Palette.Muted, TextAlign.MiddleCenter, bold: true);
        status.Wrap = false;
        return new(text, status);
    }

    private static LevelHudRefs.LevelSettings BuildSettings(RectTransform canvas)
    {
        var rt = Child(canvas, "settingsPanel").SetAnchorsStretch();
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        // Hidden by the group, not by SetActive, so that components on the panel run while it is
        // out of sight. Both settings belong together: with zero alpha alone the unseen scrim
        // would still catch clicks meant for the HUD and the other panels.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        rt.AddImage(Palette.Scrim);
        var body = Panel(rt, "Frame", new Vector2(0, 10), new Vector2(960, 800));
        Heading(body, "SETTINGS", TextSize.HudHeading);
        var music = SwitchRow(body, "MUSIC", "Music of the city", 140, "btn_Music", MenuIcons.MusicOn);
        var sound = SwitchRow(body, "SOUND", "Every sound of the level", 285, "btn_Sound", MenuIcons.SoundOn);

        var row = SettingRow(body, "SENSITIVITY", "How fast the view turns", 430);
        // The limits and the starting value come from GameConfiguration, so the slider follows
        // when they change there.
        var sensitivity = UiFactory.CreateSlider(row, "slider_Sensitivity", GameConfiguration.MinSensitivity, GameConfiguration.MaxSensitivity,
            GameConfiguration.DefaultSensitivity, Palette.Well, Palette.Toxic, Palette.Ink);
        sensitivity.RectTransform!.Place(AnchorPreset.MiddleRight, -40, 0, 360, 36);
        // Decor is for images that only decorate, so the pointer target is switched back on
        // afterwards; the order matters, as the track has to respond to a press beside the handle.
        Decor(sensitivity.GetComponent<Image>()!, 18).RaycastTarget = true;
        sensitivity.FillRect!.SceneObject.GetComponent<Image>()!.CornerRadius = 18;
        sensitivity.HandleRect!.SizeDelta = new Vector2(44, 20);
        sensitivity.HandleRect.SceneObject.GetComponent<Image>()!.CornerRadius = 22;

        var done = PanelButton(body, "btn_Done", "DONE", AnchorPreset.BottomCenter, new Vector2(0, -Spacing.Margin), new Vector2(360, 110), Palette.Toxic, Palette.Dark, null, TextSize.LargeButton);
        // The switches are built with their "on" pictures. The "off" ones go along in the record,
        // so whoever reads the saved setting can swap the texture without knowing where the art is
        // kept.
        return new(rt.SceneObject, group, music, sound, sensitivity, done, MenuIcons.MusicOn, MenuIcons.MusicOff, MenuIcons.SoundOn, MenuIcons.SoundOff);
    }

    /// <summary>
    /// Builds the part that switch rows and the slider row have in common, and returns the row so
    /// the caller can add its control on the right. Label and hint end 420 short of the right edge,
    /// which leaves 20 beside the widest control, the slider (360 wide, 40 in). The width of minus
    /// two margins leaves one margin on each side.
    /// </summary>
    private static RectTransform SettingRow(RectTransform body, string title, string hint, float y)
    {
        var row = Child(body, "Row_" + title).Place(AnchorPreset.StretchTop, 0, y, -2 * Spacing.Margin, 130);
        Decor(row.AddImage(Palette.Row), Spacing.RowRadius);
        Text(Child(row, "Label").SetAnchorsStretch(Spacing.Margin, 18, 420, 64), title, TextSize.RowTitle, Palette.Ink, TextAlign.MiddleLeft, bold: true);
        Text(Child(row, "Hint").SetAnchorsStretch(Spacing.Margin, 70, 420, 16), hint, TextSize.Hint, Palette.Muted, TextAlign.MiddleLeft, bold: false);
        return row;
    }

    private static Button SwitchRow(RectTransform body, string title, string hint, float y, string name, Texture2D picture)
    {
        var row = SettingRow(body, title, hint, y);
        var rt = Child(row, name).Place(AnchorPreset.MiddleRight, -40, 0, 110, 110);
        var button = rt.AddButton();
        // The picture itself is the button's target graphic, so the press tint colours it, and a
        // later change of state only has to replace this texture.
        button.TargetGraphic!.Texture = picture;
        return Tints(button);
    }

    /// <summary>
    /// Built last, so it lies over the other panels on its canvas. The image on its root covers the
    /// whole screen, with a shade over the skyline to keep the text readable.
    /// </summary>
    private static LevelHudRefs.LoadingScreen BuildLoading(RectTransform canvas)
    {
        var rt = Child(canvas, "loadingScreen").SetAnchorsStretch();
        rt.AddImage(Palette.Backdrop, MenuArt.Skyline);
        Decor(Child(rt, "Shade").SetAnchorsStretch().AddImage(Palette.Shade), 0);
        SceneKit.AddTitle(rt, "OUTBREAK FORMULA", 260, TextSize.LoadingTitle).SceneObject.Name = "txt_Title";
        Text(Child(rt, "txt_Loading").Place(AnchorPreset.Center, 0, 40, 1200, 70), "LOADING...", 54, Palette.Ink, TextAlign.MiddleCenter, bold: true);
        Text(Child(rt, "txt_Tip").Place(AnchorPreset.BottomCenter, 0, -250, 1400, 60),
            "Tip: the chemicals glow green. Follow the glow, and keep moving.", TextSize.Body, Palette.Muted, TextAlign.MiddleCenter, bold: false);

        var bar = Child(rt, "loadingSlider").Place(AnchorPreset.BottomCenter, 0, -160, 1100, 34);
        Decor(bar.AddImage(Palette.Well), 17);
        var area = Child(bar, "Fill Area").SetAnchorsStretch(4, 4, 4, 4);
        var fill = Child(area, "Fill").SetAnchorsStretch();
        Decor(fill.AddImage(Palette.Toxic), 13);
        // Progress is a fraction, unlike the status bars' 0 to 100: half loaded is 0.5, and 50
        // would be far out of range. It starts empty, where the status bars start full.
        var progress = Gauge(bar, fill, max: 1f, value: 0f);
        rt.SceneObject.SetActive(false);
        return new(rt.SceneObject, progress);
    }

    // ---- house style (the menu's, at HUD scale) ----

    private static RectTransform Child(RectTransform parent, string name) => UiFactory.CreateChild(parent, name);

    /// <summary>A full-screen backing that takes the pointer, so nothing under an open panel can be clicked.</summary>
    private static RectTransform Dim(RectTransform parent, string name, Color color)
    {
        var rt = Child(parent, name).SetAnchorsStretch();
        rt.AddImage(color).RaycastTarget = true;
        return rt;
    }

    /// <summary>
    /// Passes its arguments straight on to the shared CaptionButton, so the panels' buttons take
    /// their look from there. A null glyph is for buttons with a caption only, such as DONE.
    /// </summary>
    private static Button PanelButton(RectTransform parent, string name, string caption, AnchorPreset anchor, Vector2 position, Vector2 size,
        Color face, Color ink, Texture2D? glyph, float fontSize) =>
        CaptionButton(parent, name, caption, anchor, position, size, face, ink, glyph, fontSize);

    private static Button RoundButton(RectTransform parent, string name, Texture2D glyph, AnchorPreset anchor, Vector2 centre, float size, Color face)
    {
        var rt = Child(parent, name).Place(anchor, centre, new Vector2(size, size));
        // Callers give the centre, so the pivot goes to the middle; left at the corner, a button
        // anchored top right at (-78, 78) would sit half its size further left and down.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var button = Styled(rt.AddButton(color: face), size / 2f);
        // An inset of a fifth on each side leaves the icon three fifths of the button, 60 units
        // for a size of 100.
        Decor(Child(rt, "Icon").SetAnchorsStretch(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f).AddImage(Palette.Ink, glyph), 0);
        return button;
    }

    /// <summary>A bold caption over its own drop shadow, both filling <paramref name="parent"/>.</summary>
    private static Label Shadowed(RectTransform parent, string name, string text, float size, Color color, Vector2 offset, float inset = 0f)
    {
        // Created before the caption so that it draws behind it; positive offsets move it right
        // and down. Only the front label is returned, so a caller that changes its text must
        // change the shadow's as well.
        var shadow = Text(Child(parent, name + "Shadow").SetAnchorsStretch(inset, 0, inset, 0).SetPosition(offset.X, offset.Y), text, size, Color.Black.WithAlpha(0.75f), TextAlign.MiddleCenter, bold: true);
        shadow.Wrap = false;
        var label = Text(Child(parent, name).SetAnchorsStretch(inset, 0, inset, 0), text, size, color, TextAlign.MiddleCenter, bold: true);
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// Leaves wrapping as AddLabel sets it; callers whose text must stay on one line switch Wrap
    /// off on the label returned.
    /// </summary>
    private static Label Text(RectTransform rt, string text, float size, Color color, TextAlign align, bool bold)
    {
        var label = rt.AddLabel(text, size, align, color);
        label.Bold = bold;
        return label;
    }
}
