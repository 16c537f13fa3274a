
/*
 * Loads and shows full-screen test ads in four formats that share one base class. A format's
 * static Load goes through LoadCore to Brivo.StartLoad, and the callback receives either a new ad
 * or an error. Show goes through ShowCore, which refuses or hands FullScreenPresenter a request
 * whose callbacks raise this ad's events. Results and events pass through Brivo.Deliver, so
 * RaiseAdEventsOnMainThread decides whether they arrive at once or through the queue.
 */
namespace Outbreak.Sdk.Ads;

/// <summary>
/// A loaded full-screen ad of the first network. Each ad shows once. Destroying an ad that is on screen
/// lets that showing run to its end (its reward and events still arrive); it only can't be shown again.
/// </summary>
public abstract class BrivoFullScreenAd
{
    private readonly ResponseInfo response;
    /// <summary>
    /// Set once ShowCore accepts a showing and never reset. A refused show leaves it alone, so an
    /// ad turned away because another was on screen can be shown later.
    /// </summary>
    private bool used;

    private protected BrivoFullScreenAd(AdFormat format, string unitId, ResponseInfo response)
    {
        Format = format;
        UnitId = unitId;
        this.response = response;
    }

    public AdFormat Format { get; }

    public string UnitId { get; }

    public bool IsDestroyed { get; private set; }

    public event Action<AdValue>? Paid;

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    public event Action? FullScreenContentOpened;

    public event Action? FullScreenContentClosed;

    public event Action<AdError>? FullScreenContentFailed;

    public ResponseInfo GetResponseInfo() => response;

    /// <summary>Loaded, not shown yet and not destroyed.</summary>
    public bool CanShowAd() => !IsDestroyed && !used;

    /// <summary>
    /// Only sets the flag. A running showing keeps its events because the presenter's request still
    /// holds callbacks into this ad.
    /// </summary>
    public void Destroy() => IsDestroyed = true;

    private protected abstract string FormatTitle { get; }

    /// <summary>
    /// Picks the presenter's wording only; the payout depends on the onEarned passed to ShowCore,
    /// so the two must agree in each format.
    /// </summary>
    private protected abstract bool IsRewardedFormat { get; }

    /// <summary>
    /// The make delegate lets this generic method build T although each format's constructor is
    /// private.
    /// </summary>
    private protected static void LoadCore<T>(string unitId, AdRequest request, Action<T?, AdError?> callback, AdFormat format,
        Func<string, ResponseInfo, T> make) where T : BrivoFullScreenAd
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(callback);
        // Unlike a null request or callback, a null unit id does not throw here; StartLoad's
        // checks decide the answer, which arrives through the callback.
        var unit = unitId ?? "";
        Brivo.StartLoad(unit, format, (error, info) =>
        {
            // StartLoad passes a response exactly when there is no error, so info is not null on
            // this branch.
            var ad = error is null ? make(unit, info!) : null;
            Brivo.Deliver(() => callback(ad, error));
        });
    }

    private protected void ShowCore(Action<Reward>? onEarned)
    {
        AdError? error = null;
        // The order decides the message: an ad both shown and destroyed reports destroyed. The
        // first two refusals are final for this ad, the third is not.
        if (IsDestroyed) error = new AdError(AdError.AdNotReady, "The ad was destroyed; load a new one.");
        else if (used) error = new AdError(AdError.AdNotReady, "The ad was already shown; load a new one.");
        else if (FullScreenPresenter.IsShowing) error = new AdError(AdError.AlreadyShowing, "Another full-screen ad is on screen.");
        if (error is not null)
        {
            // A refusal throws nothing, so without a subscriber to this event it goes unnoticed.
            Brivo.Deliver(() => FullScreenContentFailed?.Invoke(error));
            return;
        }

        // Must come before TryPresent, which calls Opened before it returns; a handler that runs
        // at once then already sees CanShowAd as false.
        used = true;
        // The rating is read now, not at load time: MA adds "rated MA" to the title, Unspecified
        // adds nothing. Finished fires when the countdown ends, so the reward is delivered before
        // the close event, and an early close delivers only the latter.
        var request = new FullScreenRequest
        {
            Network = "Brivo",
            Format = FormatTitle,
            Accent = TestAdArt.BrivoTeal,
            Rewarded = IsRewardedFormat,
            Rating = Brivo.MaxAdContentRating == MaxAdContentRating.Unspecified ? null : Brivo.MaxAdContentRating.ToString(),
            Opened = () =>
            {
                // Drawn once outside the delivery, so every Paid subscriber gets the same amount.
                var value = Brivo.NextValue();
                Brivo.Deliver(() => FullScreenContentOpened?.Invoke());
                Brivo.Deliver(() => ImpressionRecorded?.Invoke());
                Brivo.Deliver(() => Paid?.Invoke(value));
            },
            Clicked = () => Brivo.Deliver(() => Clicked?.Invoke()),
            Finished = onEarned is null ? null : () => Brivo.Deliver(() => onEarned(new Reward("reward", 1))),
            Closed = _ => Brivo.Deliver(() => FullScreenContentClosed?.Invoke()),
        };
        // The result can be ignored: IsShowing was false above, which rules out the one case where
        // this returns false.
        FullScreenPresenter.TryPresent(request);
    }
}

