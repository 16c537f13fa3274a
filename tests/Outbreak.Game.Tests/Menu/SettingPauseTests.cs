/*
 * Checks the settings panel inside a level: the music and sound switches, the Done button and the
 * sensitivity slider. Level seeds the preferences and builds a HUD rig; the tests then call the
 * panel's handlers directly and compare the store, the audio source, the canvas group and the
 * player's camera. The last test runs the same slider check in the main menu too, since both
 * places share the "sensitivity" key.
 */
using Outbreak.Engine.Audio;
using Outbreak.Engine.Automation;
using Outbreak.Engine.UI;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Tests.Level;

namespace Outbreak.Game.Tests.Menu;

public sealed class SettingPauseTests
{
    private static HudRig Level(int music, int sound, float? sensitivity = null) => new(p =>
    {
        p.SetInt("music", music);
        p.SetInt("sound", sound);
        // A null leaves the key unset, which is how the row expecting the fallback of 1 arises.
        // NaN is a value and does get stored.
        if (sensitivity is { } s) p.SetFloat("sensitivity", s);
    });

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(7, 0, false)]
    [InlineData(1, 1, false)]
    public void Background_sound_plays_only_with_music_and_sound_both_on(int music, int sound, bool enabled)
    {
        // Zero means on and any other number means off, so a stored 7 acts like 1.
        using var rig = Level(music, sound);
        var panel = rig.Get<UISettingPause>("settingsPanel");
        var source = rig.Get<AudioSource>("BGSound");
        rig.Session.Step();
        Assert.Equal(enabled, source.Enabled);
        Assert.Same(music == 0 ? panel.spr_MusicOn : panel.spr_MusicOff, panel.btn_Music!.TargetGraphic!.Texture);
        Assert.Same(sound == 0 ? panel.spr_SoundOn : panel.spr_SoundOff, panel.btn_Sound!.TargetGraphic!.Texture);

        // One press of each switch flips its stored value; the source follows the pair.
        panel.OnMusicToggle();
        panel.OnSoundToggle();
        Assert.Equal(music == 0 ? 1 : 0, rig.Prefs.GetInt("music"));
        Assert.Equal(sound == 0 ? 1 : 0, rig.Prefs.GetInt("sound"));
        // After both switches have flipped, both are on only if both were off before: (1, 1)
        // becomes (0, 0) and plays, while (7, 0) becomes (0, 1) and stays silent.
        Assert.Equal(music != 0 && sound != 0, source.Enabled);
        Assert.True(source.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Done_hides_the_panel_through_its_group_and_the_hud_shows_it_again()
    {
        using var rig = Level(0, 0);
        rig.Session.Step();
        var group = rig.Get<CanvasGroup>("settingsPanel");

        rig.Hud.OnClickSettingsBtn();
        Assert.Equal((1f, true), (group.Alpha, group.BlocksRaycasts));
        rig.Get<UISettingPause>("settingsPanel").OnDone();
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts));
        // The object stays active; hiding works by alpha 0 and by no longer blocking raycasts.
        Assert.True(group.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(40f, 3f)]
    [InlineData(-1f, 0.1f)]
    [InlineData(float.NaN, 1f)]
    public void The_stored_sensitivity_reaches_the_camera_at_start(float? stored, float applied)
    {
        using var rig = Level(0, 0, stored);
        rig.Session.Step();
        // A stored number is held between 0.1 and 3, so 40 gives 3 and -1 gives 0.1; NaN falls
        // back to 1.
        Assert.Equal(applied, rig.Player.CameraControl!.Sensitivity, 4);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(99f, 3f)]
    [InlineData(0f, 0.1f)]
    [InlineData(float.NaN, 1.7f)]
    [InlineData(float.PositiveInfinity, 1.7f)]
    public void Moving_the_level_control_stores_a_clamped_value_and_the_camera_follows(float moved, float expected)
    {
        // Starts at 1.7 rather than the fallback of 1, so the NaN and infinity rows show that the
        // previous value is kept, not reset. Finite values are clamped: 99 becomes 3.
        using var rig = Level(0, 0, 1.7f);
        rig.Session.Step();
        rig.Get<UISettingPause>("settingsPanel").OnSensitivity(moved);
        rig.Session.Step();
        Assert.Equal(expected, rig.Prefs.GetFloat("sensitivity"), 4);
        Assert.Equal(expected, rig.Player.CameraControl!.Sensitivity, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_and_level_controls_start_at_the_stored_value_and_store_what_they_are_moved_to(bool inLevel)
    {
        using IDisposable host = inLevel ? Level(0, 0, 2.2f) : new MenuHarness(p => p.SetFloat("sensitivity", 2.2f));
        // The two hosts share no type but IDisposable, so the session is taken from whichever was
        // built.
        var session = host is HudRig rig ? rig.Session : ((MenuHarness)host).Session;
        var slider = session.Find("slider_Sensitivity")!.GetComponent<Slider>()!;
        Assert.Equal(2.2f, slider.Value, 4);

        slider.Value = 0.6f;
        Assert.Equal(0.6f, session.Prefs.GetFloat("sensitivity"), 4);
    }
}
