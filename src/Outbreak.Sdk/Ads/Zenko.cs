/*
 * Simulates a video ad network in which an app initializes, loads a placement, waits for the
 * loaded callback and then shows it. Each request is checked at the call. Refusals, and the
 * results of starting and loading, reach the listener through ServiceClock timers, so they arrive
 * in a later timer run and not inside the call. An accepted show goes to FullScreenPresenter,
 * whose opened, clicked and closed callbacks are passed on to the show listener. The init state
 * and the tables of loading and loaded placements belong to the running world.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Platform;


namespace Outbreak.Sdk.Ads;

/// <summary>
/// Initialize reports InvalidArgument only, for a game id that is empty or not all digits.
/// </summary>
public enum ZenkoInitializationError
{
    UnknownError,
    InternalError,
    InvalidArgument,
    AdBlockerDetected,
}

public enum ZenkoLoadError
{
    UnknownError,
    NotInitialized,
    InvalidArgument,
    NoConnection,
    NoFill,
}

/// <summary>
/// Show itself reports four of these: NotInitialized, InvalidArgument, NotReady and AlreadyShowing.
/// </summary>
public enum ZenkoShowError
{
    NotInitialized,
    NotReady,
    VideoPlayerError,
    InvalidArgument,
    NoConnection,
    AlreadyShowing,
    InternalError,
    UnknownError,
}

/// <summary>How a show ended: skipped (closed before the end), completed (watched to the end) or unknown.</summary>
public enum ZenkoShowCompletionState
{
    Skipped,
    Completed,
    /// <summary>
    /// Not produced by Show, which maps the presenter's watched flag to Completed or Skipped.
    /// </summary>
    Unknown,
}

public interface IZenkoInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(ZenkoInitializationError error, string message);
}

/// <summary>
/// A load calls one of these at most once; a load overtaken by a newer one for the same placement
/// calls neither.
/// </summary>
public interface IZenkoLoadListener
{
    void OnPlacementLoaded(string placementId);

    void OnPlacementFailedToLoad(string placementId, ZenkoLoadError error, string message);
}

/// <summary>
/// A refused show calls OnShowFailure alone; the other three come from an ad that was handed to the
/// presenter.
/// </summary>
public interface IZenkoShowListener
{
    void OnShowFailure(string placementId, ZenkoShowError error, string message);

    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    void OnShowComplete(string placementId, ZenkoShowCompletionState state);
}

/// <summary>
/// The second ad network, simulated in-process: a game id, placements that load one video ad each and
/// show it once, and listeners that it calls directly on the main thread. Every video is a clearly marked
/// test ad with a countdown; closing it before the end counts as skipped.
/// </summary>
public static class Zenko
{
    private enum InitState
    {
        None,
        Pending,
        Ready,
        Failed,
    }

    private sealed class Shared
    {
        public InitState Init;
        public string? GameId;
        public bool TestMode;
        /// <summary>
        /// Placements holding an ad. Only the keys matter to IsReady and Show; the value is the
        /// number of the load that filled it.
        /// </summary>
        public readonly Dictionary<string, int> Loaded = new(StringComparer.Ordinal);
        /// <summary>
        /// Number of the newest unfinished load per placement; the entry goes when that load ends.
        /// </summary>
        public readonly Dictionary<string, int> Loading = new(StringComparer.Ordinal);
    }

    private static Shared S => World.Service<Shared>();

    private static Dictionary<string, int> Loaded => S.Loaded;

    private static Dictionary<string, int> Loading => S.Loading;

    public static string? GameId
    {
        get => S.GameId;
        private set => S.GameId = value;
    }

    public static bool TestMode
    {
        get => S.TestMode;
        private set => S.TestMode = value;
    }

    public static bool IsInitialized => S.Init == InitState.Ready;

    /// <summary>Starts the network for a game id of digits; the listener hears the outcome a moment later.</summary>
    public static void Initialize(string gameId, bool testMode, IZenkoInitializationListener? listener)
    {
        var id = gameId?.Trim() ?? "";
        // The id is trimmed first, so " 123 " is accepted as "123", while "12a", null and blanks
        // are refused.
        string? problem = id.Length == 0 ? "The game id is empty."
            : !id.All(char.IsAsciiDigit) ? $"The game id '{id}' is not a number."
            : null;
        // Once ready, a further valid call only confirms: the game id and test mode of the earlier
        // call stay.
        if (problem is null && S.Init == InitState.Ready)
        {
            ServiceClock.Current.After(0f, () => listener?.OnInitializationComplete());
            return;
        }
        // Set before the delay, because Load already accepts requests while Pending, whereas Show
        // needs Ready.
        S.Init = problem is null ? InitState.Pending : InitState.Failed;
        if (problem is null)
        {
            GameId = id;
            TestMode = testMode;
        }
        ServiceClock.Current.After(0.1f, () =>
        {
            if (problem is not null)
            {
                listener?.OnInitializationFailed(ZenkoInitializationError.InvalidArgument, problem);
                return;
            }
            // Ready comes before the callback, so a listener may show or load from inside it.
            S.Init = InitState.Ready;
            Log.Info($"Zenko: initialized for game {id}{(testMode ? " in test mode" : "")} (simulated; every ad is a test ad)");
            listener?.OnInitializationComplete();
        });
    }

    /// <summary>True when the placement holds a loaded ad.</summary>
    public static bool IsReady(string placementId) => placementId is not null && Loaded.ContainsKey(placementId);

    public static void Load(string placementId, IZenkoLoadListener? listener)
    {
        var id = placementId ?? "";
        if (S.Init is InitState.None or InitState.Failed)
        {
            ServiceClock.Current.After(0f, () => listener?.OnPlacementFailedToLoad(id, ZenkoLoadError.NotInitialized, "Zenko is not initialized."));
            return;
        }
        if (!IsValidPlacement(id))
        {
            ServiceClock.Current.After(0f, () => listener?.OnPlacementFailedToLoad(id, ZenkoLoadError.InvalidArgument, $"'{id}' is not a placement id."));
            return;
        }
        // Numbers the loads of a placement. Two quick loads get 1 and 2; when the timer of 1 fires
        // it finds 2 and stops silently, so only the second reports.
        var generation = Loading[id] = Loading.GetValueOrDefault(id) + 1;
        // Whether an ad fills is settled at the call, but the network is checked when the timer
        // fires, and a missing connection is reported ahead of no fill.
        var fills = AdSimulation.Fills();
        ServiceClock.Current.After(AdSimulation.LoadSeconds(), () =>
        {
            if (!Loading.TryGetValue(id, out var g) || g != generation) return;
            Loading.Remove(id);
            if (!App.IsNetworkReachable)
                listener?.OnPlacementFailedToLoad(id, ZenkoLoadError.NoConnection, "The network is not reachable.");
            else if (!fills)
                listener?.OnPlacementFailedToLoad(id, ZenkoLoadError.NoFill, "No ad to show for this placement.");
            else
            {
                // Stored before the callback, so the listener can call Show at once. Loading a
                // placement again overwrites its entry, so ads don't pile up; a failed load leaves
                // an earlier ad in place.
                Loaded[id] = generation;
                listener?.OnPlacementLoaded(id);
            }
        });
    }

    /// <summary>Shows the placement's loaded ad, which is used up by the show.</summary>
    public static void Show(string placementId, IZenkoShowListener? listener)
    {
        // The first failing check decides the error: an invalid id before initialization gives
        // NotInitialized. A refused show leaves a loaded ad in place.
        var id = placementId ?? "";
        (ZenkoShowError Kind, string Message)? problem =
            S.Init != InitState.Ready ? (ZenkoShowError.NotInitialized, "Zenko is not initialized.")
            : !IsValidPlacement(id) ? (ZenkoShowError.InvalidArgument, $"'{id}' is not a placement id.")
            : !Loaded.ContainsKey(id) ? (ZenkoShowError.NotReady, "The placement has no loaded ad.")
            : FullScreenPresenter.IsShowing ? (ZenkoShowError.AlreadyShowing, "Another full-screen ad is on screen.")
            : null;
        if (problem is { } p)
        {
            ServiceClock.Current.After(0f, () => listener?.OnShowFailure(id, p.Kind, p.Message));
            return;
        }
        // Removed before presenting, so IsReady is already false when the listener hears of the
        // start and can load the next ad.
        Loaded.Remove(id);
        FullScreenPresenter.TryPresent(new FullScreenRequest
        {
            Network = "Zenko",
            Format = "Video ad",
            Accent = TestAdArt.ZenkoViolet,
            Counting = "Video ends in {0} s",
            DoneText = "Video complete. Close it to continue.",
            Hint = "Closing before the end skips the video: a skipped video earns nothing.",
            Opened = () => listener?.OnShowStart(id),
            Clicked = () => listener?.OnShowClick(id),
            Closed = watched => listener?.OnShowComplete(id, watched ? ZenkoShowCompletionState.Completed : ZenkoShowCompletionState.Skipped),
        });
    }

    /// <summary>
    /// Accepts 1 to 64 ASCII letters, digits, '_', '-' or '.'. Callers turn null into "", which
    /// fails the length test.
    /// </summary>
    private static bool IsValidPlacement(string id) =>
        id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');
}
