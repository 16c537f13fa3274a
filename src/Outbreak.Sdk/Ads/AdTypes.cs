using System.Globalization;

namespace Outbreak.Sdk.Ads;

/// <summary>Where a banner sits on the screen; the numbers are the network's own codes.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>A banner size in density-independent points.</summary>
public readonly record struct AdSize(int Width, int Height, string Name)
{
    /// <summary>The standard banner, 320 by 50.</summary>
    public static readonly AdSize Banner = new(320, 50, "banner");

    /// <summary>The medium rectangle, 300 by 250.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250, "medium rectangle");

    public override string ToString() => $"{Width}x{Height} {Name}";
}

/// <summary>One ad request. The simulated network takes no targeting; every request is the same.</summary>
public sealed class AdRequest
{
}

/// <summary>Why a load or a show did not happen.</summary>
public sealed class AdError(int code, string message)
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int NotInitialized = 4;
    public const int AdNotReady = 5;
    public const int AlreadyShowing = 6;

    public int Code { get; } = code;

    public string Message { get; } = message;

    public override string ToString() => $"{Message} (code {Code.ToString(CultureInfo.InvariantCulture)})";
}

/// <summary>What the network says about the response that filled an ad.</summary>
public sealed class ResponseInfo(string responseId, string unitId, int latencyMs)
{
    public string ResponseId { get; } = responseId;

    public string UnitId { get; } = unitId;

    public int LatencyMs { get; } = latencyMs;

    public override string ToString() =>
        $"{{ ResponseId: {ResponseId}, Network: Brivo test network, Unit: {UnitId}, Latency: {LatencyMs.ToString(CultureInfo.InvariantCulture)} ms }}";
}

/// <summary>What an impression earned, in micro-units of the currency.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>What a rewarded ad hands out; the game decides what a reward is worth.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>The highest content rating the network may serve.</summary>
public enum MaxAdContentRating
{
    Unspecified,

    /// <summary>General audiences.</summary>
    G,

    /// <summary>Parental guidance.</summary>
    PG,

    /// <summary>Teens and older.</summary>
    T,

    /// <summary>Mature audiences.</summary>
    MA,
}

/// <summary>Settings that apply to every later request.</summary>
public sealed class RequestConfiguration
{
    public MaxAdContentRating MaxAdContentRating { get; init; } = MaxAdContentRating.Unspecified;
}

/// <summary>The result of the network's start.</summary>
public sealed record InitializationStatus(bool Ready, string Description);

/// <summary>The app moved to the background (its window lost focus) or came back.</summary>
public enum AppState
{
    Foreground,
    Background,
}
