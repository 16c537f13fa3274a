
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
        ("btn_Objectives", true), ("btn_Settings", true),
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
        using var session = new HeadlessSession(s => s.Register(SceneIndex, "Hud", () => refs = LevelHud.Build()));
        session.Load(SceneIndex);
        session.Step();
        var hud = refs!;

        var all = session.World.Scenes.AllObjects(includeInactive: true).ToList();
        foreach (var (name, active) in Elements)
        {
            var found = all.Where(o => o.Name == name).ToList();
            Assert.True(found.Count == 1, $"{name}: {found.Count} objects");
            Assert.True(found[0].ActiveSelf == active, $"{name}: active {found[0].ActiveSelf}");
        }

        Assert.Equal((10, 20), (hud.Hud.SortOrder, hud.HudPanels.SortOrder));
        Assert.Equal("ObjectivesPanel", hud.ObjScreen.Transform.Children[0].SceneObject.Name);
        Assert.Null(hud.ObjScreen.GetComponent<Image>());
        Assert.Same(hud.ChestBoxText, hud.BtnOpenChestBox.Transform.Children[0].SceneObject.GetComponent<Label>());
        Assert.Same(hud.CustomButtonImage, hud.CustomButton.GetComponent<Image>());
        foreach (var b in new[] { hud.BtnResume, hud.BtnRestart, hud.BtnMainMenu, hud.BtnObjectives, hud.BtnSettings, hud.BtnGameOverRestart, hud.BtnGameOverMenu })
            Assert.False(string.IsNullOrEmpty(Caption(b)), b.Name);
        Assert.Equal(("RESTART", "MAIN MENU"), (Caption(hud.BtnGameOverRestart), Caption(hud.BtnGameOverMenu)));

        foreach (var bar in new[] { hud.HealthSlider, hud.HungerSlider, hud.ThirstSlider })
            Assert.Equal((0f, 100f, false), (bar.MinValue, bar.MaxValue, bar.Interactable));
        var s = hud.SliderSensitivity;
        Assert.Equal((0.1f, 3f, 1f, true), (s.MinValue, s.MaxValue, s.Value, s.Interactable));
        Assert.Equal((0f, false), (hud.SettingsGroup.Alpha, hud.SettingsGroup.BlocksRaycasts));
        Assert.NotNull(hud.BtnMusic.GetComponent<Image>()?.Texture);

        // The hidden settings panel covers the screen but must let the HUD's buttons be clicked.
        var ui = session.World.GetSystem<UiSystem>()!;
        var pause = hud.BtnPause.RectTransform!.GetScreenRect().Center;
        Assert.True(Under(ui.Raycast(pause), hud.BtnPause.SceneObject));
        var fire = hud.ShootBtn.RectTransform!.GetScreenRect().Center;
        Assert.True(Under(ui.Raycast(fire), hud.ShootBtn.SceneObject));

        // Each panel, once shown, takes every point of the screen, corners included.
        foreach (var panel in new[] { hud.PausePanel, hud.GameFailedPanel, hud.ObjectivesPanel, hud.LoadingScreen })
        {
            panel.SetActive(true);
            session.Step();
            Assert.True(Under(ui.Raycast(pause), panel), panel.Name);
            Assert.True(Under(ui.Raycast(fire), panel), panel.Name);
            panel.SetActive(false);
        }
        hud.SettingsGroup.Alpha = 1f;
        hud.SettingsGroup.BlocksRaycasts = true;
        session.Step();
        Assert.True(Under(ui.Raycast(fire), hud.SettingsPanel));
    }

    /// <summary>The caption on the button's first child, where the panel's components look for it.</summary>
    private static string? Caption(Button b) => b.Transform.Children[0].SceneObject.GetComponent<Label>()?.Text;

    private static bool Under(SceneObject? hit, SceneObject root)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }
}
