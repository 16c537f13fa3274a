namespace Outbreak.Engine.UI;

/// <summary>Where an arrow key or the D-pad moves the focus.</summary>
public enum NavDirection
{
    Up,
    Down,
    Left,
    Right,
}
