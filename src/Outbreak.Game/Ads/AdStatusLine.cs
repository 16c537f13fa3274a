/*
 * Polls the ad manager on every update and rewrites one label from its current state, so it needs
 * no ad events.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;

namespace Outbreak.Game.Ads;

/// <summary>What the ad manager holds right now, for the tester.</summary>
internal sealed class AdStatusLine : Component
{
    public Label? label;

    protected override void OnUpdate()
    {
        if (label is null) return;
        var ads = AdsManager.Instance;
        // The null test must come first, since the later cases read the manager; Brivo's rewarded
        // ad counts as ready once its object is non-null.
        label.Text = ads is null ? "Ad manager: waiting for consent"
            : ads.AdsOff ? "Ads are off (offline or consent declined)"
            : "Rewarded: Brivo " + Ready(ads.rewardedAd is not null) + " · Zenko " + Ready(ads.isReadyRewarded) + "\n"
              + "Rewarded interstitial: " + Ready(ads.isRewardedInterAvailable()) + "\n"
              + "App open: " + Ready(ads.IsAdAvailable);
    }

    private static string Ready(bool ready) => ready ? "ready" : "not ready";
}
