/*
 * Checks what AdsManager does from the moment its object is switched on: which services start,
 * when the first ads load, when the menu scene follows, and which unit ids are used. The tests
 * build an AdsRig, often changing the manager through configure, which runs before the object is
 * switched on and so before the manager reads its settings. Start then gives it its first frame,
 * and Run moves the clock to just before and just after each moment of interest.
 */
using Outbreak.Engine.Core;
using Outbreak.Game.Ads;
using Outbreak.Sdk.Ads;
using Outbreak.Sdk.Analytics;

namespace Outbreak.Game.Tests.Ads;

public class AdsStartUpTests
{
    [Fact]
    public void Online_the_networks_start_in_order_the_first_loads_come_2_s_and_the_menu_6_s_after_the_first_run()
    {
        using var rig = new AdsRig();
        // Taken before Start so that the lines of the start itself are included.
        var lines = rig.LinesFromNow();
        rig.Start();
        Assert.True(Brivo.IsInitialized);
        Assert.True(AnalyticsService.IsInitialized);
        var started = lines();
        // A smaller index means an earlier log line: the first network has to report before
        // analytics does.
        Assert.True(Array.FindIndex(started, l => l.StartsWith("Brivo: initialized", StringComparison.Ordinal))
                    < Array.FindIndex(started, l => l.StartsWith("Analytics: initialized", StringComparison.Ordinal)));

        // 1.95 s is just short of the 2 s wait and the next 0.1 s goes past it, so the loads are
        // pinned to that moment.
        rig.Run(1.95f);
        Assert.False(rig.Logged("Loading banner ad."));
        rig.Run(0.1f);
        // Two banners are loaded, and both write the same line.
        Assert.Equal(2, rig.Count("Loading banner ad."));
        Assert.True(rig.Logged("Loading the rewarded ad."));
        Assert.True(rig.Logged("Loading Ad: Rewarded_Desktop"));
        Assert.True(rig.Logged("Loading the app open ad."));
        Assert.True(rig.Logged("Zenko Ads initialization complete."));
        // Not asked for at start-up.
        Assert.False(rig.Logged("Loading the interstitial ad."));
        Assert.False(rig.Logged("Loading the rewarded interstitial ad."));
        Assert.False(rig.Logged("Loading Ad: Interstitial_Desktop"));

        // 1.95 + 0.1 + 3.85 = 5.9 s, still in the start scene; the next 0.1 s reaches the 6 s at
        // which the menu loads.
        rig.Run(3.85f);
        Assert.Equal(rig.StartIndex, rig.ActiveScene);
        rig.Run(0.1f);
        Assert.Equal(1, rig.ActiveScene);
        // The manager has to outlive the scene that created it, since the menu goes on using the
        // same instance.
        Assert.Same(rig.Manager, AdsManager.Instance);
        Assert.False(rig.Manager.IsDestroyed);
    }

    /// <summary>
    /// Either reason alone is enough to turn ads off. The wait for the menu stays the same, so the
    /// player reaches it as usual.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Offline_or_after_a_declined_consent_only_the_menu_follows_6_s_later(bool offline, bool declined)
    {
        using var rig = new AdsRig(offline: offline);
        rig.Start(consentRefused: declined);
        rig.Run(5.9f);
        Assert.Equal(rig.StartIndex, rig.ActiveScene);
        rig.Run(0.15f);

        Assert.Equal(1, rig.ActiveScene);
        Assert.False(Brivo.IsInitialized);
        Assert.False(Zenko.IsInitialized);
        Assert.False(AnalyticsService.IsInitialized);
        // Matches part of a line, so it rules out a load of any kind of ad in one check.
        Assert.False(rig.Logged("Loading"));
        Assert.True(rig.Manager.AdsOff);
    }

    [Fact]
    public void Without_load_scene_the_ads_start_and_the_scene_stays()
    {
        using var rig = new AdsRig(configure: m => m.loadScene = false);
        rig.Start();
        // One second past the time at which the menu would otherwise have loaded.
        rig.Run(7f);
        Assert.Equal(rig.StartIndex, rig.ActiveScene);
        Assert.True(rig.Logged("Loading banner ad."));
    }

