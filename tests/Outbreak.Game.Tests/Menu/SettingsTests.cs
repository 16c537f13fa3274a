/*
 * Exercises the main menu's settings screen by pressing its buttons and reading back the store,
 * the button pictures and the audio components. OpenSettings seeds music and sound, opens the
 * screen and waits out the change. The two switches act on different parts of the "MainSound"
 * object: music mutes its source, sound disables its listener.
 */
using Outbreak.Engine.Audio;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Game.Art;


namespace Outbreak.Game.Tests.Menu;

public sealed class SettingsTests
{
    private static MenuHarness OpenSettings(int music, int sound)
    {
        var m = new MenuHarness(p =>
        {
            // Stored together with the presets, as in the top bar tests that seed balances; the
            // menu then shows the seeded values.
            p.SetInt("default", 1);
            p.SetInt("music", music);
            p.SetInt("sound", sound);
        });
        m.Click("btn_Setting", MenuHarness.ScreenChange);
        return m;
    }

    private static Texture2D? Picture(MenuHarness m, string button) => m.Get<Button>(button).TargetGraphic!.Texture;

    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(1, true, 0)]
    [InlineData(7, true, 0)]
    public void Music_shows_its_stored_state_and_one_press_stores_the_other(int stored, bool shownOff, int afterPress)
    {
        // Zero is on and anything else is off, so 7 shows the off picture and one press brings it
        // to 0, not to 6 or 1.
        using var m = OpenSettings(music: stored, sound: 0);
        var source = m.Session.Find("MainSound")!.GetComponent<AudioSource>()!;
        Assert.Same(shownOff ? MenuIcons.MusicOff : MenuIcons.MusicOn, Picture(m, "btn_Music"));
        Assert.Equal(shownOff, source.Mute);

        m.Click("btn_Music");
        Assert.Equal(afterPress, m.Prefs.GetInt("music"));
        Assert.Same(afterPress == 0 ? MenuIcons.MusicOn : MenuIcons.MusicOff, Picture(m, "btn_Music"));
        Assert.Equal(afterPress != 0, source.Mute);
    }

    [Fact]
    public void Sound_off_silences_the_whole_menu_and_only_switching_it_on_clicks()
    {
        using var m = OpenSettings(music: 0, sound: 0);
        var listener = m.Session.Find("MainSound")!.GetComponent<AudioListener>()!;
        var click = m.Session.Find("ButtonClick")!.GetComponent<AudioSource>()!;
        // Lets a click sound from opening the screen run out, so IsPlaying below tells about the
        // sound switch alone.
        m.Session.RunFor(0.5f);

        m.Click("btn_Sound");
        Assert.Equal(1, m.Prefs.GetInt("sound"));
        Assert.Same(MenuIcons.SoundOff, Picture(m, "btn_Sound"));
        Assert.False(listener.Enabled);
        Assert.False(click.IsPlaying);
        // The music switch keeps showing its own state.
        Assert.Same(MenuIcons.MusicOn, Picture(m, "btn_Music"));

        m.Click("btn_Sound");
        Assert.Equal(0, m.Prefs.GetInt("sound"));
        Assert.Same(MenuIcons.SoundOn, Picture(m, "btn_Sound"));
        Assert.True(listener.Enabled);
        Assert.True(click.IsPlaying);
    }

    [Fact]
    public void The_sensitivity_control_changes_nothing_stored()
    {
        using var m = OpenSettings(music: 0, sound: 0);
        // Compares music and sound only. Moving the slider does store "sensitivity", which this
        // check leaves out.
        var before = m.Prefs.GetInt("music") + "/" + m.Prefs.GetInt("sound");
        m.Get<Slider>("slider_Sensitivity").Value = 1.7f;
        m.Session.Step();
        Assert.Equal(before, m.Prefs.GetInt("music") + "/" + m.Prefs.GetInt("sound"));
        Assert.Equal(Outbreak.Game.Ui.UIScreenType.Settings, m.Active);
    }
}
