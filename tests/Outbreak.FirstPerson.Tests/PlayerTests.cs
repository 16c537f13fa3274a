/*
 * Tests the player as a whole: looking, using objects, health and needs, walking, climbing,
 * pointer capture, touch and gamepad input, and the automation hooks. Most tests build an Arena,
 * add objects or handlers, feed input through the session or the world's input state, and then
 * compare positions, events or log lines. MessageLog and PlainPickup are receivers for the use
 * action and write to one static list, which the test has to clear first. Expected positions are
 * worked out from the arena's sizes.
 */
using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;

namespace Outbreak.FirstPerson.Tests;

/// <summary>Records the messages the use action sends, in order, across objects.</summary>
public sealed class MessageLog : Component
{
    /// <summary>
    /// Static, so that receivers on different objects write into one list and their order can be
    /// compared. It outlives a test, so it has to be cleared before use.
    /// </summary>
    public static readonly List<string> Lines = [];

    public void PickUpItem(SceneObject user) => Lines.Add($"{Name}:PickUpItem:{user.Name}");

    public void ActivateObject() => Lines.Add($"{Name}:ActivateObject");
}

/// <summary>A receiver whose pick-up takes no argument (a battery-like pickup).</summary>
public sealed class PlainPickup : Component
{
    /// <summary>
    /// Writes no user name, which sets its line apart from MessageLog's in the expected order. It
    /// has no ActivateObject, and that message must simply pass it by.
    /// </summary>
    public void PickUpItem() => MessageLog.Lines.Add($"{Name}:PickUpItem");
}

public sealed class PlayerTests
{
    [Fact]
    public void Look_ray_meets_what_is_in_front_and_every_subscriber_gets_it_each_frame()
    {
        using var arena = new Arena();
        // Hits are nullable because subscribers are also called on frames when the ray meets
        // nothing.
        var seen = new List<RaycastHit?>();
        var second = 0;
        arena.Player.LookRayCast += (_, hit) => seen.Add(hit);
        arena.Player.LookRayCast += (_, _) => second++;
        arena.Step(5);

        Assert.Equal(5, seen.Count);
        Assert.Equal(5, second);
        Assert.All(seen, h => Assert.Equal("Wall", h?.Collider?.Name));
        // The wall is centred at z = -6 and 0.5 thick, so its near face is 5.75 from the player at
        // the origin.
        Assert.Equal(5.75f, seen[^1]!.Value.Distance, 0.05f);
        Assert.Equal(FPPlayer.LookDistance, 500f);

        // Looking at the sky meets nothing, and subscribers hear that too.
        arena.Player.CameraControl!.Pitch = 80f;
        arena.Step();
        Assert.Null(seen[^1]);
        Assert.Null(arena.Player.LookHit);
    }

    [Theory]
    [InlineData("Usable", 2f, true)]
    [InlineData("Untagged", 2f, false)]
    [InlineData("Usable", 4.5f, false)]
    public void Use_sends_pick_up_then_activate_to_the_object_and_its_parents(string tag, float distance, bool delivered)
    {
        // Cleared before the arena is built, so lines left by an earlier row cannot mix with this
        // one.
        MessageLog.Lines.Clear();
        using var arena = new Arena(build: a =>
        {
            var stack = new SceneObject("CrateStack");
            stack.AddComponent<MessageLog>();
            stack.AddComponent<PlainPickup>();
            // At this height the crate spans y 1.35 to 1.85, so the level look ray meets it before
            // the wall. Its near face is 1.75 away for a distance of 2, within reach, and 4.25
            // away for 4.5, out of reach.
            var crate = Arena.Box("Crate", new Vector3(0f, 1.6f, -distance), new Vector3(0.5f, 0.5f, 0.5f), stack.Transform).SceneObject;
            crate.Tag = tag;
            crate.AddComponent<MessageLog>();
        });
        arena.Session.Key(Key.E);
        arena.Step();

        // PickUpItem travels from the crate up to its parent before ActivateObject starts at the
        // crate again. On the parent, receivers answer in the order they were added. An object
        // without the Usable tag gets nothing.
        string[] expected = delivered
            ? ["Crate:PickUpItem:Player", "CrateStack:PickUpItem:Player", "CrateStack:PickUpItem", "Crate:ActivateObject", "CrateStack:ActivateObject"]
            : [];
        Assert.Equal(expected, MessageLog.Lines);
    }

