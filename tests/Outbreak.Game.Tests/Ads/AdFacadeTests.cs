/*
 * Checks which of two ad networks answers a request made through AdsManager, when the reward is
 * paid, and what the player sees when no ad can be shown. Each test starts an AdsRig, lets the
 * first loads finish, then makes a request and reads the screen, the log lines written since, and
 * a count of payments. The first network is asked before the second. The simulated fill rate
 * decides whether loads succeed: zero leaves both networks empty, and FillFromNow makes later
 * loads succeed.
 */
using Outbreak.Game.Ads;
using Outbreak.Sdk.Ads;
using Outbreak.Sdk.Consent;

namespace Outbreak.Game.Tests.Ads;

/// <summary>Which network serves a request from the game, and what the player sees when none can.</summary>
public class AdFacadeTests
{
    /// <summary>The first network's rewarded unit cannot load, so only the second network holds a rewarded ad.</summary>
    private static void OnlySecondNetwork(AdsManager m)
    {
        // Test mode would overwrite the ids with the network's test units, so it has to be off for
        // the bad id to stay. The rig applies this before it switches the ads object on.
        m.isTestMode = false;
        m.rewardedId = "not-a-unit";
    }

    /// <summary>
    /// Only the fill rate changes, to 1; the load and video times are the defaults. Call it after
    /// StartAndLoad, or the start-up loads would fill as well.
    /// </summary>
    private static void FillFromNow() =>
        AdSimulation.Configure(1f, AdSimulation.DefaultMinLoadSeconds, AdSimulation.DefaultMaxLoadSeconds, AdSimulation.DefaultVideoSeconds);

    /// <summary>
    /// The last case has a run that started declined but a stored answer of accepted: ads stay off
    /// for now, and the notice points to the next launch instead of the refusal.
    /// </summary>
    [Theory]
    [InlineData(true, false, null, AdsManager.OfflineTitle)]
    [InlineData(false, true, null, AdsManager.DeclinedTitle)]
    [InlineData(false, true, "accepted", AdsManager.NextLaunchTitle)]
    public void Offline_or_with_ads_declined_a_rewarded_request_only_says_why(bool offline, bool declined, string? answerSince, string notice)
    {
        using var rig = new AdsRig(seed: p =>
        {
            if (answerSince is not null) p.SetString(ConsentInformation.AnswerKey, answerSince);
        });
        // A declined run loads nothing, so it needs no loading time. The offline case loads its
        // ads first and loses the connection afterwards, so even ads already held are not shown.
        if (declined) rig.Start(consentRefused: true);
        else rig.StartAndLoad();
        rig.Session.Platform.Offline = offline;
        var lines = rig.LinesFromNow();
        var paid = 0;

        // With ads off the rewarded interstitial request stays silent; only the plain rewarded
        // request below brings up the notice.
        rig.Manager.ShowRewardedInter(() => paid++);
        rig.Step();
        Assert.False(rig.Session.IsShown("adNotP"));
        rig.Manager.ShowRewarded(() => paid++);
        rig.Step();
        Assert.True(rig.Session.IsShown("adNotP"));
        Assert.Equal(notice, rig.Session.TextOf("adNotP"));
        rig.Run(2f);

        Assert.Empty(lines());
        Assert.False(rig.Session.IsShown("AdScreen"));
        Assert.Equal(0, paid);
    }

