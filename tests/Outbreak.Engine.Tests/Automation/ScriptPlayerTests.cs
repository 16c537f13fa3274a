/*
 * Plays scripts in a HeadlessSession and checks what the game sees, frame by frame, and how a
 * script stops. Start resets the recorded state, registers the scenes and loads scene 0, whose
 * probe component notes the input on each update. A test then calls Run and compares the notes,
 * the frame count, the preferences or the exception. Player commands go to a fake placed in the
 * static AutomationHooks.Player.
 */
using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;

namespace Outbreak.Engine.Tests.Automation;

public class ScriptPlayerTests
{
    /// <summary>Writes down what the game saw of the input, one entry per frame.</summary>
    private sealed class InputProbe : Component
    {
        /// <summary>
        /// Static because the scene factory creates the probe and the tests hold no reference to
        /// it. The list is shared by the tests of this class, so Start has to clear it.
        /// </summary>
        public static readonly List<(bool A, bool APressed, string Typed, Vector2 Delta, bool Left)> Frames = [];
        public static int Quits;

        protected override void OnUpdate()
        {
            var i = World.Current.Input;
            Frames.Add((i.IsKeyDown(Key.A), i.WasKeyPressed(Key.A), i.TypedText, i.PointerDelta, i.IsMouseDown(MouseButton.Left)));
        }

        protected override void OnApplicationQuit() => Quits++;
    }

    /// <summary>
    /// Stands in for the game's player: it logs the calls in order, and its fixed return values
    /// decide whether the command succeeds.
    /// </summary>
    private sealed class FakePlayer : IPlayerAutomation
    {
        public readonly List<string> Calls = [];

        public bool Teleport(Vector3 position)
        {
            Calls.Add($"teleport {position}");
            return true;
        }

        public bool TeleportTo(SceneObject target)
        {
            Calls.Add($"to {target.Name}");
            return true;
        }

        /// <summary>
        /// Returns false to drive the failure path, which the player turns into a
        /// ScriptFailedException.
        /// </summary>
        public bool AimAt(SceneObject target)
        {
            Calls.Add($"aim {target.Name}");
            return false;
        }

        public bool AimAtNearestEnemy()
        {
            Calls.Add("aim nearest");
            return true;
        }
    }

    /// <summary>
    /// Frames holds only frames run by the script, because loading scene 0 adds no entry; index 0
    /// is therefore the script's first frame.
    /// </summary>
    private static HeadlessSession Start()
    {
        InputProbe.Frames.Clear();
        InputProbe.Quits = 0;
        var s = new HeadlessSession(scenes =>
        {
            scenes.Register(0, "Probe", () => new SceneObject("Probe").AddComponent<InputProbe>());
            scenes.Register(1, "Other", () => _ = new SceneObject("Crate"));
        });
        s.Load(0);
        return s;
    }

    [Fact]
    public void A_tap_is_down_for_one_frame_and_a_hold_for_its_time()
    {
        using var s = Start();
        s.Run("key A\nkey A 0.5");

        var a = InputProbe.Frames.Select(f => f.A).ToList();
        // tap: down, up; hold: 30 frames down, then up.
        Assert.Equal([true, false, .. Enumerable.Repeat(true, 30), false], a);
        // The press shows on the first frame of each hold only, so 31 frames with the key down
        // give 2 presses. The released frame after the tap is what makes the second one a new
        // press.
        Assert.Equal(2, InputProbe.Frames.Count(f => f.APressed));
    }

    [Fact]
    public void Waits_count_frames_of_unscaled_time_and_expectations_cost_none()
    {
        using var s = Start();
        s.World.Clock.TimeScale = 0f; // paused game: the wait still ends
        // wait 1 takes 60 frames at 60 a second, frames 3 adds three and wait 0 adds none: 63. The
        // preference and the expectations run between frames.
        s.Run("wait 1\nexpect-scene 0\npref-int Coins 3\nexpect-pref Coins \"3\"\nframes 3\nwait 0");
        Assert.Equal(63, s.FramesRun);
        Assert.Equal(63, InputProbe.Frames.Count);
    }

    [Fact]
    public void Typed_text_pointer_moves_and_mouse_buttons_reach_the_frame()
    {
        using var s = Start();
        // Frame by frame: type is 0, look is 1, mouse down is 2, the two waited frames are 3 and
        // 4, and mouse up is 5. Text and pointer movement last one frame, while the button stays
        // down until released.
        s.Run("type \"hi there\"\nlook 5 -2\nmouse down\nframes 2\nmouse up");

        Assert.Equal("hi there", InputProbe.Frames[0].Typed);
        Assert.Equal("", InputProbe.Frames[1].Typed);
        Assert.Equal(new Vector2(5, -2), InputProbe.Frames[1].Delta);
        Assert.Equal(Vector2.Zero, InputProbe.Frames[2].Delta);
        Assert.Equal([false, false, true, true, true, false], InputProbe.Frames.Select(f => f.Left));
    }

