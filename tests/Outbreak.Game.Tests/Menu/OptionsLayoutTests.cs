/*
 * Opens the options in the menu and over the level, then has EveryPage go through the pages and
 * fail on any overlap that UiOverlaps finds. The window size is fixed when the session is created,
 * so a size needs its own session.
 */
using System.Numerics;
using Outbreak.Game.Tests.Level;

namespace Outbreak.Game.Tests.Menu;

/// <summary>Every page of the options keeps its parts apart, in the menu and over the level, at three window sizes.</summary>
public sealed class OptionsLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 640, 360 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>
    /// Needs an OptionsScreen that is already active in the scene. It is driven through ShowPage,
    /// not through tabs, so both places share the same checks.
    /// </summary>
    private static void EveryPage(HeadlessSession s, string where)
    {
        var options = SceneObject.FindObjectOfType<OptionsScreen>()!;
        for (var page = 0; page < options.pages.Length; page++)
        {
            options.ShowPage(page);
            s.Step(2);
            var found = UiOverlaps.Find(s.World);
            Assert.True(found.Count == 0, $"{where}, page {page} at {s.World.Input.WindowSize}:\n" + string.Join("\n", found));
        }
        // A refusal on the keys page is the longest line it shows.
        options.ShowPage(2);
        // R is already bound to another action, so pressing it here brings up the refusal.
        s.Click("key_PreviousWeapon_1");
        s.Key(Key.R);
        s.Step();
        Assert.Contains("already", s.TextOf("txt_OptionsNotice"));
        Assert.Empty(UiOverlaps.Find(s.World));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_menus_options_screen(int width, int height)
    {
        using var s = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { WindowSize = new Vector2(width, height) });
        s.Load(GameScenes.Menu);
        s.RunFor(0.5f);
        UIManager.Instance!.GoToScreen(UIScreenType.Options);
        s.RunFor(1.2f);
        EveryPage(s, "menu");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_levels_options_panel(int width, int height)
    {
        using var s = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { WindowSize = new Vector2(width, height) });
        s.Prefs.SetInt("default", 1);
        // Both prefs must be set before the level loads; the video is then skipped to get to the
        // HUD.
        s.Prefs.SetInt(VideoPlayerScript.FirstTimeKey, 1);
        s.Load(GameScenes.Level);
        SceneObject.FindObjectOfType<VideoPlayerScript>()!.OnClickSkipBtn();
        s.RunFor(0.2f);
        var hud = UIController.instance!;
        // The panel is reached in the player's order: pause, settings, then options.
        hud.OnClickPauseBtn();
        hud.OnClickSettingsBtn();
        hud.optionsPanel!.SetActive(true);
        s.Step();
        EveryPage(s, "level");
    }
}
