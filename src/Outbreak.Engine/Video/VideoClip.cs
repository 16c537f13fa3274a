using Outbreak.Engine.UI;

namespace Outbreak.Engine.Video;

/// <summary>
/// A video drawn by code: it has a name and a length, and shows itself at any time into a UI rectangle.
/// A clip is shared data; what it builds to show itself lives in a <see cref="VideoPresentation"/>, one per
/// screen it is shown on.
/// </summary>
public abstract class VideoClip
{
    protected VideoClip(string name, double length)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!double.IsFinite(length) || length <= 0) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip's length must be a positive number of seconds");
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public double Length { get; }

    /// <summary>
    /// Builds the objects that show this clip under <paramref name="screen"/> (an element that fills the
    /// player's rectangle and clips to it). Called the first time a player shows the clip there.
    /// </summary>
    public abstract VideoPresentation CreatePresentation(RectTransform screen);

    public override string ToString() => $"{Name} ({Length:0.##} s)";
}

/// <summary>What one clip built under one screen; moved to a time once per frame while it is shown.</summary>
public abstract class VideoPresentation
{
    /// <summary>Shows the picture <paramref name="time"/> seconds into the clip (0 to its length).</summary>
    public abstract void Present(double time);
}
