/*
 * Plays the level and the menu without a real window, feeding in focus changes, keys, clicks and
 * gamepad input and reading back what is shown, selected, muted or paused. Each test owns a
 * harness and disposes of it at the end. Input takes effect as frames run, so most checks come
 * after a step, and the order of the inputs is the scenario itself. The checks on the selected
 * widget matter as much as those on visibility, since keyboard and gamepad act on whatever has the
 * focus.
 */
using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Options;
using Outbreak.Game.Tests.Menu;
using Outbreak.Game.Ui;

namespace Outbreak.Game.Tests.Level;

/// <summary>The level on the desktop: the window's focus, a gamepad, the options panel and the HUD's key hints.</summary>
public sealed class DesktopPlayTests
{
    /// <summary>
    /// Null when nothing is selected, which then fails a comparison with a button's name.
    /// </summary>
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
        // The sound follows the focus both ways, but the pause does not: the player has to resume
        // by hand.
        Assert.False(Muted(s));
        Assert.True(level.Hud.pausePanel.ActiveSelf);

        // Paused already: another loss changes nothing but the sound.
        var pauses = s.Log.Count("window lost the focus: paused");
        // The pause message is counted before and after, because the panel and the time scale
        // would look the same if the game paused a second time.
        window.IsFocused = false;
        s.Step(2);
        window.IsFocused = true;
        s.Step(2);
        Assert.Equal(pauses, s.Log.Count("window lost the focus: paused"));

        // Back to play first, so that the next loss starts from a running game; this time the
        // window is minimised as well.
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
        // The menu has no play to pause, so the screen must stay the same and no popup may open.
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
        s.Stick(right: false, new Vector2(0f, -1f), 0.6f);
        Assert.True(Vector3.Distance(start, level.Player.Transform.Position) > 1f);

        s.Pad(GamepadButton.Start);
        Assert.True(level.Hud.pausePanel!.ActiveSelf);
        Assert.Equal("btn_Resume", Focused(s));
        Assert.True(s.World.GetSystem<UiSystem>()!.FocusRingVisible);
        // Three presses lead from the resume button, which has the focus on opening, to the
        // settings button.
        for (var i = 0; i < 3; i++) s.Pad(GamepadButton.DPadDown);
        Assert.Equal("btn_Settings", Focused(s));

        s.Pad(GamepadButton.South);
        s.Step();
        Assert.True(level.Hud.SettingsOpen);
        Assert.Equal("btn_Music", Focused(s));

