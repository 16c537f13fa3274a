/*
 * Takes full-screen ads of two networks through load, show and payout, with the ad fields, ready
 * flags and the successCallBack list as the state its methods share. For the first network, a load
 * clears the old ad, stores the new one only after Loaded accepts it, and then has Attach wire up
 * its events. Rewarded shows go through ShowRewardedFormat, which lists the callback before
 * showing and lets OnRewardEarned pay it. The second network reports back through the listener
 * methods, which set the ready flags and pay or drop the pending callback by placement id.
 * App-open ads reload themselves after closing or failing to open.
 */
using System.Globalization;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.SceneManagement;
using Outbreak.Game.Core;
using Outbreak.Sdk.Ads;

namespace Outbreak.Game.Ads;

/// <summary>
/// Full-screen ads: the first network's interstitial, rewarded, rewarded-interstitial and app-open ads
/// (every call through its main-thread queue), the second network's two placements, the app-open rules
/// and the pending reward callbacks that all rewarded formats share.
/// </summary>
public sealed partial class AdsManager
{
    /// <summary>Log texts of one first-network format, by event.</summary>
    private sealed record FormatTexts(string LoadStarts, string LoadFailed, string Loaded, string Paid, string Impression, string Clicked,
        string Opened, string Closed, string FailedToOpen);

    /// <summary>
    /// Arguments are positional and all strings, so two swapped texts would still compile and only
    /// show up as wrong log lines. The paid text is a format string that takes the value and then
    /// the currency code; the texts ending in a colon are prefixes to which a detail is appended.
    /// </summary>
    private static readonly FormatTexts InterTexts = new("Loading the interstitial ad.", "interstitial ad failed to load an ad with error : ",
        "Interstitial ad loaded with response : ", "Interstitial ad paid {0} {1}.", "Interstitial ad recorded an impression.",
        "Interstitial ad was clicked.", "Interstitial ad full screen content opened.", "Interstitial ad full screen content closed.",
        "Interstitial ad failed to open full screen content with error : ");

    private static readonly FormatTexts RewardedTexts = new("Loading the rewarded ad.", "Rewarded ad failed to load an ad with error : ",
        "Rewarded ad loaded with response : ", "Rewarded ad paid {0} {1}.", "Rewarded ad recorded an impression.",
        "Rewarded ad was clicked.", "Rewarded ad full screen content opened.", "Rewarded ad full screen content closed.",
        "Rewarded ad failed to open full screen content with error : ");

    private static readonly FormatTexts RewardedInterTexts = new("Loading the rewarded interstitial ad.", "rewarded interstitial ad failed to load an ad with error : ",
        "Rewarded interstitial ad loaded with response : ", "Rewarded interstitial ad paid {0} {1}.", "Rewarded interstitial ad recorded an impression.",
        "Rewarded interstitial ad was clicked.", "Rewarded interstitial ad full screen content opened.", "Rewarded interstitial ad full screen content closed.",
        "Rewarded interstitial ad failed to open full screen content with error : ");

    private static readonly FormatTexts AppOpenTexts = new("Loading the app open ad.", "app open ad failed to load an ad with error : ",
        "App open ad loaded with response : ", "App open ad paid {0} {1}.", "App open ad recorded an impression.",
        "App open ad was clicked.", "App open ad full screen content opened.", "App open ad full screen content closed.",
        "App open ad failed to open full screen content with error : ");

    // ---- first network: interstitial (nothing in the game calls it) ----

    private void LoadBrivoInterstitial() => Brivo.Enqueue(() =>
    {
        // The old ad is destroyed before its reference is dropped, and the field stays null until
        // a load succeeds.
        if (interstitial is not null)
        {
            interstitial.Destroy();
            interstitial = null;
        }
        Log.Info(InterTexts.LoadStarts);
        BrivoInterstitial.Load(interId, new AdRequest(), (ad, error) =>
        {
            // Loaded returns true only for a non-null ad, which is what makes the null-forgiving
            // use of ad below valid.
            if (!Loaded(ad, error, InterTexts)) return;
            interstitial = ad;
            RegisterInterstitalEventHandlers(ad!);
        });
    });

