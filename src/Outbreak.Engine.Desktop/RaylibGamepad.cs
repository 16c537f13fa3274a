/*
 * Forwards calls to raylib without keeping state, checking or clamping arguments first.
 */
using Outbreak.Engine.Inputs;
using Raylib_cs;

namespace Outbreak.Engine.Desktop;

/// <summary>The first gamepad's mappings and rumble, through raylib.</summary>
internal sealed class RaylibGamepad : IGamepadOutput
{
    /// <summary>
    /// Empty text returns 0 without reaching raylib.
    /// </summary>
    public int SetMappings(string mappings) => mappings.Length == 0 ? 0 : Raylib.SetGamepadMappings(mappings);

    public void Vibrate(float lowMotor, float highMotor, float seconds)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        // A strength of 1.5 becomes 1, and a negative duration becomes 0.
        Raylib.SetGamepadVibration(0, Math.Clamp(lowMotor, 0f, 1f), Math.Clamp(highMotor, 0f, 1f), Math.Max(0f, seconds));
    }
}
