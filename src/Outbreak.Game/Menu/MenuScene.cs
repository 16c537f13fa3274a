/*
 * Assembles the menu's object tree in one synchronous pass and leaves the behaviour to the
 * components it attaches. Build creates the canvas, the bar and the empty screens first, then
 * hands each screen's rect to a builder that adds the screen's component, lays out its widgets and
 * stores them in that component's public fields. The order matters twice over: later siblings
 * cover earlier ones, and some builders need objects made before them, such as the loading panel
 * for the main screen and the top bar for the profile. No state is kept here after Build returns;
 * what lives on is the tree, its listeners and the references the components hold. The private
 * helpers at the end give buttons, captions and titles one look.
 */
using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Game.Art;
using Outbreak.Game.Core;
using Outbreak.Game.Options.Screens;
using Outbreak.Game.Store;
using Outbreak.Game.Ui;
using Outbreak.Sdk.DailyReward;
using static Outbreak.Game.Style.Theme;
using static Outbreak.Game.Ui.SceneKit;

namespace Outbreak.Game.Menu;

/// <summary>
/// The menu scene (build index 1): what the scene editor would hold. The UI root's direct children are
/// the screens, named after their screen type, then the fade overlay and the popup; the top bar and the
/// store's top panel sit before the UI root, so the loading screen, the overlay and the popup cover them.
/// </summary>
public static class MenuScene
{
    public const string PrivacyPolicyLink = "https://www.example.com/privacy";
    public const string MoreGamesLink = "https://www.example.com/games";
    /// <summary>
    /// Enforced through the name field's CharacterLimit in BuildProfile. The hint under that field
    /// spells the number out as text, so a new limit needs both changed.
    /// </summary>
    public const int PlayerNameLimit = 16;


    /// <summary>
    /// Runs top to bottom with no way to repeat a step: a second call would add a second canvas,
    /// music object and UI root. The screens are created before any is filled, so their sibling
    /// order is set by the block of Screen calls and not by the order of the Build methods below
    /// it.
    /// </summary>
    public static void Build()
    {
        SceneKit.AddConfiguration();
        SceneKit.AddButtonClick();
        // The object takes its name from a constant on UISetting, so that both sides share one
        // spelling; a literal here could drift away from it.
        var music = new SceneObject(UISetting.MainSoundObjectName);
        var source = music.AddComponent<AudioSource>();
        source.Clip = Sounds.MenuTheme;
        source.Loop = true;
        source.Volume = 0.45f;
        source.PlayOnCreate = true;
        source.Channel = AudioChannel.Music;
        music.AddComponent<AudioListener>();

        var canvas = SceneKit.AddCanvas("MenuCanvas");
        // The screens are laid out for 1920x1080: a wider or taller window adds room round them instead of
        // pushing their rows into each other (the difficulty onto play).
        canvas.KeepReferenceInView = true;
        // First child of the canvas, so that everything added afterwards is drawn over it.
        SceneKit.AddBackground(canvas);
        var canvasRect = canvas.RectTransform!;

        // Built before the screens because BuildProfile later attaches a component to this bar's
        // picture and reads img_ProfilePic without a null check.
        var topBar = BuildTopBar(canvasRect);
        var pnlTop = BuildTopPanel(canvasRect);

        var root = UiFactory.CreateChild(canvasRect, "UIRoot").SetAnchorsStretch();
        var manager = root.SceneObject.AddComponent<UIManager>();
        // The panel lives outside the UI root, so the manager gets it by reference and not by
        // looking among its own children.
        manager.pnl_Top = pnlTop;
        root.SceneObject.AddComponent<SaveProblemNotice>();

        var main = Screen(root, UIScreenType.Main, visible: true);
        var settings = Screen(root, UIScreenType.Settings);
        var store = Screen(root, UIScreenType.Store);
        var profile = Screen(root, UIScreenType.UserProfile);
        // The loading screen stays at full opacity but holds nothing until its panel is switched on,
        // which also starts the load (the main screen still comes first among the visible screens).
        var loading = Screen(root, UIScreenType.Loading, visible: true);
        var loadingGO = UiFactory.CreateChild(loading, "loadingGO").SetAnchorsStretch();
        // Switched off before BuildLoading puts its components on it. LoadingTip chooses its text
        // in OnEnable, so the panel has to go from off to on after the run is chosen; a panel left
        // on from the start would show the tip for whatever run was current at build time.
        loadingGO.SceneObject.SetActive(false);
        var arsenal = Screen(root, UIScreenType.Arsenal);
        var daily = Screen(root, UIScreenType.DailyBonus);
        var options = Screen(root, UIScreenType.Options);

        // Takes the inner loading panel, not the loading screen: the screen stays active, and the
        // panel is what has to be switched on.
        BuildMain(main, loadingGO.SceneObject);
        BuildSettings(settings);
        BuildStore(store);
        BuildProfile(profile, topBar);
        BuildLoading(loadingGO);
        BuildArsenal(arsenal);
        BuildDailyBonus(daily);
        OptionsContent.BuildScreen(options);
        // Comes after BuildSettings, since it adds to a screen whose panel and rows must already
        // be there.
        OptionsContent.AddMenuEntry(settings);
        // Fade and then popup, as the last two children: the fade covers the screens, and the
        // popup stays readable above the fade.
        BuildFade(root);
        BuildPopup(root);
    }

    // ---- top bar and top panel ----

