namespace Outbreak.Host.Tests;

/// <summary>
/// The tests that open a real window under xvfb-run play one at a time: xvfb-run -a takes the first display number it
/// finds free, so two started together can pick the same one. Beside the headless tests they run as any other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RealWindows
{
    public const string Name = "real windows";
}
