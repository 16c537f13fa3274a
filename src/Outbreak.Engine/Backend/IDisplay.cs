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
}