    [Fact]
    public void With_both_networks_ready_the_first_one_serves_and_the_second_is_left_untouched()
    {
        using var rig = new AdsRig();
        rig.StartAndLoad();
        Assert.True(rig.Manager.isReadyRewarded);
        var lines = rig.LinesFromNow();
        var paid = 0;

        rig.Manager.ShowRewarded(() => paid++);
        rig.Step(3);
        // The replacement is requested before the ad reports that it has opened, so the first
        // network is already loading its next ad while this one plays.
        Assert.Equal(["Reward Out", "Loading the rewarded ad.", "Rewarded ad full screen content opened."], lines().Take(3));
        Assert.Contains("Brivo", rig.Session.TextOf("AdNetwork"), StringComparison.Ordinal);
        rig.WatchAndClose();

        Assert.Equal(1, paid);
        // The second network keeps its ad: its ready flag is still set, and none of its load lines
        // was logged.
        Assert.True(rig.Manager.isReadyRewarded);
        Assert.DoesNotContain(lines(), l => l.StartsWith("Loading Ad:", StringComparison.Ordinal));
        Assert.True(rig.Manager.IsRewardedAvailable());
    }

    [Fact]
    public void With_only_the_second_network_ready_it_shows_reloads_at_once_and_pays_when_the_show_completes()
    {
        using var rig = new AdsRig(configure: OnlySecondNetwork);
        rig.StartAndLoad();
        // Confirms the setup: the bad unit id left the first network without an ad.
        Assert.Null(rig.Manager.rewardedAd);
        var lines = rig.LinesFromNow();
        var paid = 0;

        rig.Manager.ShowRewarded(() => paid++);
        // Read before any frame has run, so the reload has to be requested inside the ShowRewarded
        // call itself.
        Assert.Equal(["Reward Out", "Loading Ad: Rewarded_Desktop"], lines());
        rig.Step();
        Assert.Contains("Zenko", rig.Session.TextOf("AdNetwork"), StringComparison.Ordinal);
        rig.Run(5.2f);
        // Watching the video to its end pays nothing yet; the reward comes when the player closes
        // the ad.
        Assert.Equal(0, paid);
        rig.Session.Click("AdClose");

        Assert.Equal(1, paid);
        // Completed: a reload started, and until it is back the placement counts as not ready.
        Assert.False(rig.Manager.isReadyRewarded);
        Assert.False(rig.Manager.IsRewardedAvailable());
        // One load was requested when the show began and another when it completed. The 1.6 s that
        // follow outlast the longest load of 1.5 s.
        Assert.Equal(2, lines().Count(l => l == "Loading Ad: Rewarded_Desktop"));
        rig.Run(1.6f);
        Assert.True(rig.Manager.IsRewardedAvailable());
    }

    [Fact]
    public void With_nothing_ready_the_notice_shows_both_networks_load_and_the_request_never_pays()
    {
        using var rig = new AdsRig(fill: 0f);
        rig.StartAndLoad();
        // From now on a load fills: the ads it brings must not be shown for this request.
        FillFromNow();
        var lines = rig.LinesFromNow();
        var paid = 0;

        rig.Manager.ShowRewarded(() => paid++);
        rig.Step();

        Assert.True(rig.Session.IsShown("adNotP"));
        Assert.Equal("No ad is ready", rig.Session.TextOf("adNotP"));
        // The order is part of the check: the second network is asked to load before the first.
        Assert.Equal(["Reward Out", "Reward In", "Loading Ad: Rewarded_Desktop", "Loading the rewarded ad."], lines());
        // Long enough for both loads to arrive. They are kept for a later request, and this one,
        // already answered by the notice, is not paid.
        rig.Run(7f);
        Assert.Equal(0, paid);
        Assert.False(rig.Session.IsShown("AdScreen"));
        Assert.Equal((true, true), (rig.Manager.rewardedAd is not null, rig.Manager.isReadyRewarded));
    }

    [Fact]
    public void The_notice_closes_itself_after_3_s_of_real_time_or_at_once_when_clicked()
    {
        using var rig = new AdsRig(fill: 0f);
        rig.StartAndLoad();
        // Game time is stopped, so the notice can close only if its timer counts real time: still
        // there at 2.9 s, gone by 3.1 s.
        rig.Session.World.Clock.TimeScale = 0f;

        rig.Manager.ShowRewarded(() => { });
        rig.Run(2.9f);
        Assert.True(rig.Session.IsShown("adNotP"));
        rig.Run(0.2f);
        Assert.False(rig.Session.IsShown("adNotP"));

        rig.Manager.ShowRewarded(() => { });
        rig.Step();
        rig.Session.Click("adNotP");
        Assert.False(rig.Session.IsShown("adNotP"));
        // Shown again soon after, it gets its full 3 s again.
        rig.Manager.ShowRewarded(() => { });
        rig.Run(2.5f);
        Assert.True(rig.Session.IsShown("adNotP"));
    }