    private static UITopBar BuildTopBar(RectTransform parent)
    {
        // The bar is 120 high, and BuildTopPanel starts its strip at y 120, right under it. Change
        // the two numbers together or the strips overlap or part.
        var rt = UiFactory.CreateChild(parent, "TopBar").Place(AnchorPreset.StretchTop, 0, 0, 0, 120);
        var bar = rt.SceneObject.AddComponent<UITopBar>();
        var strip = UiFactory.CreateChild(rt, "Strip").SetAnchorsStretch().AddImage(Color.FromHex("#05080AD0"));
        strip.RaycastTarget = false;
        var line = UiFactory.CreateChild(rt, "Line").Place(AnchorPreset.StretchBottom, 0, 0, 0, 3).AddImage(Palette.Edge);
        line.RaycastTarget = false;

        // RoundButton centres the button on its position, so this one spans x 28 to 112 (70 ± 42)
        // and clears the profile block that starts at 134. A null caption means that no label is
        // made.
        var back = RoundButton(rt, "btn_TopBack", MenuIcons.Back, AnchorPreset.MiddleLeft, new Vector2(70, 0), 84, Palette.Slate, null);
        back.OnClick.AddListener(bar.OnBack);

        // Name, level and progress; the whole block opens the profile.
        var user = UiFactory.CreateChild(rt, "btn_UserProfile").Place(AnchorPreset.MiddleLeft, 134, 0, 560, 96);
        // With the pivot on the left edge, the x given to Place is where the block begins, not its
        // middle. The same is done for the children below, whose x values are therefore left edges
        // too.
        user.Pivot = new Vector2(0, 0.5f);
        var userButton = Styled(user.AddButton(color: Palette.Pill), 48);
        // The ring spans 4 to 96 and the picture laid over it 8 to 92, so a band 4 wide shows
        // round the picture. The radius 46 is half of 92, which makes the square a circle.
        var picRing = Decor(UiFactory.CreateChild(user, "PicRing").Place(AnchorPreset.MiddleLeft, 4, 0, 92, 92).AddImage(Palette.Toxic), 46);
        picRing.RectTransform!.Pivot = new Vector2(0, 0.5f);
        var pic = UiFactory.CreateChild(user, "img_ProfilePic").Place(AnchorPreset.MiddleLeft, 8, 0, 84, 84)
            .AddImage(Color.White, MenuIcons.Avatar(0));
        pic.RectTransform!.Pivot = new Vector2(0, 0.5f);
        // The picture is decoration on a button, so it is kept from catching the pointer in the
        // button's place.
        pic.RaycastTarget = false;
        var name = Text(UiFactory.CreateChild(user, "txt_UserName").Place(AnchorPreset.TopLeft, 112, 8, 420, 46), "Survivor", 34, Palette.Ink, TextAlign.MiddleLeft);
        name.RectTransform!.Pivot = Vector2.Zero;
        name.Bold = true;
        // "LV" and the level side by side, each with room for the smallest readable text.
        var badge = UiFactory.CreateChild(user, "LevelBadge").Place(AnchorPreset.TopLeft, 112, 56, 112, 36);
        badge.Pivot = Vector2.Zero;
        Decor(badge.AddImage(Palette.Amber), 18);
        BoldLine(Text(UiFactory.CreateChild(badge, "Caption").SetAnchorsStretch(8, 0, 64, 0), "LV", 20, Palette.Dark, TextAlign.MiddleLeft));
        var level = BoldLine(Text(UiFactory.CreateChild(badge, "txt_UserLevelValue").SetAnchorsStretch(54, 0, 6, 0), "1", 24, Palette.Dark, TextAlign.MiddleLeft));
        // The track starts 10 after the level badge (112 + 112 = 224, then 234) and ends at 532,
        // the same right edge as the name above it (112 + 420).
        var track = UiFactory.CreateChild(user, "LevelTrack").Place(AnchorPreset.TopLeft, 234, 64, 298, 20);
        track.Pivot = Vector2.Zero;
        Decor(track.AddImage(Palette.Well), 10);
        // An inset of 3 on each side leaves a fill 14 high inside the 20 high track, and 7 is half
        // of that, so the fill's ends are as round as the track's.
        var fill = Decor(UiFactory.CreateChild(track, "img_LevelBar").SetAnchorsStretch(3, 3, 3, 3).AddImage(Palette.Toxic), 7);
        // Empty until the bar's component sets the real progress through img_LevelBar.
        fill.FillAmount = 0f;

        // The two pills are 330 apart and 300 wide, which leaves 30 between them. A third would go
        // at x -700.
        var gold = Pill(rt, "btn_Gold", MenuIcons.Gold, new Vector2(-40, 0), out var goldText);
        var cash = Pill(rt, "btn_Cash", MenuIcons.Cash, new Vector2(-370, 0), out var cashText);

        // Pill and the code above only create the widgets. UITopBar reaches them through these
        // fields, so a widget left out here stays at its placeholder text or picture.
        bar.btn_UserProfile = userButton;
        bar.btn_Cash = cash;
        bar.btn_Gold = gold;
        bar.img_LevelBar = fill;
        bar.img_ProfilePic = pic;
        bar.txt_UserLevelValue = level;
        bar.txt_UserName = name;
        bar.txt_UserCashInHand = cashText;
        bar.txt_UserGoldInHand = goldText;
        return bar;
    }

