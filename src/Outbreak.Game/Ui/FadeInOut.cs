/*
 * Eases a CanvasGroup's alpha towards a target: SetAlpha arms the fade, and OnUpdate then advances
 * it once per frame until FadeAnimation lands on the target and clears isFading.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Timing;
using Outbreak.Engine.UI;


namespace Outbreak.Game.Ui;

/// <summary>Fades a full-screen panel; the menu's overlay behind the popup is one, so nothing behind an open popup can be touched.</summary>
public sealed class FadeInOut : Component
{
    public CanvasGroup? canvasGroup;
    public bool isFading;
    public float currentVelocity;
    /// <summary>
    /// Smoothing time handed to Smoothing.Step, in the units of Time.DeltaTime.
    /// </summary>
    public float timeToFade;
    public float targetAlpha;
    public bool useStart;

    protected override void OnCreate() => canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void OnStart()
    {
        if (!useStart || canvasGroup is null) return;
        canvasGroup.Alpha = targetAlpha;
        canvasGroup.BlocksRaycasts = false;
    }

    /// <summary>
    /// Calling this mid-fade redirects it from the current alpha, with currentVelocity carried
    /// over.
    /// </summary>
    public void SetAlpha(float val, float tVal)
    {
        timeToFade = tVal;
        targetAlpha = val;
        isFading = true;
    }

    protected override void OnUpdate()
    {
        if (isFading) FadeAnimation();
    }

    public void FadeAnimation()
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = Smoothing.Step(canvasGroup.Alpha, targetAlpha, ref currentVelocity, timeToFade, Time.DeltaTime);
        // Within 0.01 the alpha snaps, so 0.995 heading for 1 becomes exactly 1 and the fade ends.
        if (!IsApproximately(canvasGroup.Alpha, targetAlpha, 0.01f)) return;
        canvasGroup.Alpha = targetAlpha;
        isFading = false;
        // Touch blocking changes only on arrival; a target such as 0.5 leaves it as it was.
        if (targetAlpha == 1f) canvasGroup.BlocksRaycasts = true;
        else if (targetAlpha == 0f) canvasGroup.BlocksRaycasts = false;
    }

    public bool IsApproximately(float a, float b, float tolerance) => Smoothing.IsApproximately(a, b, tolerance);
}
