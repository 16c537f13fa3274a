using Outbreak.Engine.Backend;
using Outbreak.Game.Options;

namespace Outbreak.Game.Tests.Desktop;

/// <summary>Where the window opens from the place it was left at, on the monitors there are now.</summary>
public sealed class WindowPlaceTests
{
    private static readonly MonitorInfo Main = new(0, "DP-1", 0, 0, 1920, 1080);
    private static readonly MonitorInfo Side = new(1, "HDMI-1", 1920, -200, 1280, 1024);
    private static readonly MonitorInfo SideMoved = new(1, "HDMI-1", -1280, 0, 1280, 1024);
    private static readonly MonitorInfo Twin = new(2, "HDMI-1", 3200, 0, 1280, 1024);

    public static TheoryData<string, string, int, int, string> Cases => new()
    {
        // place stored, monitors now (by name), the window's size, what opens
        { "1;100,50;HDMI-1", "DP-1 HDMI-1", 800, 600, "2020,-150 800x600 back" },
        // The monitor moved on the desktop: the window moves with it.
        { "1;100,50;HDMI-1", "DP-1 HDMI-1@left", 800, 600, "-1180,50 800x600 back" },
        // Unplugged: centred on the main monitor at the same size.
        { "1;100,50;HDMI-1", "DP-1", 800, 600, "560,240 800x600 centred" },
        // Names are what count; of two alike, the one at the same number.
        { "2;10,10;HDMI-1", "DP-1 HDMI-1 HDMI-1@twin", 800, 600, "3210,10 800x600 back" },
        { "5;10,10;hdmi-1", "DP-1 HDMI-1", 800, 600, "1930,-190 800x600 back" },
        // Off the monitor's edge, or too big for it now.
        { "1;600,50;HDMI-1", "DP-1 HDMI-1", 800, 600, "560,240 800x600 centred" },
        { "0;-20,0;DP-1", "DP-1", 800, 600, "560,240 800x600 centred" },
        { "1;0,0;HDMI-1", "DP-1 HDMI-1", 1600, 900, "160,90 1600x900 centred" },
        // Too big for the main monitor as well: the size the window opened at.
        { "1;0,0;HDMI-1", "HDMI-1@small", 1600, 900, "0,52 1280x720 centred" },
    };

    private static MonitorInfo[] Monitors(string names) => [.. names.Split(' ').Select(n => n switch
    {
        "DP-1" => Main,
        "HDMI-1" => Side,
        "HDMI-1@left" => SideMoved,
        "HDMI-1@twin" => Twin,
        // The only monitor, too small for a 1600x900 window.
        _ => new MonitorInfo(0, "HDMI-1", 0, 0, 1280, 824),
    })];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_goes_back_where_it_was_only_when_its_monitor_is_there_and_it_fits(string stored, string monitors, int width, int height, string opens)
    {
        var place = WindowPlace.Parse(stored);
        Assert.NotNull(place);
        var spot = WindowPlace.Resolve(place, (width, height), (1280, 720), Monitors(monitors))!.Value;
        Assert.Equal(opens, $"{spot.X},{spot.Y} {spot.Width}x{spot.Height} {(spot.Back ? "back" : "centred")}");
    }

    [Fact]
    public void A_window_is_placed_on_the_monitor_under_its_middle_and_reads_back_as_it_was_written()
    {
        MonitorInfo[] monitors = [Main, Side];
        var place = WindowPlace.Of((1800, 100), (800, 600), monitors)!.Value;
        Assert.Equal(new WindowPlace(1, -120, 300, "HDMI-1"), place);
        Assert.Equal(place, WindowPlace.Parse(place.Format()));
        // A name may hold anything, the separators too.
        var odd = new WindowPlace(3, 5, -7, "Dell; 27\" 4K, left");
        Assert.Equal(odd, WindowPlace.Parse(odd.Format()));
        Assert.Null(WindowPlace.Of((0, 0), (800, 600), []));
        Assert.Null(WindowPlace.Resolve(place, (800, 600), (1280, 720), []));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1;100,50")]
    [InlineData("x;100,50;DP-1")]
    [InlineData("1;100;DP-1")]
    [InlineData("1;1e3,5;DP-1")]
    [InlineData("-1;0,0;DP-1")]
    public void A_place_the_game_cannot_read_is_none(string text) => Assert.Null(WindowPlace.Parse(text));
}