    /// <summary>A balance display on the right of the bar: icon, amount and a plus that says "get more".</summary>
    private static Button Pill(RectTransform bar, string name, Texture2D icon, Vector2 position, out Label amount)
    {
        var rt = UiFactory.CreateChild(bar, name).Place(AnchorPreset.MiddleRight, position, new Vector2(300, 80));
        var button = Styled(rt.AddButton(color: Palette.Pill), 40);
        // Any name other than "btn_Cash" gets the gold label's name, so a third kind of pill needs
        // its own case here or two labels will share a name.
        var labelName = name == "btn_Cash" ? "txt_UserCashInHand" : "txt_UserGoldInHand";
        // The insets keep the number clear of its neighbours: the icon ends at 90 and the text
        // starts at 96; the plus takes the last 64 (12 + 52) and the text stops 70 from the right.
        // That leaves 134 of the 300 for the amount.
        amount = BoldLine(Text(UiFactory.CreateChild(rt, labelName).SetAnchorsStretch(96, 0, 70, 0), "0", 38, Palette.Ink, TextAlign.MiddleLeft));
        var img = UiFactory.CreateChild(rt, "Icon").Place(AnchorPreset.MiddleLeft, 6, 0, 84, 84).AddImage(Color.White, icon);
        img.RectTransform!.Pivot = new Vector2(0, 0.5f);
        img.RaycastTarget = false;
        var plus = UiFactory.CreateChild(rt, "Plus").Place(AnchorPreset.MiddleRight, -12, 0, 52, 52);
        Decor(plus.AddImage(Palette.Toxic), 26);
        // The top inset of -4 makes the text box 56 high in a 52 high circle, which lifts the
        // centred sign by 2.
        Text(UiFactory.CreateChild(plus, "Text").SetAnchorsStretch(0, -4, 0, 0), "+", 44, Palette.Dark, TextAlign.MiddleCenter).Bold = true;
        return button;
    }

    /// <summary>The strip under the bar shown with the store and arsenal screens.</summary>
    private static SceneObject BuildTopPanel(RectTransform parent)
    {
        var rt = UiFactory.CreateChild(parent, "pnl_Top").Place(AnchorPreset.StretchTop, 0, 120, 0, 76);
        Decor(rt.AddImage(Color.FromHex("#0E1A12E0")), 0);
        Decor(UiFactory.CreateChild(rt, "Line").Place(AnchorPreset.StretchBottom, 0, 0, 0, 3).AddImage(Palette.Edge), 0);
        var icon = UiFactory.CreateChild(rt, "Icon").Place(AnchorPreset.MiddleLeft, 40, 0, 52, 52).AddImage(Palette.Toxic, MenuIcons.Crosshair);
        icon.RectTransform!.Pivot = new Vector2(0, 0.5f);
        icon.RaycastTarget = false;
        // The title ends where the hint begins.
        var title = BoldLine(Text(UiFactory.CreateChild(rt, "txt_TopTitle").Place(AnchorPreset.MiddleLeft, 110, 0, 300, 76), "SUPPLY DEPOT", 38, Palette.Toxic, TextAlign.MiddleLeft));
        title.RectTransform!.Pivot = new Vector2(0, 0.5f);
        Text(UiFactory.CreateChild(rt, "txt_TopHint").SetAnchorsStretch(420, 0, 40, 0), "Weapons, cash and gold for the fight ahead", 30, Palette.Muted, TextAlign.MiddleLeft);
        // Starts hidden; the manager receives the object as pnl_Top and so can show it later.
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }

    // ---- screens ----

    private static RectTransform Screen(RectTransform root, UIScreenType type, bool visible = false)
    {
        // The object's name comes from the enum value, so renaming a UIScreenType member also
        // renames the object in the tree.
        var rt = UiFactory.CreateChild(root, type.ToString()).SetAnchorsStretch();
        rt.SceneObject.AddComponent<CanvasGroup>();
        var screen = rt.SceneObject.AddComponent<UIScreen>();
        screen.screenID = type;
        // The visible argument is only recorded on the UIScreen component. Nothing is deactivated
        // here, so a screen that starts hidden is still an active object whose components can run.
        screen.visibility = visible;
        return rt;
    }

