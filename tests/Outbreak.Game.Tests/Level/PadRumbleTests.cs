/*
 * Checks when and how strongly the gamepad rumbles, using the recording pad of the headless
 * backend. The single test goes through its stages in order: keyboard play, pad play with blows,
 * shots, and rumble switched off. The recorded list is cleared before the later stages so that
 * each one sees its own rumbles.
 */
using Outbreak.Engine.Inputs;
using Outbreak.Game.Options;

namespace Outbreak.Game.Tests.Level;

/// <summary>The pad shakes on blows and shots while it is what the player plays with.</summary>
public sealed class PadRumbleTests
{
    /// <summary>
    /// A rumble drives two motors, so its strength is taken from the stronger one.
    /// </summary>
    private static float Strongest(RecordingGamepad.Rumble r) => Math.Max(r.LowMotor, r.HighMotor);

    [Fact]
    public void Blows_shake_the_pad_a_brutes_hardest_and_shots_lightly()
    {
        using var level = new LevelHarness();
        var s = level.Session;
        var pad = s.Backend.Gamepad;
        var from = level.Player.Transform.Position;

        // Keys and mouse last: the pad stays still.
        level.Player.TakeBlow(5f, from, heavy: false);
        Assert.Empty(pad.Rumbles);

        // Pressing and releasing a button makes the pad the last used device. Each change is
        // followed by a step so that the input is read.
        s.World.Input.SetScriptGamepadButton(GamepadButton.DPadUp, true);
        s.Step(1);
        s.World.Input.SetScriptGamepadButton(GamepadButton.DPadUp, false);
        s.Step(1);
        Assert.Equal(InputDevice.Gamepad, s.World.Input.LastDevice);

        // Both blows do the same damage, so any difference in the rumble comes from the heavy
        // flag.
        level.Player.TakeBlow(8f, from, heavy: false);
        level.Player.TakeBlow(8f, from, heavy: true);
        Assert.Equal(2, pad.Rumbles.Count);
        Assert.True(Strongest(pad.Rumbles[1]) > Strongest(pad.Rumbles[0]));
        Assert.True(pad.Rumbles[1].Seconds > pad.Rumbles[0].Seconds);
        // Kept before the list is cleared, as the yardstick for the shots.
        var blow = pad.Rumbles[0];

        pad.Clear();
        s.World.Input.SetScriptGamepadAxis(GamepadAxis.RightTrigger, 1f);
        s.Step(30);
        // Null ends the scripted trigger value, so firing does not run on into the next stage.
        s.World.Input.SetScriptGamepadAxis(GamepadAxis.RightTrigger, null);
        Assert.NotEmpty(pad.Rumbles);
        Assert.All(pad.Rumbles, r => Assert.True(Strongest(r) < Strongest(blow)));

        pad.Clear();
        GameOptions.SetRumble(false);
        level.Player.TakeBlow(8f, from, heavy: true);
        Assert.Empty(pad.Rumbles);
        // The default of 1 would show up if the setting had not been stored, so 0 proves that it
        // was written.
        Assert.Equal(0, s.Prefs.GetInt(GameOptions.RumbleKey, 1));
    }
}
