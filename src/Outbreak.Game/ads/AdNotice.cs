using System.Collections;
using Outbreak.Engine;

namespace Outbreak.Game.Ads;

/// <summary>
/// The "no ad is ready" notice: it closes itself after <see cref="seconds"/> of real time (so a paused
/// game still loses it) or when the player clicks it.
/// </summary>
public sealed class AdNotice : Component
{
    public float seconds = 3f;

    private Routine? closing;

    protected override void OnEnable() => closing = StartRoutine(CloseLater());

    protected override void OnDisable()
    {
        StopRoutine(closing);
        closing = null;
    }

    /// <summary>Bound to the notice's own button.</summary>
    public void Close() => SceneObject.SetActive(false);

    private IEnumerator CloseLater()
    {
        yield return new WaitForSecondsRealtime(seconds);
        Close();
    }
}
