namespace Outbreak.Engine.Inputs;

/// <summary>What the game can ask of the first gamepad besides reading it: mappings and rumble. Main thread only.</summary>
public interface IGamepadOutput
{
    /// <summary>Hands SDL-form mappings (one a line, already checked) to the device layer; how many it took, or -1 when it cannot tell.</summary>
    int SetMappings(string mappings);

    /// <summary>Runs the low- and high-frequency motors (0 to 1) for <paramref name="seconds"/>; a later call replaces it.</summary>
    void Vibrate(float lowMotor, float highMotor, float seconds);
}
