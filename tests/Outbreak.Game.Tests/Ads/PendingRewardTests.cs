/*
 * Follows reward callbacks through the manager's successCallBack list, from the request to payment
 * or removal. RigFor prepares a rig in which the wanted format is the one that serves, and Request
 * sends the callback through the matching manager method and lets the ad open. Tests then close
 * the ad early, watch it to the end or make the show fail, and compare which callbacks ran with
 * what is left in the list. A callback left behind would be paid by the next ad, so several tests
 * play a second one to expose it.
 */
namespace Outbreak.Game.Tests.Ads;

/// <summary>
/// The one list of pending reward callbacks that every rewarded format of both networks shares: a callback
/// waits only while its own ad is on screen, and only that ad's reward pays it.
/// </summary>
public class PendingRewardTests
{
    public enum Format
    {
        RewardedVideo,
        RewardedInterstitial,
        SecondNetwork,
    }

    /// <summary>
    /// Returns a rig with the format loaded; the caller disposes it.
    /// </summary>
    private static AdsRig RigFor(Format format)
    {
        var rig = format == Format.SecondNetwork
            ? new AdsRig(configure: m =>
            {
                // With test mode on, the bad id would be replaced by a working test unit and the
                // first network would serve.
                m.isTestMode = false;
                m.rewardedId = "not-a-unit";
            })
            : new AdsRig();
        rig.StartAndLoad();
        if (format == Format.RewardedInterstitial)
        {
            // Rewarded interstitials are not part of the start-up loads, so one is requested here
            // and given 1.6 s, just over the longest load.
            rig.Manager.LoadRewardedInterstitialAd();
            rig.Run(1.6f);
        }
        return rig;
    }

    private static void Request(AdsRig rig, Format format, Action callback)
    {
        if (format == Format.RewardedInterstitial) rig.Manager.ShowRewardedInter(callback);
        else rig.Manager.ShowRewarded(callback);
        // The ad opens some frames after the request, so the label can only be read after
        // stepping.
        rig.Step(3);
    }

    [Theory]
    [InlineData(Format.RewardedVideo, "Brivo · Rewarded ad")]
    [InlineData(Format.RewardedInterstitial, "Brivo · Rewarded interstitial ad")]
    [InlineData(Format.SecondNetwork, "Zenko · Video ad")]
    public void An_ad_closed_early_pays_nothing_and_the_next_watched_ad_pays_only_its_own_request(Format format, string shown)
    {
        using var rig = RigFor(format);
        var ran = new List<string>();

        Request(rig, format, () => ran.Add("closed early"));
        Assert.Equal(shown, rig.Session.TextOf("AdNetwork"));
        // Well short of the video's length, so closing now counts as skipping.
        rig.Run(2f);
        rig.Session.Click("AdClose");
        // Long enough for the replacement ad to load (at most 1.5 s) and for the shown flag to
        // clear (1 s).
        rig.Run(2f);
        Assert.Empty(ran);
        Assert.Empty(rig.Manager.successCallBack);
        // Only the first network's shows set the flag.
        Assert.Equal(format == Format.SecondNetwork, rig.Manager.isAdShown);

        Request(rig, format, () => ran.Add("watched"));
        Assert.Equal(shown, rig.Session.TextOf("AdNetwork"));
        rig.WatchAndClose();

        Assert.Equal(["watched"], ran);
        Assert.Empty(rig.Manager.successCallBack);
    }

    [Fact]
    public void A_rewarded_interstitial_that_cannot_show_drops_its_callback()
    {
        using var rig = new AdsRig();
        rig.StartAndLoad();
        var ran = new List<string>();

        // Called directly, without the fallback to the rewarded ad that ShowRewardedInter has.
        // None is loaded, and the callback must be gone before the call returns.
        rig.Manager.ShowRewardedInterstitialAd(() => ran.Add("no ad"));
        Assert.Empty(rig.Manager.successCallBack);
        rig.Manager.ShowRewarded(() => ran.Add("watched"));
        rig.Step(3);
        rig.WatchAndClose();

        Assert.Equal(["watched"], ran);
    }