    private static void BuildMain(RectTransform screen, SceneObject loadingGO)
    {
        // The component is added first and its fields are filled as the widgets are made, because
        // the continue panel and the mode selection built at the end take this ui as an argument.
        var ui = screen.SceneObject.AddComponent<UIMain>();
        ui.link_PrivacyPolicy = PrivacyPolicyLink;
        ui.link_MoreGames = MoreGamesLink;
        ui.loadingGO = loadingGO;

        ScreenTitle(screen, "OUTBREAK FORMULA", 150, TextSize.Title);
        Text(UiFactory.CreateChild(screen, "Tagline").Place(AnchorPreset.TopCenter, 0, 330, 1400, 50),
            "Find the four chemicals. Reach the lab. Upload the formula.", 36, Palette.Ink, TextAlign.MiddleCenter);

        // Vertical room around play, measured from the screen's centre with y growing downwards:
        // play is 150 high at 20, so it spans -55 to 95. The difficulty row ends at -76 above it
        // and the row of three buttons starts at 145 below it.
        ui.btn_Play = MenuButton(screen, "btn_Play", "PLAY", AnchorPreset.Center, new Vector2(0, 20), new Vector2(600, 150), Palette.Toxic, Palette.Dark, MenuIcons.Play, 66);
        BuildDifficulty(screen);
        // The keys start on play, though the difficulty sits above it.
        (screen.SceneObject.GetComponent<FocusScope>() ?? screen.SceneObject.AddComponent<FocusScope>()).First = ui.btn_Play;
        // The three buttons are 380 wide and 420 apart, so 40 stays free between neighbours.
        ui.btn_Arsenal = MenuButton(screen, "btn_Arsenal", "ARSENAL", AnchorPreset.Center, new Vector2(-420, 200), new Vector2(380, 110), Palette.Slate, Palette.Ink, MenuIcons.Crosshair, TextSize.SmallButton);
        var missions = MenuButton(screen, "btn_Missions", "MISSIONS", AnchorPreset.Center, new Vector2(0, 200), new Vector2(380, 110), Palette.Slate, Palette.Ink, MenuIcons.Flag, TextSize.SmallButton);
        ui.btn_DailyBonus = MenuButton(screen, "btn_DailyBonus", "DAILY BONUS", AnchorPreset.Center, new Vector2(420, 200), new Vector2(380, 110), Palette.Amber, Palette.Dark, MenuIcons.Gift, TextSize.SmallButton);
        // Missions has no field of its own on UIMain, so its click is wired here and has to play
        // the button sound itself before calling the screen.
        missions.OnClick.AddListener(() =>
        {
            GameConfiguration.PlayButtonSound();
            ui.OnClickMoreMission();
        });

        // Far enough apart that each caption keeps its own box, even at the smallest readable size.
        const float roundStep = RoundCaptionWidth + 10f;
        // The four centres fall at x 110, 340, 570 and 800. With captions 220 wide, the first box
        // spans 0 to 220 and the second 230 to 450. The first already touches the screen's left
        // edge, so a wider caption also needs a larger starting x.
        ui.btn_Setting = RoundButton(screen, "btn_Setting", MenuIcons.Gear, AnchorPreset.BottomLeft, new Vector2(110, -110), 110, Palette.Slate, "SETTINGS");
        ui.btn_RateUs = RoundButton(screen, "btn_RateUs", MenuIcons.Star, AnchorPreset.BottomLeft, new Vector2(110 + roundStep, -110), 110, Palette.Slate, "RATE US");
        ui.btn_PrivacyPolicy = RoundButton(screen, "btn_PrivacyPolicy", MenuIcons.Lock, AnchorPreset.BottomLeft, new Vector2(110 + 2 * roundStep, -110), 110, Palette.Slate, "PRIVACY");
        ui.btn_MoreGames = RoundButton(screen, "btn_MoreGames", MenuIcons.Grid, AnchorPreset.BottomLeft, new Vector2(110 + 3 * roundStep, -110), 110, Palette.Slate, "MORE GAMES");
        ui.btn_NoAds = MenuButton(screen, "btn_NoAds", "NO ADS", AnchorPreset.BottomRight, new Vector2(-205, -60), new Vector2(300, 100), Color.FromHex("#7A4FC8"), Palette.Ink, MenuIcons.NoAds, 38);
        ui.btn_Exit = RoundButton(screen, "btn_Exit", MenuIcons.Power, AnchorPreset.BottomRight, new Vector2(-110, -110), 110, Palette.Danger, "EXIT");

        // Added after the buttons so that its scrim, which fills the screen, covers them; the mode
        // selection comes later still and lies above both.
        ui.continuePanel = BuildContinuePanel(screen, ui);
        ui.moreGames = ModeSelectContent.Build(screen, ui);
    }

    /// <summary>Between the tagline and play: the difficulty the next start plays at, held just above play whatever the window's shape.</summary>
    private static void BuildDifficulty(RectTransform screen)
    {
        var row = UiFactory.CreateChild(screen, "DifficultyRow").Place(AnchorPreset.Center, 0, -109, 660, 66);
        // The right inset of 440 leaves 220 of the 660 wide row for the caption. The choice takes
        // 420 of the rest, so 20 remains between the two.
        BoldLine(Text(UiFactory.CreateChild(row, "txt_DifficultyCaption").SetAnchorsStretch(0, 0, 440, 0), "DIFFICULTY", 32, Palette.Muted, TextAlign.MiddleRight));
        var choice = OptionsContent.Choice(row, "opt_PlayDifficulty");
        // Replaces the position and size that OptionsContent.Choice gave the control, so that it
        // fits this row's height of 66.
        choice.RectTransform!.AnchoredPosition = Vector2.Zero;
        choice.RectTransform.SizeDelta = new Vector2(420, 66);
        // The field must be set before the component's OnCreate runs. It subscribes through a null
        // check, so a missing choice raises no error: the row would simply stop showing and
        // storing the difficulty.
        row.SceneObject.AddComponent<DifficultyChoice>().choice = choice;
    }

    /// <summary>
    /// Returns the panel hidden, for UIMain to show when it is needed. Continue and new game go to
    /// methods on UIMain, while closing only hides the panel again and so leaves the saved game and
    /// the run setup alone.
    /// </summary>
    private static SceneObject BuildContinuePanel(RectTransform screen, UIMain ui)
    {
        var rt = UiFactory.CreateChild(screen, "continuePanel").SetAnchorsStretch();
        rt.AddImage(Palette.MenuScrim);
        var panel = Panel(rt, "Panel", new Vector2(0, 30), new Vector2(960, 470));
        Heading(panel, "SAVED GAME FOUND");
        Text(UiFactory.CreateChild(panel, "Message").Place(AnchorPreset.TopCenter, 0, 140, 820, 110),
            "Pick up at your last objective, or start the city over?", 38, Palette.Ink, TextAlign.MiddleCenter);
        var cont = MenuButton(panel, "btn_Continue", "CONTINUE", AnchorPreset.BottomCenter, new Vector2(-210, -Spacing.Margin), new Vector2(380, 110), Palette.Toxic, Palette.Dark, MenuIcons.Play, TextSize.Button);
        var fresh = MenuButton(panel, "btn_NewGame", "NEW GAME", AnchorPreset.BottomCenter, new Vector2(210, -Spacing.Margin), new Vector2(380, 110), Palette.Slate, Palette.Ink, null, TextSize.Button);
        cont.OnClick.AddListener(ui.ContinueBtn);
        fresh.OnClick.AddListener(ui.StartNew);
        var close = CloseButton(panel, "btn_CloseContinue");
        close.OnClick.AddListener(() =>
        {
            GameConfiguration.PlayButtonSound();
            rt.SceneObject.SetActive(false);
        });
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }

