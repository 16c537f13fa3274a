using Outbreak.Engine.Desktop;

namespace Outbreak.Host.Tests;

/// <summary>The game's first window on a screen the desktop scales up: as large to the eye as on any other screen.</summary>
public class ScreenScaleTests
{
    [Theory]
    [InlineData(1f, 3840, 2160, 1280, 720)]
    [InlineData(1.02f, 3840, 2160, 1280, 720)]
    [InlineData(2f, 3840, 2160, 2560, 1440)]
    [InlineData(1.5f, 2880, 1800, 1920, 1080)]
    // A laptop's small screen at 200%: the window keeps to nine tenths of it, with its shape.
    [InlineData(2f, 2560, 1440, 2304, 1296)]
    [InlineData(2f, 1280, 720, 1280, 720)]
    [InlineData(8f, 0, 0, 5120, 2880)]
    [InlineData(float.NaN, 3840, 2160, 1280, 720)]
    public void The_default_window_grows_with_the_screens_scale_within_the_monitor(float scale, int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), RaylibDisplay.ForScreenScale(1280, 720, scale, monitorWidth, monitorHeight));
    }
}