public sealed class BrivoInterstitial : BrivoFullScreenAd
{
    private BrivoInterstitial(string unitId, ResponseInfo info) : base(AdFormat.Interstitial, unitId, info)
    {
    }

    private protected override string FormatTitle => "Interstitial ad";

    private protected override bool IsRewardedFormat => false;

    /// <summary>Loads an ad; the callback gets the ad, or null and the reason.</summary>
    public static void Load(string unitId, AdRequest request, Action<BrivoInterstitial?, AdError?> callback) =>
        LoadCore(unitId, request, callback, AdFormat.Interstitial, static (u, i) => new BrivoInterstitial(u, i));

    /// <summary>
    /// With null there is no Finished callback, so the end of the countdown raises no event.
    /// </summary>
    public void Show() => ShowCore(null);
}

public sealed class BrivoRewarded : BrivoFullScreenAd
{
    private BrivoRewarded(string unitId, ResponseInfo info) : base(AdFormat.Rewarded, unitId, info)
    {
    }

    private protected override string FormatTitle => "Rewarded ad";

    private protected override bool IsRewardedFormat => true;

    public static void Load(string unitId, AdRequest request, Action<BrivoRewarded?, AdError?> callback) =>
        LoadCore(unitId, request, callback, AdFormat.Rewarded, static (u, i) => new BrivoRewarded(u, i));

    /// <summary>Shows the ad; <paramref name="onEarned"/> hears of the reward only when the ad is watched to its end.</summary>
    public void Show(Action<Reward> onEarned)
    {
        // ShowCore takes null to mean no reward, while the screen would still promise one.
        ArgumentNullException.ThrowIfNull(onEarned);
        ShowCore(onEarned);
    }
}

public sealed class BrivoRewardedInterstitial : BrivoFullScreenAd
{
    private BrivoRewardedInterstitial(string unitId, ResponseInfo info) : base(AdFormat.RewardedInterstitial, unitId, info)
    {
    }

    private protected override string FormatTitle => "Rewarded interstitial ad";

    private protected override bool IsRewardedFormat => true;

    public static void Load(string unitId, AdRequest request, Action<BrivoRewardedInterstitial?, AdError?> callback) =>
        LoadCore(unitId, request, callback, AdFormat.RewardedInterstitial, static (u, i) => new BrivoRewardedInterstitial(u, i));

    public void Show(Action<Reward> onEarned)
    {
        ArgumentNullException.ThrowIfNull(onEarned);
        ShowCore(onEarned);
    }
}

public sealed class BrivoAppOpen : BrivoFullScreenAd
{
    private BrivoAppOpen(string unitId, ResponseInfo info) : base(AdFormat.AppOpen, unitId, info)
    {
    }

    private protected override string FormatTitle => "App open ad";

    private protected override bool IsRewardedFormat => false;

    /// <summary>
    /// The format passed on must match the unit: BrivoTestUnits.Banner here ends in an
    /// InvalidRequest error.
    /// </summary>
    public static void Load(string unitId, AdRequest request, Action<BrivoAppOpen?, AdError?> callback) =>
        LoadCore(unitId, request, callback, AdFormat.AppOpen, static (u, i) => new BrivoAppOpen(u, i));

    public void Show() => ShowCore(null);
}