    private static void BuildSettings(RectTransform screen)
    {
        // The component gets both pictures of each switch because the buttons below are created
        // with the "on" picture, whatever the stored setting is.
        var ui = screen.SceneObject.AddComponent<UISetting>();
        ui.spr_MusicOn = MenuIcons.MusicOn;
        ui.spr_MusicOff = MenuIcons.MusicOff;
        ui.spr_SoundOn = MenuIcons.SoundOn;
        ui.spr_SoundOff = MenuIcons.SoundOff;

        var panel = Panel(screen, "Panel", new Vector2(0, 60), new Vector2(960, 900));
        Heading(panel, "SETTINGS");
        // Rows are placed by their distance from the panel's top: 135, 275, 415 and 555. The step
        // of 140 leaves 10 between rows 130 high.
        ui.btn_Music = SettingRow(panel, "MUSIC", "Menu and level music", 135, "btn_Music", MenuIcons.MusicOn);
        ui.btn_Sound = SettingRow(panel, "SOUND", "Every sound of the game", 275, "btn_Sound", MenuIcons.SoundOn);

        var row = SettingRowBase(panel, "SENSITIVITY", "Camera turn speed", 415);
        // Created with the stored sensitivity as its value, and the listener is added only at the
        // end, so the starting value is not reported back as a change by the player.
        var slider = UiFactory.CreateSlider(row, "slider_Sensitivity", GameConfiguration.MinSensitivity, GameConfiguration.MaxSensitivity,
            GameConfiguration.GetSensitivity(), Palette.Well, Palette.Toxic, Palette.Ink);
        slider.RectTransform!.Place(AnchorPreset.MiddleRight, -40, 0, 360, 36);
        // Half of the track's height of 36, so its ends are round; the 22 used for the handle is
        // likewise half of its width of 44.
        Decor(slider.GetComponent<Image>()!, 18);
        slider.FillRect!.SceneObject.GetComponent<Image>()!.CornerRadius = 18;
        slider.HandleRect!.SizeDelta = new Vector2(44, 20);
        slider.HandleRect.SceneObject.GetComponent<Image>()!.CornerRadius = 22;
        slider.OnValueChanged.AddListener(ui.OnSensitivity);

        // The hint says what was chosen; UISetting fills it in.
        var privacy = SettingRowBase(panel, "AD PRIVACY", "", 555);
        // Depends on SettingRowBase naming its second label "Hint"; with another name there, Find
        // has nothing to return and building the menu fails here. The rename comes after the
        // lookup and gives the label a name of its own among the rows.
        var hint = privacy.SceneObject.Transform.Find("Hint")!.SceneObject;
        hint.Name = "txt_AdPrivacy";
        ui.txt_AdPrivacy = hint.GetComponent<Label>();
        ui.btn_AdPrivacy = MenuButton(privacy, "btn_AdPrivacy", "CHANGE", AnchorPreset.MiddleRight, new Vector2(-40, 0), new Vector2(250, 90),
            Palette.SlateLight, Palette.Ink, MenuIcons.Lock, 34);

        ui.btn_Done = MenuButton(panel, "btn_Done", "DONE", AnchorPreset.BottomCenter, new Vector2(0, -Spacing.Margin), new Vector2(360, 110), Palette.Toxic, Palette.Dark, null, TextSize.LargeButton);
    }

    /// <summary>
    /// Makes a row without a control and returns it for the caller to fill on the right. The width
    /// is relative to the panel, so -2 * Spacing.Margin leaves one margin on each side. Both texts
    /// stop 420 from the right edge, which clears the widest control: the sensitivity slider
    /// reaches 400 in (40 + 360).
    /// </summary>
    private static RectTransform SettingRowBase(RectTransform panel, string title, string hint, float y)
    {
        var row = UiFactory.CreateChild(panel, "Row_" + title).Place(AnchorPreset.StretchTop, 0, y, -2 * Spacing.Margin, 130);
        Decor(row.AddImage(Palette.Row), Spacing.RowRadius);
        // Title and hint share the 130 high row: the title spans 18 to 66 and the hint 70 to 114.
        var label = Text(UiFactory.CreateChild(row, "Label").SetAnchorsStretch(Spacing.Margin, 18, 420, 64), title, TextSize.RowTitle, Palette.Ink, TextAlign.MiddleLeft);
        label.Bold = true;
        Text(UiFactory.CreateChild(row, "Hint").SetAnchorsStretch(Spacing.Margin, 70, 420, 16), hint, TextSize.Hint, Palette.Muted, TextAlign.MiddleLeft);
        return row;
    }

    /// <summary>
    /// A row whose control is a picture button. It wires no click; the caller stores the returned
    /// button in UISetting. At 110 high, the button leaves 10 above and below in the row.
    /// </summary>
    private static Button SettingRow(RectTransform panel, string title, string hint, float y, string name, Texture2D picture)
    {
        var row = SettingRowBase(panel, title, hint, y);
        var rt = UiFactory.CreateChild(row, name).Place(AnchorPreset.MiddleRight, -40, 0, 110, 110);
        rt.Pivot = new Vector2(1, 0.5f);
        var button = rt.AddButton();
        button.TargetGraphic!.Texture = picture;
        Tints(button);
        return button;
    }

    private static void BuildStore(RectTransform screen) => StoreContent.BuildStore(screen);

    private static void BuildArsenal(RectTransform screen) => StoreContent.BuildArsenal(screen);

    /// <summary>
    /// Placed against the screen's bottom edge, for a screen without a panel, as the daily bonus
    /// is. The profile makes its own back button inside its panel.
    /// </summary>
    private static Button BackButton(RectTransform screen) =>
        MenuButton(screen, "btn_Back", "BACK", AnchorPreset.BottomCenter, new Vector2(0, -70), new Vector2(340, 110), Palette.Slate, Palette.Ink, MenuIcons.Back, TextSize.Button);