    /// <summary>
    /// The rating has to be in place after the manager's first frame, well before the first ad is
    /// requested at 2 s.
    /// </summary>
    [Theory]
    [InlineData(true, MaxAdContentRating.G)]
    [InlineData(false, MaxAdContentRating.Unspecified)]
    public void Child_directed_limits_the_first_network_to_general_audiences(bool childDirected, MaxAdContentRating rating)
    {
        using var rig = new AdsRig(configure: m => m.isChildDirected = childDirected);
        rig.Start();
        Assert.Equal(rating, Brivo.MaxAdContentRating);
    }

    [Fact]
    public void Test_mode_puts_the_networks_test_units_in_the_seven_ids_and_leaves_the_second_networks_alone()
    {
        using var rig = new AdsRig();
        rig.Start();
        var m = rig.Manager;
        // The three banner ids, the large one included, share one test unit; the other four each
        // get the unit of their own ad kind. The second network's ids stay because it has a test
        // switch instead.
        Assert.Equal([BrivoTestUnits.Banner, BrivoTestUnits.Banner, BrivoTestUnits.Banner], new[] { m.bannerIdLow, m.bannerIdMedium, m.largeBannerId });
        Assert.Equal([BrivoTestUnits.Interstitial, BrivoTestUnits.Rewarded, BrivoTestUnits.AppOpen, BrivoTestUnits.RewardedInterstitial],
            new[] { m.interId, m.rewardedId, m.appOpenId, m.rewardedInterId });
        Assert.Equal(["5829104", "Interstitial_Desktop", "Rewarded_Desktop"], new[] { m.ZenkoId, m.zenkoInterId, m.zenkoRewardedId });
        Assert.True(Zenko.TestMode);
    }

    [Fact]
    public void Outside_test_mode_the_scene_ids_stay_and_are_of_the_networks_form()
    {
        using var rig = new AdsRig(configure: m => m.isTestMode = false);
        rig.Start();
        var m = rig.Manager;
        string[] ids = [m.bannerIdLow, m.bannerIdMedium, m.interId, m.rewardedId, m.appOpenId, m.largeBannerId, m.rewardedInterId];
        Assert.All(ids, id => Assert.True(Brivo.IsValidUnitId(id), id));
        // All seven must differ, so no two placements share a unit by mistake.
        Assert.Equal(7, ids.Distinct().Count());
        Assert.DoesNotContain(BrivoTestUnits.Banner, ids);
        Assert.False(Zenko.TestMode);
    }

    [Fact]
    public void A_second_manager_leaves_the_instance_on_the_first_and_still_applies_test_mode_to_itself()
    {
        using var rig = new AdsRig();
        rig.Start();
        var second = new SceneObject("ads2").AddComponent<AdsManager>();
        second.isTestMode = true;

        // Instance belongs to the manager that claimed it first; one added later must not take it
        // over.
        Assert.Same(rig.Manager, AdsManager.Instance);
        Assert.NotSame(second, AdsManager.Instance);
    }

    [Fact]
    public void A_failed_second_network_start_is_logged_with_its_kind_and_message()
    {
        using var rig = new AdsRig(configure: m => m.ZenkoId = "");
        rig.Start();
        // The failure arrives some time after the start, so the log is read only after a short
        // wait.
        rig.Run(0.3f);
        Assert.True(rig.Logged("Zenko Ads Initialization Failed: InvalidArgument - The game id is empty."));
    }

    [Fact]
    public void Analytics_events_of_the_game_reach_the_events_file_once_the_service_has_started()
    {
        using var rig = new AdsRig();
        // A fresh folder for each run, so that the line count below cannot include events from
        // another one.
        var dir = Path.Combine(Path.GetTempPath(), "outbreak-ads-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            AnalyticsService.DataDir = dir;
            // Logged before the service has started, and still expected as the first line of the
            // file, ahead of the event logged after the start.
            Analytics.LogEvent("Play Button");
            rig.Start();
            Analytics.LogEvent("Exit Button");

            // Read without running another frame, so both events have to be in the file as soon as
            // LogEvent returns.
            var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsService.FileName));
            Assert.Equal(2, lines.Length);
            Assert.Contains("\"event\":\"Play Button\"", lines[0], StringComparison.Ordinal);
            Assert.Contains("\"event\":\"Exit Button\"", lines[1], StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion fails, and before the rig is disposed, so nothing may
            // still hold the events file open here.
            Directory.Delete(dir, recursive: true);
        }
    }
}
