using Outbreak.Engine.Core;
using Outbreak.Sdk.Ads;

namespace Outbreak.Game.Ads;

/// <summary>Lets a level show and hide the large banner; the one that started last is <see cref="instance"/>.</summary>
public sealed class BannerManager : Component
{
    private sealed class Shared
    {
        public BannerManager? Instance;
    }

    public static BannerManager? instance
    {
        get => World.Service<Shared>().Instance;
        set => World.Service<Shared>().Instance = value;
    }

    protected override void OnStart() => instance = this;

    public void ShowLargeBanner()
    {
        if (AdsManager.Instance is { } ads) ads.ShowLargeBanner(AdPosition.BottomLeft);
    }

    public void HideLargeBanner()
    {
        if (AdsManager.Instance is { } ads) ads.HideLargeBanner();
    }
}
