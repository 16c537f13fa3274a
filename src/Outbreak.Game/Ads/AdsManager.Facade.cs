using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Platform;
using Outbreak.Sdk.Ads;
using Outbreak.Sdk.Consent;

namespace Outbreak.Game.Ads;

/// <summary>
/// What the rest of the game asks of the ad manager. The first network is always tried first; the second
/// serves only when the first holds no rewarded ad; with neither ready the player gets the notice while
/// both are asked to load, and offline or with ads declined the notice says so. Reward callbacks run on
/// the main thread, only when the reward was earned.
/// </summary>
public sealed partial class AdsManager
{
    public const string NoAdTitle = "No ad is ready";
    public const string NoAdText = "Please try again in a moment.";
    public const string OfflineTitle = "You are offline";
    public const string OfflineText = "Connect to the internet to watch an ad.";
    public const string DeclinedTitle = "You declined ads";
    public const string DeclinedText = "Change it in Settings, Ad privacy.";
    public const string NextLaunchTitle = "Ads are off this run";
    public const string NextLaunchText = "They start at the next launch.";

    /// <summary>No network, or the player declined consent: the facade asks for nothing.</summary>
    private bool MayAskForAds => App.IsNetworkReachable && !consentRefused;

    /// <summary>Shows the notice "adNotP" with these words, so a request that gets no ad never looks like a dead button.</summary>
    public void ShowNotice(string title, string text)
    {
        if (adNotP is null) return;
        if (adNotP.GetComponent<AdNotice>() is { } notice) notice.Show(title, text);
        else adNotP.SetActive(true);
    }

    private void ShowNoAdNotice() => ShowNotice(NoAdTitle, NoAdText);

    /// <summary>Why a rewarded request asks for nothing: ads declined this run, or no network.</summary>
    private void ShowRefusalNotice()
    {
        if (!consentRefused) ShowNotice(OfflineTitle, OfflineText);
        // Accepted since, in Ad privacy: this run keeps the answer it started with.
        else if (ConsentInformation.CanRequestAds()) ShowNotice(NextLaunchTitle, NextLaunchText);
        else ShowNotice(DeclinedTitle, DeclinedText);
    }

    /// <summary>Shows no ad: the game's interstitial requests are deliberately left unserved.</summary>
    public void ShowInterstitial()
    {
        _ = App.IsNetworkReachable;
    }

    public void ShowRewarded(Action successCallBack)
    {
        if (!HasCallback(successCallBack, nameof(ShowRewarded))) return;
        if (!MayAskForAds)
        {
            ShowRefusalNotice();
            return;
        }
        Log.Info("Reward Out");
        if (rewardedAd is not null)
        {
            Brivo.Enqueue(() =>
            {
                if (rewardedAd is null && !isReadyRewarded)
                {
                    ShowNoAdNotice();
                    return;
                }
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
        ShowNoAdNotice();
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
