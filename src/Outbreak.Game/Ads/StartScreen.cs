/*
 * Polls the ad manager on each update and turns its start-up progress into a bar fill and a line
 * of text; until a manager exists, progress counts as 0.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.Sdk.Ads;
using Outbreak.Sdk.Consent;

namespace Outbreak.Game.Ads;

/// <summary>The start screen's progress: the consent step first, then the ad manager's wait before the menu.</summary>
internal sealed class StartScreen : Component
{
    public Image? progressFill;
    public Label? progressText;

    protected override void OnUpdate()
    {
        var manager = AdsManager.Instance;
        var k = manager is null ? 0f : manager.StartUpProgress;
        if (progressFill is not null) progressFill.FillAmount = k;
        if (progressText is null) return;
        // The first match wins, so an open form hides any progress. The cast truncates: 0.429
        // shows as 42%.
        progressText.Text = ConsentForm.IsShowing ? "Waiting for your privacy choice"
            : manager is null ? "Checking your privacy choice"
            : k >= 1f ? "Ready"
            : (manager.AdsOff ? "Starting without ads " : "Starting ") + (int)(k * 100) + "%";
    }
}
