using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Platform;

namespace Outbreak.Sdk.Ads;

/// <summary>
/// The first ad network, simulated in-process: it never touches the network, and every ad it fills is a
/// clearly marked test ad drawn in the game's window. Loads take a short random time and fill with the
/// chance set in <see cref="AdSimulation"/>; while the platform reports no network, every load fails.
/// </summary>
public static class Brivo
{
    /// <summary>Every unit identifier starts with this, then 16 digits, a slash and 10 digits.</summary>
    public const string UnitPrefix = "brv-app-pub-";

    private sealed class Shared
    {
        public readonly MainThreadQueue MainThread = new();
        public bool RaiseAdEventsOnMainThread;
        public MaxAdContentRating Rating = MaxAdContentRating.Unspecified;
        public bool Initialized;
    }

    private static Shared S => World.Service<Shared>();

    /// <summary>The main-thread queue; worked off once per frame.</summary>
    public static MainThreadQueue MainThread => S.MainThread;

    /// <summary>
    /// When set, load results and ad events are delivered through <see cref="MainThread"/> (at the next
    /// pass); otherwise they are raised the moment the network has them. Set it before the first ad call.
    /// </summary>
    public static bool RaiseAdEventsOnMainThread
    {
        get => S.RaiseAdEventsOnMainThread;
        set => S.RaiseAdEventsOnMainThread = value;
    }

    public static bool IsInitialized => S.Initialized;

    /// <summary>The content rating applied to requests, from <see cref="SetRequestConfiguration"/>.</summary>
    public static MaxAdContentRating MaxAdContentRating => S.Rating;

    /// <summary>Starts the network; loads may be asked for from now on. The completion comes a moment later.</summary>
    public static void Initialize(Action<InitializationStatus>? onComplete)
    {
        var s = S;
        var first = !s.Initialized;
        s.Initialized = true;
        if (first) Log.Info("Brivo: initialized (simulated test network; every ad is a test ad)");
        ServiceClock.Current.After(0.05f, () => Deliver(() => onComplete?.Invoke(new InitializationStatus(true, "simulated"))));
    }

    public static void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        S.Rating = configuration.MaxAdContentRating;
    }

    /// <summary>Queues an action for the next pass of the main-thread queue.</summary>
    public static void Enqueue(Action action)
    {
        _ = ServiceClock.Current;
        MainThread.Enqueue(action);
    }

    /// <summary>"brv-app-pub-" + 16 digits + "/" + 10 digits.</summary>
    public static bool IsValidUnitId(string? unitId)
    {
        if (unitId is null || unitId.Length != UnitPrefix.Length + 16 + 1 + 10 || !unitId.StartsWith(UnitPrefix, StringComparison.Ordinal)) return false;
        var rest = unitId.AsSpan(UnitPrefix.Length);
        for (var i = 0; i < rest.Length; i++)
        {
            var ok = i == 16 ? rest[i] == '/' : rest[i] is >= '0' and <= '9';
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>Raises an event the way <see cref="RaiseAdEventsOnMainThread"/> says.</summary>
    internal static void Deliver(Action raise)
    {
        if (RaiseAdEventsOnMainThread) Enqueue(raise);
        else raise();
    }

    /// <summary>
    /// Starts a simulated load: after the load time, <paramref name="done"/> gets null (filled) or the
    /// error. Requests that cannot succeed fail the same way, after the same delay.
    /// </summary>
    internal static void StartLoad(string unitId, AdFormat format, Action<AdError?, ResponseInfo?> done)
    {
        var problem = CheckRequest(unitId, format);
        var seconds = AdSimulation.LoadSeconds();
        var fills = AdSimulation.Fills();
        ServiceClock.Current.After(seconds, () =>
        {
            AdError? error = problem;
            if (error is null && !App.IsNetworkReachable) error = new AdError(AdError.NetworkError, "Network error: the network is not reachable.");
            if (error is null && !fills) error = new AdError(AdError.NoFill, "No fill: the network had no ad for this request.");
            var info = error is null ? new ResponseInfo(NewResponseId(), unitId, (int)(seconds * 1000f)) : null;
            done(error, info);
        });
    }

    private static AdError? CheckRequest(string unitId, AdFormat format)
    {
        if (!S.Initialized) return new AdError(AdError.NotInitialized, "Brivo is not initialized; call Brivo.Initialize first.");
        if (!IsValidUnitId(unitId))
            return new AdError(AdError.InvalidRequest, $"Invalid ad unit id '{unitId}': expected {UnitPrefix} + 16 digits + / + 10 digits.");
        var testFormat = BrivoTestUnits.FormatOf(unitId);
        if (testFormat is AdFormat f && f != format)
            return new AdError(AdError.InvalidRequest, $"Ad unit {unitId} is the test unit for {Describe(f)} ads, not for {Describe(format)} ads.");
        return null;
    }

    internal static string Describe(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.AppOpen => "app open",
        AdFormat.RewardedInterstitial => "rewarded interstitial",
        _ => format.ToString(),
    };

    private static string NewResponseId() =>
        "brv-" + AdSimulation.Random.NextInt64(0, long.MaxValue).ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>A made-up earning for one impression, in micros of US dollars.</summary>
    internal static AdValue NextValue() => new(AdSimulation.Random.NextInt64(500, 20000), "USD");
}

/// <summary>The network's ad formats.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    AppOpen,
    RewardedInterstitial,
}

/// <summary>The network's published test units, one per format. Requests to them always get test ads.</summary>
public static class BrivoTestUnits
{
    public const string Banner = "brv-app-pub-0000000000000000/1000000001";
    public const string Interstitial = "brv-app-pub-0000000000000000/1000000002";
    public const string Rewarded = "brv-app-pub-0000000000000000/1000000003";
    public const string AppOpen = "brv-app-pub-0000000000000000/1000000004";
    public const string RewardedInterstitial = "brv-app-pub-0000000000000000/1000000005";

    public static AdFormat? FormatOf(string unitId) => unitId switch
    {
        Banner => AdFormat.Banner,
        Interstitial => AdFormat.Interstitial,
        Rewarded => AdFormat.Rewarded,
        AppOpen => AdFormat.AppOpen,
        RewardedInterstitial => AdFormat.RewardedInterstitial,
        _ => null,
    };
}

/// <summary>
/// Tells subscribers that the app went to the background or came back to the foreground. On the desktop
/// that is the window being minimised and restored (seen once a frame by the services' clock); a window
/// that only loses the focus stays in the foreground. Subscribers hear it the way
/// <see cref="Brivo.RaiseAdEventsOnMainThread"/> says.
/// </summary>
public static class AppStateNotifier
{
    private sealed class Shared
    {
        public Action<AppState>? AppStateChanged;
    }

    /// <summary>Subscribers belong to the running world.</summary>
    public static event Action<AppState>? AppStateChanged
    {
        add => World.Service<Shared>().AppStateChanged += value;
        remove => World.Service<Shared>().AppStateChanged -= value;
    }

    public static void Raise(AppState state)
    {
        if (!Enum.IsDefined(state)) throw new ArgumentOutOfRangeException(nameof(state), state, "not an app state");
        var subscribers = World.Service<Shared>();
        Brivo.Deliver(() => subscribers.AppStateChanged?.Invoke(state));
    }

    /// <summary>Raises the change the window made this frame, if any.</summary>
    internal static void Follow(InputState input)
    {
        if (input.WasMinimized) Raise(AppState.Background);
        else if (input.WasRestored) Raise(AppState.Foreground);
    }
}
