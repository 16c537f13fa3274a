/*
 * Drives the menu's profile screen through real clicks and key presses and checks what ends up in
 * the preference store, on the screen and in the top bar. OpenProfile builds a harness, optionally
 * seeds the store, and waits out the screen change, so a test starts with the profile open. Names
 * go from the input field to "playerName", icons to "profileIcon", while the level label reads
 * "playerLevel". The harness is disposed by the test that opened it.
 */
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.UI;
using Outbreak.Game.Art;


namespace Outbreak.Game.Tests.Menu;

public sealed class ProfileTests
{
    /// <summary>
    /// The callback goes to the harness constructor, so values it stores are there before the
    /// profile is opened; a stored "Ripley" then appears as the name field's placeholder.
    /// </summary>
    private static MenuHarness OpenProfile(Action<IPrefsStore>? before = null)
    {
        var m = new MenuHarness(before);
        m.Click("btn_UserProfile", MenuHarness.ScreenChange);
        return m;
    }

    [Fact]
    public void A_name_confirmed_with_Enter_is_stored_and_shown_in_the_top_bar()
    {
        using var m = OpenProfile();
        Assert.Equal("Enter your name", m.Get<InputField>("input_PlayerName").Placeholder!.Text);

        m.Click("input_PlayerName");
        m.Session.Type("Ripley");
        m.Session.Key(Key.Enter);

        Assert.Equal("Ripley", m.Prefs.GetString("playerName"));
        Assert.Equal("Ripley", m.Text("txt_UserName"));
        Assert.True(m.PopupClosed);
    }

    [Fact]
    public void The_name_field_takes_at_most_16_characters()
    {
        using var m = OpenProfile();
        m.Click("input_PlayerName");
        // Types 21 letters, A to U; the field keeps the first 16, A to P, and drops the rest.
        m.Session.Type("ABCDEFGHIJKLMNOPQRSTU");
        m.Session.Key(Key.Enter);
        Assert.Equal("ABCDEFGHIJKLMNOP", m.Prefs.GetString("playerName"));
    }

    [Fact]
    public void An_empty_name_is_refused_in_a_popup_and_the_stored_name_stays()
    {
        using var m = OpenProfile(p => p.SetString("playerName", "Ripley"));
        Assert.Equal("Ripley", m.Get<InputField>("input_PlayerName").Placeholder!.Text);

        m.Click("input_PlayerName");
        // The stored name is the placeholder, not the field's text, so Enter without typing
        // submits an empty name even though "Ripley" is visible.
        m.Session.Key(Key.Enter);
        m.Session.RunFor(MenuHarness.PopupChange);

        Assert.True(m.PopupOpen);
        var texts = m.PopupTexts();
        Assert.Equal(("Message", "User Name can't be empty! Please enter your user name."), (texts.Title, texts.Description));
        Assert.Equal("OK", texts.Buttons);

        m.Click("Button1", MenuHarness.PopupChange);
        Assert.True(m.PopupClosed);
        Assert.Equal("Ripley", m.Prefs.GetString("playerName"));
    }

    [Fact]
    public void Quitting_while_the_empty_name_field_has_the_focus_ends_the_edit_quietly()
    {
        using var m = OpenProfile(p => p.SetString("playerName", "Ripley"));
        m.Click("input_PlayerName");
        Assert.True(m.Get<InputField>("input_PlayerName").IsFocused);

        // Shutting down ends an edit whose text is empty, the state Enter refuses with a popup.
        // Here it must neither log an error nor overwrite the stored name.
        m.Session.World.Shutdown();

        Assert.DoesNotContain(m.Session.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("Ripley", m.Prefs.GetString("playerName"));
    }

    [Fact]
    public void A_chosen_icon_is_stored_ticked_alone_and_marked_again_after_a_reload()
    {
        using var m = OpenProfile();
        AssertChosen(m, 0);

        m.Click("ProfileIcon3");
        Assert.Equal(3, m.Prefs.GetInt("profileIcon"));
        AssertChosen(m, 3);

        m.Reload();
        AssertChosen(m, 3);
        m.Session.Step();
        Assert.Same(MenuIcons.Avatar(3), m.Get<Image>("img_ProfilePic").Texture);
    }

    [Fact]
    public void The_level_label_shows_the_stored_level_each_time_the_profile_opens()
    {
        using var m = OpenProfile();
        Assert.Equal("1", m.Text("txt_userRank"));
        m.Click("btn_Back", MenuHarness.ScreenChange);
        // Written while the profile is closed, so the label can show 12 only by reading the store
        // again on opening.
        m.Prefs.SetInt("playerLevel", 12);
        m.Click("btn_UserProfile", MenuHarness.ScreenChange);
        Assert.Equal("12", m.Text("txt_userRank"));
    }

    private static void AssertChosen(MenuHarness m, int index)
    {
        // Walks every avatar, so a second tick left on an old icon fails as surely as a missing
        // one. The tick is the first child of the icon's object.
        for (var i = 0; i < MenuIcons.AvatarCount; i++)
            Assert.Equal(i == index, m.Session.Find("ProfileIcon" + i)!.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Same(MenuIcons.Avatar(index), m.Get<Image>("img_UserProfile").Texture);
    }
}