    [Theory]
    [InlineData("expect-pref Coins \"4\"", "expect-pref: Coins: expected \"4\", found \"3\"")]
    [InlineData("expect-pref Missing \"0\"", "expect-pref: Missing: expected \"0\", found absent")]
    [InlineData("expect-pref Coins absent", "expected \"absent\", found \"3\"")]
    [InlineData("expect-scene 1", "expect-scene: expected scene 1, active is 0 (Probe)")]
    [InlineData("expect-shown Ghost", "expect-shown: no active object named 'Ghost'")]
    [InlineData("expect-text Ghost \"x\"", "expect-text: no active object named 'Ghost'")]
    [InlineData("expect-text Probe \"x\"", "expect-text: 'Probe' has no text label")]
    [InlineData("expect-hidden Probe", "expect-hidden: 'Probe' is shown")]
    [InlineData("expect-log \"no such line\"", "expect-log: no log line contains \"no such line\"")]
    [InlineData("click Ghost", "click: no active object named 'Ghost'")]
    [InlineData("click Probe", "click: 'Probe' is not a UI element")]
    [InlineData("teleport 1 2 3", "teleport: no player in this scene")]
    [InlineData("teleport-to Probe", "teleport-to: no player in this scene")]
    [InlineData("aim-at Probe", "aim-at: no player in this scene")]
    [InlineData("aim-at-enemy", "aim-at-enemy: no player in this scene")]
    public void Failures_carry_the_line_and_stop_the_script(string failing, string message)
    {
        using var s = Start();
        s.Prefs.SetInt("Coins", 3);
        var ex = Assert.Throws<ScriptFailedException>(() => s.Run($"expect-pref Coins \"3\"\n\n{failing}\npref-int After 1"));
        Assert.Equal(3, ex.Line);
        Assert.StartsWith("script:3: ", ex.Message);
        Assert.Contains(message, ex.Message);
        Assert.False(s.Prefs.HasKey("After"));
    }

    [Fact]
    public void Passing_expectations_for_hidden_missing_and_logged()
    {
        using var s = Start();
        // expect-hidden also passes when no object has that name. The log line was written by
        // Start, before the script ran, so expect-log looks back over earlier lines too.
        s.Run("expect-hidden Ghost\nexpect-pref Nothing absent\nexpect-log \"scene 0 (Probe) loaded\"\nexpect-shown Probe");
    }

    [Fact]
    public void Player_commands_go_to_the_registered_handler_which_a_new_world_clears()
    {
        using (var s = Start())
        {
            var fake = new FakePlayer();
            // Set this after Start, since a new session leaves the hook null, as the end of this
            // test checks.
            AutomationHooks.Player = fake;
            s.Run("teleport 1 2 -3\nteleport-to Probe");
            Assert.Equal(["teleport <1, 2, -3>", "to Probe"], fake.Calls);
            // Each Run is a script of its own, so line numbers start again at 1.
            var ex = Assert.Throws<ScriptFailedException>(() => s.Run("aim-at Probe"));
            Assert.Equal("script:1: aim-at: could not aim at 'Probe'", ex.Message);
        }
        using var next = Start();
        Assert.Null(AutomationHooks.Player);
    }

    [Fact]
    public void Aiming_at_the_nearest_enemy_turns_to_it_each_frame_it_holds_for()
    {
        using var s = Start();
        var fake = new FakePlayer();
        AutomationHooks.Player = fake;
        var frames = s.FramesRun;
        // Both counts are needed: aiming once and then merely waiting would run the same 7 frames
        // but call the fake only twice.
        s.Run("aim-at-enemy\naim-at-enemy 0.1");
        // Once, then every frame of the tenth of a second at the headless 60 frames a second.
        Assert.Equal(1 + 6, fake.Calls.Count(c => c == "aim nearest"));
        Assert.Equal(7, s.FramesRun - frames);
    }

    [Fact]
    public void Quit_runs_the_quit_callbacks_and_skips_the_rest()
    {
        using var s = Start();
        // Quitting ends Run normally, without an exception, and the line after it is not played.
        s.Run("quit\npref-int After 1");
        Assert.True(s.HasQuit);
        Assert.Equal(1, InputProbe.Quits);
        Assert.False(s.Prefs.HasKey("After"));
    }
}
