/*
 * Checks full-screen ads from load to close: when a reward is paid, which events are raised, and
 * when a Show is refused. Load and LoadRewarded get an ad ready, Track records its events as text,
 * and the test then shows the ad and moves the rig through its countdown. Rewards arrive through
 * the callback given to Show and not through the tracked events, so the tests count them
 * separately.
 */
using Outbreak.Sdk.Ads;

namespace Outbreak.Sdk.Tests.Ads;

public class FullScreenAdTests
{
    /// <summary>
    /// Each format has its own static Load, so the caller passes that call in as a delegate. No ad
    /// within 1.6 seconds throws, which keeps a failed load from surfacing later as a null.
    /// </summary>
    private static T Load<T>(SdkRig rig, Action<Action<T?, AdError?>> load) where T : BrivoFullScreenAd
    {
        T? loaded = null;
        load((ad, _) => loaded = ad);
        rig.Run(1.6f);
        return loaded ?? throw new InvalidOperationException("no ad loaded");
    }

    private static BrivoRewarded LoadRewarded(SdkRig rig) =>
        Load<BrivoRewarded>(rig, cb => BrivoRewarded.Load(BrivoTestUnits.Rewarded, new AdRequest(), cb));

    /// <summary>
    /// Call it before Show, or events raised during Show, such as a refusal, are missed.
    /// </summary>
    private static List<string> Track(BrivoFullScreenAd ad)
    {
        var events = new List<string>();
        ad.FullScreenContentOpened += () => events.Add("opened");
        ad.ImpressionRecorded += () => events.Add("impression");
        ad.Paid += _ => events.Add("paid");
        ad.Clicked += () => events.Add("clicked");
        ad.FullScreenContentClosed += () => events.Add("closed");
        ad.FullScreenContentFailed += e => events.Add("failed " + e.Code);
        return events;
    }

    [Fact]
    public void A_rewarded_ad_watched_to_its_end_pays_once_and_closes_on_the_close_button()
    {
        using var rig = new SdkRig();
        var ad = LoadRewarded(rig);
        var events = Track(ad);
        var rewards = 0;

        ad.Show(_ => rewards++);
        rig.Step();
        Assert.True(rig.Shown("AdScreen"));
        Assert.True(rig.Shown("TestAdBadge"));
        Assert.Equal("Reward in 5 s", rig.Session.TextOf("AdCountdown"));
        // This stops short of the five-second countdown, and the 0.7 seconds below carry the total
        // past it, so the reward must fall in between.
        rig.Run(4.5f);
        Assert.Equal(0, rewards);

        rig.Run(0.7f);
        Assert.Equal(1, rewards);
        // Paying the reward must not close the ad; that is left to the close button.
        Assert.True(rig.Shown("AdScreen"));
        rig.Close();

        Assert.Null(rig.Session.Find("AdScreen"));
        Assert.Equal(1, rewards);
        Assert.Equal(["opened", "impression", "paid", "closed"], events);
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void A_rewarded_ad_closed_before_its_end_pays_nothing()
    {
        using var rig = new SdkRig();
        var ad = LoadRewarded(rig);
        var events = Track(ad);
        var rewards = 0;
        ad.Show(_ => rewards++);
        rig.Run(2f);

        rig.Close();
        // Runs on past the moment the reward would have been due, so a late payment would show up.
        rig.Run(5f);

        Assert.Equal(0, rewards);
        Assert.Equal("closed", events[^1]);
    }

    [Fact]
    public void An_ad_shows_once_and_not_over_another_one()
    {
        using var rig = new SdkRig();
        var first = LoadRewarded(rig);
        var second = Load<BrivoInterstitial>(rig, cb => BrivoInterstitial.Load(BrivoTestUnits.Interstitial, new AdRequest(), cb));
        var firstEvents = Track(first);
        var secondEvents = Track(second);

        // Three calls with no step between them: the first takes the screen, the second is refused
        // because an ad is showing, and the third because this ad has already been used.
        first.Show(_ => { });
        second.Show();
        first.Show(_ => { });
        rig.Step();

        // Single also shows that the second ad never opened. It can still be shown afterwards, so
        // a refusal must not use an ad up.
        Assert.Equal($"failed {AdError.AlreadyShowing}", secondEvents.Single());
        Assert.Contains($"failed {AdError.AdNotReady}", firstEvents);
        Assert.True(second.CanShowAd());
    }

    [Fact]
    public void An_ad_destroyed_while_on_screen_still_runs_to_its_end_and_pays()
    {
        using var rig = new SdkRig();
        var ad = LoadRewarded(rig);
        var events = Track(ad);
        var rewards = 0;
        ad.Show(_ => rewards++);
        // Destroy comes right after Show, yet the viewer must still get the reward; the ad just
        // cannot be shown again.
        ad.Destroy();

        rig.WatchToEnd();
        rig.Close();

        Assert.Equal(1, rewards);
        Assert.Equal("closed", events[^1]);
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void Learn_more_reports_a_click_and_opens_nothing()
    {
        using var rig = new SdkRig();
        var ad = Load<BrivoAppOpen>(rig, cb => BrivoAppOpen.Load(BrivoTestUnits.AppOpen, new AdRequest(), cb));
        var events = Track(ad);
        ad.Show();
        rig.Step();

        rig.Session.Click("AdVisit");

        Assert.Contains("clicked", events);
        Assert.True(rig.Shown("AdScreen"));
        // The click is reported, but nothing may be handed to the platform to open, and the ad
        // stays on screen.
        Assert.Empty(rig.Session.Platform.Opened);
    }
}