        // East goes back one level at a time: the first press closes the settings and returns the
        // focus to the button that opened them, the second closes the pause panel and lets time
        // run.
        s.Pad(GamepadButton.East);
        s.Step();
        Assert.False(level.Hud.SettingsOpen);
        Assert.True(s.IsShown("pausePanel"));
        Assert.Equal("btn_Settings", Focused(s));
        s.Pad(GamepadButton.East);
        s.Step();
        Assert.False(level.Hud.pausePanel.ActiveSelf);
        Assert.Equal(1f, s.World.Clock.TimeScale);
    }

    /// <summary>
    /// The ways into the pause panel; each must end in the same state.
    /// </summary>
    public enum Opening
    {
        Escape,
        Start,
        FocusLoss,
    }

    [Theory]
    [InlineData(Opening.Escape)]
    [InlineData(Opening.Start)]
    [InlineData(Opening.FocusLoss)]
    public void The_pause_panel_opens_on_resume_with_its_ring_however_it_opens_and_one_enter_plays_on(Opening way)
    {
        using var level = new LevelHarness();
        var s = level.Session;
        // Paused before, with the focus walked to the settings when play resumed.
        s.Key(Key.Escape);
        // Leaves the focus away from the resume button before closing, so a panel that merely
        // remembered its last selection would fail below.
        for (var i = 0; i < 3; i++) s.Key(Key.Down);
        Assert.Equal("btn_Settings", Focused(s));
        s.Key(Key.Escape);
        Assert.Equal(1f, s.World.Clock.TimeScale);

        switch (way)
        {
            case Opening.Escape:
                s.Key(Key.Escape);
                break;
            case Opening.Start:
                s.Pad(GamepadButton.Start);
                break;
            case Opening.FocusLoss:
                s.Backend.IsFocused = false;
                // Two seconds pass without focus, so the panel has been open for a while before
                // the window comes back.
                s.RunFor(2f);
                // The click that brings the window back lands on the panel's backing.
                s.Backend.IsFocused = true;
                s.Step(2);
                // A click beside the buttons must neither clear the selection nor hide the focus
                // ring, which is checked after the switch.
                s.ClickAt(100f, 540f);
                break;
        }
        s.Step();
        Assert.True(s.IsShown("pausePanel"));
        Assert.Equal("btn_Resume", Focused(s));
        Assert.True(s.World.GetSystem<UiSystem>()!.FocusRingVisible);

        // Enter acts on the selected button, so this resumes play only if the focus really is on
        // the resume button, with no arrow key pressed first.
        s.Key(Key.Enter);
        Assert.False(level.Hud.pausePanel!.ActiveSelf);
        Assert.Equal(1f, s.World.Clock.TimeScale);
    }

    /// <summary>
    /// The ways back from a panel; Done clicks the panel's own button, whose name comes with the
    /// case.
    /// </summary>
    public enum Back
    {
        Escape,
        PadB,
        Done,
    }

    [Theory]
    [InlineData("btn_Objectives", "btn_ObjectivesDone", Back.Escape)]
    [InlineData("btn_Objectives", "btn_ObjectivesDone", Back.PadB)]
    [InlineData("btn_Objectives", "btn_ObjectivesDone", Back.Done)]
    [InlineData("btn_Settings", "btn_Done", Back.Escape)]
    [InlineData("btn_Settings", "btn_Done", Back.PadB)]
    [InlineData("btn_Settings", "btn_Done", Back.Done)]
    public void A_panel_opened_from_the_pause_panel_covers_it_and_going_back_returns_to_it_one_step(string opener, string done, Back back)
    {
        using var level = new LevelHarness();
        var s = level.Session;
        s.Key(Key.Escape);
        // Walks down until the opener has the focus, with at most five presses so that a missing
        // button cannot loop forever.
        for (var i = 0; i < 5 && Focused(s) != opener; i++) s.Key(Key.Down);
        s.Key(Key.Enter);
        s.Step();
        // The pause panel's buttons neither show through nor take the focus.
        Assert.Equal(0f, SceneQuery.EffectiveOpacity(s.Find(opener)!));
        // Being invisible is not enough: a covered button that kept the focus would still react to
        // Enter.
        Assert.NotEqual(opener, Focused(s));
        for (var i = 0; i < 8; i++)
        {
            // Tab is pressed eight times to move the focus about, and after each press it must
            // still be outside the covered panel.
            s.Key(Key.Tab);
            Assert.False(Under(s.World.GetSystem<UiSystem>()!.Selected, level.Hud.pausePanel!), $"{Focused(s)} on the covered pause panel");
        }

        switch (back)
        {
            case Back.Escape:
                s.Key(Key.Escape);
                break;
            case Back.PadB:
                s.Pad(GamepadButton.East);
                break;
            case Back.Done:
                s.Click(done);
                break;
        }
        s.Step(2);
        // Exactly one level back: the sub panel is gone, while the pause panel is still shown and
        // time still stands.
        Assert.False(level.Hud.SubPanelOpen);
        Assert.True(s.IsShown("pausePanel"));
        Assert.True(s.IsShown(opener));
        Assert.Equal(0f, s.World.Clock.TimeScale);
        // The focus returns to the button that opened the panel, not to the first one.
        Assert.Equal(opener, Focused(s));
    }

    /// <summary>
    /// Follows the parents up from the widget, counting the panel itself as well. No selected
    /// widget gives false.
    /// </summary>
    private static bool Under(Component? widget, SceneObject panel)
    {
        for (var t = widget?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, panel)) return true;
        return false;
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

        // No frame is stepped between these settings and the checks on the player, so they have to
        // reach the running level at once.
        GameOptions.SetFieldOfView(90f);
        GameOptions.SetInvertY(true);
        Assert.True(GameOptions.TrySetBinding(FPAction.Jump, 0, InputBinding.Of(Key.J), out _));
        var view = level.Player.CameraControl!;
        Assert.Equal((90f, true), (view.Camera!.FieldOfView, view.InvertY));
        Assert.Equal(InputBinding.Of(Key.J), level.Player.Input!.Bindings.Get(FPAction.Jump, 0));

        // Escape closes the topmost panel only; the settings and the pause panel under it must
        // remain.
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
        // The buttons are judged by opacity because they stay in the scene when not shown: Find
        // still returns them.
        float Opacity(string name) => SceneQuery.EffectiveOpacity(s.Find(name)!);
        s.Step();
        Assert.Equal((0f, 0f), (Opacity("shootBtn"), Opacity("btn_Pause")));
        Assert.True(s.IsShown("hint_Fire") && s.IsShown("hint_Pause"));
        Assert.Equal(("LMB", "ESC"), (HintKey(s, "hint_Fire"), HintKey(s, "hint_Pause")));

        // The fire hint goes with the fire button: auto-shoot hides both.
        level.Hud.OnClickAutoShootOnBtn();
        s.Step();
        // Find may return nothing or an inactive object once the hint is hidden, and either counts
        // as gone.
        Assert.True(s.Find("hint_Fire") is null || !s.Find("hint_Fire")!.ActiveSelf);
        level.Hud.OnClickAutoShootOffBtn();

        Assert.True(GameOptions.TrySetBinding(FPAction.Fire, 0, InputBinding.Of(MouseButton.Right), out _));
        s.Step();
        // The hint's text follows the binding, from LMB at the start to RMB after the change.
        Assert.Equal("RMB", HintKey(s, "hint_Fire"));

        GameOptions.SetTouchControls(true);
        s.Step();
        Assert.Equal((1f, 1f), (Opacity("shootBtn"), Opacity("btn_Pause")));
        Assert.False(s.IsShown("hint_Fire") || s.IsShown("hint_Pause"));
    }

    /// <summary>
    /// Searches inactive objects too, then goes down through KeyCap and Key to the label. A missing
    /// hint or child throws, which fails the test.
    /// </summary>
    private static string HintKey(HeadlessSession s, string hint) =>
        s.World.Scenes.AllObjects(includeInactive: true).First(o => o.Name == hint).Transform.Find("KeyCap")!.Find("Key")!.SceneObject.GetComponent<Label>()!.Text;
}