    /// <summary>
    /// Needs the finished top bar, since the bar's small picture is tied to the large one at the
    /// end.
    /// </summary>
    private static void BuildProfile(RectTransform screen, UITopBar topBar)
    {
        var ui = screen.SceneObject.AddComponent<UIProfile>();
        var panel = Panel(screen, "Panel", new Vector2(0, 50), new Vector2(1440, 760));
        Heading(panel, "PLAYER PROFILE");

        // Left: the chosen picture large, with the level under it.
        var ring = UiFactory.CreateChild(panel, "PictureRing").Place(AnchorPreset.TopLeft, 80, 150, 330, 330);
        ring.Pivot = Vector2.Zero;
        Decor(ring.AddImage(Palette.Toxic), 165);
        // Avatar 0 is only the starting picture. The stored pick arrives when the icon with the
        // matching index starts and calls ChangeIcon on the screen.
        var big = UiFactory.CreateChild(ring, "img_UserProfile").SetAnchorsStretch(10, 10, 10, 10).AddImage(Color.White, MenuIcons.Avatar(0));
        big.RaycastTarget = false;
        var rank = UiFactory.CreateChild(panel, "RankBadge").Place(AnchorPreset.TopLeft, 105, 510, 280, 100);
        rank.Pivot = Vector2.Zero;
        Decor(rank.AddImage(Palette.Amber), 28);
        BoldLine(Text(UiFactory.CreateChild(rank, "Caption").SetAnchorsStretch(20, 0, 150, 0), "LEVEL", 30, Palette.Dark, TextAlign.MiddleLeft));
        var rankText = BoldLine(Text(UiFactory.CreateChild(rank, "txt_userRank").SetAnchorsStretch(134, 0, 16, 0), "1", 54, Palette.Dark, TextAlign.MiddleCenter));

        // Right: the name and the icons to choose from.
        Text(UiFactory.CreateChild(panel, "NameCaption").Place(AnchorPreset.TopLeft, 500, 150, 860, 50), "PLAYER NAME", 34, Palette.Muted, TextAlign.MiddleLeft)
            .RectTransform!.Pivot = Vector2.Zero;
        var field = UiFactory.CreateInputField(panel, "input_PlayerName", "Enter your name", 44, Palette.Well, Palette.Ink);
        field.RectTransform!.Place(AnchorPreset.TopLeft, 500, 205, 860, 96).Pivot = Vector2.Zero;
        Decor(field.GetComponent<Image>()!, 20);
        field.Placeholder!.Color = Palette.Muted;
        field.CaretColor = Palette.Toxic;
        field.CharacterLimit = PlayerNameLimit;
        field.HighlightedColor = new Color(1.25f, 1.25f, 1.25f);
        // The edited text is dropped here because OnNameChanged takes no argument.
        field.OnEndEdit.AddListener(_ => ui.OnNameChanged());
        var hint = Text(UiFactory.CreateChild(panel, "NameHint").Place(AnchorPreset.TopLeft, 500, 308, 860, 40), "Press Enter to save, up to 16 letters", 28, Palette.Muted, TextAlign.MiddleLeft);
        hint.RectTransform!.Pivot = Vector2.Zero;

        Text(UiFactory.CreateChild(panel, "IconCaption").Place(AnchorPreset.TopLeft, 500, 380, 860, 50), "CHOOSE YOUR PICTURE", 34, Palette.Muted, TextAlign.MiddleLeft)
            .RectTransform!.Pivot = Vector2.Zero;
        var icons = new ItemProfileIcon[MenuIcons.AvatarCount];
        for (var i = 0; i < icons.Length; i++)
        {
            // Icons are 126 wide with a step of 146, so 20 apart, in one row that does not wrap.
            // Six end at 500 + 5 * 146 + 126 = 1356, inside the 1440 wide panel; a seventh would
            // end at 1502, outside it.
            var rt = UiFactory.CreateChild(panel, "ProfileIcon" + i).Place(AnchorPreset.TopLeft, 500 + i * 146, 440, 126, 126);
            rt.Pivot = Vector2.Zero;
            var button = rt.AddButton();
            button.TargetGraphic!.Texture = MenuIcons.Avatar(i);
            Tints(button);
            // Must be the button's first child: ItemProfileIcon.OnCreate takes child 0 as the
            // tick. Anything inserted before it would be treated as the tick instead.
            var tick = UiFactory.CreateChild(rt, "tick").Place(AnchorPreset.BottomRight, 6, 6, 50, 50).AddImage(Color.White, MenuIcons.Tick);
            tick.RaycastTarget = false;
            tick.SceneObject.SetActive(false);
            var icon = rt.SceneObject.AddComponent<ItemProfileIcon>();
            // One number serves as avatar number, array position and the value compared with the
            // stored profile icon, so reordering the avatars changes the picture that a stored
            // choice brings up.
            icon.index = i;
            // Off until SetReady supplies the screen. If OnStart ran earlier, uiProfile would be
            // null, ChangeIcon would be skipped and the stored picture would not be restored.
            icon.Enabled = false;
            icons[i] = icon;
        }

        var back = MenuButton(panel, "btn_Back", "BACK", AnchorPreset.BottomCenter, new Vector2(0, -Spacing.Margin), new Vector2(340, 110), Palette.Slate, Palette.Ink, MenuIcons.Back, TextSize.Button);

        ui.input_PlayerName = field;
        ui.img_UserProfile = big;
        ui.btn_Back = back;
        ui.txt_userRank = rankText;
        ui.itemProfile = icons;
        ui.nameHint = hint;
        ui.noticeColor = Palette.Amber;

        // The bar's small picture follows the chosen one.
        var mirror = topBar.img_ProfilePic!.SceneObject.AddComponent<ProfilePicture>();
        mirror.source = big;
    }

