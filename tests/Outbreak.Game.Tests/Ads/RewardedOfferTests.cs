using Outbreak.Game.Menu;


namespace Outbreak.Game.Tests.Ads;

/// <summary>
/// The game's offers that pay for watched ads, through the real menu on each network: an ad closed before
/// its end pays nothing, and the next one watched through pays for itself alone.
/// </summary>
public class RewardedOfferTests
{
    public const string RemoveAds = "remove ads";

    private static AdsRig MenuRig(bool secondNetwork)
    {
        var rig = new AdsRig(realMenu: true, configure: m =>
        {
            if (!secondNetwork) return;
            m.isTestMode = false;
            m.rewardedId = "not-a-unit";
        });
        rig.StartAndLoad();
        rig.Run(3f);
        Assert.Equal(1, rig.ActiveScene);
        return rig;
    }

    /// <summary>Opens the offer (the store's stays open between ads) and asks for one ad through it.</summary>
    private static void Watch(AdsRig rig, string offer, bool first)
    {
        if (offer == RemoveAds)
        {
            rig.Session.Click("btn_NoAds");
            rig.Run(0.6f);
        }
        else if (first)
        {
            rig.Session.Click("btn_Cash");
            rig.Run(1.2f);
            rig.Session.Click("Item_" + offer);
            rig.Run(0.6f);
        }
        rig.Session.Click("Button1");
        rig.Run(0.5f);
        Assert.True(rig.Session.IsShown("AdScreen"));
    }

    private static void CloseEarly(AdsRig rig)
    {
        rig.Run(1.5f);
        rig.Session.Click("AdClose");
        // Long enough for the reload that follows every show.
        rig.Run(2f);
    }

    private static void WatchThrough(AdsRig rig)
    {
        rig.WatchAndClose();
        rig.Run(2f);
    }

    private static string? Stored(AdsRig rig, string offer) => offer == RemoveAds
        ? rig.Session.Prefs.HasKey(UIMain.RemoveAdsCounterKey) ? rig.Session.Prefs.GetInt(UIMain.RemoveAdsCounterKey).ToString() : "absent"
        : rig.Session.Prefs.GetInt("dollars").ToString();

    [Theory]
    [InlineData(false, RemoveAds, "absent", "4", null)]
    [InlineData(true, RemoveAds, "absent", "4", null)]
    [InlineData(false, "Pocket Money", "300", "800", null)]
    [InlineData(true, "Pocket Money", "300", "800", null)]
    [InlineData(false, "Cash Stack", "300", "300", "1500")]
    [InlineData(true, "Cash Stack", "300", "300", "1500")]
    public void An_ad_closed_early_counts_for_nothing(bool secondNetwork, string offer, string afterEarly, string afterWatched, string? afterAnother)
    {
        using var rig = MenuRig(secondNetwork);

        Watch(rig, offer, first: true);
        CloseEarly(rig);
        Assert.Equal(afterEarly, Stored(rig, offer));

        Watch(rig, offer, first: false);
        WatchThrough(rig);
        Assert.Equal(afterWatched, Stored(rig, offer));

        if (afterAnother is null) return;
        Watch(rig, offer, first: false);
        WatchThrough(rig);
        Assert.Equal(afterAnother, Stored(rig, offer));
    }
}
