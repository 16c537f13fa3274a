using Outbreak.FirstPerson;

namespace Outbreak.Game.Tests.Menu;

/// <summary>The options screen: what the player changes is stored, applied at once and there again at the next launch.</summary>
public sealed class OptionsTests
{
    private static HeadlessSession Menu(string? dataDir = null)
    {
        var session = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { DataDir = dataDir });
        session.Load(GameScenes.Menu);
        session.RunFor(0.5f);
        return session;
    }

    private static void OpenOptions(HeadlessSession s)
    {
        s.Click("btn_Setting");
        s.RunFor(MenuHarness.ScreenChange);
        s.Click("btn_Options");
        s.RunFor(MenuHarness.ScreenChange);
        Assert.Equal(UIScreenType.Options, UIManager.Instance!.GetActiveScreenType());
    }

    /// <summary>Focuses a control after using the mouse, so the first key only shows the ring; then the presses.</summary>
    private static void Press(HeadlessSession s, string name, Key key, int times)
    {
        s.World.GetSystem<UiSystem>()!.Select(s.Find(name)!.GetComponent<Selectable>());
        for (var i = 0; i <= times; i++) s.Key(key);
    }

    private static string Stored(HeadlessSession s, string key) => s.Prefs.TryGetText(key, out var text) ? text : "absent";

    [Fact]
    public void Changes_are_stored_applied_at_once_and_back_at_the_next_launch()
    {
        var dir = Path.Combine(Path.GetTempPath(), "outbreak-options-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var s = Menu(dir))
            {
                OpenOptions(s);
                s.Click("opt_WindowMode");
                s.Click("opt_WindowMode");
                s.Click("opt_Resolution");
                s.Click("opt_VSync");
                s.Click("opt_FrameCap");
                Press(s, "opt_FieldOfView", Key.Right, 5);
                s.Step();
                Assert.Equal(("fullscreen", "1366x768", "0", "120", "70"),
                    (Stored(s, GameOptions.WindowModeKey), Stored(s, GameOptions.ResolutionKey), Stored(s, GameOptions.VSyncKey), Stored(s, GameOptions.FrameCapKey), Stored(s, GameOptions.FieldOfViewKey)));
                Assert.Equal(new DisplaySettings(WindowMode.Fullscreen, 1366, 768, false, 120), s.Backend.Display.Current);

                s.Click("tab_Controls");
                s.Click("opt_InvertY");
                Press(s, "opt_Sensitivity", Key.Left, 2);
                s.Click("tab_Audio");
                Press(s, "opt_MasterVolume", Key.Left, 4);
                Press(s, "opt_MusicVolume", Key.Left, 20);
                s.Click("tab_Interface");
                s.Click("opt_TextSize");
                s.Click("opt_CrosshairColor");
                var audio = s.World.GetSystem<AudioSystem>()!;
                Assert.Equal(0.8f, audio.MasterVolume, 3);
                Assert.Equal((0f, 1f), (audio.MusicVolume, audio.EffectsVolume));
                Assert.Equal(1.15f, s.World.GetSystem<UiSystem>()!.TextScale);
                Assert.Equal(0.8f, GameConfiguration.GetSensitivity(), 3);
            }

            using (var s = Menu(dir))
            {
                var audio = s.World.GetSystem<AudioSystem>()!;
                Assert.Equal(0.8f, audio.MasterVolume, 3);
                Assert.Equal(0f, audio.MusicVolume);
                Assert.Equal(1.15f, s.World.GetSystem<UiSystem>()!.TextScale);
                Assert.Equal(new DisplaySettings(WindowMode.Fullscreen, 1366, 768, false, 120), s.Backend.Display.Current);
                // The screen shows what is stored.
                OpenOptions(s);
                Assert.Equal("Fullscreen", s.TextOf("opt_WindowMode"));
                Assert.Equal("70°", s.TextOf("opt_FieldOfViewValue"));

                s.Prefs.SetInt(VideoPlayerScript.FirstTimeKey, 1);
                s.Load(GameScenes.Level);
                SceneObject.FindObjectOfType<VideoPlayerScript>()!.OnClickSkipBtn();
                s.RunFor(0.2f);
                var view = FPPlayer.Current!.CameraControl!;
                Assert.Equal((70f, true), (view.Camera!.FieldOfView, view.InvertY));
                Assert.Equal(0.8f, view.Sensitivity, 3);
                // Looking at the sky, away from every zombie, the crosshair has the chosen colour.
                view.Pitch = 80f;
                s.Step(2);
                Assert.Equal(GameOptions.CrosshairColors[1].Color, s.Find("Crosshair")!.GetComponent<Image>()!.Color);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_3D_scale_is_stored_applied_and_back_at_the_next_launch_unless_the_command_line_fixed_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "outbreak-options-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var s = Menu(dir))
            {
                OpenOptions(s);
                Assert.Equal("Auto", s.TextOf("opt_RenderScale"));
                s.Click("opt_RenderScale");
                s.Click("opt_RenderScale");
                s.Step();
                Assert.Equal("75", Stored(s, GameOptions.RenderScaleKey));
                Assert.Equal(0.75f, s.Backend.Display.Current.RenderScale);
                Assert.Equal(1, s.Log.Count("3D scale 0.75"));
            }
            using (var s = Menu(dir))
            {
                Assert.Equal(0.75f, s.Backend.Display.Current.RenderScale);
                OpenOptions(s);
                Assert.Equal("75%", s.TextOf("opt_RenderScale"));
                // Given on the command line (--render-scale), the run keeps that scale; the choice is stored for later.
                s.World.GetSystem<DisplaySystem>()!.HostFixesRenderScale = true;
                s.Click("opt_RenderScale");
                s.Step();
                Assert.Equal(("50", 0.75f), (Stored(s, GameOptions.RenderScaleKey), s.Backend.Display.Current.RenderScale));
                s.Click("opt_RenderScale");
                s.Step();
                Assert.Equal(("auto", 0.75f), (Stored(s, GameOptions.RenderScaleKey), s.Backend.Display.Current.RenderScale));
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    // A stored value the game does not know reads as the default, is reported once and stays stored.
    [Theory]
    [InlineData(GameOptions.WindowModeKey, "sideways")]
    [InlineData(GameOptions.ResolutionKey, "12x9")]
    [InlineData(GameOptions.FieldOfViewKey, "500")]
    [InlineData(GameOptions.TextSizeKey, "7")]
    [InlineData(GameOptions.CrosshairColorKey, "plaid")]
    [InlineData(GameOptions.HudControlsKey, "both")]
    [InlineData(GameOptions.RenderScaleKey, "33")]
    [InlineData(GameOptions.BindingKeyPrefix + "Jump", "Hyper,")]
    // Of the wrong kind: a word for a number, a number for a word, NaN or Infinity for a switch.
    [InlineData(GameOptions.FieldOfViewKey, "wide")]
    [InlineData(GameOptions.FrameCapKey, "lots")]
    [InlineData(GameOptions.MasterVolumeKey, "loud")]
    [InlineData(GameOptions.VSyncKey, "NaN")]
    [InlineData(GameOptions.InvertYKey, "Infinity")]
    [InlineData(GameOptions.FrameCapKey, "60.5")]
    [InlineData(GameOptions.WindowModeKey, "2")]
    [InlineData(GameOptions.BindingKeyPrefix + "Jump", "7")]
    [InlineData(GameOptions.DifficultyKey, "nightmare")]
    [InlineData(GameOptions.DifficultyKey, "2")]
    public void Values_the_game_does_not_know_read_as_defaults_and_are_kept(string key, string value)
    {
        using var m = new MenuHarness(p =>
        {
            if (float.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out var f)) p.SetFloat(key, f);
            else p.SetString(key, value);
        });
        var now = m.Session.Backend.Display.Current;
        for (var read = 0; read < 2; read++)
        {
            Assert.Equal(now with { FrameCap = GameOptions.DefaultFrameCap }, GameOptions.Display(now));
            Assert.Equal((GameOptions.DefaultFieldOfView, 1f, 0, false), (GameOptions.FieldOfView, GameOptions.TextSize, GameOptions.CrosshairColor, GameOptions.TouchControls));
            Assert.Equal((false, 1f), (GameOptions.InvertY, GameOptions.MasterVolume));
            Assert.Equal(InputBinding.Of(Key.Space), GameOptions.Bindings().Get(FPAction.Jump, 0));
            Assert.Equal(Difficulty.Normal, GameOptions.Difficulty);
        }
        Assert.Equal(1, m.Session.Log.Count($"options: {key} holds '{value}'"));
        Assert.True(m.Prefs.HasKey(key));
    }

    [Fact]
    public void A_long_stored_value_is_reported_as_a_short_escaped_prefix()
    {
        var value = "\u001B[31m" + new string('x', 10_000);
        using var m = new MenuHarness(p => p.SetString(GameOptions.CrosshairColorKey, value));
        Assert.Equal(0, GameOptions.CrosshairColor);
        var line = Assert.Single(m.Session.Log.Lines, l => l.Text.Contains("options: " + GameOptions.CrosshairColorKey, StringComparison.Ordinal)).Text;
        Assert.True(line.Length < 200, line);
        Assert.Contains("'\\u001B[31mxxx", line);
        Assert.DoesNotContain('\u001B', line);
    }

    [Fact]
    public void Stored_keys_the_player_swapped_win_over_the_shipped_ones_they_took()
    {
        using var m = new MenuHarness(p =>
        {
            p.SetString(GameOptions.BindingKeyPrefix + "MoveForward", "S,");
            p.SetString(GameOptions.BindingKeyPrefix + "Jump", "Q,");
        });
        var b = GameOptions.Bindings();
        Assert.Equal(InputBinding.Of(Key.S), b.Get(FPAction.MoveForward, 0));
        Assert.True(b.Get(FPAction.MoveBack, 0).IsNone);
        Assert.Equal(InputBinding.Of(Key.Q), b.Get(FPAction.Jump, 0));
        Assert.True(b.Get(FPAction.FireMode, 0).IsNone);
    }

    [Fact]
    public void A_key_button_binds_the_next_key_refuses_a_taken_one_and_escape_or_backspace_end_the_wait()
    {
        using var m = new MenuHarness();
        var s = m.Session;
        OpenOptions(s);
        s.Click("tab_Keys");
        s.Click("key_Jump_0");
        Assert.Equal(OptionsScreen.WaitingText, s.TextOf("key_Jump_0"));
        s.Key(Key.J);
        s.Step();
        Assert.Equal("J,", Stored(s, GameOptions.BindingKeyPrefix + "Jump"));
        Assert.Equal("J", s.TextOf("key_Jump_0"));

        s.Click("key_Reload_1");
        s.Key(Key.J);
        s.Step();
        Assert.Equal("absent", Stored(s, GameOptions.BindingKeyPrefix + "Reload"));
        Assert.Equal("J is already Jump.", s.TextOf("txt_OptionsNotice"));

        // Escape ends the wait and nothing else: the options stay open.
        s.Click("key_Use_0");
        s.Key(Key.Escape);
        s.RunFor(MenuHarness.ScreenChange);
        Assert.Equal(UIScreenType.Options, m.Active);
        Assert.Equal("E", s.TextOf("key_Use_0"));

        s.Click("key_MoveForward_1");
        s.Key(Key.Backspace);
        s.Step();
        Assert.Equal("W,", Stored(s, GameOptions.BindingKeyPrefix + "MoveForward"));

        s.Click("btn_ResetKeys");
        Assert.Equal("absent", Stored(s, GameOptions.BindingKeyPrefix + "Jump"));
        Assert.Equal("SPACE", s.TextOf("key_Jump_0"));

        // Then Escape is the menu's back again, and Settings shows the sensitivity the options set.
        s.Click("tab_Controls");
        Press(s, "opt_Sensitivity", Key.Left, 2);
        s.Key(Key.Escape);
        s.RunFor(MenuHarness.ScreenChange);
        Assert.Equal(UIScreenType.Settings, m.Active);
        Assert.Equal(0.8f, m.Get<Slider>("slider_Sensitivity").Value, 3);
    }
}