    /// <summary>
    /// The panel passed in is the inactive child of the loading screen, and both LoadingTip and
    /// Loading are put on it, so switching on that one object brings up the picture, the tip and
    /// the load together.
    /// </summary>
    private static void BuildLoading(RectTransform panel)
    {
        var bg = UiFactory.CreateChild(panel, "Background").SetAnchorsStretch().AddImage(Color.White, MenuArt.Skyline);
        // The colour multiplies the picture, so 0.75 darkens the skyline by a quarter to keep the
        // text readable over it.
        bg.Color = new Color(0.75f, 0.75f, 0.75f);
        UiFactory.CreateChild(panel, "Shade").SetAnchorsStretch().AddImage(Palette.Shade);
        ScreenTitle(panel, "OUTBREAK FORMULA", 260, TextSize.LoadingTitle);
        Text(UiFactory.CreateChild(panel, "txt_Loading").Place(AnchorPreset.Center, 0, 40, 1200, 70), "ENTERING THE CITY...", 50, Palette.Ink, TextAlign.MiddleCenter).Bold = true;
        var tip = Text(UiFactory.CreateChild(panel, "txt_Tip").Place(AnchorPreset.BottomCenter, 0, -250, 1400, 60),
            LoadingTip.MissionTip, TextSize.Body, Palette.Muted, TextAlign.MiddleCenter);
        panel.SceneObject.AddComponent<LoadingTip>().tip = tip;

        var slider = UiFactory.CreateSlider(panel, "loadingSlider", 0f, 1f, 0f, Palette.Well, Palette.Toxic);
        slider.RectTransform!.Place(AnchorPreset.BottomCenter, 0, -160, 1100, 34);
        Decor(slider.GetComponent<Image>()!, 17);
        var fillImage = slider.FillRect!.SceneObject.GetComponent<Image>()!;
        fillImage.CornerRadius = 13;
        slider.FillRect.SetAnchorsStretch();
        // Insetting the fill's parent by 4 leaves 26 of the slider's 34, and the fill's radius of
        // 13 is half of that. The inset goes on the parent because the slider drives the fill
        // itself.
        slider.FillRect.ParentRectTransform!.SetAnchorsStretch(4, 4, 4, 4);
        // A progress bar, not a control: no handle, and the player cannot drag it.
        slider.HandleRect!.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        // Cleared only after the handle's parent has been switched off, as that step reaches the
        // parent through this very reference.
        slider.HandleRect = null;
        slider.TargetGraphic = null;
        slider.Interactable = false;
        // A slider that is not interactable takes its disabled colour; white leaves the bar's own
        // colours unchanged.
        slider.DisabledColor = Color.White;

        var loading = panel.SceneObject.AddComponent<Loading>();
        // The name and the build index on the next line describe the same scene and have to change
        // together.
        loading.sceneName = "LevelScene";
        loading.buildIndex = SceneIndex.Level;
        loading.loadingSlider = slider;
    }

    private static void BuildDailyBonus(RectTransform screen)
    {
        ScreenTitle(screen, "DAILY BONUS", 150, TextSize.ScreenTitle);
        Text(UiFactory.CreateChild(screen, "Tagline").Place(AnchorPreset.TopCenter, 0, 300, 1400, 50),
            "Come back every day: the seventh day in a row pays the most.", TextSize.Body, Palette.Ink, TextAlign.MiddleCenter);
        var holder = UiFactory.CreateChild(screen, "Calendar").Place(AnchorPreset.Center, 0, 50, 1680, 470);
        var calendar = DailyRewardCalendar.Build(holder);
        calendar.ClickSound = GameConfiguration.PlayButtonSound;
        calendar.PrizeClaimed += OnPrizeClaimed;
        // Relies on Screen having put a UIScreen on this object. The button is handed over as the
        // screen's backButton and gets no click listener here.
        screen.SceneObject.GetComponent<UIScreen>()!.backButton = BackButton(screen);
    }

    /// <summary>
    /// Runs when the calendar reports a claimed prize. The cash is added before the popup opens, so
    /// the reward does not depend on how or when the popup is closed. The OK handler has to dismiss
    /// the popup itself.
    /// </summary>
    private static void OnPrizeClaimed(int amount)
    {
        // The top bar counts up to the new balance by itself.
        PlayerState.Current.Cash.Add(amount);
        UIManager.Instance!.ShowPopup(UIPopupType.OneButtonPopup, "Congratulation", "You got " + amount + " coins!",
        [
            new PopupButton("OK", () =>
            {
                GameConfiguration.PlayButtonSound();
                UIManager.Instance!.DismissPopup();
            }),
        ]);
    }

    private static void BuildFade(RectTransform root)
    {
        var rt = UiFactory.CreateChild(root, "Fade").SetAnchorsStretch();
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        // Invisible and open to clicks at the start. The rect covers the whole screen, so if it
        // blocked raycasts while transparent, the menu beneath would not respond.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        rt.AddImage(Color.FromHex("#030507C0"));
        rt.SceneObject.AddComponent<FadeInOut>().useStart = true;
    }

