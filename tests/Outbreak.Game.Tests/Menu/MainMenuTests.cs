/*
 * Plays through the main menu by clicking widgets by name and checks the screens, popups, stored
 * prefs, log lines and opened pages that follow. Each test has its own MenuHarness, some with
 * prefs set through its callback. A click that starts a change is given the time of that change,
 * ScreenChange or PopupChange, before anything is asserted; clicks on Play get none, so that the
 * state right after them can be seen. Popup answers are clicked by position: Button1 is "Yes" and
 * Button2 is "No".
 */
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Menu;
using Outbreak.Game.Options;
using Outbreak.Game.Ui;


namespace Outbreak.Game.Tests.Menu;

public sealed class MainMenuTests
{
    [Theory]
    [InlineData("btn_Setting", UIScreenType.Settings, "btn_Done", false, 0)]
    [InlineData("btn_DailyBonus", UIScreenType.DailyBonus, "btn_Back", false, 0)]
    // The profile's back goes forward to the main screen, so the history keeps growing; the store
    // screens' own back buttons are theirs (-1: history not checked here).
    [InlineData("btn_UserProfile", UIScreenType.UserProfile, "btn_Back", false, 2)]
    [InlineData("btn_Arsenal", UIScreenType.Arsenal, "btn_Back", true, -1)]
    [InlineData("btn_Cash", UIScreenType.Store, "btn_Back", true, -1)]
    public void A_screen_opens_from_the_main_menu_and_its_back_button_returns(string open, UIScreenType screen, string back, bool storeStrip, int historyAfter)
    {
        using var m = new MenuHarness();
        Assert.Equal(UIScreenType.Main, m.Active);

        m.Click(open, MenuHarness.ScreenChange);
        Assert.Equal(screen, m.Active);
        Assert.True(m.Session.IsShown(screen.ToString()));
        Assert.False(m.Session.IsShown("Main"));
        // The strip pnl_Top must be found on the arsenal and the store and on no other screen
        // listed, and it must be gone again after going back.
        Assert.Equal(storeStrip, m.Session.Find("pnl_Top") is not null);

        m.Click(back, MenuHarness.ScreenChange);
        Assert.Equal(UIScreenType.Main, m.Active);
        Assert.True(m.Session.IsShown("Main"));
        Assert.Null(m.Session.Find("pnl_Top"));
        // Settings and the daily bonus step back and leave the history empty at 0, while the
        // profile's forward move leaves 2 entries.
        if (historyAfter >= 0) Assert.Equal(historyAfter, m.Manager.History.Count);
    }

    [Fact]
    public void Exit_asks_in_a_popup_that_No_closes_and_Yes_quits()
    {
        using var m = new MenuHarness();
        m.Click("btn_Exit", MenuHarness.PopupChange);

        Assert.True(m.PopupOpen);
        Assert.Equal(("Confirmation", "Do you want to exit from game?"), (m.PopupTexts().Title, m.PopupTexts().Description));
        Assert.Equal("Yes|No", m.PopupTexts().Buttons);
        // The event is logged when the button is pressed, before any answer is given.
        Assert.True(m.Session.Log.Contains("analytics: Exit Button"));

        m.Click("Button2", MenuHarness.PopupChange);
        Assert.True(m.PopupClosed);
        // "No" must close the popup without asking the world to quit; the "Yes" at the end is the
        // counterpart.
        Assert.False(m.Session.World.QuitRequested);
        // The overlay lets the menu be touched again.
        m.Click("btn_Setting", MenuHarness.ScreenChange);
        Assert.Equal(UIScreenType.Settings, m.Active);

        // Exit on another screen only goes back to the main screen.
        m.Click("btn_TopBack", MenuHarness.ScreenChange);
        m.Click("btn_Exit", MenuHarness.PopupChange);
        m.Click("Button1");
        Assert.True(m.Session.World.QuitRequested);
    }

