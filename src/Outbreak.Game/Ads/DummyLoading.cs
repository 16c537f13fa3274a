using Outbreak.Engine.Core;
using Outbreak.Sdk.Ads;

namespace Outbreak.Game.Ads;

/// <summary>A cover panel: shows the large banner while it is up and hides itself after 5 s.</summary>
public sealed class DummyLoading : Component
{
    public const float ShowSeconds = 5f;

    protected override void OnEnable()
    {
        if (AdsManager.Instance is { } ads) ads.ShowLargeBanner(AdPosition.BottomLeft);
        // Shown again before the last wait ran out: the new showing gets its full time.
        CancelInvoke(nameof(TurnOff));
        Invoke(nameof(TurnOff), ShowSeconds);
    }

    protected override void OnDisable()
    {
        if (AdsManager.Instance is { } ads) ads.HideLargeBanner();
    }

    public void TurnOff() => SceneObject.SetActive(false);
}
