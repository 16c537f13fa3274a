/*
 * Changes options the way a player does, by clicks, keys and pad buttons in a headless menu, and
 * checks the stored text, the applied state and the state after a new launch. A new launch is a
 * second session over the same data directory. Most single changes are rows of a table: a row
 * performs its change and states what it stores and applies, and one theory plays it through menu,
 * relaunch and level. The key and pad buttons have a table of their own, and the remaining tests
 * put odd values into the preferences before the menu loads.
 */
using Outbreak.Engine.Audio;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Props;
using Outbreak.Game.Options;
using Outbreak.Game.Options.Screens;
using Outbreak.Game.Ui;

namespace Outbreak.Game.Tests.Menu;

/// <summary>The options screen: what the player changes is stored, applied at once and there again at the next launch.</summary>
public sealed class OptionsTests
{
    /// <summary>
    /// Two sessions given the same directory share their stored options, which is how a test plays
    /// a second launch. The first must be disposed before the second opens.
    /// </summary>
    private static HeadlessSession Menu(string? dataDir = null)
    {
        var session = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { DataDir = dataDir });
        session.Load(GameScenes.Menu);
        session.RunFor(0.5f);
        return session;
    }

    /// <summary>
    /// The options are reached through Settings, so there are two screen changes, each waited out
    /// before the next click. The last line stops a test early if the way there is broken.
    /// </summary>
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
        // Runs one time more than asked, because the first key only shows the ring: 4 steps are 5
        // key presses.
        for (var i = 0; i <= times; i++) s.Key(key);
    }

    /// <summary>
    /// Reads a value as text whatever kind it was stored as. A missing key gives "absent", which
    /// lets a test assert that a refused change wrote nothing.
    /// </summary>
    private static string Stored(HeadlessSession s, string key) => s.Prefs.TryGetText(key, out var text) ? text : "absent";

    /// <summary>
    /// Only makes up a path; the directory is not created here. The new GUID keeps tests that run
    /// side by side out of each other's options.
    /// </summary>
    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "outbreak-options-" + Guid.NewGuid().ToString("N"));

    /// <summary>What the options leave applied: the display, the volumes, the text scale and what the level reads.</summary>
    private sealed record Applied(DisplaySettings Display, float Master, float Music, float Effects, float TextScale,
        float Sensitivity, float FieldOfView, bool InvertY, int Crosshair, bool Shakes = true, bool Shapes = false)
    {
        /// <summary>
        /// Takes the display from the running session, since that depends on how the window
        /// started. The rest is fixed: volumes and text scale 1, the first crosshair colour, shakes
        /// on and shapes off.
        /// </summary>
        public static Applied Defaults(DisplaySettings display) =>
            new(display, 1f, 1f, 1f, 1f, GameConfiguration.DefaultSensitivity, GameOptions.DefaultFieldOfView, false, 0);

        /// <summary>The display is left as the window started until a display option is chosen.</summary>
        public bool DisplayChosen { get; init; }
    }

    /// <summary>A display choice applies the whole display choice: what was not chosen at its default.</summary>
    private static Func<Applied, Applied> Display(Func<DisplaySettings, DisplaySettings> change) => a => a with
    {
        Display = change(a.DisplayChosen ? a.Display : a.Display with { FrameCap = GameOptions.DefaultFrameCap }),
        DisplayChosen = true,
    };

    /// <summary>
    /// One change on the options screen: what it stores, what it applies (from the defaults), what the screen
    /// shows of it at the next launch and a log line it writes once. Each change opens its own tab, so they chain.
    /// </summary>
    private sealed record OptionChange(string Name, Action<HeadlessSession> Change, Func<Applied, Applied> Applies)
    {
        /// <summary>
        /// Keys and texts expected in the preferences right after the change. Left empty, nothing
        /// is compared, and the change is judged by what it applies.
        /// </summary>
        public (string Key, string Value)[] Stored { get; init; } = [];

        /// <summary>
        /// Checked only after the second launch, so the text has to come from the stored value and
        /// not from the click.
        /// </summary>
        public (string Control, string Text)[] Shown { get; init; } = [];

        /// <summary>
        /// Each line must be in the log exactly once after the change; applying the same value
        /// again and again would show up here.
        /// </summary>
        public string[] LoggedOnce { get; init; } = [];

        /// <summary>Part of the one-visit chain; false for a change another one already makes on its way.</summary>
        public bool Chained { get; init; } = true;
    }

    /// <summary>
    /// Wraps a change so that its tab is opened first. A control can then be reached from whichever
    /// page the previous change left open, which is what lets the changes run in a row.
    /// </summary>
    private static Action<HeadlessSession> On(string tab, Action<HeadlessSession> change) => s =>
    {
        s.Click(tab);
        change(s);
    };

    private static Action<HeadlessSession> Clicks(string tab, string control, int times) => On(tab, s =>
    {
        for (var i = 0; i < times; i++) s.Click(control);
    });

    /// <summary>
    /// The order counts, because the chained run goes through this table from top to bottom in one
    /// visit. A new change must start from the defaults and must not undo an earlier one, as a
    /// second click on a switch would.
    /// </summary>
    private static readonly OptionChange[] SingleChanges =
    [
        new("window mode: two clicks make it fullscreen", Clicks("tab_Display", "opt_WindowMode", 2),
            Display(d => d with { Mode = WindowMode.Fullscreen }))
        {
            // A display change is stored as a word or a number of its own, while the applied state
            // is compared as one whole DisplaySettings.
            Stored = [(GameOptions.WindowModeKey, "fullscreen")],
            Shown = [("opt_WindowMode", "Fullscreen")],
        },
        new("resolution: a click takes the next size", Clicks("tab_Display", "opt_Resolution", 1),
            Display(d => d with { Width = 1366, Height = 768 }))
        {
            Stored = [(GameOptions.ResolutionKey, "1366x768")],
        },
        new("vsync: a click turns it off", Clicks("tab_Display", "opt_VSync", 1),
            Display(d => d with { VSync = false }))
        {
            // Not chained because the frame cap change also clicks vsync. Both in one visit would
            // turn it off and on again, and the expected result would no longer hold.
            Stored = [(GameOptions.VSyncKey, "0")],
            Chained = false,
        },
        // The cap counts only while frames do not wait for the display.
        new("frame cap: with vsync off, a click goes to 120", On("tab_Display", s =>
            {
                s.Click("opt_VSync");
                s.Click("opt_FrameCap");
            }),
            Display(d => d with { VSync = false, FrameCap = 120 }))
        {
            Stored = [(GameOptions.VSyncKey, "0"), (GameOptions.FrameCapKey, "120")],
        },
        new("3D scale: two clicks choose 75 %", Clicks("tab_Display", "opt_RenderScale", 2),
            Display(d => d with { RenderScale = 0.75f }))
        {
            // Stored and shown as a percentage, applied as a fraction: 75 becomes 0.75.
            Stored = [(GameOptions.RenderScaleKey, "75")],
            Shown = [("opt_RenderScale", "75%")],
            LoggedOnce = ["3D scale 0.75"],
        },
        new("field of view: five steps right make 70 degrees", On("tab_Display", s => Press(s, "opt_FieldOfView", Key.Right, 5)),
            a => a with { FieldOfView = 70f })
        {
            Stored = [(GameOptions.FieldOfViewKey, "70")],
            Shown = [("opt_FieldOfViewValue", "70°")],
        },
        new("invert Y: a click turns it on", Clicks("tab_Controls", "opt_InvertY", 1), a => a with { InvertY = true })
        {
            Stored = [(GameOptions.InvertYKey, "1")],
        },
        new("sensitivity: two steps left make 0.8", On("tab_Controls", s => Press(s, "opt_Sensitivity", Key.Left, 2)),
            a => a with { Sensitivity = 0.8f }),
        new("master volume: four steps left make 80 %", On("tab_Audio", s => Press(s, "opt_MasterVolume", Key.Left, 4)),
            a => a with { Master = 0.8f }),
        new("music volume: 20 steps left mute only the music", On("tab_Audio", s => Press(s, "opt_MusicVolume", Key.Left, 20)),
            a => a with { Music = 0f }),
        new("text size: a click takes the next size", Clicks("tab_Interface", "opt_TextSize", 1), a => a with { TextScale = 1.15f }),
        new("crosshair colour: a click takes the next colour", Clicks("tab_Interface", "opt_CrosshairColor", 1), a => a with { Crosshair = 1 }),
        new("colour-blind shapes: a click turns them on", Clicks("tab_Interface", "opt_ColorBlind", 1), a => a with { Shapes = true })
        {
            Stored = [(GameOptions.ColorBlindKey, "1")],
        },
        new("camera shake: a click turns it off", Clicks("tab_Game", "opt_CameraShake", 1), a => a with { Shakes = false })
        {
            Stored = [(GameOptions.CameraShakeKey, "0")],
        },
    ];

    /// <summary>
    /// Leaves out the vsync change alone, so vsync is clicked once in the long visit.
    /// </summary>
    private static readonly OptionChange[] Chain = [.. SingleChanges.Where(c => c.Chained)];

    /// <summary>
    /// Static fields are set in the order they are written, so this has to stay below Chain, and
    /// Chain below SingleChanges. The expected state is folded through the same changes: the window
    /// mode sets the default frame cap, the frame cap change makes it 120, and the 3D scale after
    /// it keeps 120 because the display already counts as chosen.
    /// </summary>
    private static readonly OptionChange AllAtOnce = new("all in one visit: none undoes another",
        s => Array.ForEach(Chain, c => c.Change(s)),
        a => Chain.Aggregate(a, (applied, c) => c.Applies(applied)))
    {
        // The expectations of the chained changes are joined in chain order, so a change added to
        // the table is covered here without further work.
        Stored = [.. Chain.SelectMany(c => c.Stored)],
        Shown = [.. Chain.SelectMany(c => c.Shown)],
        LoggedOnce = [.. Chain.SelectMany(c => c.LoggedOnce)],
    };

    /// <summary>
    /// Has to follow AllAtOnce for the same reason: read earlier, that field would still be null.
    /// </summary>
    private static readonly OptionChange[] Changes = [.. SingleChanges, AllAtOnce];

    /// <summary>
    /// The theory gets only names and finds its change again with Single, so two changes with the
    /// same name would make it throw.
    /// </summary>
    public static TheoryData<string> ChangeNames => [.. Changes.Select(c => c.Name)];

    /// <summary>
    /// Covers what can be seen without the level: display, volumes, text scale and sensitivity.
    /// Field of view, inverted Y, shakes, shapes and crosshair colour are left to the level part of
    /// the theory below.
    /// </summary>
    private static void AssertApplied(HeadlessSession s, Applied expected)
    {
        var audio = s.World.GetSystem<AudioSystem>()!;
        Assert.Equal(expected.Display, s.Backend.Display.Current);
        Assert.Equal((expected.Master, expected.Music, expected.Effects), (Round(audio.MasterVolume), Round(audio.MusicVolume), Round(audio.EffectsVolume)));
        Assert.Equal(expected.TextScale, s.World.GetSystem<UiSystem>()!.TextScale);
        Assert.Equal(expected.Sensitivity, GameConfiguration.GetSensitivity(), 3);
    }

    // Slider steps add up in floats.
    private static float Round(float v) => MathF.Round(v, 3);

    /// <summary>
    /// Three stages: the change in a first session, the same expected state in a second one over
    /// the same directory, and then the level loaded from that second session. The name alone picks
    /// the change.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_is_stored_applied_at_once_and_back_at_the_next_launch(string change)
    {
        var c = Changes.Single(x => x.Name == change);
        var dir = NewDataDir();
        try
        {
            Applied expected;
            using (var s = Menu(dir))
            {
                // Must be worked out before the change is made: the current display is the
                // starting point, and afterwards it would already contain the change.
                expected = c.Applies(Applied.Defaults(s.Backend.Display.Current));
                OpenOptions(s);
                c.Change(s);
                s.Step();
                // Compares the whole list, so a failure shows which key held what; a key never
                // written appears as "absent".
                Assert.Equal(c.Stored, c.Stored.Select(k => (k.Key, Stored(s, k.Key))));
                AssertApplied(s, expected);
                Assert.All(c.LoggedOnce, line => Assert.Equal(1, s.Log.Count(line)));
            }

            using (var s = Menu(dir))
            {
                // Checked before the options are opened, so the values must have been applied by
                // the launch itself and not by the screen.
                AssertApplied(s, expected);
                // The screen shows what is stored.
                OpenOptions(s);
                Assert.Equal(c.Shown, c.Shown.Select(t => (t.Control, s.TextOf(t.Control) ?? "absent")));

                // Set before the level loads; the skip and the short run then bring the level to
                // where the player's camera can be read.
                s.Prefs.SetInt(VideoPlayerScript.FirstTimeKey, 1);
                s.Load(GameScenes.Level);
                SceneObject.FindObjectOfType<VideoPlayerScript>()!.OnClickSkipBtn();
                s.RunFor(0.2f);
                var view = FPPlayer.Current!.CameraControl!;
                Assert.Equal((expected.FieldOfView, expected.InvertY, expected.Shakes), (view.Camera!.FieldOfView, view.InvertY, view.Shakes));
                // The symbol under the chemical is active exactly when the colour-blind shapes are
                // on, so this compares the switch with what the player would see.
                Assert.Equal(expected.Shapes, s.Find("Chemical1")!.Transform.Find(ChemicalProp.SymbolName)!.SceneObject.ActiveSelf);
                Assert.Equal(expected.Sensitivity, view.Sensitivity, 3);
                // Looking at the sky, away from every zombie, the crosshair has the chosen colour.
                view.Pitch = 80f;
                s.Step(2);
                Assert.Equal(GameOptions.CrosshairColors[expected.Crosshair].Color, s.Find("Crosshair")!.GetComponent<Image>()!.Color);
            }
        }
        finally
        {
            // Runs after a failed assertion too. The check for the directory covers a test that
            // failed before anything was written.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Keeps the stored choice and the applied scale apart. While the host fixes the scale, clicks
    /// still move the choice on and store it, but the display does not follow.
    /// </summary>
    [Fact]
    public void A_3D_scale_given_on_the_command_line_holds_for_the_run_while_the_choice_is_stored_for_later()
    {
        var dir = NewDataDir();
        try
        {
            using (var s = Menu(dir))
            {
                OpenOptions(s);
                Assert.Equal("Auto", s.TextOf("opt_RenderScale"));
                // Two clicks lead from Auto to 75 %. The next launch reads that as 0.75, which is
                // then the scale the run has to hold.
                s.Click("opt_RenderScale");
                s.Click("opt_RenderScale");
                s.Step();
            }
            using (var s = Menu(dir))
            {
                Assert.Equal(0.75f, s.Backend.Display.Current.RenderScale);
                OpenOptions(s);
                // Given on the command line (--render-scale), the run keeps that scale; the choice is stored for later.
                s.World.GetSystem<DisplaySystem>()!.HostFixesRenderScale = true;
                // The choice goes on from 75 to 50, and with the next click around to auto. The
                // display stays at 0.75 both times.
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

    /// <summary>
    /// A page that is hidden when a value changes may not keep its old label. The three switches
    /// are set through GameOptions while another page shows, and their pages are opened only
    /// afterwards.
    /// </summary>
    [Fact]
    public void Switches_changed_elsewhere_show_their_state_on_pages_that_were_hidden_then()
    {
        using var m = new MenuHarness();
        OpenOptions(m.Session);
        // Changed while the display page shows (the level's panel, say, or a key).
        GameOptions.SetInvertY(true);
        GameOptions.SetColorBlind(true);
        GameOptions.SetCameraShake(false);
        var shown = new[] { ("tab_Controls", "opt_InvertY"), ("tab_Interface", "opt_ColorBlind"), ("tab_Game", "opt_CameraShake") }.Select(t =>
        {
            // Opens the page and reads its label as one step, so every label is read while its own
            // page shows.
            m.Click(t.Item1);
            return m.Text(t.Item2);
        });
        Assert.Equal(["ON", "ON", "OFF"], shown);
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
    [InlineData(GameOptions.ColorBlindKey, "2")]
    [InlineData(GameOptions.CameraShakeKey, "yes")]
    public void Values_the_game_does_not_know_read_as_defaults_and_are_kept(string key, string value)
    {
        // Text that parses as a number goes in as a float, the rest as a string. NaN, Infinity and
        // 60.5 are therefore stored as real floats, and "2" under the window mode is a number
        // where a word belongs.
        using var m = new MenuHarness(p =>
        {
            if (float.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out var f)) p.SetFloat(key, f);
            else p.SetString(key, value);
        });
        var now = m.Session.Backend.Display.Current;
        // Reads everything twice: the second round must give the same defaults and, as the log
        // count below shows, must not report the value again.
        for (var read = 0; read < 2; read++)
        {
            // With nothing usable stored, the display stays as the window started, apart from the
            // default frame cap.
            Assert.Equal(now with { FrameCap = GameOptions.DefaultFrameCap }, GameOptions.Display(now));
            Assert.Equal((GameOptions.DefaultFieldOfView, 1f, 0, false), (GameOptions.FieldOfView, GameOptions.TextSize, GameOptions.CrosshairColor, GameOptions.TouchControls));
            Assert.Equal((false, 1f), (GameOptions.InvertY, GameOptions.MasterVolume));
            Assert.Equal(InputBinding.Of(Key.Space), GameOptions.Bindings().Get(FPAction.Jump, 0));
            Assert.Equal(Difficulty.Normal, GameOptions.Difficulty);
            Assert.Equal((false, true), (GameOptions.ColorBlind, GameOptions.CameraShake));
        }
        // The report quotes the value as it was given, also when it was stored as a float: 500
        // reads '500'.
        Assert.Equal(1, m.Session.Log.Count($"options: {key} holds '{value}'"));
        // The value stays in the preferences; falling back to the default does not write the
        // default over it.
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

    /// <summary>
    /// A stored key reads "first,second", so "S," fills the first slot and leaves the second empty.
    /// S ships with MoveBack and Q with FireMode; the player's choice wins, and the action that
    /// lost its key is left without one in that slot, so no key does two things.
    /// </summary>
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

    /// <summary>One thing the key buttons do, from a fresh menu with the options open on the keys: the steps, then what is seen.</summary>
    private sealed record KeyCase(string Name, Action<HeadlessSession> Steps, Action<MenuHarness> Expect);

    /// <summary>
    /// The click starts the wait, the key ends it, and the step lets the screen show the outcome.
    /// Also used for keys that are refused or that clear the slot.
    /// </summary>
    private static void Bind(HeadlessSession s, string button, Key key)
    {
        s.Click(button);
        s.Key(key);
        s.Step();
    }

    /// <summary>
    /// The same for a pad button. Only the pad ends this wait with a new binding; the cases below
    /// cover Escape and the time limit.
    /// </summary>
    private static void BindPad(HeadlessSession s, string button, GamepadButton pad)
    {
        s.Click(button);
        s.Pad(pad);
        s.Step();
    }

    /// <summary>
    /// One good value and two bad ones: a known control for Jump, a word that names no control for
    /// Reload, and a number where a word belongs for Use. The bad ones give the shipped East and
    /// West back.
    /// </summary>
    [Fact]
    public void Stored_pad_buttons_round_trip_and_bad_ones_fall_back_with_a_line_in_the_log()
    {
        using var m = new MenuHarness(p =>
        {
            p.SetString(GameOptions.PadBindingKeyPrefix + "Jump", "RightTrigger");
            p.SetString(GameOptions.PadBindingKeyPrefix + "Reload", "Banana");
            p.SetInt(GameOptions.PadBindingKeyPrefix + "Use", 3);
        });
        var b = GameOptions.Bindings();
        // The trigger the player gave Jump leaves Fire without one.
        Assert.Equal(new PadBinding(PadControl.RightTrigger), b.GetPad(FPAction.Jump));
        Assert.True(b.GetPad(FPAction.Fire).IsNone);
        Assert.Equal(PadBinding.Of(GamepadButton.East), b.GetPad(FPAction.Reload));
        Assert.Equal(PadBinding.Of(GamepadButton.West), b.GetPad(FPAction.Use));
        // One log line for each of the two bad values, although the bindings are read more than
        // once.
        foreach (var action in new[] { "Reload", "Use" })
            Assert.Single(m.Session.Log.Lines, l => l.Text.Contains("options: " + GameOptions.PadBindingKeyPrefix + action + " holds", StringComparison.Ordinal));

        // Giving Reload no button is a valid choice and is stored as such. Read back, it stays
        // without one and does not fall back to East as the unknown word did.
        Assert.True(GameOptions.TrySetPadBinding(FPAction.Fire, PadBinding.Of(GamepadButton.DPadDown), GamepadFamily.Xbox, out var why), why);
        Assert.True(GameOptions.TrySetPadBinding(FPAction.Reload, PadBinding.None, GamepadFamily.Xbox, out why), why);
        Assert.Equal(("DPadDown", ""), (Stored(m.Session, GameOptions.PadBindingKeyPrefix + "Fire"), Stored(m.Session, GameOptions.PadBindingKeyPrefix + "Reload")));
        // The bindings are read anew here, to see what was just stored.
        b = GameOptions.Bindings();
        Assert.Equal(PadBinding.Of(GamepadButton.DPadDown), b.GetPad(FPAction.Fire));
        Assert.True(b.GetPad(FPAction.Reload).IsNone);
    }

    /// <summary>
    /// Each case starts from its own new menu with the keys page open, so the cases do not depend
    /// on their order. The steps get the session and the expectations the harness; a check inside
    /// the steps looks at a state that is gone by the end.
    /// </summary>
    private static readonly KeyCase[] KeyCases =
    [
        new("a key button waits, then binds the next key", s =>
        {
            s.Click("key_Jump_0");
            // The waiting text shows only between the click and the key, so it has to be checked
            // here.
            Assert.Equal(OptionsScreen.WaitingText, s.TextOf("key_Jump_0"));
            s.Key(Key.J);
            s.Step();
        }, m =>
        {
            Assert.Equal("J,", Stored(m.Session, GameOptions.BindingKeyPrefix + "Jump"));
            Assert.Equal("J", m.Text("key_Jump_0"));
        }),
        new("a key already bound is refused and named", s =>
        {
            // J is given to Jump first, which makes it taken when Reload's second slot asks for
            // it. The refusal names the action that holds the key and stores nothing.
            Bind(s, "key_Jump_0", Key.J);
            Bind(s, "key_Reload_1", Key.J);
        }, m =>
        {
            Assert.Equal("absent", Stored(m.Session, GameOptions.BindingKeyPrefix + "Reload"));
            Assert.Equal("J is already Jump.", m.Text("txt_OptionsNotice"));
        }),
        new("Escape ends the wait and leaves the options open", s =>
        {
            s.Click("key_Use_0");
            s.Key(Key.Escape);
            // Waits a full screen change: if Escape had also gone through to the menu as its back
            // key, the options would have closed by now.
            s.RunFor(MenuHarness.ScreenChange);
        }, m =>
        {
            Assert.Equal(UIScreenType.Options, m.Active);
            Assert.Equal("E", m.Text("key_Use_0"));
            Assert.Equal("absent", Stored(m.Session, GameOptions.BindingKeyPrefix + "Use"));
        }),
        new("Backspace clears the key of its slot", s => Bind(s, "key_MoveForward_1", Key.Backspace),
            m => Assert.Equal("W,", Stored(m.Session, GameOptions.BindingKeyPrefix + "MoveForward"))),
        new("reset brings the shipped keys and pad buttons back", s =>
        {
            // A key and a pad button are both changed, since the one reset button has to bring
            // back both.
            Bind(s, "key_Jump_0", Key.J);
            BindPad(s, "pad_Jump", GamepadButton.North);
            s.Click("btn_ResetKeys");
        }, m =>
        {
            // The reset removes the stored values instead of writing the shipped ones, so these
            // actions follow the defaults again.
            Assert.Equal(("absent", "absent"), (Stored(m.Session, GameOptions.BindingKeyPrefix + "Jump"), Stored(m.Session, GameOptions.PadBindingKeyPrefix + "Jump")));
            Assert.Equal(("SPACE", "A"), (m.Text("key_Jump_0"), m.Text("pad_Jump")));
        }),
        new("a pad button waits, then binds the next pad button, named as the pad's family names it", s =>
        {
            // The pad's name decides how buttons are called on the screen. What is stored does not
            // depend on it: North is kept, TRIANGLE is shown.
            s.World.Input.GamepadName = "DualSense Wireless Controller";
            s.Click("pad_Use");
            Assert.Equal(OptionsScreen.WaitingText, s.TextOf("pad_Use"));
            s.Pad(GamepadButton.North);
            s.Step();
        }, m =>
        {
            Assert.Equal("North", Stored(m.Session, GameOptions.PadBindingKeyPrefix + "Use"));
            Assert.Equal(("TRIANGLE", "Use: TRIANGLE."), (m.Text("pad_Use"), m.Text("txt_OptionsNotice")));
        }),
        new("a pad button already bound is refused and named, and Start stays the pause's", s =>
        {
            // Two refusals for different reasons: the left bumper belongs to another action, while
            // Start cannot be given away at all. Use still shows its X after both.
            BindPad(s, "pad_Use", GamepadButton.LeftBumper);
            Assert.Equal("LB is already Previous weapon.", s.TextOf("txt_OptionsNotice"));
            BindPad(s, "pad_Use", GamepadButton.Start);
        }, m =>
        {
            Assert.Equal("absent", Stored(m.Session, GameOptions.PadBindingKeyPrefix + "Use"));
            Assert.Equal(("X", "START always pauses."), (m.Text("pad_Use"), m.Text("txt_OptionsNotice")));
            // The pause's own pad button cannot be clicked, so Start cannot be moved from that
            // side either.
            Assert.False(m.Get<Button>("pad_Pause").Interactable);
        }),
        new("Escape or the end of the wait leaves a pad button as it was", s =>
        {
            s.Click("pad_Reload");
            s.Key(Key.Escape);
            s.Step();
            Assert.Equal("B", s.TextOf("pad_Reload"));
            s.Click("pad_Reload");
            // The second wait gets no input and runs half a second past its limit, so it has to
            // end by itself. The button keeps its B, and nothing is left waiting or stored.
            s.RunFor(OptionsScreen.PadWaitSeconds + 0.5f);
        }, m =>
        {
            Assert.Equal(UIScreenType.Options, m.Active);
            Assert.Equal("B", m.Text("pad_Reload"));
            Assert.Null(SceneObject.FindObjectOfType<OptionsScreen>()!.Waiting);
            Assert.Equal("absent", Stored(m.Session, GameOptions.PadBindingKeyPrefix + "Reload"));
        }),
        // After a wait, Escape is the menu's back again, and Settings shows the sensitivity the options set.
        new("after a wait, Escape goes back to Settings", s =>
        {
            s.Click("key_Use_0");
            s.Key(Key.Escape);
            // Proves that the first Escape only ended the wait: the options must still be open for
            // the tab click that follows. The second Escape, with no wait running, is the one that
            // goes back.
            s.RunFor(MenuHarness.ScreenChange);
            s.Click("tab_Controls");
            Press(s, "opt_Sensitivity", Key.Left, 2);
            s.Key(Key.Escape);
            s.RunFor(MenuHarness.ScreenChange);
        }, m =>
        {
            Assert.Equal(UIScreenType.Settings, m.Active);
            // Settings has a slider of its own for the same value, so it must show the 0.8 set in
            // the options.
            Assert.Equal(0.8f, m.Get<Slider>("slider_Sensitivity").Value, 3);
        }),
    ];

    /// <summary>
    /// As with the changes above, Single finds a case by its name, so the names have to differ.
    /// </summary>
    public static TheoryData<string> KeyCaseNames => [.. KeyCases.Select(c => c.Name)];

    /// <summary>
    /// Opens the keys page before the steps, because the key and pad buttons can be clicked only
    /// while it shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyCaseNames))]
    public void The_key_buttons_of_the_options(string behaviour)
    {
        var c = KeyCases.Single(x => x.Name == behaviour);
        using var m = new MenuHarness();
        OpenOptions(m.Session);
        m.Session.Click("tab_Keys");
        c.Steps(m.Session);
        c.Expect(m);
    }
}