    [Fact]
    public void The_top_bar_back_asks_before_quitting_on_the_main_screen()
    {
        using var m = new MenuHarness();
        m.Click("btn_TopBack", MenuHarness.PopupChange);
        // The text is compared to the letter, including the spaces on both sides of the line
        // break.
        Assert.Equal(("Message", "Are you sure! \n You want to quit from game?"), (m.PopupTexts().Title, m.PopupTexts().Description));
        m.Click("Button2", MenuHarness.PopupChange);
        Assert.True(m.PopupClosed);
        Assert.False(m.Session.World.QuitRequested);
    }

    [Theory]
    [InlineData("btn_PrivacyPolicy", "Confirmation", "Do you want to review our privacy policy?", MenuScene.PrivacyPolicyLink)]
    [InlineData("btn_MoreGames", "Confirmation", "Do you want to play more games from our store?", MenuScene.MoreGamesLink)]
    [InlineData("btn_RateUs", "Feed Back", "Would you like to share your experience with us?", "https://store.example.com/store/apps/details?id=com.outbreakformula.game")]
    public void An_outward_button_confirms_then_opens_its_page(string button, string title, string description, string url)
    {
        using var m = new MenuHarness();
        m.Click(button, MenuHarness.PopupChange);
        var texts = m.PopupTexts();
        Assert.Equal((title, description), (texts.Title, texts.Description));
        Assert.Equal("Yes|No", texts.Buttons);
        // Nothing may be opened while the question is still unanswered.
        Assert.Empty(m.Session.Platform.Opened);

        m.Click("Button1", MenuHarness.PopupChange);
        // Exactly one page is opened. AbsoluteUri gives the address in normalised form, so an
        // expected address has to be written that way to match.
        Assert.Equal(url, Assert.Single(m.Session.Platform.Opened).AbsoluteUri);
        Assert.True(m.PopupClosed);
    }

    [Fact]
    public void Rate_sends_its_event_when_the_popup_opens_even_if_the_answer_is_No()
    {
        using var m = new MenuHarness();
        m.Click("btn_RateUs", MenuHarness.PopupChange);
        m.Click("Button2", MenuHarness.PopupChange);
        Assert.True(m.Session.Log.Contains("analytics: Rate Us Button"));
        // The answer "No" opens no page, although the event above has been sent.
        Assert.Empty(m.Session.Platform.Opened);
    }

    [Fact]
    public void Remove_ads_offers_five_ads_on_a_fresh_install_and_stops_after_the_fifth()
    {
        using var m = new MenuHarness();
        m.Click("btn_NoAds", MenuHarness.PopupChange);
        Assert.Equal("Would you like to watch 5 more ads to remove ads completely?", m.PopupTexts().Description);
        Assert.Equal("Remove Ads", m.PopupTexts().Title);
        // Without an ad manager "Yes" only closes the popup.
        m.Click("Button1", MenuHarness.PopupChange);
        Assert.True(m.PopupClosed);
        // The counter is not even written, so a "Yes" that shows no ad does not count as a watched
        // one.
        Assert.False(m.Prefs.HasKey(UIMain.RemoveAdsCounterKey));

        // The success callback is called directly, since there is no ad manager here to call it.
        var main = m.Get<UIMain>("Main");
        // Four watched ads take the offer from 5 down to 1, which the next popup must show.
        for (var i = 0; i < 4; i++) main.OnSuccessWatchedAd();
        m.Click("btn_NoAds", MenuHarness.PopupChange);
        Assert.Equal("Would you like to watch 1 more ads to remove ads completely?", m.PopupTexts().Description);
        m.Click("Button2", MenuHarness.PopupChange);

        main.OnSuccessWatchedAd();
        // The fifth ad brings the counter to 0 and sets the removal flag, which is stored as the
        // text "true" and not as a number.
        Assert.Equal(0, m.Prefs.GetInt(UIMain.RemoveAdsCounterKey));
        Assert.Equal("true", m.Prefs.GetString(UIMain.RemoveAdsKey));
        m.Click("btn_NoAds", MenuHarness.PopupChange);
        // Once the ads are removed the button opens no popup at all.
        Assert.True(m.PopupClosed);
    }

