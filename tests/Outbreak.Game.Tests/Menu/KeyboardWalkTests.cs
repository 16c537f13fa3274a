/*
 * Walks the menu with key presses and gamepad buttons and checks where the focus lands. Each test
 * builds a MenuHarness, presses keys through its session, runs on until the screen or popup change
 * is over, and reads the UiSystem's selected widget by name or by its place in the object tree.
 * TabTo and Under carry most of this: one moves the focus to a named widget, the other tells
 * whether a widget belongs to a screen.
 */
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;
using Outbreak.Game.Menu;
using Outbreak.Game.Store;
using Outbreak.Game.Ui;

namespace Outbreak.Game.Tests.Menu;

/// <summary>The menu with keys or a gamepad only: every screen is reached, its widgets take the focus, and back returns it.</summary>
public sealed class KeyboardWalkTests
{
    private static UiSystem Ui(MenuHarness m) => m.Session.World.GetSystem<UiSystem>()!;

    private static string? Focused(MenuHarness m) => Ui(m).Selected?.Name;

    private static bool Under(Component? widget, Component screen)
    {
        // The climb starts at the widget itself, so a widget on the screen's own object counts as
        // under it. With no widget the loop does not run and the answer is false.
        for (var t = widget?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, screen.SceneObject)) return true;
        return false;
    }

    private static void TabTo(MenuHarness m, string name)
    {
        // At most 60 presses, so an unreachable widget ends in a failed assertion that names where
        // the focus stopped, not in an endless loop. If the focus is already there, no key is
        // pressed.
        for (var i = 0; i < 60 && Focused(m) != name; i++) m.Session.Key(Key.Tab);
        Assert.Equal(name, Focused(m));
    }

    // The button (on the main screen or the top bar) and the screen Enter opens.
    [Theory]
    [InlineData("btn_Setting", UIScreenType.Settings)]
    [InlineData("btn_DailyBonus", UIScreenType.DailyBonus)]
    [InlineData("btn_Arsenal", UIScreenType.Arsenal)]
    [InlineData("btn_UserProfile", UIScreenType.UserProfile)]
    [InlineData("btn_Cash", UIScreenType.Store)]
    public void Tab_and_Enter_reach_every_screen_its_widgets_take_the_focus_and_escape_gives_it_back(string button, UIScreenType screen)
    {
        using var m = new MenuHarness();
        m.Session.Key(Key.Tab);
        Assert.Equal("btn_Play", Focused(m));
        Assert.True(Ui(m).FocusRingVisible);
        TabTo(m, button);

        m.Session.Key(Key.Enter);
        m.Session.RunFor(MenuHarness.ScreenChange);
        Assert.Equal(screen, m.Active);
        var shown = m.Manager.GetScreen(screen)!;
        Assert.True(Under(Ui(m).Selected, shown), $"{Focused(m)} is not on {screen}");
        m.Session.Key(Key.Escape);
        m.Session.RunFor(MenuHarness.ScreenChange);
        Assert.Equal(UIScreenType.Main, m.Active);
        // The focus must be back on the opener, and the next Enter relies on that to open the same
        // screen again.
        Assert.Equal(button, Focused(m));

        // Tab walks the screen and the top bar, nothing hidden behind them.
        m.Session.Key(Key.Enter);
        m.Session.RunFor(MenuHarness.ScreenChange);
        var topBar = SceneObject.FindObjectOfType<UITopBar>()!;
        var seen = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            m.Session.Key(Key.Tab);
            var w = Ui(m).Selected;
            // A lost focus fails here too, since Under is false for null; that is why the name can
            // be read without a check afterwards.
            Assert.True(Under(w, shown) || Under(w, topBar), $"{w?.Name} is neither on {screen} nor on the top bar");
            seen.Add(w!.Name);
        }
        // The loop alone would pass if the focus never left the top bar, so at least one widget
        // seen must be on the screen itself.
        Assert.Contains(seen, n => Under(m.Session.Find(n)?.GetComponent<Selectable>(), shown));
    }

    [Fact]
    public void Every_arsenal_weapon_in_its_list_is_reached_and_shown_in_full()
    {
        using var m = new MenuHarness();
        m.Click("btn_Arsenal", MenuHarness.ScreenChange);
        // The first active scroll area that has content is taken as the weapon list, so another
        // one placed before it would change what is tested.
        var showcase = m.Manager.GetScreen(UIScreenType.Arsenal)!.SceneObject.GetComponentsInChildren<ScrollRect>()
            .First(sr => sr.SceneObject.ActiveInHierarchy && sr.Content is not null);
        var tiles = showcase.Content!.Transform.Children.Select(c => c.SceneObject).Where(o => o.GetComponent<WeaponItem>() is not null).ToList();
        var reached = new HashSet<SceneObject>();
        m.Session.Key(Key.Tab);
        for (var i = 0; i < 60; i++)
        {
            m.Session.Key(Key.Tab);
            // One more step runs before the rectangles are read, so they are not measured on the
            // key press itself.
            m.Session.Step();
            // The focus may sit on a tile or on anything inside it; stops outside the list are
            // passed over.
            if (Ui(m).Selected is not { } w || tiles.FirstOrDefault(t => Under(w, t.GetComponent<WeaponItem>()!)) is not { } tile) continue;
            reached.Add(tile);
            var view = (showcase.Viewport ?? showcase.RectTransform)!.GetScreenRect();
            var rect = w.RectTransform!.GetScreenRect();
            // Only top and bottom are checked, with one pixel of tolerance for rounding.
            Assert.True(rect.Y >= view.Y - 1f && rect.Bottom <= view.Bottom + 1f, $"{w.Name} {rect} outside {view}");
        }
        // Reached tiles form a set, so going round the list twice cannot hide a tile that was
        // missed.
        Assert.Equal(tiles.Count, reached.Count);
    }

    [Fact]
    public void A_popup_keeps_the_focus_inside_and_its_no_gives_it_back_to_the_button_that_opened_it()
    {
        using var m = new MenuHarness();
        m.Session.Key(Key.Tab);
        TabTo(m, "btn_Exit");
        m.Session.Key(Key.Enter);
        m.Session.RunFor(MenuHarness.PopupChange);
        Assert.True(m.PopupOpen);
        Assert.Equal("Button1", Focused(m));
        var walked = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            m.Session.Key(Key.Tab);
            walked.Add(Focused(m));
        }
        // With two buttons Tab wraps round, and three presses from Button1 end on Button2, the
        // "No" that the Enter below then presses.
        Assert.Equal(["Button2", "Button1", "Button2"], walked);

        m.Session.Key(Key.Enter);
        m.Session.RunFor(MenuHarness.PopupChange);
        Assert.True(m.PopupClosed);
        Assert.False(m.Session.World.QuitRequested);
        Assert.Equal("btn_Exit", Focused(m));
    }

    [Fact]
    public void The_pads_d_pad_a_and_b_walk_to_settings_and_back()
    {
        using var m = new MenuHarness();
        var s = m.Session;
        // The first press only brings the focus to Play; the moves start with the second.
        s.Pad(GamepadButton.DPadDown);
        Assert.Equal("btn_Play", Focused(m));
        s.Pad(GamepadButton.DPadDown);
        s.Pad(GamepadButton.DPadDown);
        // The number of presses to the left is left open up to 6, so small changes to the row do
        // not break the walk.
        for (var i = 0; i < 6 && Focused(m) != "btn_Setting"; i++) s.Pad(GamepadButton.DPadLeft);
        Assert.Equal("btn_Setting", Focused(m));

        s.Pad(GamepadButton.South);
        s.RunFor(MenuHarness.ScreenChange);
        Assert.Equal(UIScreenType.Settings, m.Active);
        Assert.Equal("btn_Music", Focused(m));
        // South presses the focused widget, which is the music switch without any further move, so
        // the stored value becomes 1.
        s.Pad(GamepadButton.South);
        Assert.Equal(1, m.Prefs.GetInt("music"));

        s.Pad(GamepadButton.East);
        s.RunFor(MenuHarness.ScreenChange);
        Assert.Equal(UIScreenType.Main, m.Active);
        Assert.Equal("btn_Setting", Focused(m));
    }
}
