using Outbreak.Engine;

namespace Outbreak.Game.UI;

/// <summary>The start screen: fills its progress bar while the start-up time passes, then opens the menu.</summary>
public sealed class TitleScreen : Component
{
    public Image? progressFill;
    public Label? progressText;
    public float seconds = 6f;
    public int nextScene = 1;

    private float elapsed;

    protected override void OnStart() => Invoke(nameof(LoadScene), seconds);

    protected override void OnUpdate()
    {
        elapsed += Time.DeltaTime;
        var k = seconds <= 0f ? 1f : Mathf.Clamp01(elapsed / seconds);
        if (progressFill is not null) progressFill.FillAmount = k;
        if (progressText is not null) progressText.Text = k < 1f ? "Loading " + (int)(k * 100) + "%" : "Ready";
    }

    private void LoadScene() => Scenes.Load(nextScene);
}