    [Fact]
    public void A_rewarded_interstitial_request_with_nothing_ready_shows_nothing_and_has_both_networks_load_an_ad()
    {
        using var rig = new AdsRig(fill: 0f);
        rig.StartAndLoad();
        // The networks could fill again; nothing asks them until the request.
        FillFromNow();
        // Loads would succeed by now, yet after two seconds there is still no ad, so a failed load
        // is not retried without a request.
        rig.Run(2f);
        Assert.False(rig.Manager.IsRewardedAvailable());
        var lines = rig.LinesFromNow();
        var paid = 0;

        rig.Manager.ShowRewardedInter(() => paid++);
        rig.Step();

        // Unlike a plain rewarded request, this one writes no Reward Out or Reward In line and
        // shows no notice.
        Assert.Equal(["Loading Ad: Rewarded_Desktop", "Loading the rewarded ad."], lines());
        Assert.False(rig.Session.IsShown("adNotP"));
        rig.Run(AdSimulation.DefaultMaxLoadSeconds + 0.1f);
        Assert.False(rig.Session.IsShown("AdScreen"));
        Assert.Equal(0, paid);
        // Both networks now hold a rewarded ad, and the next request gets one at once.
        Assert.Equal((true, true), (rig.Manager.rewardedAd is not null, rig.Manager.isReadyRewarded));
        rig.Manager.ShowRewarded(() => paid++);
        rig.Step(3);
        Assert.True(rig.Session.IsShown("AdScreen"));
        rig.WatchAndClose();
        Assert.Equal(1, paid);
    }

    [Fact]
    public void A_rewarded_interstitial_request_uses_a_loaded_rewarded_interstitial_first_then_the_rewarded_ad()
    {
        using var rig = new AdsRig();
        rig.StartAndLoad();
        var paid = new List<string>();

        // Start-up loads no rewarded interstitial, so the request falls back to the rewarded ad.
        rig.Manager.ShowRewardedInter(() => paid.Add("rewarded"));
        rig.Step(3);
        Assert.Equal("Brivo · Rewarded ad", rig.Session.TextOf("AdNetwork"));
        rig.WatchAndClose();

        // Has to be asked for explicitly. Once it is loaded, the same request prefers it, although
        // a rewarded ad may be ready too.
        rig.Manager.LoadRewardedInterstitialAd();
        rig.Run(1.6f);
        Assert.True(rig.Manager.isRewardedInterAvailable());
        rig.Manager.ShowRewardedInter(() => paid.Add("rewarded interstitial"));
        rig.Step(2);
        Assert.Equal("Brivo · Rewarded interstitial ad", rig.Session.TextOf("AdNetwork"));
        rig.WatchAndClose();

        Assert.Equal(["rewarded", "rewarded interstitial"], paid);
        // Once one has loaded, the query stays true.
        Assert.True(rig.Manager.isRewardedInterAvailable());
    }

    [Fact]
    public void An_interstitial_request_shows_nothing_and_logs_nothing()
    {
        using var rig = new AdsRig();
        rig.StartAndLoad();
        var lines = rig.LinesFromNow();

        // Ads are on and the networks have started, so the silence comes from the request itself:
        // it neither shows an ad nor asks for one to be loaded.
        rig.Manager.ShowInterstitial();
        rig.Run(1f);

        Assert.Empty(lines());
        Assert.False(rig.Session.IsShown("AdScreen"));
    }
}
