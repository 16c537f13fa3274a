using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;

namespace Outbreak.Game.Level.Mission;

/// <summary>
/// The head-shot banner. Each time it is shown it pops in (growing to its size, never past it, so it keeps
/// clear of the HUD around it), holds, then fades out, and hides itself at the end of that animation. It runs
/// on game time, so a pause holds it.
/// </summary>
public sealed class HeadShot : Component
{
    /// <summary>Length of the banner's animation in seconds.</summary>
    public const float AnimationTime = 1.2f;

    private const float PunchTime = 0.25f;
    private const float FadeTime = 0.35f;
    private const float StartScale = 0.6f;

    private TweenHandle? running;
    private Vector3 restScale = Vector3.One;

    /// <summary>The animation is under way.</summary>
    public bool IsAnimating => running is { IsActive: true };

    /// <summary>Shows the banner, starting its animation over when it is already up.</summary>
    public void Show()
    {
        if (SceneObject.ActiveSelf && IsActiveAndEnabled) Play();
        else SceneObject.SetActive(true);
    }

    /// <summary>Called when the banner's animation ends: hides the banner.</summary>
    public void OnEnd() => SceneObject.SetActive(false);

    protected override void OnCreate() => restScale = Transform.LocalScale;

    protected override void OnEnable() => Play();

    protected override void OnDisable()
    {
        running?.Cancel();
        running = null;
        Transform.LocalScale = restScale;
        if (GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
    }

    private void Play()
    {
        running?.Cancel();
        var group = GetComponent<CanvasGroup>();
        Pose(0f, group);
        running = Tween.Value(0f, AnimationTime, AnimationTime, t => Pose(t, group)).SetTarget(this).OnComplete(OnEnd);
    }

    private void Pose(float seconds, CanvasGroup? group)
    {
        var punch = Easing.Evaluate(Ease.OutCubic, Math.Clamp(seconds / PunchTime, 0f, 1f));
        Transform.LocalScale = restScale * (StartScale + (1f - StartScale) * punch);
        var fade = Math.Clamp((seconds - (AnimationTime - FadeTime)) / FadeTime, 0f, 1f);
        var alphaIn = Math.Clamp(seconds / (PunchTime * 0.5f), 0f, 1f);
        group?.Alpha = alphaIn * (1f - Easing.Evaluate(Ease.InQuad, fade));
    }
}
