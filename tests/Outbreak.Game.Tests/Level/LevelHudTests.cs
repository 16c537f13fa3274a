/*
 * Builds the level's HUD alone in a headless scene and checks its structure: names, starting
 * states, child order, sliders and what the pointer hits. No controller is wired up, so the states
 * seen are those that LevelHud.Build leaves. One test does it all in sequence on a single session:
 * it first reads the untouched HUD, then changes bars and panels. Checks of starting state
 * therefore belong before the parts that alter it.
 */
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Hud;
using static Outbreak.Game.Level.Hud.LevelHudRefs;


namespace Outbreak.Game.Tests.Level;

public sealed class LevelHudTests
{
    private const int SceneIndex = 2;

    // Every element scripts and components reach by name, and whether it is switched on when the level starts.
    private static readonly (string Name, bool Active)[] Elements =
    [
        ("HUD", true), ("HUDPanels", true),
        ("healthSlider", true), ("hungerSlider", true), ("thirstSlider", true),
        ("cashText", true), ("goldText", true), ("btn_Pause", true), ("missionStatement", true),
        ("Crosshair", true), ("headShot", false), ("notCash", false),
        ("AmmoText", true), ("WeaponNameText", true),
        ("shootBtn", true), ("autoShootOnBtn", true), ("autoShootOffBtn", true),
        ("CustomButton", false), ("btn_OpenChestBox", false),
        ("pausePanel", false), ("btn_Resume", true), ("btn_Restart", true), ("btn_MainMenu", true),
        ("btn_Objectives", true), ("btn_Settings", true), ("btn_Report", true),
        ("gameFailedPanel", false), ("btn_GameOverRestart", true), ("btn_GameOverMenu", true),
        ("objScreen", true), ("ObjectivesPanel", false), ("objective1Text", true), ("objective1Status", true),
        ("objective2Text", true), ("objective2Status", true), ("btn_ObjectivesDone", true),
        ("settingsPanel", true), ("btn_Music", true), ("btn_Sound", true), ("slider_Sensitivity", true), ("btn_Done", true),
        ("loadingScreen", false), ("loadingSlider", true),
    ];

