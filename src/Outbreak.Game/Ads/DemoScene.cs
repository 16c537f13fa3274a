using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.Sdk.Ads;

namespace Outbreak.Game.Ads;

/// <summary>The ad test screen: one button per facade operation, and a label that shows an earned reward.</summary>
public sealed class DemoScene : Component
{
    public const string RewardGranted = "Reward Granted";

    public Label? rewardedTxt;
    public AdPosition pos;

    public void OnClickInter()
    {
        if (AdsManager.Instance is { } ads) ads.ShowInterstitial();
    }

    public void OnClickRewarded()
    {
        if (AdsManager.Instance is { } ads) ads.ShowRewarded(GrantReward);
    }

    public void OnClickRewardedInter()
    {
        if (AdsManager.Instance is { } ads) ads.ShowRewardedInter(GrantReward);
    }

    public void ShowBannerLow()
    {
        if (AdsManager.Instance is { } ads) ads.ShowBannerLow();
    }

    public void ShowBannerMedium()
    {
        if (AdsManager.Instance is { } ads) ads.ShowBannerMedium();
    }

    /// <summary>The large banner at the top (true) or the bottom (false).</summary>
    public void SetPos(bool top)
    {
        pos = top ? AdPosition.Top : AdPosition.Bottom;
        if (AdsManager.Instance is { } ads) ads.ShowLargeBanner(pos);
    }

    private void GrantReward()
    {
        if (rewardedTxt is not null) rewardedTxt.Text = RewardGranted;
    }
}
