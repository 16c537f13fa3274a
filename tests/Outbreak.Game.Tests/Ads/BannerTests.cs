/*
 * Exercises the ad manager's banners from first request through showing, hiding, failure and
 * retry, using the simulated ad service behind AdsRig. Each test builds its own rig, with stored
 * preferences or a fill rate set in the constructor where needed, then calls StartAndLoad and
 * moves on with Step or Run before reading the result. That order matters: a preference seeded in
 * the constructor is there when the manager starts, while one written after StartAndLoad finds the
 * banners already made.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.UI;
using Outbreak.Game.Ads;
using Outbreak.Sdk.Ads;

namespace Outbreak.Game.Tests.Ads;

public class BannerTests
{
    [Fact]
    public void With_ads_removed_at_start_up_no_banner_exists_and_every_show_does_nothing()
    {
        // Seeded before the manager starts, because the stored value decides at start-up whether
        // banners are made.
        using var rig = new AdsRig(seed: p => p.SetString(AdsManager.RemoveAdsKey, "true"));
        rig.StartAndLoad();
        // Marks the log after loading, so the empty check below covers only what the four show
        // calls and the two steps write.
        var lines = rig.LinesFromNow();

        rig.Manager.ShowBannerLow();
        rig.Manager.ShowBannerMedium();
        rig.Manager.ShowLargeBanner(AdPosition.Top);
        rig.Manager.ShowBanner();
        rig.Step(2);

        Assert.False(rig.Logged("Loading banner ad."));
        Assert.Null(rig.Manager.bannerViewMed);
        Assert.Null(rig.Manager.largeBannerView);
        Assert.Empty(lines());
        // Rewarded ads are still requested, so the missing banners come from the preference and
        // not from a manager that never started.
        Assert.True(rig.Logged("Loading the rewarded ad."));
    }

    /// <summary>
    /// Only the exact text "true" removes the ads: an absent key, another case or a trailing space
    /// all leave them on.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("false")]
    [InlineData("TRUE")]
    [InlineData("true ")]
    public void With_any_other_remove_ads_value_the_medium_and_large_banners_load_and_stay_hidden(string? removeAds)
    {
        using var rig = new AdsRig(seed: p =>
        {
            if (removeAds is not null) p.SetString(AdsManager.RemoveAdsKey, removeAds);
        });
        rig.StartAndLoad();

        Assert.True(rig.Manager.bannerViewMed!.IsLoaded);
        Assert.True(rig.Manager.largeBannerView!.IsLoaded);
        Assert.True(rig.Manager.mediumBannerAvailable);
        Assert.False(rig.Session.IsShown(AdsManager.MediumBannerName));
        Assert.False(rig.Session.IsShown(AdsManager.LargeBannerName));
        Assert.Null(rig.Manager.bannerViewLow);
        // Two loads, one for the medium and one for the large banner; the low one is never
        // requested.
        Assert.Equal(2, rig.Count("Banner view loaded an ad with response : "));
    }

    [Fact]
    public void The_large_banner_moves_where_it_is_shown_and_keeps_that_place_and_low_shows_nothing()
    {
        using var rig = new AdsRig();
        rig.StartAndLoad();

        rig.Manager.ShowLargeBanner(AdPosition.BottomLeft);
        rig.Step(2);
        var large = rig.Session.Find(AdsManager.LargeBannerName)!.GetComponent<RectTransform>()!;
        Assert.True(rig.Session.IsShown(AdsManager.LargeBannerName));
        // Screen Y grows downwards, so the bottom-left place means X at 0 and the lower edge at
        // the window's height, to within half a pixel.
        Assert.Equal(0f, large.GetScreenRect().X, 0.5f);
        Assert.Equal(rig.Session.World.Input.WindowSize.Y, large.GetScreenRect().Bottom, 0.5f);

        rig.Manager.ShowLargeBanner(AdPosition.Top);
        rig.Step(2);
        Assert.Equal(0f, large.GetScreenRect().Y, 0.5f);
        rig.Manager.HideLargeBanner();
        rig.Step(2);
        Assert.False(rig.Session.IsShown(AdsManager.LargeBannerName));
        // Hiding keeps the last place asked for, here Top, and does not go back to the earlier
        // BottomLeft.
        Assert.Equal(AdPosition.Top, rig.Manager.largeBannerView!.Position);

        rig.Manager.ShowBannerLow();
        rig.Step(2);
        Assert.Null(rig.Session.Find(AdsManager.LowBannerName));
    }

    [Fact]
    public void Ads_removed_during_a_run_still_let_the_existing_large_banner_show()
    {
        using var rig = new AdsRig();
        rig.StartAndLoad();
        // Written once the banners exist, so it can no longer stop them from being made, and
        // showing one does not check it again.
        rig.Session.Prefs.SetString(AdsManager.RemoveAdsKey, "true");

        rig.Manager.ShowLargeBanner(AdPosition.Bottom);
        rig.Step(2);

        Assert.True(rig.Session.IsShown(AdsManager.LargeBannerName));
    }

    [Fact]
    public void A_failed_banner_is_asked_for_again_after_2_s_then_twice_as_long_each_time_up_to_60_s_with_a_new_hidden_banner()
    {
        // A fill of 0 makes every request fail, and the first failure is already logged when
        // StartAndLoad returns.
        using var rig = new AdsRig(fill: 0f);
        rig.StartAndLoad();
        var first = rig.Manager.largeBannerView;
        Assert.True(rig.Logged("Banner view failed to load an ad with error : "));
        Assert.Contains(rig.Session.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Banner view failed", StringComparison.Ordinal));

        // Just past the first wait of 2 s. The retry destroys the failed view and makes another,
        // hidden one.
        rig.Run(2.05f);
        var second = rig.Manager.largeBannerView;
        Assert.NotSame(first, second);
        Assert.True(first!.IsDestroyed);
        Assert.Equal(AdPosition.BottomLeft, second!.Position);
        Assert.False(second.IsShown);

        // The seventh wait is logged only after the first six have passed, 2 + 4 + 8 + 16 + 32 +
        // 60 = 122 s, plus the time each request takes to fail.
        rig.Run(200f);
        // Keeps just the number from each retry line. Doubling 32 would give 64, which the cap
        // turns into 60. The slice spells the banner name out, so it must stay as long as
        // LargeBannerName.
        var waits = rig.Session.Log.Lines.Select(l => l.Text)
            .Where(t => t.StartsWith("Requesting " + AdsManager.LargeBannerName + " again in ", StringComparison.Ordinal))
            .Select(t => t["Requesting Banner_Large again in ".Length..^" s.".Length]).Take(8).ToArray();
        Assert.Equal(["2", "4", "8", "16", "32", "60", "60"], waits.Take(7));
    }

    [Fact]
    public void A_success_after_failures_starts_the_next_wait_at_2_s_again()
    {
        using var rig = new AdsRig(fill: 0f);
        rig.StartAndLoad();
        // 2.1 s passes the first wait and 1.6 s lets the second request fail, which doubles the
        // wait from 2 to 4.
        rig.Run(2.1f + 1.6f);
        Assert.Equal(4f, rig.Manager.largeRetrySeconds);

        // From here requests are filled, so the one made after the 4 s wait loads within the extra
        // 1.6 s.
        AdSimulation.Configure(1f, 0.3f, 1.5f, 5f);
        rig.Run(4f + 1.6f);

        Assert.True(rig.Manager.largeBannerView!.IsLoaded);
        // The reset is read from the stored wait itself: 0 means no failure is being counted, for
        // the large and the medium banner alike.
        Assert.Equal(0f, rig.Manager.largeRetrySeconds);
        Assert.Equal(0f, rig.Manager.mediumRetrySeconds);
    }

    [Fact]
    public void The_levels_banner_manager_shows_the_large_banner_at_the_bottom_left_and_does_nothing_without_an_ad_manager()
    {
        using var rig = new AdsRig();
        var level = new SceneObject("BannerManager").AddComponent<BannerManager>();
        rig.Step();
        Assert.Same(level, BannerManager.instance);
        // Called before StartAndLoad, so both calls have only to return without throwing.
        level.ShowLargeBanner();
        level.HideLargeBanner();

        rig.StartAndLoad();
        // Moved to the top first, so the BottomLeft read below must come from the level's own
        // call.
        rig.Manager.ShowLargeBanner(AdPosition.Top);
        level.ShowLargeBanner();
        rig.Step(2);

        Assert.True(rig.Session.IsShown(AdsManager.LargeBannerName));
        Assert.Equal(AdPosition.BottomLeft, rig.Manager.largeBannerView!.Position);
        level.HideLargeBanner();
        rig.Step(2);
        Assert.False(rig.Session.IsShown(AdsManager.LargeBannerName));
    }
}
