namespace Outbreak.Engine.Backend;

/// <summary>
/// A display without a screen: it remembers what it was told (headless runs and tests). Like a real one,
/// borderless keeps the window's size to go back to, whatever size it is asked for.
/// </summary>
public sealed class RecordingDisplay(int width, int height) : IDisplay
{
    private readonly List<DisplaySettings> applied = [];
    private (int Width, int Height) windowed = (width, height);

    public DisplaySettings Current { get; private set; } = new(WindowMode.Windowed, width, height, true, 0);

    public (int Width, int Height) Monitor { get; set; } = (1920, 1080);

    /// <summary>Every set-up applied, oldest first.</summary>
    public IReadOnlyList<DisplaySettings> Applied => applied;

    /// <summary>The window changed by itself (the player resized it, a recording says so): <paramref name="settings"/> is in effect now.</summary>
    public void Show(DisplaySettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Mode == WindowMode.Windowed) windowed = (settings.Width, settings.Height);
        Current = settings;
    }

    public void Apply(DisplaySettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        applied.Add(settings);
        if (settings.Mode == WindowMode.Windowed) windowed = (settings.Width, settings.Height);
        Current = settings.Mode == WindowMode.Borderless ? settings with { Width = windowed.Width, Height = windowed.Height } : settings;
    }
}