    [Fact]
    public void Dies_once_and_ignores_damage_and_healing_afterwards()
    {
        using var arena = new Arena();
        var p = arena.Player;
        var died = 0;
        var changes = 0;
        p.Died += _ => died++;
        p.HitPointsChanged += _ => changes++;

        // NaN, negative, zero and infinite damage must be ignored completely, without even a
        // change event.
        foreach (var bad in new[] { float.NaN, -5f, 0f, float.PositiveInfinity }) p.ApplyDamage(bad, Vector3.Zero);
        Assert.Equal(100f, p.HitPoints);
        Assert.Equal(0, changes);

        // 100 - 60 + 10 leaves 50. The next hit of 60 stops at 0 instead of -10 and kills; the
        // further hit and the healing come after death and do nothing.
        p.ApplyDamage(60f, Vector3.Zero);
        p.Heal(10f);
        Assert.Equal(50f, p.HitPoints);
        p.ApplyDamage(60f, Vector3.Zero);
        p.ApplyDamage(60f, Vector3.Zero);
        p.Heal(50f);
        arena.Step(3);

        Assert.True(p.IsDead);
        Assert.Equal(1, died);
        Assert.Equal(0f, p.HitPoints);
        // Two hits and one heal counted; the two calls after death raised no event.
        Assert.Equal(3, changes);
        Assert.False(arena.World.Input.CursorLocked);
        Assert.True(arena.Session.Log.Contains("Player died"));
    }

    [Fact]
    public void Hunger_and_thirst_fall_slowly_and_starving_hurts()
    {
        using var arena = new Arena();
        var p = arena.Player;
        arena.RunFor(6f);
        // Six seconds cost between 0.5 and 1 point of hunger and slightly more thirst, and health
        // stays full while neither has run out.
        Assert.InRange(p.Hunger, 99f, 99.5f);
        Assert.InRange(p.Thirst, 98.8f, 99.2f);
        Assert.Equal(100f, p.HitPoints);

        // At this rate the remaining 99 or so points are gone in about one second. Thirst then
        // stays at 0, and the second that is left costs some health.
        p.ThirstPerSecond = 100f;
        arena.RunFor(2f);
        Assert.Equal(0f, p.Thirst);
        Assert.InRange(p.HitPoints, 98f, 99.5f);
    }

    [Fact]
    public void Walking_into_the_wall_stops_the_player_in_front_of_it()
    {
        using var arena = new Arena();
        // Three seconds is far more than the distance needs, so the player keeps pushing against
        // the wall for a while.
        arena.Session.Key(Key.W, 3f);
        var p = arena.Player.Transform.Position;
        // The wall's face is at z = -5.75 and the capsule's radius 0.4.
        Assert.InRange(p.Z, -5.40f, -5.2f);
        Assert.Equal(0f, p.X, 0.05f);
        Assert.InRange(p.Y, -0.01f, 0.05f);
        Assert.True(arena.Session.Log.Contains("Player blocked by Wall"));
    }

    [Fact]
    public void Being_blocked_again_after_a_rename_logs_the_new_name()
    {
        using var arena = new Arena();
        arena.Session.Key(Key.W, 3f);
        // Backs away from the wall so that the next walk makes a new contact. The three seconds of
        // pushing before it must have logged one line, not one per frame.
        arena.Session.Key(Key.S, 0.5f);
        arena.Player.SceneObject.Name = "Hero";
        arena.Session.Key(Key.W, 1f);
        // The name is taken when the line is logged: the old one appears once and the new one
        // once.
        Assert.Equal(1, arena.Session.Log.Count("Player blocked by Wall"));
        Assert.Equal(1, arena.Session.Log.Count("Hero blocked by Wall"));
    }

