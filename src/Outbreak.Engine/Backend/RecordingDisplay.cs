namespace Outbreak.Engine.Backend;

/// <summary>
/// A display without a screen: it remembers what it was told (headless runs and tests). Like a real one,
/// borderless keeps the window's size to go back to, whatever size it is asked for, and the window has a place
/// on the monitors a test lays out.
/// </summary>
public sealed class RecordingDisplay(int width, int height) : IDisplay
{
    private readonly List<DisplaySettings> applied = [];
    private (int Width, int Height) windowed = (width, height);

    public DisplaySettings Current { get; private set; } = new(WindowMode.Windowed, width, height, true, 0);

    public (int Width, int Height) Monitor { get; set; } = (1920, 1080);

    /// <summary>None, as a backend that cannot tell, unless a test lays some out (the first is the primary).</summary>
    public IReadOnlyList<MonitorInfo> Monitors { get; set; } = [];

    /// <summary>Opened centred on the monitor, as a real window is.</summary>
    public (int X, int Y)? Position { get; private set; } = (Math.Max(0, (1920 - width) / 2), Math.Max(0, (1080 - height) / 2));

    public void MoveTo(int x, int y) => Position = (x, y);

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
        // Like a real one, a window given a new size is centred on the monitor again.
        if (settings.Mode == WindowMode.Windowed && (settings.Width, settings.Height) != (Current.Width, Current.Height) && Monitors.Count > 0)
        {
            var m = Monitors[0];
            Position = (m.X + Math.Max(0, (m.Width - settings.Width) / 2), m.Y + Math.Max(0, (m.Height - settings.Height) / 2));
        }
        if (settings.Mode == WindowMode.Windowed) windowed = (settings.Width, settings.Height);
        Current = settings.Mode == WindowMode.Borderless ? settings with { Width = windowed.Width, Height = windowed.Height } : settings;
    }
}
