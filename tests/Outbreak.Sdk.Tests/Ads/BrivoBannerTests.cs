/*
 * Exercises the simulated network's banner ads in a headless world: loading, showing and hiding,
 * placing, clicking, destroying and failing. NewBanner makes a banner that writes its events as
 * words into the test's own list, and its view name is how the rig finds it on screen. LoadAd only
 * starts a load, so the tests run the world for 1.6 seconds before they expect an ad or a failure.
 * Changes to a banner are followed by a step, so that a frame has passed before the screen is
 * checked.
 */
using System.Numerics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.Sdk.Ads;

namespace Outbreak.Sdk.Tests.Ads;

public class BrivoBannerTests
{
    /// <summary>
    /// The list keeps the order in which events arrive. A failure is noted without its details, and
    /// a payment with its currency but not its amount.
    /// </summary>
    private static BrivoBanner NewBanner(AdSize size, AdPosition position, List<string> events)
    {
        var banner = new BrivoBanner(BrivoTestUnits.Banner, size, position) { ViewName = "Banner_Test" };
        banner.Loaded += () => events.Add("loaded");
        banner.LoadFailed += _ => events.Add("failed");
        banner.ImpressionRecorded += () => events.Add("impression");
        banner.Paid += v => events.Add("paid " + v.CurrencyCode);
        banner.Clicked += () => events.Add("clicked");
        return banner;
    }

    [Fact]
    public void A_banner_draws_nothing_until_its_ad_arrives_and_a_hidden_one_stays_hidden_when_it_does()
    {
        using var rig = new SdkRig();
        var events = new List<string>();
        var shown = NewBanner(AdSize.Banner, AdPosition.Bottom, events);
        // Made without NewBanner, so its events stay out of the list and the exact comparison
        // below speaks for the shown banner alone.
        var hidden = new BrivoBanner(BrivoTestUnits.Banner, AdSize.Banner, AdPosition.Top) { ViewName = "Banner_Hidden" };
        shown.LoadAd(new AdRequest());
        hidden.LoadAd(new AdRequest());
        hidden.Hide();
        // One frame is too short for the load to finish: the ad is asked for but not there yet.
        rig.Step();
        Assert.False(rig.Shown("Banner_Test"));

        rig.Run(1.6f);

        Assert.True(rig.Shown("Banner_Test"));
        Assert.False(rig.Shown("Banner_Hidden"));
        Assert.Equal(["loaded", "impression", "paid USD"], events);
        Assert.Equal("Test Ad", rig.Session.TextOf("Banner_Test"));

        // The ad that arrived while the banner was hidden is kept, so showing it takes no second
        // load.
        hidden.Show();
        rig.Step();
        Assert.True(rig.Shown("Banner_Hidden"));
    }

    public static TheoryData<AdPosition, float, float> Anchors => new()
    {
        // position → where the banner's centre lies, as a fraction of the 1920x1080 canvas
        { AdPosition.Top, 0.5f, 0f },
        { AdPosition.Bottom, 0.5f, 1f },
        { AdPosition.TopLeft, 0f, 0f },
        { AdPosition.TopRight, 1f, 0f },
        { AdPosition.BottomLeft, 0f, 1f },
        { AdPosition.BottomRight, 1f, 1f },
        { AdPosition.Center, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void A_banner_sits_at_its_anchor_at_its_size(AdPosition position, float fx, float fy)
    {
        using var rig = new SdkRig();
        // Starts in the centre and is moved only after its ad has loaded, so the test covers
        // moving a banner already on screen, not just creating one in place.
        var banner = NewBanner(AdSize.MediumRectangle, AdPosition.Center, []);
        banner.LoadAd(new AdRequest());
        rig.Run(1.6f);

        banner.SetPosition(position);
        rig.Step();

        var rect = rig.Session.Find("Banner_Test")!.GetComponent<RectTransform>()!.GetScreenRect();
        var window = rig.Session.World.Input.WindowSize;
        // The canvas is laid out 1920 units wide, and k turns its units into window pixels.
        var k = window.X / 1920f;
        // A 300x250 ad is drawn at 1.5 canvas units per unit of its size: 450x375 in a window 1920
        // wide, 300x250 in one 1280 wide.
        Assert.Equal(300 * 1.5f * k, rect.Width, 0.5f);
        Assert.Equal(250 * 1.5f * k, rect.Height, 0.5f);
        // Flush against the edges it is anchored to.
        var expected = new Vector2(fx * (window.X - rect.Width) + rect.Width / 2, fy * (window.Y - rect.Height) + rect.Height / 2);
        // The fractions share out the room the banner leaves free, not the whole window. In a
        // 1920x1080 window BottomRight puts the centre at 1470 + 225 = 1695 across and 705 + 187.5
        // = 892.5 down. Half a pixel is allowed for rounding.
        Assert.Equal(expected.X, rect.Center.X, 0.5f);
        Assert.Equal(expected.Y, rect.Center.Y, 0.5f);
    }

    [Fact]
    public void A_click_reports_the_click_and_a_destroyed_banner_leaves_the_window_and_goes_quiet()
    {
        using var rig = new SdkRig();
        var events = new List<string>();
        var banner = NewBanner(AdSize.Banner, AdPosition.Bottom, events);
        banner.LoadAd(new AdRequest());
        rig.Run(1.6f);

        rig.Session.Click("Banner_Test");
        Assert.Contains("clicked", events);

        banner.Destroy();
        // Calls on a destroyed banner must neither throw nor bring it back. The second run gives a
        // stray load the time to arrive, and the count of loads must still be one.
        banner.LoadAd(new AdRequest());
        banner.Show();
        rig.Run(1.6f);
        Assert.Null(rig.Session.Find("Banner_Test"));
        Assert.Equal(1, events.Count(e => e == "loaded"));
    }

    [Fact]
    public void The_banner_layer_survives_a_scene_load()
    {
        using var rig = new SdkRig();
        var banner = NewBanner(AdSize.Banner, AdPosition.Bottom, []);
        banner.LoadAd(new AdRequest());
        rig.Run(1.6f);

        // Loads the rig's only scene again. The banner is still shown with no new LoadAd, so it
        // does not go away with the scene's objects.
        rig.Session.World.Scenes.SwitchNow(0);
        rig.Step();

        Assert.True(rig.Shown("Banner_Test"));
    }

    [Fact]
    public void A_failed_load_keeps_the_banner_empty_and_says_why()
    {
        // With a fill of 0 no request gets an ad, so the failure has to be the only event, with no
        // impression or payment beside it.
        using var rig = new SdkRig(fill: 0f);
        var events = new List<string>();
        var banner = NewBanner(AdSize.Banner, AdPosition.Bottom, events);
        banner.LoadAd(new AdRequest());
        rig.Run(1.6f);

        Assert.Equal(["failed"], events);
        Assert.False(banner.IsLoaded);
        Assert.False(rig.Shown("Banner_Test"));
    }
}
