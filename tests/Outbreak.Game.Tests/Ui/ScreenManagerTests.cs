/*
 * Exercises moves between screens, the history behind the back button, the top panel's delay and
 * the fades, on a fresh fixture for each test. GoToScreen and GoBack work with the history, while
 * ShowScreen is used where only the visible screen matters. A change of screen takes time, because
 * the old one fades out before the new one becomes active, so tests step a few frames to look
 * midway or run 1.2 seconds to see the end. The last test checks the smoothing function by itself.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.SceneManagement;
using Outbreak.Game.Ui;


namespace Outbreak.Game.Tests.Ui;

public sealed class ScreenManagerTests : IDisposable
{
    private readonly MenuFixture menu = new();

    public void Dispose() => menu.Dispose();

    [Fact]
    public void The_menu_starts_on_the_main_screen_with_an_empty_history_and_back_only_clicks()
    {
        Assert.Equal(UIScreenType.Main, menu.Manager.GetActiveScreenType());
        Assert.Empty(menu.Manager.History);
        Assert.Equal(0f, menu.Alpha(UIScreenType.Settings));

        // With nothing in the history there is nowhere to go, so Main must still be active and
        // fully opaque after a full fade's time.
        menu.Manager.GoBack();
        menu.Session.RunFor(1.2f);
        Assert.Equal(UIScreenType.Main, menu.Manager.GetActiveScreenType());
        Assert.Equal(1f, menu.Alpha(UIScreenType.Main));
    }

    [Fact]
    public void Going_to_settings_and_back_keeps_main_in_the_history_meanwhile()
    {
        menu.Manager.GoToScreen(UIScreenType.Settings);
        // The origin enters the history within the call, before any frame has run, while the
        // active screen changes only later.
        Assert.Equal([UIScreenType.Main], menu.Manager.History);
        // The new screen shows only once the old one has faded out.
        menu.Session.Step();
        Assert.Equal(UIScreenType.Main, menu.Manager.GetActiveScreenType());
        menu.Session.RunFor(1.2f);
        Assert.Equal(UIScreenType.Settings, menu.Manager.GetActiveScreenType());
        Assert.True(menu.Session.IsShown("Settings"));
        Assert.Equal(0f, menu.Alpha(UIScreenType.Main));

        menu.Session.Click("btn_Back_Settings");
        // The entry is still there right after the click and is gone once the fade back has ended.
        Assert.Single(menu.Manager.History);
        menu.Session.RunFor(1.2f);
        Assert.Equal(UIScreenType.Main, menu.Manager.GetActiveScreenType());
        Assert.Empty(menu.Manager.History);
    }

    [Fact]
    public void Going_to_the_same_screen_twice_records_the_origin_once_and_fades_the_screen_again()
    {
        menu.Manager.GoToScreen(UIScreenType.Store);
        menu.Session.RunFor(1.2f);
        // The second call starts from Store itself. Store must not enter the history, or back
        // would lead to the screen already showing.
        menu.Manager.GoToScreen(UIScreenType.Store);
        menu.Session.Step(3);
        // Three frames are enough to see the fade under way; without this check, a call that did
        // nothing would pass too.
        Assert.True(menu.Alpha(UIScreenType.Store) < 1f);
        menu.Session.RunFor(1.2f);
        Assert.Equal([UIScreenType.Main], menu.Manager.History);
        Assert.Equal(1f, menu.Alpha(UIScreenType.Store));
    }

    [Fact]
    public void Going_to_main_from_main_pushes_main_so_back_fades_it_out_and_in()
    {
        menu.Manager.GoToScreen(UIScreenType.Main);
        menu.Session.RunFor(1.2f);
        // Unlike Store opened from Store, Main opened from Main does enter the history, so the
        // next GoBack has an entry to use up.
        Assert.Equal([UIScreenType.Main], menu.Manager.History);
        menu.Manager.GoBack();
        menu.Session.Step(3);
        Assert.True(menu.Alpha(UIScreenType.Main) < 1f);
        menu.Session.RunFor(1.2f);
        Assert.Equal(1f, menu.Alpha(UIScreenType.Main));
        Assert.Empty(menu.Manager.History);
    }

    [Fact]
    public void A_navigation_button_of_a_screen_goes_to_its_screen_with_history()
    {
        // The fixture's navigation pair links this button to Store, and the click must leave the
        // same history as a direct GoToScreen.
        menu.Session.Click("btn_ToStore");
        menu.Session.RunFor(1.2f);
        Assert.Equal(UIScreenType.Store, menu.Manager.GetActiveScreenType());
        Assert.Equal([UIScreenType.Main], menu.Manager.History);
    }

    [Fact]
    public void The_top_panel_shows_a_quarter_second_after_the_store_and_goes_at_once_elsewhere()
    {
        // The panel starts inactive, so the search has to include inactive objects.
        var top = menu.Session.World.Scenes.Active.AllObjects(includeInactive: true).First(o => o.Name == "pnl_Top");
        menu.Manager.ShowScreen(UIScreenType.Store);
        // The checks at 0.2 and 0.3 seconds enclose the delay of a quarter second.
        menu.Session.RunFor(0.2f);
        Assert.False(top.ActiveSelf);
        menu.Session.RunFor(0.1f);
        Assert.True(top.ActiveSelf);

        menu.Manager.ShowScreen(UIScreenType.Main);
        // No step comes between, so the panel must be switched off within ShowScreen.
        Assert.False(top.ActiveSelf);
    }

    [Fact]
    public void A_missing_screen_is_logged_and_leaves_the_active_screen_as_it_was()
    {
        // The fixture builds no DailyBonus screen.
        menu.Manager.ShowScreen(UIScreenType.DailyBonus);
        Assert.True(menu.Session.Log.Contains("DailyBonus screen is missing from the UI Root"));
        Assert.Equal(UIScreenType.Main, menu.Manager.GetActiveScreenType());
    }

    [Fact]
    public void A_hidden_screen_runs_its_follow_up_once_on_the_frame_it_reaches_zero()
    {
        var runs = 0;
        var screen = menu.Screen(UIScreenType.Main);
        screen.Hide(() => runs++);
        var frames = 0;
        // The limit of 120 frames turns a follow-up that never runs into a failed assertion
        // instead of an endless loop.
        while (runs == 0 && frames < 120)
        {
            menu.Session.Step();
            frames++;
        }
        Assert.Equal(1, runs);
        Assert.Equal(0f, screen.canvasGroup!.Alpha);
        // More frames at zero alpha must not run the follow-up a second time.
        menu.Session.RunFor(0.5f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Showing_during_a_fade_out_turns_it_round_and_drops_the_pending_follow_up()
    {
        var runs = 0;
        var screen = menu.Screen(UIScreenType.Main);
        screen.Hide(() => runs++);
        menu.Session.Step(4);
        var midway = screen.canvasGroup!.Alpha;
        // Makes sure the fade is really midway; at either end, the turn would prove nothing.
        Assert.InRange(midway, 0.02f, 0.98f);
        screen.Show(null);
        // The smoothing keeps its speed for a moment, then climbs back.
        menu.Session.Step(12);
        Assert.True(screen.canvasGroup.Alpha > midway);
        menu.Session.RunFor(1.2f);
        Assert.Equal(1f, screen.canvasGroup.Alpha);
        // Show replaced the pending hide, so its follow-up must not run even after everything has
        // settled.
        Assert.Equal(0, runs);
    }

    [Fact]
    public void The_smoothing_settles_a_change_from_one_to_zero_within_a_hundredth_after_half_a_second()
    {
        // The velocity is carried from step to step by reference and starts at zero for each run.
        // Thirty steps of a sixtieth make half a second, and the lower bound of 0 also rules out
        // swinging past the target.
        float x = 1f, v = 0f;
        for (var i = 0; i < 30; i++) x = Smoothing.Step(x, 0f, ref v, 0.15f, 1f / 60f);
        Assert.InRange(x, 0f, 0.01f);
        float y = 1f, w = 0f;
        // Six steps are a tenth of a second: the value must still be on its way, so a plain jump
        // to the target would fail.
        for (var i = 0; i < 6; i++) y = Smoothing.Step(y, 0f, ref w, 0.15f, 1f / 60f);
        Assert.True(y > 0.01f);
    }
}