    private void RegisterInterstitalEventHandlers(BrivoInterstitial ad) => Brivo.Enqueue(() => Attach(ad, InterTexts, afterClose: null, afterFailure: null));

    // ---- first network: rewarded ----

    private void LoadBrivoRewardedVideo() => Brivo.Enqueue(() =>
    {
        // From here until the load succeeds rewardedAd is null, so IsRewardedAvailable rests on
        // isReadyRewarded alone. A failed load leaves it null, and this method does not retry.
        if (rewardedAd is not null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        Log.Info(RewardedTexts.LoadStarts);
        BrivoRewarded.Load(rewardedId, new AdRequest(), (ad, error) =>
        {
            if (!Loaded(ad, error, RewardedTexts)) return;
            rewardedAd = ad;
            RegisterRewardedEventHandlers(ad!);
        });
    });

    private void showBrivoRewardedVideo(Action callback) => Brivo.Enqueue(() =>
    {
        // Checked again here because this runs from the queue: the field may have been emptied
        // since the request was made, and a loaded ad may still refuse to show. The callback has
        // not been listed yet, so nothing stays pending on this path.
        if (rewardedAd is null || !rewardedAd.CanShowAd())
        {
            ShowNoAdNotice();
            return;
        }
        ShowRewardedFormat(rewardedAd, callback, rewardedAd.Show);
    });

    private void RegisterRewardedEventHandlers(BrivoRewarded ad) => Brivo.Enqueue(() => Attach(ad, RewardedTexts, afterClose: null, afterFailure: null));

    // ---- first network: rewarded interstitial ----

    public void LoadRewardedInterstitialAd() => Brivo.Enqueue(() =>
    {
        if (rewardedInterstitialAd is not null)
        {
            rewardedInterstitialAd.Destroy();
            rewardedInterstitialAd = null;
        }
        Log.Info(RewardedInterTexts.LoadStarts);
        BrivoRewardedInterstitial.Load(rewardedInterId, new AdRequest(), (ad, error) =>
        {
            if (!Loaded(ad, error, RewardedInterTexts)) return;
            rewardedInterstitialAd = ad;
            // ShowRewardedInter chooses this format by this flag rather than by the field, so it
            // is set only once the ad is stored.
            adAvailable = true;
            RegisterRewardedInterEventHandlers(ad!);
        });
    });

    /// <summary>Runs at once, not through the queue. With no ad that can show, the callback is dropped.</summary>
    public void ShowRewardedInterstitialAd(Action callback)
    {
        if (rewardedInterstitialAd is null || !rewardedInterstitialAd.CanShowAd()) return;
        ShowRewardedFormat(rewardedInterstitialAd, callback, rewardedInterstitialAd.Show);
    }

    private void RegisterRewardedInterEventHandlers(BrivoRewardedInterstitial ad) =>
        Brivo.Enqueue(() => Attach(ad, RewardedInterTexts, afterClose: null, afterFailure: null));

    /// <summary>
    /// Shows a first-network rewarded format. Its callback waits only for this show's reward: closed before
    /// the end, or failing to open, the show takes its callback off the list, so no later ad pays for it.
    /// </summary>
    private void ShowRewardedFormat(BrivoFullScreenAd ad, Action callback, Action<Action<Reward>> show)
    {
        // Stays true while the ad is up; the close handler from Attach schedules the reset.
        isAdShown = true;
        // The callback is listed and both handlers are attached before show is called, so an event
        // raised during the show already finds them in place.
        successCallBack.Add(callback);
        // Belongs to this one show and is captured by the handlers below. Closed early, it is
        // still false and a list holding only this callback goes from one entry to none; after a
        // reward, OnRewardEarned has already emptied the list and Settle removes nothing. The
        // reward therefore has to arrive before the close event for the callback to be paid.
        var earned = false;
        void Settle()
        {
            // Both handlers come off together, so whichever event arrives first settles the show
            // and the other cannot settle it again.
            ad.FullScreenContentClosed -= OnClosed;
            ad.FullScreenContentFailed -= OnFailed;
            // Once earned, the entry has already left the list. Removing again could take out an
            // equal delegate that the callback itself queued for a following ad.
            if (!earned) successCallBack.Remove(callback);
        }
        void OnClosed() => Settle();
        void OnFailed(AdError _)
        {
            Settle();
            ShowNoAdNotice();
        }
        ad.FullScreenContentClosed += OnClosed;
        ad.FullScreenContentFailed += OnFailed;
        show(_ =>
        {
            earned = true;
            OnRewardEarned();
        });
    }

    /// <summary>A first-network reward: every pending callback runs, in the order added, then the list is empty.</summary>
    private void OnRewardEarned()
    {
        if (successCallBack.Count == 0) return;
        // Works on a copy, since a callback may add to the list while the callbacks run. With two
        // pending, both leave before the first runs, and an entry added by either is then alone at
        // index 0.
        var pending = successCallBack.ToArray();
        // Only these leave the list: a callback that asks for the next ad keeps its own new entry.
        successCallBack.RemoveRange(0, pending.Length);
        RunCallbacks(pending);
    }

    /// <summary>
    /// Callers take the callbacks off the list before calling this, so one that throws is logged
    /// and not run again.
    /// </summary>
    private static void RunCallbacks(Action[] callbacks)
    {
        foreach (var callback in callbacks)
        {
            // The try sits inside the loop so that one failing callback neither keeps the later
            // ones from running nor stops the caller's remaining steps.
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                Log.Error("A reward callback failed: " + ex);
            }
        }
    }

