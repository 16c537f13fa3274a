namespace Outbreak.Engine.Animation;

/// <summary>
/// A procedural animation: poses parts of an object as a function of time. <see cref="Apply"/> blends its
/// pose into what the parts hold by <c>weight</c> (1 sets the pose outright), so a cross-fade is the old
/// state applied at 1 followed by the new one at the fade's progress.
/// </summary>
public interface IProceduralClip
{
    /// <summary>Seconds; 0 for a clip that is done at once.</summary>
    float Length { get; }

    bool Loop { get; }

    /// <param name="time">Seconds into the clip, already wrapped for a loop and held at the end otherwise.</param>
    void Apply(Animator animator, float time, float weight);
}

/// <summary>A clip made of a delegate. Copies of templates share the delegate's captured parts, so find parts through the animator when the object is copied.</summary>
[Serializable]
internal sealed class DelegateClip(Action<Animator, float, float> apply, float length, bool loop) : IProceduralClip
{
    private readonly Action<Animator, float, float> apply = apply;

    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    public void Apply(Animator animator, float time, float weight) => apply(animator, time, weight);
}

public enum AnimatorConditionMode
{
    /// <summary>The bool parameter is set.</summary>
    If,

    /// <summary>The bool parameter is clear.</summary>
    IfNot,

    Greater,

    Less,

    /// <summary>The trigger is set; taking the transition consumes it.</summary>
    Trigger,
}

public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);

/// <summary>A named state of an <see cref="Animator"/>: its clip, its playing speed and the transitions out of it.</summary>
[Serializable]
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = [];
    private float speed = 1f;

    internal AnimatorState(string name, IProceduralClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    /// <summary>Null for a state that poses nothing (and is finished at once).</summary>
    public IProceduralClip? Clip { get; set; }

    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "state speed must be finite and not negative");
    }

    public float Length => Clip?.Length ?? 0f;

    public bool Loop => Clip?.Loop ?? false;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    internal List<AnimatorTransition> TransitionList => transitions;

    public override string ToString() => Name;
}

/// <summary>
/// A way from one state (or from any state) to another. It is taken when all its conditions hold and, with
/// an exit time, once the state has played that far (normalised: 1 is one full length). A transition with
/// neither waits for the end of the state.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = [];
    private float blendDuration;
    private float exitTime;

    internal AnimatorTransition(AnimatorState? from, AnimatorState to, float blendDuration)
    {
        From = from;
        To = to;
        BlendDuration = blendDuration;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    /// <summary>Seconds of cross-fade into <see cref="To"/>.</summary>
    public float BlendDuration
    {
        get => blendDuration;
        set => blendDuration = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "blend must be finite and not negative");
    }

    public bool HasExitTime { get; private set; }

    public float ExitTime => exitTime;

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    internal List<AnimatorCondition> ConditionList => conditions;

    public AnimatorTransition When(string boolParameter, bool value = true) =>
        Add(new AnimatorCondition(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, Name(boolParameter)));

    public AnimatorTransition WhenTrigger(string trigger) => Add(new AnimatorCondition(AnimatorConditionMode.Trigger, Name(trigger)));

    public AnimatorTransition WhenGreater(string floatParameter, float threshold) => Add(new AnimatorCondition(AnimatorConditionMode.Greater, Name(floatParameter), threshold));

    public AnimatorTransition WhenLess(string floatParameter, float threshold) => Add(new AnimatorCondition(AnimatorConditionMode.Less, Name(floatParameter), threshold));

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "exit time must be finite and not negative");
        HasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithBlend(float seconds)
    {
        BlendDuration = seconds;
        return this;
    }

    private AnimatorTransition Add(AnimatorCondition c)
    {
        conditions.Add(c);
        return this;
    }

    private static string Name(string parameter) =>
        string.IsNullOrEmpty(parameter) ? throw new ArgumentException("a condition needs a parameter name", nameof(parameter)) : parameter;

    public override string ToString() => $"{From?.Name ?? "any"} -> {To.Name}";
}
