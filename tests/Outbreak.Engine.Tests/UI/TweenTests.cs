/*
 * Covers the easing curves as plain functions and the life of a tween as frames pass. Curve tests
 * call `Easing.Evaluate` directly, while tween tests start a `Tween` inside a `UiRig` and step it
 * with `rig.Frames`. They check how a tween ends: by completing, by being cancelled, by losing its
 * target or by a setter that throws. `TweenRunner` is the world system whose active count shows
 * that a finished tween was let go.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Tests.UI;

public sealed class TweenTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added curve is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllCurves() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void EveryCurveStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 are clamped, so a late frame cannot push a curve past its end
        // value.
        Assert.Equal(0f, Easing.Evaluate(ease, -3f));
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));
        // Continuous at the ends: no jump just inside them.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
        // Picks symmetric curves by their name: a new `InOut` member must pass through 0.5 at half
        // time.
        if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal)) Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
    }

    /// <summary>
    /// The values follow from the usual formulas: `InOutCubic` at 0.25 is 4 × 0.25³ = 0.0625,
    /// `OutQuint` at 0.5 is 1 − 0.5⁵ = 0.96875, and `InExpo` at 0.5 is 2⁻⁵ = 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void CurvesHaveTheirShape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void BackCurvesOvershoot()
    {
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        // Back curves leave the 0 to 1 range by about a tenth, so a setter driven by one must
        // accept values such as 1.1 or −0.1.
        Assert.InRange(samples.Max(t => Easing.Evaluate(Ease.OutBack, t)), 1.09f, 1.11f);
        Assert.InRange(samples.Min(t => Easing.Evaluate(Ease.InBack, t)), -0.11f, -0.09f);
    }

    [Fact]
    public void MoveCompletesAtTheTargetAndCallsBackOnce()
    {
        using var rig = new UiRig();
        var box = rig.Box("box", 0, 0, 10, 10);
        var done = 0;
        var tween = Tween.MoveAnchored(box, new Vector2(100, 50), 0.5f).OnComplete(() => done++);
        rig.Frames(15);
        Assert.Equal(50f, box.AnchoredPosition.X, 1);
        // Runs well beyond the end, so a repeated callback would show up as a count above 1.
        rig.Frames(60);
        Assert.Equal(new Vector2(100, 50), box.AnchoredPosition);
        Assert.Equal(1, done);
        Assert.True(tween.IsCompleted);
        Assert.Equal(0, rig.World.GetSystem<TweenRunner>()!.ActiveCount);
    }

    [Fact]
    public void CancelledOrOrphanedTweensStopQuietly()
    {
        using var rig = new UiRig();
        using var log = Log.Capture();
        var box = rig.Box("box", 0, 0, 10, 10);
        var gone = rig.Box("gone", 0, 0, 10, 10);
        var calls = 0;
        var cancelled = Tween.MoveAnchored(box, new Vector2(100, 0), 1f).OnComplete(() => calls++);
        Tween.MoveAnchored(gone, new Vector2(100, 0), 1f).OnComplete(() => calls++);
        rig.Frames(10);
        cancelled.Cancel();
        SceneObject.Destroy(gone.SceneObject);
        // Read after the cancel: the box must stay where it was, neither snapping back nor jumping
        // to the target. The 120 frames that follow outlast the one second tween.
        var x = box.AnchoredPosition.X;
        rig.Frames(120);
        Assert.Equal(x, box.AnchoredPosition.X);
        Assert.Equal(0, calls);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void GameTimeScaleHoldsTweensUnlessTheyIgnoreIt()
    {
        using var rig = new UiRig();
        var scaled = new List<float>();
        var unscaled = new List<float>();
        Tween.Value(0, 1, 0.5f, scaled.Add);
        Tween.Value(0, 1, 0.5f, unscaled.Add).SetIgnoreTimeScale();
        // Stopped before the first frame, so the scaled tween can report nothing but its start
        // value, while the other one still reaches 1.
        rig.World.Clock.TimeScale = 0f;
        rig.Frames(60);
        Assert.All(scaled, v => Assert.Equal(0f, v));
        Assert.Equal(1f, unscaled[^1]);
    }

    [Fact]
    public void FailingSetterIsLoggedAndStopsItsTween()
    {
        using var rig = new UiRig();
        using var log = Log.Capture();
        var calls = 0;
        var t = Tween.Value(0, 1, 0.5f, _ =>
        {
            calls++;
            throw new InvalidOperationException("setter broke");
        });
        rig.Frames(10);
        // One call in ten frames shows that the tween ended at the first exception, which was
        // logged and did not escape from `rig.Frames`.
        Assert.Equal(1, calls);
        Assert.False(t.IsActive);
        Assert.True(log.Contains("setter broke"));
        // A negative duration is refused when the tween is created, before any frame runs.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Value(0, 1, -1f, _ => { }));
    }
}
