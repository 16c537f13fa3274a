/*
 * Runs the real level and menu scenes headlessly, brings them into crowded states or opens their
 * panels one by one, and has UiOverlaps list the pieces of the drawn frame that collide. Level
 * prepares a session past the intro video, ShowEverything fills the HUD, and NoOverlaps draws a
 * frame and asserts that the list is empty. The helpers reach the scene through static instances,
 * so a scene must be loaded before they are called.
 */
using System.Numerics;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Tests.Level;

/// <summary>Nothing on the level's HUD and panels, or on the menu's main screens, covers anything it is not meant to, at three window sizes.</summary>
public sealed class ScreenLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 640, 360 }, { 1280, 720 }, { 1920, 1080 } };

    private static HeadlessSession Level(int width, int height, bool manualFire)
    {
        // The prefs are written before Load so that the level starts with them; the skip button
        // can only be pressed once the scene exists.
        var session = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { WindowSize = new Vector2(width, height) });
        session.Prefs.SetInt("default", 1);
        session.Prefs.SetInt(VideoPlayerScript.FirstTimeKey, 1);
        session.Prefs.SetString(GameConfiguration.ManualShootKey, manualFire ? "YES" : "NO");
        session.Load(GameScenes.Level);
        SceneObject.FindObjectOfType<VideoPlayerScript>()!.OnClickSkipBtn();
        session.RunFor(0.2f);
        return session;
    }

    private static void NoOverlaps(HeadlessSession session, string state, Func<UiOverlaps.Piece>? world = null)
    {
        // A fresh frame is needed because UiOverlaps counts only labels drawn in the latest pass.
        // The world piece comes from a function for the same reason: it is measured after this
        // step, where the label now is.
        session.Step();
        var found = UiOverlaps.Find(session.World, world is null ? null : [world()], "HUD");
        Assert.True(found.Count == 0, $"{state} at {session.World.Input.WindowSize}:\n" + string.Join("\n", found));
    }

    /// <summary>The longest mission text, the action and chest buttons, the cash notice, the head-shot banner and a full slot bar, all at once.</summary>
    private static void ShowEverything()
    {
        var game = GameController.instance!;
        foreach (var weapon in game.fpsPlayerWeapons!.Weapons) weapon.Owned = true;
        game.missionStatement!.Text = GameController.SecondMission;
        game.CustomButton!.SetActive(true);
        // Registering a chest directly brings up its button without walking the player there.
        game.RegisterChestBox(SceneObject.FindObjectOfType<ChestBox>()!);
        game.notCash!.SetActive(true);
        UIController.instance!.headShot!.GetComponent<HeadShot>()!.Show();
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_HUD_element_shown_at_once_keeps_clear_of_the_others(int width, int height)
    {
        foreach (var manual in new[] { true, false })
        {
            using var session = Level(width, height, manual);
            ShowEverything();
            // Through the banner's whole animation.
            for (var t = 0; t < 12; t++)
            {
                // Twelve samples cover 0.0 to 1.1 s. NoOverlaps steps one frame itself, so the
                // session runs slightly ahead of the time in the message.
                NoOverlaps(session, $"{(manual ? "manual fire" : "auto fire")}, head-shot banner after {t * 0.1f:0.0} s");
                session.RunFor(0.1f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_kill_reward_stays_clear_of_the_full_HUD_while_it_rises(int width, int height)
    {
        // Aimed at the middle, then at the head (the label then floats near the crosshair).
        foreach (var (name, lookUp) in new[] { ("Zombie01", 0f), ("Zombie01", 14f), ("ZombieBoss", 0f) })
        {
            // Each case needs its own session, because the zombie is killed in it.
            using var session = Level(width, height, manualFire: true);
            var zombie = session.Find(name)!.GetComponent<ZombieAI>()!;
            var hooks = AutomationHooks.Player!;
            Assert.True(hooks.TeleportTo(zombie.SceneObject));
            Assert.True(hooks.AimAt(zombie.SceneObject));
            // Added after AimAt, which sets the view; done earlier, the extra pitch would be lost.
            FPPlayer.Current!.CameraControl!.Pitch += lookUp;
            zombie.Enabled = false;
            Assert.True(zombie.Damage!.ApplyDamage(100000f, null, null));
            ShowEverything();
            // The reward text is taken from the zombie's second child, so this depends on the
            // order of its children.
            var label = zombie.Transform.Children[1].SceneObject.GetComponent<TextMesh>()!;
            for (var t = 0; t < 8; t++)
            {
                NoOverlaps(session, $"{name} reward (looking {lookUp} degrees up) after {t * 0.2f:0.0} s", () => Reward(session, label));
                session.RunFor(0.2f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_level_panel_keeps_its_parts_apart(int width, int height)
    {
        using var session = Level(width, height, manualFire: true);
        var hud = UIController.instance!;
        (string Name, Action Open, Action Close)[] panels =
        [
            ("pause", hud.OnClickPauseBtn, hud.OnClickResumeBtn),
            ("objectives", hud.OnClickObjBtn, () => ObjectiveScreen._instance!.OnClickDoneBtn()),
            ("settings", hud.OnClickSettingsBtn, hud.CloseSettings),
            ("game over", () => hud.gameFailedPanel!.SetActive(true), () => hud.gameFailedPanel!.SetActive(false)),
        ];
        foreach (var (name, open, close) in panels)
        {
            open();
            NoOverlaps(session, name + " panel");
            close();
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_main_menu_screen_keeps_its_parts_apart(int width, int height)
    {
        using var session = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { WindowSize = new Vector2(width, height) });
        session.Load(GameScenes.Menu);
        session.RunFor(0.5f);
        foreach (var screen in new[] { UIScreenType.Main, UIScreenType.Store, UIScreenType.Arsenal, UIScreenType.Settings, UIScreenType.UserProfile })
        {
            UIManager.Instance!.GoToScreen(screen);
            // Lets 1.2 s pass so that the check does not fall in the middle of the switch.
            session.RunFor(1.2f);
            NoOverlaps(session, screen + " screen");
        }
    }

    private static UiOverlaps.Piece Reward(HeadlessSession session, TextMesh label)
    {
        var window = session.World.Input.WindowSize;
        // A label with no place on the screen gives an empty rectangle, which can never overlap by
        // more than the allowed pixel.
        if (!label.TryGetScreenPlacement(Camera.Main!, window, out var centre, out var lineHeight)) return new UiOverlaps.Piece("reward", default);
        var measurer = session.World.GetSystem<UiSystem>()!.Measurer;
        var font = lineHeight / measurer.LineHeight(1f);
        var size = measurer.Measure(label.Text, font);
        // The placement gives the centre, while RectF wants the top left corner: centre 640 and
        // width 80 give a left edge of 600.
        return new UiOverlaps.Piece("reward " + label.Text, new RectF(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y));
    }
}
