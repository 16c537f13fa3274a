/*
 * Runs the real level without a window and checks that UI pieces do not overlap at several window
 * sizes. Level builds a session that is already playing, a test then brings up the pieces it cares
 * about, and NoOverlaps steps a frame and asserts that UiOverlaps finds nothing. The pieces are
 * raised by direct calls on objects found in the loaded scene, so the session has to exist before
 * the static instances are read.
 */
using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Style;

namespace Outbreak.Game.Tests.Level.Hud;

/// <summary>The mission HUD's pieces, all up at once with the rest of the HUD, cover nothing, at three window sizes; nor does the result screen.</summary>
public sealed class MissionHudLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 640, 360 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>
    /// The preferences go in before the load so that the level starts with them. The video is then
    /// skipped and 0.2 s run, so play is under way when a test touches the HUD. The caller owns the
    /// session and must dispose it.
    /// </summary>
    private static HeadlessSession Level(int width, int height)
    {
        var session = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { WindowSize = new Vector2(width, height) });
        session.Prefs.SetInt("default", 1);
        session.Prefs.SetInt(VideoPlayerScript.FirstTimeKey, 1);
        session.Prefs.SetString(GameConfiguration.ManualShootKey, "YES");
        session.Load(GameScenes.Level);
        SceneObject.FindObjectOfType<VideoPlayerScript>()!.OnClickSkipBtn();
        session.RunFor(0.2f);
        return session;
    }

    private static void NoOverlaps(HeadlessSession session, string state)
    {
        // The step lets changes made just before the call reach the layout before it is searched.
        session.Step();
        var found = UiOverlaps.Find(session.World);
        Assert.True(found.Count == 0, $"{state} at {session.World.Input.WindowSize}:\n" + string.Join("\n", found));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_mission_pieces_shown_with_the_whole_HUD_keep_clear_of_everything(int width, int height)
    {
        using var session = Level(width, height);
        var game = GameController.instance!;
        var hud = UIController.instance!;
        var hooks = AutomationHooks.Player!;
        var map = session.Find("MapPickup")!;
        Assert.True(hooks.TeleportTo(map));
        FPPlayer.Current!.CameraControl!.LookAt(map.GetComponent<Collider>()!.Bounds.Center);
        session.Step(2);
        Assert.NotNull(SceneObject.FindObjectOfType<InteractPrompt>()!.Shown);

        SceneObject.FindObjectOfType<MiniMap>()!.Reveal();
        var toasts = SceneObject.FindObjectOfType<HudToasts>()!;
        toasts.Show(HudAnnouncer.MapTaken, HudArt.Flask, Theme.Palette.Toxic);
        toasts.Show(HudAnnouncer.LabLocked(3), HudArt.Flask, Theme.Palette.Toxic);
        toasts.Show(NeedsWarning.StarvingNotice, HudArt.Food, Theme.Palette.Toxic);
        SceneObject.FindObjectOfType<ChemicalCounter>()!.Celebrate(Theme.Palette.Toxic);
        // A full bar is about 100, so 200 a second empties it within the second run next. The rate
        // is not reset, which keeps the warning up during the samples below.
        FPPlayer.Current!.HungerPerSecond = 200f;
        session.RunFor(1f);
        Assert.True(session.IsShown("hungerWarning"));

        game.missionStatement!.Text = GameController.SecondMission;
        game.CustomButton!.SetActive(true);
        game.RegisterChestBox(SceneObject.FindObjectOfType<ChestBox>()!);
        game.notCash!.SetActive(true);
        hud.headShot!.GetComponent<HeadShot>()!.Show();
        // Six samples, at about 0.0, 0.2 and so on to 1.0 s, because a clash that lasts only part
        // of a notice's or flash's life could slip past a single look.
        for (var t = 0; t < 6; t++)
        {
            NoOverlaps(session, $"everything, {t * 0.2f:0.0} s on");
            session.RunFor(0.2f);
        }

        // The prize's caption comes only after a paid opening: the chest's button and the cash notice are gone then.
        game.UnRegisterChestBox(SceneObject.FindObjectOfType<ChestBox>()!);
        game.notCash!.SetActive(false);
        var caption = session.World.Scenes.AllObjects(includeInactive: true).First(o => o.Name == "PrizeCaption");
        // Switched on and made opaque by hand, as no chest is opened here; the text gives the
        // label something to measure.
        caption.SetActive(true);
        caption.GetComponent<CanvasGroup>()!.Alpha = 1f;
        caption.GetComponentInChildren<Label>()!.Text = "THUNDER";
        NoOverlaps(session, "the prize caption");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_result_screen_keeps_its_parts_apart(int width, int height)
    {
        using var session = Level(width, height);
        var result = SceneObject.FindObjectOfType<MissionResult>()!;
        result.Show();
        NoOverlaps(session, "the result screen");
    }
}