    [Fact]
    public void Jumping_at_a_climbable_edge_climbs_onto_it()
    {
        // Assigned inside the build callback, which runs during the Arena constructor, so it is
        // set before the handler is attached below.
        ClimbEdge edge = null!;
        using var arena = new Arena(build: _ =>
        {
            // The top of the ledge is at y = 0.6 + 0.6 = 1.2 and its near face at z = -2.5.
            Arena.Box("Ledge", new Vector3(0f, 0.6f, -3.5f), new Vector3(4f, 1.2f, 2f));
            var zone = Arena.Box("EdgeZone", new Vector3(0f, 1f, -2f), new Vector3(3f, 2f, 1.2f));
            // As a trigger the zone does not block the player, who has to stand inside it, in
            // front of the ledge, to climb.
            zone.IsTrigger = true;
            zone.SceneObject.GetComponent<MeshRenderer>()!.Visible = false;
            edge = zone.SceneObject.AddComponent<ClimbEdge>();
            edge.Top = new Vector3(0f, 0.2f / 2f, -1.2f); // local to the scaled zone: (0, 1.2, -3.44) in the world
        });
        var climbs = 0;
        edge.Climbed += (_, _) => climbs++;
        arena.Session.Key(Key.W, 0.5f);
        Assert.True(arena.Player.Transform.Position.Y < 0.1f); // the ledge is too high to step onto
        arena.Session.Key(Key.Space);
        // Gives the climb time to finish before the position is compared with the edge's top at
        // about (0, 1.2, -3.44).
        arena.RunFor(1.5f);

        Assert.Equal(1, climbs);
        var p = arena.Player.Transform.Position;
        Assert.InRange(p.Y, 1.15f, 1.3f);
        Assert.InRange(p.Z, -3.7f, -3f);
        Assert.True(arena.Player.Controller!.IsGrounded);
    }

    [Fact]
    public void Pointer_is_captured_in_play_and_released_for_panels_and_pauses()
    {
        using var arena = new Arena();
        var input = arena.Player.Input!;
        var pauses = 0;
        input.PauseRequested += _ => pauses++;
        arena.Step();
        Assert.True(arena.World.Input.CursorLocked);

        // Blocking input frees the pointer on the next frame; clearing it, with time running
        // again, is enough to capture it back.
        input.Blocked = true;
        arena.Step();
        Assert.False(arena.World.Input.CursorLocked);
        Assert.False(input.FireHold);

        input.Blocked = false;
        // With time stopped the pointer must be free, and Escape must still be read and raise the
        // pause request.
        arena.World.Clock.TimeScale = 0f;
        arena.Session.Key(Key.Escape);
        Assert.False(arena.World.Input.CursorLocked);
        Assert.Equal(1, pauses);

        arena.World.Clock.TimeScale = 1f;
        // Nothing but the time scale was restored, so the pointer is captured again from that
        // alone.
        arena.Step();
        Assert.True(arena.World.Input.CursorLocked);
    }

