namespace Outbreak.Host.Tests;

/// <summary>
/// One game process of the reference pictures: it starts at <see cref="Scene"/> on a fresh data folder, plays
/// <see cref="Setup"/>, then each screen's steps in turn, taking that screen's picture after its steps. The steps are
/// script lines (docs/automation.md); a screen starts where the one before it left the game.
/// </summary>
internal sealed record ReferenceRun(string Name, int Scene, string Setup, params ReferenceScreen[] Screens)
{
    /// <summary>The engine's random numbers: the simulated ads' loads, the zombies.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The script for one window size, saving each screen's picture in <paramref name="folder"/>.</summary>
    public string Script(string size, string folder)
    {
        var lines = new List<string> { $"# reference pictures: {Name} at {size}", "# the set-up" };
        lines.AddRange(Lines(Setup));
        foreach (var screen in Screens)
        {
            lines.Add($"# {screen.Name}");
            lines.AddRange(Lines(screen.Steps));
            lines.Add($"screenshot \"{Path.Combine(folder, screen.FileName(size))}\"");
        }
        lines.Add("quit");
        return string.Join('\n', lines) + "\n";
    }

    private static IEnumerable<string> Lines(string steps) =>
        steps.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0);
}

/// <summary>A picture of one screen: the script steps that bring it up from the one before, and what it leaves out.</summary>
internal sealed record ReferenceScreen(string Name, string Steps, params ScreenMask[] Masks)
{
    public string FileName(string size) => $"{Name}-{size}.png";
}

/// <summary>
/// An area a picture leaves out of the comparison, in the UI's 1920x1080 reference space: for what cannot be held
/// still any other way.
/// </summary>
internal sealed record ScreenMask(float X, float Y, float Width, float Height)
{
    /// <summary>The area in a picture of that size, rounded outwards: left, top, right, bottom (exclusive).</summary>
    public (int X0, int Y0, int X1, int Y1) InPixels(int width, int height)
    {
        var (sx, sy) = (width / 1920f, height / 1080f);
        return (Math.Clamp((int)MathF.Floor(X * sx), 0, width), Math.Clamp((int)MathF.Floor(Y * sy), 0, height),
            Math.Clamp((int)MathF.Ceiling((X + Width) * sx), 0, width), Math.Clamp((int)MathF.Ceiling((Y + Height) * sy), 0, height));
    }
}
