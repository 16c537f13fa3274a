namespace Outbreak.Engine.Inputs;

/// <summary>The headless pad's output: keeps what was asked of it, so tests can read the mappings and the rumble.</summary>
public sealed class RecordingGamepad : IGamepadOutput
{
    private readonly List<Rumble> rumbles = [];

    /// <summary>Every mapping text handed over, in order.</summary>
    public List<string> Mappings { get; } = [];

    /// <summary>Every rumble asked for, in order.</summary>
    public IReadOnlyList<Rumble> Rumbles => rumbles;

    public int SetMappings(string mappings)
    {
        Mappings.Add(mappings);
        return mappings.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
    }

    public void Vibrate(float lowMotor, float highMotor, float seconds) => rumbles.Add(new Rumble(lowMotor, highMotor, seconds));

    public void Clear() => rumbles.Clear();

    /// <summary>One rumble: motor strengths 0 to 1 and how long.</summary>
    public readonly record struct Rumble(float LowMotor, float HighMotor, float Seconds);
}