    private static void BuildPopup(RectTransform root)
    {
        var rt = UiFactory.CreateChild(root, "Popup").Place(AnchorPreset.Center, 0, 0, 1060, 580);
        // Scale and alpha both start at zero, so the popup is not seen before it is opened,
        // although its object stays active.
        rt.SceneObject.Transform.LocalScale = Vector3.Zero;
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var audio = rt.SceneObject.AddComponent<AudioSource>();
        audio.Clip = Sounds.PopupOpen;
        audio.Volume = 0.6f;
        var slide = rt.SceneObject.AddComponent<UIElementAnimationController>();
        slide.moveToPos = Vector3.Zero;
        slide.speed = 0.35f;
        slide.type = Ease.OutBack;
        // UIPopup is given no references to its parts, unlike the screen components, so the names
        // and nesting built below are what it has to go by. Keep them when changing the layout.
        rt.SceneObject.AddComponent<UIPopup>();

        // Frame → Header → Title, then Description and the button row as the popup's own children.
        var frame = UiFactory.CreateChild(rt, "Frame").SetAnchorsStretch();
        Decor(frame.AddImage(Palette.Edge), Spacing.PanelRadius);
        var header = UiFactory.CreateChild(frame, "Header").SetAnchorsStretch(Spacing.PanelEdge, Spacing.PanelEdge, Spacing.PanelEdge, Spacing.PanelEdge);
        Decor(header.AddImage(Palette.Body), Spacing.PanelBodyRadius);
        var band = UiFactory.CreateChild(header, "Band").Place(AnchorPreset.StretchTop, 0, Spacing.Inset, -2 * Spacing.Inset, Spacing.HeaderHeight);
        Decor(band.AddImage(Palette.HeaderBand), Spacing.HeaderRadius);
        BoldLine(Text(UiFactory.CreateChild(header, "Title").Place(AnchorPreset.StretchTop, 0, Spacing.Inset, -60, Spacing.HeaderHeight), "", 50, Palette.Toxic, TextAlign.MiddleCenter));
        // The bottom inset of 170 clears the button row, which takes 150 (40 + 110), and leaves 20
        // between text and buttons. Of the popup's height of 580, 270 remains for the message.
        var description = Text(UiFactory.CreateChild(rt, "Description").SetAnchorsStretch(70, 140, 70, 170), "", 40, Palette.Ink, TextAlign.MiddleCenter);

        var buttons = UiFactory.CreateChild(rt, "Buttons").Place(AnchorPreset.StretchBottom, 0, -40, -80, 110);
        var row = buttons.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 40;
        row.ChildAlignment = TextAlign.MiddleCenter;
        // Three buttons are made up front with empty captions and no click action. They just fit:
        // 3 * 290 plus two gaps of 40 is 950, and the row is 1060 - 80 = 980 wide. The first has
        // the highlighted face, so the main answer belongs in the first place.
        for (var i = 1; i <= 3; i++)
        {
            var face = i == 1 ? Palette.Toxic : Palette.SlateLight;
            var ink = i == 1 ? Palette.Dark : Palette.Ink;
            var b = UiFactory.CreateButton(buttons, "Button" + i, "", null, TextSize.LargeButton, face, ink);
            b.RectTransform!.SizeDelta = new Vector2(290, 104);
            Styled(b, 30);
            b.GetComponentInChildren<Label>()!.Bold = true;
        }
    }

    // ---- house style ----

    /// <summary>The house title, renamed so that "Title" names only the popup's.</summary>
    private static void ScreenTitle(RectTransform parent, string text, float y, float size) =>
        SceneKit.AddTitle(parent, text, y, size).SceneObject.Name = "txt_Title";

    /// <summary>
    /// Returns the button without a click action; the caller decides what closing means.
    /// </summary>
    private static Button CloseButton(RectTransform panel, string name)
    {
        var rt = UiFactory.CreateChild(panel, name).Place(AnchorPreset.TopRight, -30, 30, 76, 76);
        var button = Styled(rt.AddButton(color: Palette.SlateLight), 38);
        Text(UiFactory.CreateChild(rt, "Text").SetAnchorsStretch(), "✕", 40, Palette.Ink, TextAlign.MiddleCenter).Bold = true;
        return button;
    }

    /// <summary>
    /// Passes its arguments on unchanged, so a change to the look of this menu's buttons alone can
    /// be made here. A null glyph gives a button with only its caption.
    /// </summary>
    private static Button MenuButton(RectTransform parent, string name, string caption, AnchorPreset anchor, Vector2 position, Vector2 size,
        Color face, Color ink, Texture2D? glyph, float fontSize) =>
        CaptionButton(parent, name, caption, anchor, position, size, face, ink, glyph, fontSize);

    /// <summary>The box of a round button's caption.</summary>
    private const float RoundCaptionWidth = 220f;

    /// <summary>A round glyph button with an optional caption under it.</summary>
    private static Button RoundButton(RectTransform parent, string name, Texture2D glyph, AnchorPreset anchor, Vector2 position, float size, Color face, string? caption)
    {
        var rt = UiFactory.CreateChild(parent, name).Place(anchor, position, new Vector2(size, size));
        // Set after Place so that the position means the button's centre for any anchor; the
        // positions passed by the callers count on it.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var button = Styled(rt.AddButton(color: face), size / 2f);
        // The inset scales with the button: 22% on each side leaves 56% for the glyph, about 62 of
        // 110 or 47 of 84.
        var icon = UiFactory.CreateChild(rt, "Icon").SetAnchorsStretch(size * 0.22f, size * 0.22f, size * 0.22f, size * 0.22f).AddImage(Palette.Ink, glyph);
        icon.RaycastTarget = false;
        // The caption hangs below the button's own box, so callers must leave room under it, as
        // the bottom row does by sitting 110 above the screen's edge.
        if (caption is not null)
            BoldLine(Text(UiFactory.CreateChild(rt, "Text").Place(AnchorPreset.BottomCenter, 0, 44, RoundCaptionWidth, 40), caption, TextSize.Caption, Palette.Ink, TextAlign.MiddleCenter));
        return button;
    }

    /// <summary>
    /// Puts the label on the given rect itself and creates no child, which is why callers make and
    /// place the child first. Colour comes before alignment here, the reverse of AddLabel.
    /// </summary>
    private static Label Text(RectTransform rt, string text, float size, Color color, TextAlign align) => rt.AddLabel(text, size, align, color);
}