    // ---- first network: app open ----

    private void LoadAppOpenAd() => Brivo.Enqueue(() =>
    {
        if (appOpenAd is not null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        Log.Info(AppOpenTexts.LoadStarts);
        BrivoAppOpen.Load(appOpenId, new AdRequest(), (ad, error) =>
        {
            if (!Loaded(ad, error, AppOpenTexts)) return;
            appOpenAd = ad;
            // OnUpdate reads this flag under the same lock and shows the ad by itself once canShow
            // is also set. It does so once, because isShownAd then blocks it; later app-open shows
            // come from OnAppStateChanged.
            lock (threadLock) showAd = true;
            RegisterAppOpenEventHandlers(ad!);
        });
    });

    private void ShowAppOpenAd() => Brivo.Enqueue(() =>
    {
        // Tested when the queued action runs, not when the show was requested; with no ad that can
        // show, the request ends in a log line and the player sees nothing.
        if (appOpenAd is not null && appOpenAd.CanShowAd())
        {
            Log.Info("Showing app open ad.");
            isAdShown = true;
            appOpenAd.Show();
        }
        else Log.Error("App open ad is not ready yet.");
    });

    /// <summary>
    /// The only format here that passes follow-ups to Attach: a closed or failed app-open ad is
    /// replaced at once, while the facade requests the next rewarded ads itself.
    /// </summary>
    private void RegisterAppOpenEventHandlers(BrivoAppOpen ad) => Brivo.Enqueue(() => Attach(ad, AppOpenTexts, afterClose: LoadAppOpenAd, afterFailure: LoadAppOpenAd));

    /// <summary>Back in the foreground: an app-open ad, when one is ready, except over a level being played.</summary>
    private void OnAppStateChanged(AppState state)
    {
        // Subscribed in LoadAllAds, so this does not run before the first loads are requested, nor
        // in a run with ads off; OnDestroy unsubscribes it.
        if (state != AppState.Foreground) return;
        if (Scenes.Active.BuildIndex == SceneIndex.Level)
        {
            Log.Info("back in the foreground during a level: no app open ad");
            return;
        }
        Log.Info("Here");
        ShowAppOpenAd();
    }

    private void Uncheck_AdShown() => isAdShown = false;

    // ---- shared steps of the first network's formats ----

    private static bool Loaded(BrivoFullScreenAd? ad, AdError? error, FormatTexts texts)
    {
        // An error counts as failure even if an ad came with it, and a missing ad counts even
        // without an error, in which case the log says that no ad came back.
        if (ad is null || error is not null)
        {
            Log.Error(texts.LoadFailed + (error?.ToString() ?? "no ad came back"));
            return false;
        }
        Log.Info(texts.Loaded + ad.GetResponseInfo());
        return true;
    }

    private void Attach(BrivoFullScreenAd ad, FormatTexts texts, Action? afterClose, Action? afterFailure)
    {
        // The invariant culture keeps the logged number in one format whatever the device's
        // language.
        ad.Paid += value => Log.Info(string.Format(CultureInfo.InvariantCulture, texts.Paid, value.Value, value.CurrencyCode));
        ad.ImpressionRecorded += () => Log.Info(texts.Impression);
        ad.Clicked += () => Log.Info(texts.Clicked);
        ad.FullScreenContentOpened += () => Log.Info(texts.Opened);
        ad.FullScreenContentClosed += () =>
        {
            // The ad can outlive this component, and a destroyed manager must neither schedule the
            // reset nor start another load.
            if (IsDestroyed) return;
            // Leaves isAdShown true for one more second after the ad closes.
            Invoke(nameof(Uncheck_AdShown), 1f);
            Log.Info(texts.Closed);
            afterClose?.Invoke();
        };
        ad.FullScreenContentFailed += error =>
        {
            Log.Error(texts.FailedToOpen + error);
            afterFailure?.Invoke();
        };
    }

    // ---- second network ----

    private void LoadZenkoInterstital()
    {
        Log.Info("Loading Ad: " + zenkoInterId);
        Zenko.Load(zenkoInterId, this);
    }

    private void ShowZenkoInterstitalDefault()
    {
        Log.Info("Showing Ad: " + zenkoInterId);
        if (isReadyInter) Zenko.Show(zenkoInterId, this);
        else LoadZenkoInterstital();
    }

    private void LoadZenkoRewarded()
    {
        Log.Info("Loading Ad: " + zenkoRewardedId);
        Zenko.Load(zenkoRewardedId, this);
    }

    /// <summary>The second network's reward replaces whatever the first network left pending.</summary>
    private void ShowZenkoRewarded(Action callback)
    {
        // Returns before touching the list, so a request that cannot be shown leaves pending
        // callbacks as they were.
        if (!isReadyRewarded) return;
        successCallBack.Clear();
        successCallBack.Add(callback);
        Zenko.Show(zenkoRewardedId, this);
    }

    public void OnPlacementLoaded(string placementId)
    {
        // Both placements report to this one listener, so the id decides which flag changes; an
        // unknown id changes neither.
        if (placementId == zenkoInterId) isReadyInter = true;
        if (placementId == zenkoRewardedId) isReadyRewarded = true;
    }

    public void OnPlacementFailedToLoad(string placementId, ZenkoLoadError error, string message)
    {
        if (placementId == zenkoInterId) isReadyInter = false;
        if (placementId == zenkoRewardedId) isReadyRewarded = false;
    }

    public void OnShowFailure(string placementId, ZenkoShowError error, string message)
    {
        Log.Info("Error showing Ad Unit " + placementId + ": " + error + " - " + message);
        // An interstitial failure is only logged: it has no callback to drop and shows no notice.
        if (placementId != zenkoRewardedId) return;
        // The request's callback must not wait for some later ad to pay it.
        successCallBack.Clear();
        ShowNoAdNotice();
    }

    public void OnShowStart(string placementId)
    {
    }

    public void OnShowClick(string placementId)
    {
    }

    public void OnShowComplete(string placementId, ZenkoShowCompletionState state)
    {
        // The two states form a single pattern, so the placement test applies to both; any other
        // state leaves the flag alone.
        if (placementId == zenkoInterId && state is ZenkoShowCompletionState.Skipped or ZenkoShowCompletionState.Completed) isReadyInter = false;
        if (placementId != zenkoRewardedId) return;
        // The list is copied and cleared before the state is checked, so a skipped show drops its
        // callback, and a callback that requests another ad adds to an already empty list.
        var pending = successCallBack.ToArray();
        successCallBack.Clear();
        // Skipped or unknown: nothing is paid, now or by a later show.
        if (state != ZenkoShowCompletionState.Completed) return;
        RunCallbacks(pending);
        LoadZenkoRewarded();
        isReadyRewarded = false;
    }
}