    [Fact]
    public void Play_without_a_save_loads_the_level_behind_the_loading_panel()
    {
        using var m = new MenuHarness();
        // No time is given after this click, so the loading panel is caught before the level
        // replaces the menu.
        m.Click("btn_Play");
        Assert.True(m.Session.IsShown("loadingGO"));
        Assert.True(m.Session.Log.Contains("analytics: Play Button"));
        var slider = m.Get<Slider>("loadingSlider");
        m.Session.RunFor(0.3f);
        // After 0.3 s the bar must be on its way, neither still at the start nor already full.
        Assert.InRange(slider.Value, 0.1f, 0.9f);

        // About 1.3 s after the click the level must be the active scene.
        m.Session.RunFor(1f);
        Assert.Equal(GameScenes.Level, m.Session.World.Scenes.Active.BuildIndex);
        // With no save there is no choice to make, so none is stored.
        Assert.False(m.Prefs.HasKey(UIMain.LoadGameSelectedKey));
    }

    [Theory]
    [InlineData("btn_Continue", 1)]
    [InlineData("btn_NewGame", 0)]
    public void Play_with_a_save_asks_continue_or_new_and_stores_the_choice(string choice, int stored)
    {
        // The saved-before flag alone makes Play ask; no saved game is needed for it.
        using var m = new MenuHarness(p => p.SetInt(UIMain.SavedBeforeKey, 1));
        m.Click("btn_Play");
        Assert.True(m.Session.IsShown("continuePanel"));
        // Loading must wait for the answer, because the choice is stored before the level starts.
        Assert.False(m.Session.IsShown("loadingGO"));

        m.Click(choice);
        // Continue stores 1 and a new game stores 0, and both lead to the same level scene.
        Assert.Equal(stored, m.Prefs.GetInt(UIMain.LoadGameSelectedKey));
        m.Session.RunFor(1.5f);
        Assert.Equal(GameScenes.Level, m.Session.World.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void The_missions_panel_opens_through_its_group_and_closes_again()
    {
        using var m = new MenuHarness();
        // The panel must start hidden, or the check after the click would prove nothing.
        Assert.False(m.Session.IsShown("moreGames"));
        m.Click("btn_Missions");
        Assert.True(m.Session.IsShown("moreGames"));
        m.Click("btn_CloseMoreGames");
        Assert.False(m.Session.IsShown("moreGames"));
        // Closed, it lets clicks through to the menu.
        m.Click("btn_Setting", MenuHarness.ScreenChange);
        Assert.Equal(UIScreenType.Settings, m.Active);
    }

    [Fact]
    public void The_difficulty_beside_play_shows_the_stored_one_stores_a_pick_and_follows_the_options()
    {
        using var m = new MenuHarness(p => p.SetString(GameOptions.DifficultyKey, "easy"));
        // The pref holds the lower-case key "easy", while the widget shows the name "Easy".
        Assert.Equal("Easy", m.Session.TextOf("opt_PlayDifficulty"));
        // Each click moves one difficulty on and stores it at once: easy to normal here, then
        // normal to hard.
        m.Click("opt_PlayDifficulty");
        Assert.Equal("normal", m.Prefs.GetString(GameOptions.DifficultyKey, ""));
        m.Click("opt_PlayDifficulty");
        Assert.Equal("Hard", m.Session.TextOf("opt_PlayDifficulty"));
        // The static option must agree with the label, so the pick reaches the game and not only
        // the widget.
        Assert.Equal(Difficulty.Hard, GameOptions.Difficulty);

        // The options' own choice is the same one.
        GameOptions.SetDifficulty(Difficulty.Easy);
        // The change came from outside the widget, which gets one step to pick it up.
        m.Session.Step();
        Assert.Equal("Easy", m.Session.TextOf("opt_PlayDifficulty"));
    }
}