    [Fact]
    public void A_rewarded_ad_that_fails_to_open_behind_another_drops_its_callback_and_says_so()
    {
        using var rig = new AdsRig();
        rig.StartAndLoad();
        rig.Manager.LoadRewardedInterstitialAd();
        rig.Run(1.6f);
        var ran = new List<string>();

        rig.Manager.ShowRewardedInter(() => ran.Add("on screen"));
        rig.Step(3);
        // The rewarded ad is loaded, but the network refuses it while the other ad is up.
        rig.Manager.ShowRewarded(() => ran.Add("refused"));
        rig.Step(4);
        Assert.True(rig.Logged("Rewarded ad failed to open full screen content with error : "));
        Assert.True(rig.Session.IsShown("adNotP"));
        // The one left belongs to the ad on screen: the failed show must remove its own callback
        // and not its neighbour's.
        Assert.Single(rig.Manager.successCallBack);
        rig.WatchAndClose();

        Assert.Equal(["on screen"], ran);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_next_ad_still_pays()
    {
        using var rig = new AdsRig();
        rig.StartAndLoad();
        var ran = new List<string>();

        rig.Manager.ShowRewarded(() => throw new InvalidOperationException("broken reward"));
        rig.Step(3);
        rig.WatchAndClose();
        Assert.True(rig.Logged("broken reward"));
        // The callback leaves the list even though it threw, otherwise it would run again with the
        // next ad.
        Assert.Empty(rig.Manager.successCallBack);

        rig.Run(1.6f);
        rig.Manager.ShowRewarded(() => ran.Add("watched"));
        rig.Step(3);
        rig.WatchAndClose();
        Assert.Equal(["watched"], ran);
    }

    [Fact]
    public void A_rewarded_ad_that_can_no_longer_show_drops_its_callback()
    {
        using var rig = new AdsRig();
        rig.StartAndLoad();
        var ran = new List<string>();

        // Both requests see a loaded ad, but the first one's reload has taken it away when the second show runs.
        rig.Manager.ShowRewarded(() => ran.Add("first"));
        rig.Manager.ShowRewarded(() => ran.Add("second"));
        rig.Step(3);
        // The second show found no ad and took its callback with it; only the first one, now on
        // screen, is still waiting.
        Assert.Single(rig.Manager.successCallBack);
        rig.WatchAndClose();

        Assert.Equal(["first"], ran);
        Assert.Empty(rig.Manager.successCallBack);
    }

    [Fact]
    public void A_second_network_show_replaces_what_the_first_left_pending()
    {
        using var rig = new AdsRig(configure: m =>
        {
            m.isTestMode = false;
            m.rewardedId = "not-a-unit";
        });
        rig.StartAndLoad();
        var ran = new List<string>();
        // No rewarded interstitial is loaded, so this request shows nothing, and the second
        // network's reward must not pay it.
        rig.Manager.ShowRewardedInterstitialAd(() => ran.Add("first network"));

        rig.Manager.ShowRewarded(() => ran.Add("second network"));
        rig.Step();
        rig.WatchAndClose();

        Assert.Equal(["second network"], ran);
        Assert.Empty(rig.Manager.successCallBack);
    }

    [Fact]
    public void A_skipped_second_network_show_grants_nothing_leaves_the_placement_ready_and_a_show_failing_next_drops_its_callback()
    {
        // Equal limits make each load take exactly 1.5 s, so the state after the skip does not
        // depend on a random load time.
        using var rig = new AdsRig(minLoad: 1.5f, maxLoad: 1.5f, configure: m =>
        {
            m.isTestMode = false;
            m.rewardedId = "not-a-unit";
        });
        rig.StartAndLoad();
        var ran = 0;

        rig.Manager.ShowRewarded(() => ran++);
        // Skipped after 0.5 s. The reload that began with the show still needs about 1 s, which
        // leaves the placement empty for the next request.
        rig.Run(0.5f);
        rig.Session.Click("AdClose");
        rig.Step();

        Assert.Equal(0, ran);
        // Only a completed show marks the placement as not ready; a skipped one leaves the flag as
        // it was.
        Assert.True(rig.Manager.isReadyRewarded);
        Assert.Empty(rig.Manager.successCallBack);

        // Still counted ready, but its ad was used by the skipped show and the reload is not back yet.
        rig.Manager.ShowRewarded(() => ran++);
        rig.Step(2);
        Assert.True(rig.Logged("Error showing Ad Unit Rewarded_Desktop: NotReady"));
        Assert.Empty(rig.Manager.successCallBack);
        // The player is told through the same notice as when no ad was ready at all.
        Assert.True(rig.Session.IsShown("adNotP"));
        Assert.Equal(0, ran);
    }

    [Fact]
    public void The_shown_flag_is_set_by_a_show_and_cleared_1_s_after_the_close()
    {
        using var rig = new AdsRig();
        rig.StartAndLoad();
        Assert.True(rig.Manager.isAdShown); // from construction until the first close
        rig.Manager.ShowRewarded(() => { });
        rig.Step(3);
        rig.Run(5.3f);
        rig.Session.Click("AdClose");

        // 0.9 s and then 0.2 s bracket the 1 s delay: still set at 0.9 s, cleared by 1.1 s.
        rig.Run(0.9f);
        Assert.True(rig.Manager.isAdShown);
        rig.Run(0.2f);
        Assert.False(rig.Manager.isAdShown);
    }
}
