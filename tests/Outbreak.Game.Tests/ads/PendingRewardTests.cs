/*
 * Checks what becomes of reward callbacks while they wait in the ad manager's successCallBack
 * list. Each test builds an AdsRig, loads its simulated ads, queues lambdas through the Show
 * methods, then moves time on with Step and Run and closes the ad. The lambdas write to a captured
 * list or counter, so a test can compare which rewards ran, and in which order, with what is still
 * pending. StartAndLoad has to come before the shows, because they depend on loaded ads.
 */
namespace Outbreak.Game.Tests.Ads;

/// <summary>The one list of pending reward callbacks that every rewarded format of both networks shares.</summary>
public class PendingRewardTests
{
    [Fact]
    public void A_rewarded_interstitial_that_cannot_show_keeps_its_callback_for_the_next_first_network_reward()
    {
        using var rig = new AdsRig();
        rig.StartAndLoad();
        var ran = new List<string>();

        // This show puts no ad up but still adds its callback, so the list holds one entry before
        // the next request.
        rig.Manager.ShowRewardedInterstitialAd(() => ran.Add("kept"));
        Assert.Single(rig.Manager.successCallBack);
        rig.Manager.ShowRewarded(() => ran.Add("watched"));
        rig.Step(3);
        rig.WatchAndClose();

        // One watched ad pays both entries, oldest first.
        Assert.Equal(["kept", "watched"], ran);
        Assert.Empty(rig.Manager.successCallBack);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_next_one_still_runs()
    {
        using var rig = new AdsRig();
        rig.StartAndLoad();
        var ran = new List<string>();

        rig.Manager.ShowRewardedInterstitialAd(() => throw new InvalidOperationException("broken reward"));
        rig.Manager.ShowRewarded(() => ran.Add("watched"));
        rig.Step(3);
        rig.WatchAndClose();

        // The throwing callback was queued first, so this result proves the exception did not end
        // the walk through the list.
        Assert.Equal(["watched"], ran);
        Assert.True(rig.Logged("broken reward"));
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
        // Two callbacks went in and one is left before an ad has been watched, so the second was
        // dropped at its failed show, not at the reward.
        Assert.Single(rig.Manager.successCallBack);
        rig.WatchAndClose();

        Assert.Equal(["first"], ran);
        Assert.Empty(rig.Manager.successCallBack);
    }

    [Fact]
    public void An_ad_closed_early_pays_nothing_and_its_callback_stays_pending()
    {
        using var rig = new AdsRig();
        rig.StartAndLoad();
        var ran = 0;

        rig.Manager.ShowRewarded(() => ran++);
        rig.Step(3);
        rig.Run(2f);
        rig.Session.Click("AdClose");
        // These 2 s outlast the 1 s delay that clears isAdShown after a close.
        rig.Run(2f);

        Assert.Equal(0, ran);
        Assert.Single(rig.Manager.successCallBack);
        Assert.False(rig.Manager.isAdShown);
    }

    [Fact]
    public void A_second_network_show_replaces_what_the_first_left_pending()
    {
        // With test mode off and this rewarded id, ShowRewarded is served by the second network.
        using var rig = new AdsRig(configure: m =>
        {
            m.isTestMode = false;
            m.rewardedId = "not-a-unit";
        });
        rig.StartAndLoad();
        var ran = new List<string>();
        rig.Manager.ShowRewardedInterstitialAd(() => ran.Add("first network"));

        rig.Manager.ShowRewarded(() => ran.Add("second network"));
        rig.Step();
        rig.WatchAndClose();

        // Unlike a first network reward, which pays older entries too, this show cleared the
        // waiting callback before adding its own.
        Assert.Equal(["second network"], ran);
        Assert.Empty(rig.Manager.successCallBack);
    }

    [Fact]
    public void A_skipped_second_network_show_grants_nothing_and_leaves_the_placement_ready_and_the_callback_pending()
    {
        using var rig = new AdsRig(configure: m =>
        {
            m.isTestMode = false;
            m.rewardedId = "not-a-unit";
        });
        rig.StartAndLoad();
        var ran = 0;

        rig.Manager.ShowRewarded(() => ran++);
        rig.Run(1f);
        rig.Session.Click("AdClose");
        rig.Step();

        Assert.Equal(0, ran);
        Assert.True(rig.Manager.isReadyRewarded);
        Assert.Single(rig.Manager.successCallBack);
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

        // The two runs bracket the 1 s delay: at 0.9 s the flag still holds, at 1.1 s it is gone.
        rig.Run(0.9f);
        Assert.True(rig.Manager.isAdShown);
        rig.Run(0.2f);
        Assert.False(rig.Manager.isAdShown);
    }
}
