using System.Globalization;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Preferences;
using Outbreak.Sdk.Ads;

namespace Outbreak.Game.Ads;

/// <summary>The three banners: low and medium (standard size), large (medium rectangle). Each operation runs from the first network's main-thread queue.</summary>
public sealed partial class AdsManager
{
    public const string RemoveAdsKey = "RemoveAds";
    public const string LowBannerName = "Banner_Low";
    public const string MediumBannerName = "Banner_Medium";
    public const string LargeBannerName = "Banner_Large";

    /// <summary>First wait before a failed banner is asked for again; it doubles per failure up to <see cref="BannerRetryMaxSeconds"/>.</summary>
    public const float BannerRetryFirstSeconds = 2f;
    public const float BannerRetryMaxSeconds = 60f;

    // Wait before the next re-request of each banner after a failure; 0 until one fails, and again after a success.
    internal float lowRetrySeconds;
    internal float mediumRetrySeconds;
    internal float largeRetrySeconds;

    private static bool RemoveAdsOn() => Prefs.GetString(RemoveAdsKey, "") == "true";

    private void RequestBannerLow() => Brivo.Enqueue(() =>
    {
        if (RemoveAdsOn()) return;
        Replace(ref bannerViewLow, new BrivoBanner(bannerIdLow, AdSize.Banner, AdPosition.Bottom) { ViewName = LowBannerName });
        Log.Info("Loading banner ad.");
        bannerViewLow!.LoadAd(new AdRequest());
        HideBannerLow();
        ListenToBannerLowAdEvents();
    });

    private void RequestBannerMedium() => Brivo.Enqueue(() =>
    {
        if (RemoveAdsOn()) return;
        Replace(ref bannerViewMed, new BrivoBanner(bannerIdMedium, AdSize.Banner, Checked(bannerPosition)) { ViewName = MediumBannerName });
        Log.Info("Loading banner ad.");
        bannerViewMed!.LoadAd(new AdRequest());
        HideBannerMedium();
        ListenToBannerMediumAdEvents();
    });

    private void RequestLargeBanner() => Brivo.Enqueue(() =>
    {
        if (RemoveAdsOn()) return;
        Replace(ref largeBannerView, new BrivoBanner(largeBannerId, AdSize.MediumRectangle, Checked(largeBannerPosition)) { ViewName = LargeBannerName });
        Log.Info("Loading banner ad.");
        largeBannerView!.LoadAd(new AdRequest());
        HideLargeBanner();
        ListenToLargeBannerAdEvents();
    });

    // The replaced banner is released at once, so failed loads don't pile up hidden banners.
    private static void Replace(ref BrivoBanner? slot, BrivoBanner banner)
    {
        var old = slot;
        slot = banner;
        old?.Destroy();
    }

    private void ListenToBannerLowAdEvents()
    {
        var banner = bannerViewLow;
        Brivo.Enqueue(() => Listen(banner, loaded: () =>
        {
            lowBannerAvailable = true;
            lowRetrySeconds = 0f;
        }, failed: () =>
        {
            lowBannerAvailable = false;
            RetryLater(banner, () => bannerViewLow, nameof(RequestBannerLow), LowBannerName, ref lowRetrySeconds);
        }));
    }

    private void ListenToBannerMediumAdEvents()
    {
        var banner = bannerViewMed;
        Brivo.Enqueue(() => Listen(banner, loaded: () =>
        {
            mediumBannerAvailable = true;
            mediumRetrySeconds = 0f;
        }, failed: () =>
        {
            mediumBannerAvailable = false;
            RetryLater(banner, () => bannerViewMed, nameof(RequestBannerMedium), MediumBannerName, ref mediumRetrySeconds);
        }));
    }

    private void ListenToLargeBannerAdEvents()
    {
        var banner = largeBannerView;
        Brivo.Enqueue(() => Listen(banner, loaded: () => largeRetrySeconds = 0f,
            failed: () => RetryLater(banner, () => largeBannerView, nameof(RequestLargeBanner), LargeBannerName, ref largeRetrySeconds)));
    }

    /// <summary>The seven handlers, the same for every banner.</summary>
    private static void Listen(BrivoBanner? banner, Action loaded, Action failed)
    {
        if (banner is null) return;
        banner.Loaded += () =>
        {
            Log.Info("Banner view loaded an ad with response : " + banner.GetResponseInfo());
            loaded();
        };
        banner.LoadFailed += error =>
        {
            Log.Error("Banner view failed to load an ad with error : " + error);
            failed();
        };
        banner.Paid += value => Log.Info(string.Format(CultureInfo.InvariantCulture, "Banner view paid {0} {1}.", value.Value, value.CurrencyCode));
        banner.ImpressionRecorded += () => Log.Info("Banner view recorded an impression.");
        banner.Clicked += () => Log.Info("Banner view was clicked.");
        banner.FullScreenContentOpened += () => Log.Info("Banner view full screen content opened.");
        banner.FullScreenContentClosed += () => Log.Info("Banner view full screen content closed.");
    }

    /// <summary>
    /// Asks for the banner again after a wait that starts at 2 s and doubles per failure up to 60 s, so no
    /// network or no fill does not spin. A banner that has been replaced meanwhile retries nothing.
    /// </summary>
    private void RetryLater(BrivoBanner? failed, Func<BrivoBanner?> current, string request, string name, ref float retrySeconds)
    {
        if (failed is null || !ReferenceEquals(current(), failed)) return;
        retrySeconds = retrySeconds <= 0f ? BannerRetryFirstSeconds : MathF.Min(retrySeconds * 2f, BannerRetryMaxSeconds);
        CancelInvoke(request);
        Invoke(request, retrySeconds);
        Log.Info("Requesting " + name + " again in " + retrySeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s.");
    }

    public void ShowBannerLow() => Brivo.Enqueue(() => bannerViewLow?.Show());

    public void ShowBannerMedium() => Brivo.Enqueue(() => bannerViewMed?.Show());

    public void HideBannerLow() => Brivo.Enqueue(() => bannerViewLow?.Hide());

    public void HideBannerMedium() => Brivo.Enqueue(() => bannerViewMed?.Hide());

    public void ShowLargeBanner(AdPosition position) => Brivo.Enqueue(() =>
    {
        if (largeBannerView is null) return;
        largeBannerView.SetPosition(Checked(position));
        largeBannerView.Show();
    });

    public void HideLargeBanner() => Brivo.Enqueue(() => largeBannerView?.Hide());

    /// <summary>Shows the medium banner once it has an ad; nothing in the game calls it.</summary>
    public void ShowBanner() => Brivo.Enqueue(() =>
    {
        if (mediumBannerAvailable) bannerViewMed?.Show();
    });

    // A value set from outside that is none of the network's positions falls back to the bottom.
    private static AdPosition Checked(AdPosition position)
    {
        if (Enum.IsDefined(position)) return position;
        Log.Error("Banner position " + ((int)position).ToString(CultureInfo.InvariantCulture) + " is not one of the seven; using the bottom");
        return AdPosition.Bottom;
    }
}
