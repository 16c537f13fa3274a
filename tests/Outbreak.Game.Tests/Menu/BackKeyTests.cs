using Outbreak.Engine.Inputs;
using Outbreak.Game.Ui;


namespace Outbreak.Game.Tests.Menu;

/// <summary>Escape and the gamepad's B in the menu: one step back from wherever the player is.</summary>
public sealed class BackKeyTests
{
    private static void PressBack(MenuHarness m, string press)
    {
        if (press == "Escape")
        {
            m.Session.Key(Key.Escape);
            return;
        }
        var input = m.Session.World.Input;
        input.SetScriptGamepadButton(GamepadButton.East, true);
        m.Session.Step();
        input.SetScriptGamepadButton(GamepadButton.East, false);
        m.Session.Step();
    }

    // Set-up prefs ("key=value"), clicks from the main screen (comma-separated), the key; then the screen and the popup
    // title (empty: no popup open).
    [Theory]
    [InlineData("", "", "Escape", UIScreenType.Main, "Message")]
    [InlineData("", "btn_Setting", "Escape", UIScreenType.Main, "")]
    [InlineData("", "btn_Setting", "B", UIScreenType.Main, "")]
    [InlineData("", "btn_DailyBonus", "Escape", UIScreenType.Main, "")]
    [InlineData("", "btn_UserProfile", "Escape", UIScreenType.Main, "")]
    [InlineData("", "btn_Cash", "Escape", UIScreenType.Main, "")]
    [InlineData("", "btn_Arsenal", "Escape", UIScreenType.Main, "")]
    [InlineData("", "btn_Cash,Tab_Guns", "Escape", UIScreenType.Store, "")]
    // On a popup it is the last button: "No", "Cancel", a lone "OK".
    [InlineData("", "btn_TopBack", "Escape", UIScreenType.Main, "")]
    [InlineData("", "btn_Exit", "B", UIScreenType.Main, "")]
    [InlineData("", "btn_Cash,Item_Cash Stack", "Escape", UIScreenType.Store, "")]
    [InlineData("default=1 dollars=0", "btn_Arsenal,btn_UpgradeWeapon", "Escape", UIScreenType.Arsenal, "")]
    // The main screen's own panels close before anything else.
    [InlineData("SavedBefore=1", "btn_Play", "Escape", UIScreenType.Main, "")]
    [InlineData("", "btn_Missions", "Escape", UIScreenType.Main, "")]
    public void Back_takes_one_step(string prefs, string clicks, string press, UIScreenType screen, string popup)
    {
        using var m = new MenuHarness(p =>
        {
            foreach (var pair in prefs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = pair.Split('=');
                p.SetInt(kv[0], int.Parse(kv[1]));
            }
        });
        foreach (var click in clicks.Split(',', StringSplitOptions.RemoveEmptyEntries))
            m.Click(click, MenuHarness.ScreenChange);
        var popupBefore = m.PopupOpen;

        PressBack(m, press);
        m.Session.RunFor(MenuHarness.ScreenChange);

        Assert.Equal(screen, m.Active);
        Assert.True(m.Session.IsShown(screen.ToString()));
        Assert.Equal(popup, m.PopupOpen ? m.PopupTexts().Title : "");
        Assert.False(m.Session.IsShown("continuePanel"));
        Assert.False(m.Session.IsShown("moreGames"));
        Assert.False(m.Session.World.QuitRequested);
        // A popup that was open is gone and the menu behind it takes clicks again.
        if (popupBefore) Assert.True(m.PopupClosed);
    }

    [Fact]
    public void Escape_while_typing_a_name_only_ends_the_edit()
    {
        using var m = new MenuHarness();
        m.Click("btn_UserProfile", MenuHarness.ScreenChange);
        m.Click("input_PlayerName");
        m.Session.Type("Zed");
        m.Session.Key(Key.Escape);
        m.Session.RunFor(MenuHarness.ScreenChange);
        Assert.Equal(UIScreenType.UserProfile, m.Active);
        Assert.Equal("Zed", m.Prefs.GetString("playerName"));

        m.Session.Key(Key.Escape);
        m.Session.RunFor(MenuHarness.ScreenChange);
        Assert.Equal(UIScreenType.Main, m.Active);
    }

    [Fact]
    public void Escape_while_the_level_loads_asks_nothing()
    {
        using var m = new MenuHarness();
        m.Click("btn_Play");
        m.Session.Key(Key.Escape);
        // The level arrives within a second, so the popup is asked before that.
        Assert.False(m.Popup.IsOpen);
    }
}
