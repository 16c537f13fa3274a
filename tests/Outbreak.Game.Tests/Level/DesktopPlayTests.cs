/*
 * Drives a level, or the menu, through a headless session and checks how the desktop's focus,
 * gamepad, options and key hints act on it. Input goes in through the scripted window, keys and
 * pads, or straight into the HUD's click handlers. After a step or two the results are read from
 * the pause panel, the clock's time scale, the mute flag and the selected UI element. Each test
 * makes a harness of its own and disposes it at the end.
 */
using System.Numerics;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Tests.Level;

/// <summary>The level on the desktop: the window's focus, a gamepad, the options panel and the HUD's key hints.</summary>
public sealed class DesktopPlayTests
{
    private static string? Focused(HeadlessSession s) => s.World.GetSystem<UiSystem>()!.Selected?.Name;

    private static bool Muted(HeadlessSession s) => s.World.GetSystem<AudioSystem>()!.Muted;

    [Fact]
    public void Losing_the_focus_in_play_pauses_and_mutes_and_getting_it_back_unmutes_but_stays_paused()
    {
        using var level = new LevelHarness();
        var s = level.Session;
        var window = s.Backend;
        Assert.Equal(1f, s.World.Clock.TimeScale);

        window.IsFocused = false;
        s.Step(2);
        Assert.True(level.Hud.pausePanel!.ActiveSelf);
        Assert.Equal(0f, s.World.Clock.TimeScale);
        Assert.True(Muted(s));
        Assert.Equal("btn_Resume", Focused(s));

        window.IsFocused = true;
        s.Step(2);
        Assert.False(Muted(s));
        Assert.True(level.Hud.pausePanel.ActiveSelf);

        // Paused already: another loss changes nothing but the sound.
        var pauses = s.Log.Count("window lost the focus: paused");
        // The count was taken before this second loss; an equal count after it shows that pausing
        // was not run again on a level already paused.
        window.IsFocused = false;
        s.Step(2);
        window.IsFocused = true;
        s.Step(2);
        Assert.Equal(pauses, s.Log.Count("window lost the focus: paused"));

        // Play is resumed first so that losing the minimised window is what stops the clock in the
        // last check.
        level.Hud.OnClickResumeBtn();
        s.Step(2);
        window.IsMinimized = true;
        window.IsFocused = false;
        s.Step(2);
        Assert.Equal(0f, s.World.Clock.TimeScale);
        Assert.True(Muted(s));
    }

    [Fact]
    public void In_the_menu_losing_the_focus_only_mutes()
    {
        using var m = new Menu.MenuHarness();
        m.Session.Backend.IsFocused = false;
        m.Session.Step(2);
        Assert.True(Muted(m.Session));
        Assert.Equal(UIScreenType.Main, m.Active);
        Assert.False(m.Popup.IsOpen);
        m.Session.Backend.IsFocused = true;
        m.Session.Step(2);
        Assert.False(Muted(m.Session));
    }

    [Fact]
    public void A_scripted_gamepad_moves_pauses_walks_the_pause_panel_and_backs_out()
    {
        using var level = new LevelHarness();
        var s = level.Session;
        var start = level.Player.Transform.Position;
        // The left stick is held for 0.6 s; the check is on distance covered, whichever way the
        // stick leads.
        s.Stick(right: false, new Vector2(0f, -1f), 0.6f);
        Assert.True(Vector3.Distance(start, level.Player.Transform.Position) > 1f);

        s.Pad(GamepadButton.Start);
        Assert.True(level.Hud.pausePanel!.ActiveSelf);
        Assert.Equal("btn_Resume", Focused(s));
        Assert.True(s.World.GetSystem<UiSystem>()!.FocusRingVisible);
        // Settings is three places below Resume, one press per place.
        for (var i = 0; i < 3; i++) s.Pad(GamepadButton.DPadDown);
        Assert.Equal("btn_Settings", Focused(s));

        s.Pad(GamepadButton.South);
        s.Step();
        Assert.True(level.Hud.SettingsOpen);
        Assert.Equal("btn_Music", Focused(s));

        // East does more than close the settings: the clock reads 1 afterwards, so play itself has
        // resumed.
        s.Pad(GamepadButton.East);
        s.Step();
        Assert.False(level.Hud.SettingsOpen);
        Assert.Equal(1f, s.World.Clock.TimeScale);
    }

    [Fact]
    public void The_options_panel_opens_over_the_settings_takes_the_focus_and_escape_closes_only_it()
    {
        using var level = new LevelHarness();
        var s = level.Session;
        s.Key(Key.Escape);
        level.Hud.OnClickSettingsBtn();
        s.Step();
        s.Click("btn_Options");
        s.Step();
        Assert.True(level.Hud.OptionsOpen);
        Assert.Equal("tab_Display", Focused(s));

        // No step follows these three calls, so the options have to reach the running camera and
        // input at once.
        GameOptions.SetFieldOfView(90f);
        GameOptions.SetInvertY(true);
        Assert.True(GameOptions.TrySetBinding(FPAction.Jump, 0, InputBinding.Of(Key.J), out _));
        var view = level.Player.CameraControl!;
        Assert.Equal((90f, true), (view.Camera!.FieldOfView, view.InvertY));
        Assert.Equal(InputBinding.Of(Key.J), level.Player.Input!.Bindings.Get(FPAction.Jump, 0));

        // The first Escape paused the level; this one must be taken by the topmost panel alone.
        s.Key(Key.Escape);
        s.Step();
        Assert.False(level.Hud.OptionsOpen);
        Assert.True(level.Hud.SettingsOpen);
        Assert.True(level.Hud.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void The_hud_shows_key_hints_for_fire_and_pause_unless_touch_buttons_are_chosen()
    {
        using var level = new LevelHarness();
        var s = level.Session;
        float Opacity(string name) => SceneQuery.EffectiveOpacity(s.Find(name)!);
        s.Step();
        // The touch buttons are still in the scene at opacity 0, so this looks at effective
        // opacity rather than at whether they exist.
        Assert.Equal((0f, 0f), (Opacity("shootBtn"), Opacity("btn_Pause")));
        Assert.True(s.IsShown("hint_Fire") && s.IsShown("hint_Pause"));
        Assert.Equal(("LMB", "ESC"), (HintKey(s, "hint_Fire"), HintKey(s, "hint_Pause")));

        // The fire hint goes with the fire button: auto-shoot hides both.
        level.Hud.OnClickAutoShootOnBtn();
        s.Step();
        // A hint that cannot be found and one that is inactive both count as hidden.
        Assert.True(s.Find("hint_Fire") is null || !s.Find("hint_Fire")!.ActiveSelf);
        level.Hud.OnClickAutoShootOffBtn();

        Assert.True(GameOptions.TrySetBinding(FPAction.Fire, 0, InputBinding.Of(MouseButton.Right), out _));
        s.Step();
        Assert.Equal("RMB", HintKey(s, "hint_Fire"));

        GameOptions.SetTouchControls(true);
        s.Step();
        Assert.Equal((1f, 1f), (Opacity("shootBtn"), Opacity("btn_Pause")));
        Assert.False(s.IsShown("hint_Fire") || s.IsShown("hint_Pause"));
    }

    /// <summary>
    /// Searches inactive objects as well, then goes down through KeyCap and Key to the label; a
    /// missing hint throws.
    /// </summary>
    private static string HintKey(HeadlessSession s, string hint) =>
        s.World.Scenes.AllObjects(includeInactive: true).First(o => o.Name == hint).Transform.Find("KeyCap")!.Find("Key")!.SceneObject.GetComponent<Label>()!.Text;
}
