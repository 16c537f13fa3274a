/*
 * Builds the options UI in code and hands its controls to an OptionsScreen component. BuildScreen
 * and BuildPanel differ only in their host; both draw a frame with Frame and pass the returned
 * body to Fill, which makes the tabs, the pages and Done, then runs one builder per page. The
 * builders lay out plates with Row and put choices, toggles, sliders or key buttons on them,
 * storing the references in the OptionsScreen's fields. The controls get ranges and placeholder
 * captions here, not the player's stored values. Offsets are in canvas units with y growing
 * downwards. AddMenuEntry and AddEntry stand apart and only add the button that leads here.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;
using Outbreak.Game.Core;
using Outbreak.Game.Ui;
using static Outbreak.Game.Style.Theme;
using static Outbreak.Game.Ui.SceneKit;

namespace Outbreak.Game.Options.Screens;

/// <summary>
/// The look of the options: a wide panel with six tabs, one page each, and Done. The same content serves
/// the menu's options screen and the level's options panel; it also puts the button that opens it on the
/// settings panels.
/// </summary>
public static class OptionsContent
{
    // Nearly the canvas's width: the keys page needs it for two columns at the smallest readable text.
    public static readonly Vector2 PanelSize = new(1860, 900);

    /// <summary>
    /// Taken off both sides of a page: the page's width is set to -2 * 30 against the body, so it
    /// ends up 60 narrower than the body.
    /// </summary>
    private const float PageMargin = 30f;
    private const float RowHeight = 88f;
    /// <summary>
    /// Distance from one row's top to the next, so the gap between two plates is 100 - 88 = 12.
    /// Keep it above RowHeight or the plates overlap.
    /// </summary>
    private const float RowStep = 100f;

    // The display and interface pages have more rows in the same space.
    private const float CompactHeight = 78f;
    /// <summary>
    /// Six compact rows fill a page almost exactly: the last starts at 5 * 84 = 420 and ends at 420
    /// + 78 = 498, inside the page height of 500 set in Fill. A seventh row would need a smaller
    /// step.
    /// </summary>
    private const float CompactStep = 84f;

    /// <summary>
    /// The order is a contract with Fill, which hands pages[0] to DisplayPage, pages[1] to
    /// ControlsPage and so on. Moving or inserting a name means changing those calls too. Fill also
    /// makes object names from these, so a name must have at least one letter.
    /// </summary>
    private static readonly string[] TabNames = ["DISPLAY", "CONTROLS", "KEYS", "AUDIO", "INTERFACE", "GAME"];

    /// <summary>The menu's options screen, under the screen's own object.</summary>
    public static OptionsScreen BuildScreen(RectTransform screen)
    {
        var ui = screen.SceneObject.AddComponent<OptionsScreen>();
        // The frame sits 60 below the centre of the screen, while the level's panel is centred
        // exactly.
        Fill(ui, Frame(screen, new Vector2(0, 60)));
        return ui;
    }

    /// <summary>The level's options panel: a full-screen dim that takes the pointer, with the panel on it; starts hidden.</summary>
    public static OptionsScreen BuildPanel(RectTransform canvas)
    {
        var rt = UiFactory.CreateChild(canvas, "optionsPanel").SetAnchorsStretch();
        // The dim covers the whole canvas and is a raycast target, so clicks beside the panel land
        // on it and not on the HUD underneath.
        rt.AddImage(Color.FromHex("#000000C8")).RaycastTarget = true;
        var ui = rt.SceneObject.AddComponent<OptionsScreen>();
        // Must be set before Fill, because GamePage reads it while building to choose the
        // difficulty row's hint. Set later, the level's panel would show the menu's wording.
        ui.inLevel = true;
        Fill(ui, Frame(rt, Vector2.Zero));
        rt.SceneObject.AddComponent<FocusScope>();
        // Hidden last, once the whole tree is built; whoever opens the panel has to activate this
        // object.
        rt.SceneObject.SetActive(false);
        return ui;
    }

    /// <summary>The menu settings screen's way to the options screen.</summary>
    public static Button? AddMenuEntry(RectTransform settingsScreen)
    {
        // Walks the settings screen by object name, Panel then Body. If either is missing, or Body
        // has no RectTransform, nothing is added and the caller gets null. Renaming those objects
        // therefore removes the button without an error. Each successful call adds another button,
        // so call it once per screen.
        if (settingsScreen.Transform.Find("Panel")?.Find("Body")?.SceneObject.GetComponent<RectTransform>() is not { } body) return null;
        var button = AddEntry(body);
        // AddEntry leaves the click unconnected, so this is where the menu's button gets its
        // action. The level's options are a panel and not a UIManager screen, so a button there
        // needs a different listener.
        button.OnClick.AddListener(static () =>
        {
            GameConfiguration.PlayButtonSound();
            UIManager.Instance?.GoToScreen(UIScreenType.Options);
        });
        // The options change the sensitivity too; the settings' slider shows it when the screen comes back.
        if (body.Transform.Find("Row_SENSITIVITY")?.Find("slider_Sensitivity")?.SceneObject.GetComponent<Slider>() is { } slider)
            settingsScreen.SceneObject.GetComponent<UIScreen>()?.OnShow.AddListener(() => slider.SetValueWithoutNotify(GameConfiguration.GetSensitivity()));
        return button;
    }

    /// <summary>The "OPTIONS" button at the bottom left of a settings panel's body, beside its Done.</summary>
    public static Button AddEntry(RectTransform settingsBody)
    {
        // The pivot set below is the button's lower left corner, since y grows downwards. The
        // offset (40, -40) therefore puts that corner 40 in from the body's left side and 40 above
        // its bottom.
        var button = PanelButton(settingsBody, "btn_Options", "OPTIONS", AnchorPreset.BottomLeft, new Vector2(40, -40), new Vector2(250, 110), Palette.Slate, Palette.Ink, MenuIcons.Gear, 36);
        button.RectTransform!.Pivot = new Vector2(0, 1);
        return button;
    }

    /// <summary>
    /// Draws the plate as two nested rounded boxes: the body is inset by 3 on all sides, so the
    /// outer box shows as a thin border. The body is made opaque to keep the edge colour from
    /// showing through it. Returns the body, not the outer box, because Fill measures its tabs and
    /// pages from the body.
    /// </summary>
    private static RectTransform Frame(RectTransform parent, Vector2 position)
    {
        var edge = UiFactory.CreateChild(parent, "OptionsFrame").Place(AnchorPreset.Center, position, PanelSize);
        edge.AddImage(Palette.Edge).CornerRadius = 40;
        var body = UiFactory.CreateChild(edge, "Body").SetAnchorsStretch(3, 3, 3, 3);
        body.AddImage(Palette.Body.WithAlpha(1f)).CornerRadius = 38;
        // The band runs from 14 to 114 below the body's top. Fill starts the tabs at 134 and the
        // pages at 240, so a taller band means moving both.
        var band = UiFactory.CreateChild(body, "Header").Place(AnchorPreset.StretchTop, 0, 14, -28, 100);
        Decor(band.AddImage(Palette.HeaderBand), 26);
        BoldLine(UiFactory.CreateChild(band, "txt_Heading").SetAnchorsStretch().AddLabel("OPTIONS", 52, TextAlign.MiddleCenter, Palette.Toxic));
        return body;
    }

    /// <summary>
    /// Expects the OptionsScreen to be on its object already and inLevel to be decided. Run it once
    /// per screen, since KeysPage adds to ui.keys and a second run would leave two sets of buttons
    /// in that list.
    /// </summary>
    private static void Fill(OptionsScreen ui, RectTransform body)
    {
        const float tabWidth = 280f, tabGap = 18f;
        // Six tabs of 280 and five gaps of 18 make 1770, which fits the body's 1854 (1860 less the
        // two borders of 3) with 42 to spare on either side. Another tab at this width would not
        // fit.
        var total = TabNames.Length * tabWidth + (TabNames.Length - 1) * tabGap;
        var tabs = new Button[TabNames.Length];
        var pages = new SceneObject[TabNames.Length];
        for (var i = 0; i < TabNames.Length; i++)
        {
            // Centres of the tabs, measured from the middle of the body: the first is at -885 +
            // 140 = -745, the following ones 298 further on, and the last at 745, so the row is
            // symmetric.
            var x = -total / 2f + tabWidth / 2f + i * (tabWidth + tabGap);
            var name = "tab_" + char.ToUpperInvariant(TabNames[i][0]) + TabNames[i][1..].ToLowerInvariant();
            // The pivot set below is the button's middle, so y is the top of the tab row, 134,
            // plus half the height of 84. The tabs end at 218, which leaves 22 before the pages.
            tabs[i] = PanelButton(body, name, TabNames[i], AnchorPreset.TopCenter, new Vector2(x, 134 + 42), new Vector2(tabWidth, 84), Palette.Slate, Palette.Ink, null, 34);
            tabs[i].RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
            // The slice drops the four characters of "tab_", so "tab_Display" gives
            // "page_Display". A different prefix length would need a different slice.
            pages[i] = UiFactory.CreateChild(body, "page_" + name[4..]).Place(AnchorPreset.StretchTop, 0, 240, -2 * PageMargin, 500).SceneObject;
        }
        ui.tabs = tabs;
        ui.pages = pages;

        DisplayPage(ui, pages[0].GetComponent<RectTransform>()!);
        ControlsPage(ui, pages[1].GetComponent<RectTransform>()!);
        KeysPage(ui, pages[2].GetComponent<RectTransform>()!);
        AudioPage(ui, pages[3].GetComponent<RectTransform>()!);
        InterfacePage(ui, pages[4].GetComponent<RectTransform>()!);
        GamePage(ui, pages[5].GetComponent<RectTransform>()!);

        ui.done = PanelButton(body, "btn_OptionsDone", "DONE", AnchorPreset.BottomCenter, new Vector2(0, -30), new Vector2(360, 100), Palette.Toxic, Palette.Dark, null, 44);
    }

    // ---- pages ----

    private static void DisplayPage(OptionsScreen ui, RectTransform page)
    {
        RectTransform Compact(int index, string title, string hint) => Row(page, index, title, hint, CompactHeight, CompactStep);
        ui.windowMode = Choice(Compact(0, "WINDOW MODE", "Windowed, borderless or fullscreen"), "opt_WindowMode");
        ui.resolution = Choice(Compact(1, "RESOLUTION", "The window's size, or the screen's in fullscreen"), "opt_Resolution");
        ui.vsync = Toggle(Compact(2, "VSYNC", "Frames wait for the display"), "opt_VSync");
        ui.frameCap = Choice(Compact(3, "FRAME CAP", "Frames a second while vsync is off"), "opt_FrameCap");
        (ui.fieldOfView, ui.fieldOfViewValue) = SliderRow(Compact(4, "FIELD OF VIEW", "How wide the view is, in degrees"), "opt_FieldOfView",
            GameOptions.MinFieldOfView, GameOptions.MaxFieldOfView, 1f);
        // Keeps the field of view on whole degrees when the handle is dragged, matching the key
        // step of 1.
        ui.fieldOfView.WholeNumbers = true;
        ui.renderScale = Choice(Compact(5, "3D RESOLUTION", "Lower draws the view faster; the HUD stays sharp"), "opt_RenderScale");
    }

    private static void ControlsPage(OptionsScreen ui, RectTransform page)
    {
        // Compact rows, so the rumble switch fits above the pad's text.
        RectTransform Compact(int index, string title, string hint) => Row(page, index, title, hint, CompactHeight, CompactStep);
        (ui.sensitivity, ui.sensitivityValue) = SliderRow(Compact(0, "MOUSE SENSITIVITY", "How fast the view turns"), "opt_Sensitivity",
            GameConfiguration.MinSensitivity, GameConfiguration.MaxSensitivity, 0.1f);
        ui.invertY = Toggle(Compact(1, "INVERT Y", "Moving the mouse up looks down"), "opt_InvertY");
        ui.hudControls = Choice(Compact(2, "HUD BUTTONS", "Key hints, or fire and pause buttons to touch"), "opt_HudControls");
        ui.rumble = Toggle(Compact(3, "RUMBLE", "The pad shakes on blows and shots"), "opt_Rumble");
        // One tall plate in place of two compact rows: it starts at 4 * 84 = 336, is 78 + 84 - 10
        // = 152 high and ends at 488, still inside the page. The empty hint lets the title take
        // the full height.
        var pad = Row(page, 4, "GAMEPAD", "", CompactHeight + CompactStep - 10, CompactStep);
        var text = UiFactory.CreateChild(pad, "txt_Gamepad").SetAnchorsStretch(560, 10, 40, 10)
            .AddLabel("Left stick moves, right stick looks. A jumps, right trigger fires, B reloads, X uses, Y or the bumpers switch weapons, Start pauses; the Keys page changes them. In menus: D-pad moves, A presses, B goes back, bumpers switch pages.",
                28, TextAlign.MiddleLeft, Palette.Muted);
        text.Wrap = true;
    }

    /// <summary>
    /// Makes one row per FPAction value, so a new action appears here without further work as long
    /// as the rows still fit. The captions start empty; the buttons go into ui.keys together with
    /// the action and slot they stand for.
    /// </summary>
    private static void KeysPage(OptionsScreen ui, RectTransform page)
    {
        var actions = Enum.GetValues<FPAction>();
        // Key buttons wide enough for "R SHIFT", pad buttons for "TRIANGLE", names for "MOVE FORWARD", at the smallest
        // readable text.
        const float step = 62f, height = 56f, columnGap = 20f, keyWidth = 172f, padWidth = 196f, keyGap = 6f, edge = 10f, padding = 8f;
        // Rounds up so that an odd action goes to the left column. With 13 actions half is 7:
        // indices 0 to 6 go left and 7 to 12 go right, where i % half starts again at row 0.
        var half = (int)MathF.Ceiling(actions.Length / 2f);
        for (var i = 0; i < actions.Length; i++)
        {
            var column = i / half;
            var rowIndex = i % half;
            var row = UiFactory.CreateChild(page, "Key_" + actions[i]);
            row.AnchorMin = new Vector2(column * 0.5f, 0f);
            row.AnchorMax = new Vector2(column * 0.5f + 0.5f, 0f);
            row.Pivot = new Vector2(0.5f, 0f);
            // Each row spans half the page less 10, and is moved 5 outwards from its half's
            // centre. On a page 1794 wide the left column covers 0 to 887 and the right one 907 to
            // 1794: the outer edges stay flush and the whole gap of 20 lies in the middle.
            row.AnchoredPosition = new Vector2(column == 0 ? -columnGap / 4f : columnGap / 4f, rowIndex * step);
            row.SizeDelta = new Vector2(-columnGap / 2f, height);
            Decor(row.AddImage(Palette.Row), 18);
            // The name keeps a clear gap before the first key.
            var keys = FPBindings.Slots * (keyWidth + keyGap) + padWidth + keyGap + edge + 12f;
            BoldLine(UiFactory.CreateChild(row, "Label").SetAnchorsStretch(20, 0, keys, 0).AddLabel(RowName(actions[i]), 28, TextAlign.MiddleLeft, Palette.Ink));
            for (var slot = 0; slot < FPBindings.Slots; slot++)
            {
                var name = $"key_{actions[i]}_{slot}";
                // Counts back from the row's right side, past the pad button, so slot 0 is
                // leftmost. With two slots, slot 0 has its right edge at -10 - 196 - 6 - 178 =
                // -390 and slot 1 at -212.
                var right = -edge - padWidth - keyGap - (FPBindings.Slots - 1 - slot) * (keyWidth + keyGap);
                var b = CaptionButton(row, name, "", AnchorPreset.MiddleRight, new Vector2(right, 0), new Vector2(keyWidth, 46), Palette.SlateLight, Palette.Ink, null, 26, padding: padding);
                b.RectTransform!.Pivot = new Vector2(1f, 0.5f);
                // Relies on CaptionButton making a child called "Text" with a Label on it; without
                // one this throws while the panel is being built.
                ui.keys.Add(new OptionsScreen.KeySlot { Button = b, Caption = b.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!, Action = actions[i], Slot = slot });
            }
            // The pad's button, last in the row, a shade apart from the keys.
            var p = CaptionButton(row, $"pad_{actions[i]}", "", AnchorPreset.MiddleRight, new Vector2(-edge, 0), new Vector2(padWidth, 46), Palette.Slate, Palette.Ink, null, 26, padding: padding);
            p.RectTransform!.Pivot = new Vector2(1f, 0.5f);
            // Shares the list with the keyboard's slots, so Pad is what tells this entry from the
            // action's key in slot 0.
            ui.keys.Add(new OptionsScreen.KeySlot { Button = p, Caption = p.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!, Action = actions[i], Slot = 0, Pad = true });
        }
        // Follows the longer left column. Seven rows put it at 7 * 62 + 4 = 438 and its end at
        // 498, just within the page's 500; an eighth row would push it past that.
        var foot = UiFactory.CreateChild(page, "KeysFoot").Place(AnchorPreset.StretchTop, 0, half * step + 4, 0, 60);
        ui.notice = UiFactory.CreateChild(foot, "txt_OptionsNotice").SetAnchorsStretch(20, 0, 330, 0).AddLabel("", 26, TextAlign.MiddleLeft, Palette.Muted);
        ui.notice.Wrap = true;
        ui.resetKeys = PanelButton(foot, "btn_ResetKeys", "RESET KEYS", AnchorPreset.MiddleRight, new Vector2(-16, 0), new Vector2(290, 56), Palette.Slate, Palette.Ink, null, 28);
        ui.resetKeys.RectTransform!.Pivot = new Vector2(1f, 0.5f);
    }

    // The row's name: the previous weapon's shortened, so three buttons fit beside it in a small window.
    private static string RowName(FPAction action) => action == FPAction.PreviousWeapon ? "PREV. WEAPON" : FPBindings.Describe(action).ToUpperInvariant();

    private static void AudioPage(OptionsScreen ui, RectTransform page)
    {
        (ui.masterVolume, ui.masterVolumeValue) = SliderRow(Row(page, 0, "MASTER VOLUME", "Everything the game plays"), "opt_MasterVolume", 0f, 1f, 0.05f);
        (ui.musicVolume, ui.musicVolumeValue) = SliderRow(Row(page, 1, "MUSIC VOLUME", "Menu and city music"), "opt_MusicVolume", 0f, 1f, 0.05f);
        (ui.effectsVolume, ui.effectsVolumeValue) = SliderRow(Row(page, 2, "EFFECTS VOLUME", "Shots, steps, zombies and buttons"), "opt_EffectsVolume", 0f, 1f, 0.05f);
        var note = Row(page, 3, "MUTES", "");
        UiFactory.CreateChild(note, "txt_Mutes").SetAnchorsStretch(560, 0, 40, 0)
            .AddLabel("The music and sound switches in Settings still silence these.", 28, TextAlign.MiddleLeft, Palette.Muted);
    }

    private static void InterfacePage(OptionsScreen ui, RectTransform page)
    {
        RectTransform Compact(int index, string title, string hint) => Row(page, index, title, hint, CompactHeight, CompactStep);
        ui.textSize = Choice(Compact(0, "TEXT SIZE", "Menus and the HUD, as far as each box allows"), "opt_TextSize");
        ui.crosshairColor = Choice(Compact(1, "CROSSHAIR COLOUR", "Over a zombie it turns red"), "opt_CrosshairColor");
        (ui.crosshairSize, ui.crosshairSizeValue) = SliderRow(Compact(2, "CROSSHAIR SIZE", "From half to twice its size"), "opt_CrosshairSize",
            GameOptions.MinCrosshairSize, GameOptions.MaxCrosshairSize, 0.1f);
        ui.colorBlind = Toggle(Compact(3, "COLOUR-BLIND SHAPES", "Chemicals and hit marks get shapes too"), "opt_ColorBlind");
        // Taller than a normal row to hold the well: 148 against 136 leaves 6 above and below.
        // From its top at 336 it ends at 484, inside the page.
        var preview = Row(page, 4, "PREVIEW", "", RowHeight + 60, CompactStep);
        var well = UiFactory.CreateChild(preview, "PreviewWell").Place(AnchorPreset.MiddleRight, -40, 0, 520, 136);
        well.Pivot = new Vector2(1f, 0.5f);
        Decor(well.AddImage(Color.FromHex("#1B2530")), 20);
        ui.crosshairPreview = Decor(UiFactory.CreateChild(well, "img_CrosshairPreview").Place(AnchorPreset.Center, 0, 0, 72, 72).AddImage(Color.White, HudArt.Crosshair), 0);
    }

    private static void GamePage(OptionsScreen ui, RectTransform page)
    {
        ui.difficulty = Choice(Row(page, 0, "DIFFICULTY", ui.inLevel ? "Set for this run; change it from the menu" : "Zombies, boss and supplies, from the next start"),
            "opt_Difficulty");
        // Covers the places of rows 1 and 2: it is 188 high, from 100 to 288. That is why the
        // camera shake row below has index 3, which starts at 300 and keeps the usual gap of 12.
        var about = Row(page, 1, "WHAT CHANGES", "", RowHeight + RowStep);
        var text = UiFactory.CreateChild(about, "txt_Difficulty").SetAnchorsStretch(560, 10, 40, 10)
            .AddLabel("Easy: fewer and weaker zombies, more food and water, half the XP. Hard: more of them, tougher and harder hitting, scarce supplies, half as much XP again.",
                28, TextAlign.MiddleLeft, Palette.Muted);
        text.Wrap = true;
        ui.cameraShake = Toggle(Row(page, 3, "CAMERA SHAKE", "Blows shake and jolt the view"), "opt_CameraShake");
    }

    // ---- rows and controls ----

    private static RectTransform Row(RectTransform page, int index, string title, string hint, float height = RowHeight, float step = RowStep)
    {
        var row = UiFactory.CreateChild(page, "Row_" + title.Replace(' ', '_')).Place(AnchorPreset.StretchTop, 0, index * step, 0, height);
        Decor(row.AddImage(Palette.Row), 22);
        // The title and its hint share the plate, one above the other (closer together on a short one), each in a
        // box of its own with room for the smallest readable text.
        var compact = height < RowHeight;
        // Top of the title and top of the hint. A compact plate of 78 gives the title 41 - 4 = 37
        // and the hint 78 - 41 - 4 = 33; a normal one of 88 gives 44 and 34. Without a hint
        // neither number is used and the title is centred over the full height.
        var (top, split) = compact ? (4f, 41f) : (6f, 50f);
        BoldLine(UiFactory.CreateChild(row, "Label").Place(AnchorPreset.TopLeft, 36, hint.Length > 0 ? top : 0, 620, hint.Length > 0 ? split - top : height)
            .AddLabel(title, 36, TextAlign.MiddleLeft, Palette.Ink));
        if (hint.Length > 0)
            UiFactory.CreateChild(row, "Hint").Place(AnchorPreset.TopLeft, 36, split, 760, height - split - 4).AddLabel(hint, 26, TextAlign.MiddleLeft, Palette.Muted).Wrap = false;
        // Makes the offsets above count from the top left corner of the title and the hint. It
        // runs before callers add their controls to the row, so those keep the right-hand pivots
        // they set themselves.
        foreach (var child in row.Transform.Children)
            if (child.SceneObject.GetComponent<RectTransform>() is { } rt) rt.Pivot = Vector2.Zero;
        return row;
    }

    internal static OptionChoice Choice(RectTransform row, string name)
    {
        var rt = UiFactory.CreateChild(row, name).Place(AnchorPreset.MiddleRight, -40, 0, 560, 66);
        rt.Pivot = new Vector2(1f, 0.5f);
        var face = rt.AddImage(Palette.Well);
        face.CornerRadius = 20;
        var choice = rt.SceneObject.AddComponent<OptionChoice>();
        choice.TargetGraphic = face;
        choice.HighlightedColor = new Color(1.6f, 1.6f, 1.6f);
        choice.DisabledColor = new Color(0.7f, 0.7f, 0.7f, 0.45f);
        choice.valueText = BoldLine(UiFactory.CreateChild(rt, "Value").SetAnchorsStretch(80, 0, 80, 0).AddLabel("", 32, TextAlign.MiddleCenter, Palette.Ink));
        // OptionChoice connects the arrows' clicks in its OnCreate, so both have to be assigned by
        // the time that runs. They are 64 wide and set in by 6, ending 10 short of the value text,
        // which is inset by 80.
        choice.previous = Arrow(rt, "Previous", "◀", AnchorPreset.MiddleLeft, new Vector2(6, 0));
        choice.next = Arrow(rt, "Next", "▶", AnchorPreset.MiddleRight, new Vector2(-6, 0));
        return choice;
    }

    private static Button Arrow(RectTransform choice, string name, string glyph, AnchorPreset anchor, Vector2 at)
    {
        var rt = UiFactory.CreateChild(choice, name).Place(anchor, at, new Vector2(64, 54));
        rt.Pivot = new Vector2(anchor == AnchorPreset.MiddleLeft ? 0f : 1f, 0.5f);
        var button = Styled(rt.AddButton(color: Palette.SlateLight), 16);
        // Keeps keyboard and pad focus on the choice itself, whose Move turns Left and Right into
        // steps. The arrows are for the pointer only.
        button.Navigable = false;
        // Seen at either end of the list, where OptionChoice disables the arrow that has nowhere
        // to go.
        button.DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.35f);
        BoldLine(UiFactory.CreateChild(rt, "Text").SetAnchorsStretch().AddLabel(glyph, 28, TextAlign.MiddleCenter, Palette.Ink));
        return button;
    }

    private static Button Toggle(RectTransform row, string name)
    {
        // "ON" and its colour are only the starting look; the button has no click listener or
        // state of its own here.
        var b = PanelButton(row, name, "ON", AnchorPreset.MiddleRight, new Vector2(-40, 0), new Vector2(200, 66), Palette.Toxic, Palette.Dark, null, 32);
        b.RectTransform!.Pivot = new Vector2(1f, 0.5f);
        return b;
    }

    private static (Slider Slider, Label Value) SliderRow(RectTransform row, string name, float min, float max, float step)
    {
        var slider = UiFactory.CreateSlider(row, name, min, max, min, Palette.Well, Palette.Toxic, Palette.Ink);
        slider.RectTransform!.Place(AnchorPreset.MiddleRight, -40, 0, 420, 36).Pivot = new Vector2(1f, 0.5f);
        // RaycastTarget is set after Decor so that the track takes the pointer whatever Decor
        // leaves it at.
        Decor(slider.GetComponent<Image>()!, 18).RaycastTarget = true;
        slider.FillRect!.SceneObject.GetComponent<Image>()!.CornerRadius = 18;
        slider.HandleRect!.SizeDelta = new Vector2(44, 20);
        slider.HandleRect.SceneObject.GetComponent<Image>()!.CornerRadius = 22;
        // How far one press of a key or the pad moves the value. For the volumes, 0.05 over a
        // range of 0 to 1 makes 20 presses from end to end.
        slider.KeyStep = step;
        // The slider's right edge is at -40 and it is 420 wide, so it begins at -460. The number
        // ends at -480, 20 to its left, and is right-aligned so that it stays next to the track as
        // its length changes.
        var value = BoldLine(UiFactory.CreateChild(row, name + "Value").Place(AnchorPreset.MiddleRight, -480, 0, 120, 50)
            .AddLabel("", 32, TextAlign.MiddleRight, Palette.Toxic));
        value.RectTransform!.Pivot = new Vector2(1f, 0.5f);
        return (slider, value);
    }

    private static Button PanelButton(RectTransform parent, string name, string caption, AnchorPreset anchor, Vector2 position, Vector2 size,
        Color face, Color ink, Texture2D? glyph, float fontSize) =>
        CaptionButton(parent, name, caption, anchor, position, size, face, ink, glyph, fontSize);
}
