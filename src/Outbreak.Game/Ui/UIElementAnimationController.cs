/*
 * Enabling the component puts the element at startPos and schedules the slide to moveToPos after
 * startWait; to replay it, set startPos first, then switch the component off and on.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;

namespace Outbreak.Game.Ui;

/// <summary>Slides a UI element from a start position to its rest position when switched on.</summary>
public sealed class UIElementAnimationController : Component
{
    public Vector3 startPos;
    public Vector3 moveToPos;
    public float speed = 0.1f;
    public float startWait;
    public Ease type = Ease.OutBack;

    private TweenHandle? tween;

    protected override void OnEnable()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        // A slide still running from the last enable would otherwise keep moving the element away
        // from its start position.
        tween?.Cancel();
        rect.AnchoredPosition = new Vector2(startPos.X, startPos.Y);
        Invoke(nameof(animateElement), startWait);
    }

    protected override void OnDisable() => CancelInvoke(nameof(animateElement));

    public void animateElement()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        tween = Tween.MoveAnchored(rect, new Vector2(moveToPos.X, moveToPos.Y), speed, type);
    }

    public void SetStartPos(Vector3 pos) => startPos = pos;
}
