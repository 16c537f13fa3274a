namespace Outbreak.Engine.Backend;

/// <summary>The window's set-up, as far as a backend can change it.</summary>
public interface IDisplay
{
    /// <summary>What is in effect now.</summary>
    DisplaySettings Current { get; }

    /// <summary>The size of the monitor the window is on, in pixels.</summary>
    (int Width, int Height) Monitor { get; }

    /// <summary>Sets the window up; parts the backend cannot do are logged and left as they were.</summary>
    void Apply(DisplaySettings settings);

    /// <summary>The monitors there are, the primary first; empty when the backend cannot tell.</summary>
    IReadOnlyList<MonitorInfo> Monitors => [];

    /// <summary>The window's top-left corner on the desktop, in pixels; null when the backend cannot tell.</summary>
    (int X, int Y)? Position => null;

    /// <summary>Puts a window's top-left corner at (<paramref name="x"/>, <paramref name="y"/>) on the desktop.</summary>
    void MoveTo(int x, int y)
    {
    }
}
