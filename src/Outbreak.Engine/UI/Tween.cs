using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.UI;

/// <summary>
/// A running tween. It starts on the frame after it was made, runs on game time (so a time scale of 0
/// holds it) unless <see cref="IgnoreTimeScale"/> is set (menus while paused), and stops quietly,
/// without its completion call, when its target is destroyed.
/// </summary>
public sealed class TweenHandle
{
    private readonly Action<float> apply;
    private readonly Action? begin;
    private Action? onComplete;
    private float elapsed;
    private bool started;

    internal TweenHandle(Component? target, float duration, Ease ease, Action<float> apply, Action? begin, long createdFrame)
    {
        Target = target;
        Duration = duration;
        Ease = ease;
        this.apply = apply;
        this.begin = begin;
        CreatedFrame = createdFrame;
    }

    /// <summary>The tween stops when this is destroyed.</summary>
    public Component? Target { get; private set; }

    public float Duration { get; }

    public Ease Ease { get; }

    public float Delay { get; private set; }

    /// <summary>Runs on unscaled time; by default a tween follows the game's time scale.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Still to run or running.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Reached its end (and made its completion call).</summary>
    public bool IsCompleted { get; private set; }

    internal long CreatedFrame { get; }

    /// <summary>Calls <paramref name="callback"/> once when the tween reaches its end.</summary>
    public TweenHandle OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        onComplete += callback;
        return this;
    }

    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>Waits this long (on the tween's clock) before it starts.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds >= 0f ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "delay must be a finite, non-negative number of seconds");
        return this;
    }

    /// <summary>Ties the tween to a component: it stops quietly when that is destroyed.</summary>
    public TweenHandle SetTarget(Component target)
    {
        Target = target;
        return this;
    }

    /// <summary>Stops it where it is, without the completion call.</summary>
    public void Cancel() => IsActive = false;

    /// <summary>Jumps to the end and makes the completion call.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!started) Start();
        if (IsActive) Finish();
    }

    /// <summary>Advances by <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (Target is not null && !Target.IsAlive())
        {
            IsActive = false;
            return;
        }
        elapsed += dt;
        if (elapsed < Delay) return;
        if (!started)
        {
            Start();
            if (!IsActive) return;
        }
        var t = Duration <= 0f ? 1f : (elapsed - Delay) / Duration;
        if (t >= 1f)
        {
            Finish();
            return;
        }
        Apply(Easing.Evaluate(Ease, t));
    }

    private void Start()
    {
        started = true;
        try
        {
            begin?.Invoke();
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    private void Finish()
    {
        Apply(1f);
        if (!IsActive) return;
        IsActive = false;
        IsCompleted = true;
        var callback = onComplete;
        onComplete = null;
        if (callback is null) return;
        foreach (var part in Delegate.EnumerateInvocationList(callback))
        {
            try
            {
                part();
            }
            catch (Exception ex)
            {
                Log.Error($"tween completion call failed: {ex}");
            }
        }
    }

    private void Apply(float eased)
    {
        try
        {
            apply(eased);
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    private void Fail(Exception ex)
    {
        IsActive = false;
        Log.Error($"tween on {Target?.Name ?? "a value"} failed and stopped: {ex}");
    }
}

/// <summary>Advances the world's tweens once a frame, before the UI lays out.</summary>
public sealed class TweenRunner : IWorldSystem
{
    private readonly List<TweenHandle> tweens = [];

    public FramePhase Phase => FramePhase.Animation;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
                if (t.IsActive) n++;
            return n;
        }
    }

    internal void Add(TweenHandle tween) => tweens.Add(tween);

    /// <summary>Cancels every tween aimed at <paramref name="target"/>.</summary>
    public void CancelAll(Component target)
    {
        foreach (var t in tweens)
            if (ReferenceEquals(t.Target, target)) t.Cancel();
    }

    public void Run(World world)
    {
        var clock = world.Clock;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.CreatedFrame == clock.FrameCount) continue;
            t.Step(t.IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime);
        }
        tweens.RemoveAll(static t => !t.IsActive);
    }
}

/// <summary>Starts tweens on the running world (a <see cref="TweenRunner"/> is added to it if it has none).</summary>
public static class Tween
{
    /// <summary>Moves an element's anchored position from where it is when the tween starts to <paramref name="to"/>.</summary>
    public static TweenHandle MoveAnchored(RectTransform target, Vector2 to, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        UiBehaviour.Finite(to, nameof(to));
        var from = Vector2.Zero;
        return Add(target, duration, ease, e => target.AnchoredPosition = Vector2.Lerp(from, to, e), () => from = target.AnchoredPosition);
    }

    /// <summary>Calls <paramref name="setter"/> with values from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> setter, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(setter);
        UiBehaviour.Finite(from, nameof(from));
        UiBehaviour.Finite(to, nameof(to));
        return Add(null, duration, ease, e => setter(from + (to - from) * e), null);
    }

    /// <summary>Fades a group's alpha from where it is when the tween starts to <paramref name="to"/>.</summary>
    public static TweenHandle Fade(CanvasGroup target, float to, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        UiBehaviour.Finite(to, nameof(to));
        var from = 0f;
        return Add(target, duration, ease, e => target.Alpha = from + (to - from) * e, () => from = target.Alpha);
    }

    /// <summary>Scales an element (its transform's local scale) from where it is when the tween starts to <paramref name="to"/>.</summary>
    public static TweenHandle Scale(RectTransform target, Vector3 to, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        var from = Vector3.One;
        return Add(target, duration, ease, e => target.Transform.LocalScale = Vector3.Lerp(from, to, e), () => from = target.Transform.LocalScale);
    }

    /// <summary>Cancels every tween aimed at <paramref name="target"/> in its world.</summary>
    public static void CancelAll(Component target) => RunnerOf(target.World).CancelAll(target);

    private static TweenHandle Add(Component? target, float duration, Ease ease, Action<float> apply, Action? begin)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "tween duration must be a finite, non-negative number of seconds");
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown easing curve");
        // A tween aimed at a component runs in its world; a bare value tween in the thread's.
        var world = target?.World ?? World.Current;
        var r = RunnerOf(world);
        var handle = new TweenHandle(target, duration, ease, apply, begin, world.Clock.FrameCount);
        r.Add(handle);
        return handle;
    }

    private static TweenRunner RunnerOf(World world)
    {
        var runner = world.GetSystem<TweenRunner>();
        if (runner is null)
        {
            runner = new TweenRunner();
            world.AddSystem(runner);
        }
        return runner;
    }
}