    private static Button OnScreenButton(Arena _)
    {
        var canvas = UiFactory.CreateCanvas("Hud");
        // Sits 20 units in from the top right corner and is 200 wide and high. Tests find it by
        // its name, "Pause".
        var rt = UiFactory.CreateChild(canvas.RectTransform!, "Pause").Place(AnchorPreset.TopRight, -20, 20, 200, 200);
        return rt.AddButton();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_of_the_free_pointer_on_a_button_clicks_it_and_never_fires(bool touch)
    {
        var clicks = 0;
        using var arena = new Arena(build: a => OnScreenButton(a).OnClick.AddListener(() => clicks++));
        var input = arena.Player.Input!;
        // Leaves the pointer free in both rows, so the press lands on the button whether it comes
        // from a mouse or a touch.
        input.CaptureCursor = false;
        input.TouchControls = touch;
        arena.Step(2);
        Assert.False(arena.World.Input.CursorLocked);

        var shots = 0;
        foreach (var w in arena.Weapons) w.Fired += _ => shots++;
        if (touch) arena.Session.Run("touch Pause");
        else arena.Session.Click("Pause");
        // Leaves time for a shot to appear after the press, so that zero shots means something.
        arena.RunFor(0.3f);
        Assert.Equal((1, 0), (clicks, shots));
    }

    [Fact]
    public void With_touch_controls_the_pointer_stays_free_a_drag_off_the_ui_looks_and_the_left_button_never_fires()
    {
        using var arena = new Arena(build: a => OnScreenButton(a));
        var input = arena.Player.Input!;
        var state = arena.World.Input;
        input.TouchControls = true;
        arena.Step();
        Assert.False(state.CursorLocked);

        // Moving the free pointer is not looking.
        var yaw = arena.Player.CameraControl!.Yaw;
        // No button is down, so this movement must leave the yaw exactly as it was.
        arena.Session.Look(120f, 0f);
        Assert.Equal(yaw, arena.Player.CameraControl.Yaw);

        // Far from the button in the top right corner, so the press starts a drag on the open
        // view. The same movement as before now turns the camera, while the left button still does
        // not count as fire.
        state.SetPointer(new Vector2(400, 400));
        arena.Session.Mouse(down: true);
        Assert.False(input.FirePressed || input.FireHold);
        arena.Session.Look(120f, 0f);
        Assert.NotEqual(yaw, arena.Player.CameraControl.Yaw);
        Assert.False(input.FireHold);
        arena.Session.Mouse(down: false);

        // The trigger and another fire key still fire.
        state.SetScriptGamepadAxis(GamepadAxis.RightTrigger, 1f);
        arena.Step();
        Assert.True(input.FireHold);
        // Withdraws the scripted trigger before touch controls go off; the pointer is then
        // captured again on the next frame.
        state.SetScriptGamepadAxis(GamepadAxis.RightTrigger, null);
        input.TouchControls = false;
        arena.Step();
        Assert.True(state.CursorLocked);
    }

    [Fact]
    public void Every_pad_button_of_play_has_its_name_and_back_switches_the_fire_mode()
    {
        using var arena = new Arena();
        var input = arena.Player.Input!;
        arena.World.Input.SetScriptGamepadButton(GamepadButton.Back, true);
        arena.Step();
        Assert.True(input.FireModePressed);
        arena.World.Input.SetScriptGamepadButton(GamepadButton.Back, false);
        var shipped = FPBindings.Default();
        // The names are compared in the order of the action list below, so the two lists must stay
        // in step.
        Assert.Equal(["A", "RT", "B", "X", "BACK", "START"],
            new[] { FPAction.Jump, FPAction.Fire, FPAction.Reload, FPAction.Use, FPAction.FireMode, FPAction.Pause }.Select(a => shipped.GetPad(a).XboxName));
        // Walking has no pad button because it is read from the left stick.
        Assert.True(shipped.GetPad(FPAction.MoveForward).IsNone);
    }

    [Fact]
    public void Teleport_and_aim_go_through_the_automation_hooks()
    {
        using var arena = new Arena(zombieAt: new Vector3(8f, 0f, 4f), build: _ =>
            Arena.Box("Crate", new Vector3(-3f, 0.25f, 3f), new Vector3(0.5f, 0.5f, 0.5f)));
        var p = arena.Player;
        Assert.Same(p, (AutomationHooks.Player as FPAutomation)?.Player);

        // On the floor, and from a point inside it back onto it.
        foreach (var y in new[] { 0f, -0.4f })
        {
            arena.Session.Run($"teleport 5 {y} 5\nframes 10");
            var at = p.Transform.Position;
            Assert.Equal(5f, at.X, 0.05f);
            Assert.Equal(5f, at.Z, 0.05f);
            Assert.InRange(at.Y, -0.01f, 0.05f);
            Assert.True(p.Controller!.IsGrounded);
        }

        arena.Session.Run("teleport-to Zombie01");
        var zombie = arena.Zombie!.Transform.Position;
        var flat = p.Transform.Position - zombie;
        // Height is dropped so that distance and direction are measured along the ground.
        flat.Y = 0f;
        Assert.InRange(flat.Length(), 1.5f, 2.6f);
        // The player has to land in front of the zombie: the direction from zombie to player must
        // match the zombie's forward within about 8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(flat), arena.Zombie.Transform.Forward) > 0.99f);
        var centre = FPAutomation.BoundsOf(arena.Zombie.SceneObject).Center;
        var view = p.CameraControl!.ViewRay;
        // After the teleport the view must also point at the middle of the zombie's bounds, within
        // about 3 degrees.
        Assert.True(Vector3.Dot(view.Direction, Vector3.Normalize(centre - view.Origin)) > 0.999f);

        arena.Session.Run("aim-at Crate");
        Assert.Equal("Crate", p.LookHit?.Collider?.Name);
        arena.Step();
        // Checked again a frame later, because the aim has to hold once the player's own update
        // has run.
        Assert.Equal("Crate", p.LookHit?.Collider?.Name);

        // An unknown name must fail the script, with that name in the message, rather than leave
        // the aim where it was.
        var failed = Assert.Throws<ScriptFailedException>(() => arena.Session.Run("aim-at Nobody"));
        Assert.Contains("Nobody", failed.Message);

        // Destroying the player has to clear the static hooks, or later scripts would act on a
        // player that no longer exists.
        SceneObject.Destroy(p.SceneObject);
        arena.Step();
        Assert.Null(AutomationHooks.Player);
    }
}
