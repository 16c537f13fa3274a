using System.Collections;
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;

namespace Outbreak.Game.Ads;

/// <summary>
/// The short notice the ad layer shows when a request gets no ad: it closes itself after
/// <see cref="seconds"/> of real time (so a paused game still loses it) or when the player clicks it.
/// </summary>
public sealed class AdNotice : Component
{
    public float seconds = 3f;
    public Label? title;
    public Label? message;

    private Routine? closing;

    protected override void OnEnable() => closing = StartRoutine(CloseLater());

    protected override void OnDisable()
    {
        StopRoutine(closing);
        closing = null;
    }

    /// <summary>Shows the notice with these words; already up, it takes them and starts its time over.</summary>
    public void Show(string heading, string text)
    {
        if (title is not null) title.Text = heading;
        if (message is not null) message.Text = text;
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
            return;
        }
        StopRoutine(closing);
        closing = StartRoutine(CloseLater());
    }

    /// <summary>Bound to the notice's own button.</summary>
    public void Close() => SceneObject.SetActive(false);

    private IEnumerator CloseLater()
    {
        yield return new WaitForSecondsRealtime(seconds);
        Close();
    }
}
