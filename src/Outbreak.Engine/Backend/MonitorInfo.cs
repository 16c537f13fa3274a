namespace Outbreak.Engine.Backend;

/// <summary>A monitor as the system lists it: its number, its name, where it sits on the desktop and its size, in pixels.</summary>
public readonly record struct MonitorInfo(int Index, string Name, int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
