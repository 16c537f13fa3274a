namespace Outbreak.Engine.Backend;

/// <summary>A display without a screen: it remembers what it was told (headless runs and tests).</summary>
public sealed class RecordingDisplay(int width, int height) : IDisplay
{
    private readonly List<DisplaySettings> applied = [];

    public DisplaySettings Current { get; private set; } = new(WindowMode.Windowed, width, height, true, 0);

    public (int Width, int Height) Monitor { get; set; } = (1920, 1080);

    /// <summary>Every set-up applied, oldest first.</summary>
    public IReadOnlyList<DisplaySettings> Applied => applied;

    public void Apply(DisplaySettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        applied.Add(settings);
        Current = settings;
    }
}