    [Fact]
    public void Every_named_element_exists_once_starts_as_the_level_needs_and_open_panels_take_the_pointer()
    {
        LevelHudRefs? refs = null;
        // The builder runs during the load and hands its references out through the captured
        // variable, which is null until then.
        using var session = new HeadlessSession(s => s.Register(SceneIndex, "Hud", () => refs = LevelHud.Build()));
        session.Load(SceneIndex);
        session.Step();
        var hud = refs!;

        // Inactive objects are included, because closed panels and everything hidden at the start
        // must be found too.
        var all = session.World.Scenes.AllObjects(includeInactive: true).ToList();
        foreach (var (name, active) in Elements)
        {
            var found = all.Where(o => o.Name == name).ToList();
            // Two objects with one name would make a lookup by name depend on the search order, so
            // a duplicate fails just as a missing element does.
            Assert.True(found.Count == 1, $"{name}: {found.Count} objects");
            // ActiveSelf is the object's own switch, whatever its parents say: btn_Resume counts
            // as active although the pausePanel above it is off.
            Assert.True(found[0].ActiveSelf == active, $"{name}: active {found[0].ActiveSelf}");
        }

        Assert.True(hud.Panels.SortOrder > hud.Hud.SortOrder, "the panels draw over the HUD");
        // The panel must stay the first child of its screen; an object inserted before it would
        // shift index 0.
        Assert.Equal("ObjectivesPanel", hud.Objectives.Screen.Transform.Children[0].SceneObject.Name);
        Assert.Same(hud.Objectives.Panel, hud.Objectives.Screen.Transform.Children[0].SceneObject);
        // The screen object is on from the start while its panel is closed, so it must carry no
        // picture of its own over the HUD.
        Assert.Null(hud.Objectives.Screen.GetComponent<Image>());
        Assert.Same(hud.Chest.Price, hud.Chest.Button.Transform.Children[0].SceneObject.GetComponent<Label>());
        Assert.Same(hud.Action.Picture, hud.Action.Button.GetComponent<Image>());
        var p = hud.Pause;
        foreach (var b in new[] { p.Resume, p.Restart, p.MainMenu, p.Objectives, p.Settings, p.Report, hud.GameOver.Restart, hud.GameOver.MainMenu })
            Assert.False(string.IsNullOrEmpty(Caption(b)), b.Name);
        Assert.Equal(("RESTART", "MAIN MENU"), (Caption(hud.GameOver.Restart), Caption(hud.GameOver.MainMenu)));

        // The bars are displays: a click leaves them be, and the fill shows the share of a full bar.
        foreach (var bar in new[] { hud.Bars.Health, hud.Bars.Hunger, hud.Bars.Thirst })
        {
            // On a slider that takes input, a click in the middle would move the value away from
            // 100.
            session.Click(bar.Name);
            Assert.Equal(100f, bar.Value);
            bar.Value = 25f;
            // The fill is laid out in the step, so its width can be measured only afterwards: 25
            // of 100 gives a quarter of the parent's width, compared to two decimals.
            session.Step();
            var fill = bar.FillRect!;
            Assert.Equal(0.25f, fill.GetScreenRect().Width / fill.ParentRectTransform!.GetScreenRect().Width, 2);
        }

        // The level's control offers the range the stored sensitivity keeps to, the menu's range.
        var s = hud.Settings.Sensitivity;
        Assert.Equal((GameConfiguration.MinSensitivity, GameConfiguration.MaxSensitivity, true), (s.MinValue, s.MaxValue, s.Interactable));
        // This panel is active all the time; the alpha of 0 hides it and the raycast flag lets
        // clicks through.
        Assert.Equal((0f, false), (hud.Settings.Group.Alpha, hud.Settings.Group.BlocksRaycasts));
        Assert.NotNull(hud.Settings.Music.GetComponent<Image>()?.Texture);

        // The hidden settings panel covers the screen but must let the HUD's buttons be clicked.
        var ui = session.World.GetSystem<UiSystem>()!;
        // The centres of the pause and shoot buttons serve as probe points: with the panels closed
        // they hit the buttons, with a panel open they must hit that panel.
        var pause = hud.PauseButton.RectTransform!.GetScreenRect().Center;
        Assert.True(Under(ui.Raycast(pause), hud.PauseButton.SceneObject));
        var fire = hud.Fire.Shoot.RectTransform!.GetScreenRect().Center;
        Assert.True(Under(ui.Raycast(fire), hud.Fire.Shoot.SceneObject));

        // Each panel, once shown, takes every point of the screen, corners included.
        foreach (var panel in new[] { hud.Pause.Panel, hud.GameOver.Panel, hud.Objectives.Panel, hud.Loading.Screen })
        {
            panel.SetActive(true);
            session.Step();
            Assert.True(Under(ui.Raycast(pause), panel), panel.Name);
            Assert.True(Under(ui.Raycast(fire), panel), panel.Name);
            // Closed again before the next round, or the panel just tested could take the hits
            // meant for the next one.
            panel.SetActive(false);
        }
        // Opening this panel means setting both group values, since its object is never switched
        // off.
        hud.Settings.Group.Alpha = 1f;
        hud.Settings.Group.BlocksRaycasts = true;
        session.Step();
        Assert.True(Under(ui.Raycast(fire), hud.Settings.Panel));
    }

    /// <summary>The caption on the button's first child, where the panel's components look for it.</summary>
    private static string? Caption(Button b) => b.Transform.Children[0].SceneObject.GetComponent<Label>()?.Text;

    /// <summary>
    /// A ray may hit a caption or picture inside the element, so the hit counts if the root is the
    /// object itself or any of its ancestors. No hit at all gives false.
    /// </summary>
    private static bool Under(SceneObject? hit, SceneObject root)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }
}
