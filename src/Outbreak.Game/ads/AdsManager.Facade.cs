using Outbreak.Engine;
using Outbreak.Sdk.Ads;

namespace Outbreak.Game.Ads;

/// <summary>
/// What the rest of the game asks of the ad manager. The first network is always tried first; the second
/// serves only when the first holds no rewarded ad; with neither ready the player gets the notice while
/// both are asked to load. Reward callbacks run on the main thread, only when the reward was earned.
/// </summary>
public sealed partial class AdsManager
{
    /// <summary>No network, or the player declined consent: the facade asks for nothing.</summary>
    private bool MayAskForAds => App.IsNetworkReachable && !consentRefused;

    /// <summary>Shows no ad: the game's interstitial requests are deliberately left unserved.</summary>
    public void ShowInterstitial()
    {
        _ = App.IsNetworkReachable;
    }

    public void ShowRewarded(Action successCallBack)
    {
        if (!HasCallback(successCallBack, nameof(ShowRewarded)) || !MayAskForAds) return;
        Log.Info("Reward Out");
        if (rewardedAd is not null)
        {
            Brivo.Enqueue(() =>
            {
                if (rewardedAd is null && !isReadyRewarded) return;
                showBrivoRewardedVideo(successCallBack);
                LoadBrivoRewardedVideo();
            });
            return;
        }
        if (isReadyRewarded)
        {
            ShowZenkoRewarded(successCallBack);
            LoadZenkoRewarded();
            return;
        }
        Log.Info("Reward In");
        adNotP?.SetActive(true);
        LoadBrivoRewardedVideo();
        LoadZenkoRewarded();
    }

    public void ShowRewardedInter(Action successCallBack)
    {
        if (!HasCallback(successCallBack, nameof(ShowRewardedInter)) || !MayAskForAds) return;
        if (rewardedAd is not null || adAvailable)
        {
            Brivo.Enqueue(() =>
            {
                if (adAvailable)
                {
                    ShowRewardedInterstitialAd(successCallBack);
                    LoadRewardedInterstitialAd();
                }
                else if (rewardedAd is not null || isReadyRewarded)
                {
                    showBrivoRewardedVideo(successCallBack);
                    LoadBrivoRewardedVideo();
                }
            });
            return;
        }
        if (isReadyRewarded) ShowZenkoRewarded(successCallBack);
        else LoadBrivoRewardedVideo();
        LoadZenkoRewarded();
    }

    // Callers are told nothing by a throw: a missing callback is logged and the request dropped.
    private static bool HasCallback(Action? callback, string operation)
    {
        if (callback is not null) return true;
        Log.Error(operation + " needs a reward callback; the request is dropped");
        return false;
    }

    public bool IsRewardedAvailable() => rewardedAd is not null || isReadyRewarded;

    public bool isRewardedInterAvailable() => adAvailable;

    public bool IsAdAvailable => appOpenAd is not null;

    private bool isBrivoRewardedVideoAvailable() => rewardedAd is not null;

    private bool isZenkoRewardedVideoAvailable() => isReadyRewarded;
}
