/*
 * Tests how key and gamepad bindings reach the player. Two tests run a whole Arena: one swaps in
 * changed bindings and measures movement, the other feeds scripted gamepad axes and buttons
 * through the world's input state. The table test works on a default binding set alone and checks
 * which assignments are accepted, and with what reason the others are refused.
 */
using System.Numerics;
using Outbreak.Engine.Inputs;

namespace Outbreak.FirstPerson.Tests;

public sealed class BindingTests
{
    [Fact]
    public void A_rebound_key_moves_the_player_and_the_old_one_no_longer_does()
    {
        using var arena = new Arena();
        var input = arena.Player.Input!;
        var bindings = FPBindings.Default();
        // Both slots are replaced, because a default key left in either one would still move the
        // player.
        Assert.True(bindings.TrySet(FPAction.MoveForward, 0, InputBinding.Of(Key.I), out _));
        Assert.True(bindings.TrySet(FPAction.MoveForward, 1, InputBinding.None, out _));
        input.Bindings = bindings;

        var start = arena.Player.Transform.Position;
        arena.Session.Key(Key.W, 0.5f);
        arena.Session.Key(Key.Up, 0.5f);
        Assert.Equal(start.Z, arena.Player.Transform.Position.Z, 2);
        arena.Session.Key(Key.I, 0.5f);
        Assert.True(arena.Player.Transform.Position.Z < start.Z - 0.5f);
    }

    // Action, slot, binding; then the refusal (empty: bound).
    [Theory]
    [InlineData(FPAction.Jump, 0, "J", "")]
    [InlineData(FPAction.Jump, 0, "R", "R is already Reload")]
    [InlineData(FPAction.Jump, 1, "Mouse:Left", "LMB is already Fire")]
    [InlineData(FPAction.Reload, 1, "Escape", "Escape always pauses and goes back")]
    [InlineData(FPAction.Use, 0, "D3", "1 to 9 pick weapons")]
    [InlineData(FPAction.Jump, 1, "F12", "F12 saves a screenshot")]
    [InlineData(FPAction.Pause, 0, "P", "The pause key stays Escape")]
    [InlineData(FPAction.Pause, 1, "P", "")]
    [InlineData(FPAction.MoveForward, 1, "", "")]
    public void Keys_held_by_another_action_or_kept_for_the_game_are_refused(FPAction action, int slot, string binding, string refusal)
    {
        var b = FPBindings.Default();
        Assert.True(InputBinding.TryParse(binding, out var wanted));
        // A refused assignment must leave the slot untouched. Jump with "R" gives "R is already
        // Reload" and keeps its old key, while an empty binding parses successfully and clears the
        // slot.
        var before = b.Get(action, slot);
        var ok = b.TrySet(action, slot, wanted, out var why);
        Assert.Equal(refusal.Length == 0, ok);
        // An accepted binding may come back with a null reason, which counts as the empty refusal
        // of the table.
        Assert.Equal(refusal, why ?? "");
        Assert.Equal(ok ? wanted : before, b.Get(action, slot));
    }

    [Fact]
    public void A_scripted_gamepad_moves_looks_jumps_and_pauses_through_the_same_input()
    {
        using var arena = new Arena();
        var input = arena.Player.Input!;
        var pauses = 0;
        input.PauseRequested += _ => pauses++;
        var state = arena.World.Input;
        var start = arena.Player.Transform.Position;
        var yaw = arena.Player.CameraControl!.Yaw;

        state.SetScriptGamepadAxis(GamepadAxis.LeftY, -1f);
        state.SetScriptGamepadAxis(GamepadAxis.RightX, 1f);
        arena.RunFor(0.5f);
        // Null withdraws the scripted value, so the stick no longer pushes the player during the
        // button checks.
        state.SetScriptGamepadAxis(GamepadAxis.LeftY, null);
        state.SetScriptGamepadAxis(GamepadAxis.RightX, null);
        Assert.True(Vector3.Distance(start, arena.Player.Transform.Position) > 0.5f);
        Assert.NotEqual(yaw, arena.Player.CameraControl.Yaw);

        state.SetScriptGamepadButton(GamepadButton.South, true);
        arena.Step();
        Assert.True(input.Jump);
        state.SetScriptGamepadButton(GamepadButton.South, false);
        state.SetScriptGamepadButton(GamepadButton.Start, true);
        arena.Step();
        state.SetScriptGamepadButton(GamepadButton.Start, false);
        // The extra frame after the release shows that one press of Start asks for a single pause,
        // not one for each edge.
        arena.Step();
        Assert.Equal(1, pauses);
    }
}
