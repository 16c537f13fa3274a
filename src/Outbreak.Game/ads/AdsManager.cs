using Outbreak.Engine;

namespace Outbreak.Game.Ads;

/// <summary>Where the large banner sits.</summary>
public enum BannerPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>
/// The ad facade the menus, store and level call. Until the ad layer is running there is no instance and
/// every caller skips its ad call.
/// </summary>
public sealed class AdsManager : Component
{
    public static AdsManager? Instance { get; private set; }

    static AdsManager() => World.RegisterStaticReset(static () => Instance = null);

    public void ShowInterstitial()
    {
    }

    public void ShowRewarded(Action successCallBack)
    {
    }

    public void ShowRewardedInter(Action successCallBack)
    {
    }

    public void ShowLargeBanner(BannerPosition position)
    {
    }

    public void HideLargeBanner()
    {
    }
}
