using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: a paused game (time scale 0) freezes the animation.</summary>
    Scaled,

    /// <summary>Real time, for things that move while the game is paused (menus).</summary>
    Unscaled,
}

/// <summary>
/// A small state machine over procedural clips, driven by named parameters: bools, floats and triggers
/// (set until a transition that needs them is taken, which consumes them). Each frame the
/// <see cref="AnimationSystem"/> advances the state's time, tells who listens that a one-shot state has
/// finished, takes at most one transition and poses the parts (cross-fading from the previous state while a
/// blend lasts). The first state added is the default, entered on the first frame.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<AnimatorState> states = [];
    private readonly List<AnimatorTransition> fromAny = [];
    private Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private HashSet<string> triggers = new(StringComparer.Ordinal);
    private AnimatorState? current;
    private AnimatorState? previous;
    private AnimatorState? defaultState;
    private float time;
    private float previousTime;
    private float blend;
    private float blendDuration;
    private bool finishedTold;
    private float speed = 1f;
    private World? registeredIn;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Scaled;

    /// <summary>Multiplies the time of every state.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "speed must be finite and not negative");
    }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state entered on the first frame (the first one added unless set).</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState;
        set
        {
            if (value is not null && !states.Contains(value)) throw new ArgumentException($"state '{value.Name}' belongs to another animator", nameof(value));
            defaultState = value;
        }
    }

    public AnimatorState? CurrentState => current;

    public string CurrentStateName => current?.Name ?? "";

    public bool IsInState(string stateName) => current is not null && current.Name == stateName;

    /// <summary>Seconds the current state has played.</summary>
    public float StateTime => time;

    /// <summary>How far the current state has played in lengths: 1 at the end of a one-shot, and on past 1 for loops.</summary>
    public float NormalizedTime => current is null ? 0f : current.Length > 0f ? time / current.Length : 1f;

    public bool IsInTransition => previous is not null;

    /// <summary>Told when a state is entered (also the default state on the first frame).</summary>
    public event Action<Animator, AnimatorState>? StateEntered;

    /// <summary>Told once when a state that does not loop reaches its end.</summary>
    public event Action<Animator, AnimatorState>? StateFinished;

    // ---- building ----

    public AnimatorState AddState(string name, IProceduralClip? clip = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a state needs a name", nameof(name));
        if (GetState(name) is not null) throw new ArgumentException($"the animator already has a state named '{name}'", nameof(name));
        var s = new AnimatorState(name, clip);
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>A state animated by <paramref name="apply"/>(animator, seconds into the state, weight).</summary>
    public AnimatorState AddState(string name, Action<Animator, float, float> apply, float length = 1f, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(apply);
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "length must be finite and not negative");
        return AddState(name, new DelegateClip(apply, length, loop));
    }

    public AnimatorState? GetState(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }

    public AnimatorTransition AddTransition(string from, string to, float blendSeconds = 0.1f)
    {
        var f = Require(from);
        var t = new AnimatorTransition(f, Require(to), blendSeconds);
        f.TransitionList.Add(t);
        return t;
    }

    /// <summary>A transition taken from whichever state is playing; these are checked before the state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(string to, float blendSeconds = 0.1f)
    {
        var t = new AnimatorTransition(null, Require(to), blendSeconds);
        fromAny.Add(t);
        return t;
    }

    private AnimatorState Require(string name) =>
        GetState(name) ?? throw new ArgumentException($"the animator has no state named '{name}'", nameof(name));

    // ---- parameters; unknown names read as false / 0 ----

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    // ---- playing ----

    /// <summary>Goes to <paramref name="stateName"/> now (from its start), cross-fading over <paramref name="blendSeconds"/>; false for an unknown state.</summary>
    public bool Play(string stateName, float blendSeconds = 0f)
    {
        var s = GetState(stateName);
        if (s is null)
        {
            Log.Error($"{Name}: animator has no state named '{stateName}'");
            return false;
        }
        Enter(s, float.IsFinite(blendSeconds) ? blendSeconds : 0f);
        return true;
    }

    /// <summary>Moves the animation on by <paramref name="deltaTime"/> seconds; the animation system calls it every frame.</summary>
    public void Advance(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f) return;
        if (current is null)
        {
            if (defaultState is null) return;
            Enter(defaultState, 0f);
            if (current is null) return;
        }
        var dt = deltaTime * speed;
        time += dt * current.Speed;
        if (previous is not null)
        {
            previousTime += dt * previous.Speed;
            blend += dt;
            if (blend >= blendDuration) previous = null;
        }
        if (!finishedTold && !current.Loop && time >= current.Length)
        {
            finishedTold = true;
            Tell(StateFinished, current);
        }
        var taken = Pick();
        if (taken is not null)
        {
            foreach (var c in taken.ConditionList)
                if (c.Mode == AnimatorConditionMode.Trigger) triggers.Remove(c.Parameter);
            Enter(taken.To, taken.BlendDuration);
        }
        Pose();
    }

    private void Enter(AnimatorState s, float blendSeconds)
    {
        if (blendSeconds > 0f && current is not null)
        {
            previous = current;
            previousTime = time;
            blend = 0f;
            blendDuration = blendSeconds;
        }
        else
        {
            previous = null;
        }
        current = s;
        time = 0f;
        finishedTold = false;
        Tell(StateEntered, s);
    }

    private AnimatorTransition? Pick()
    {
        foreach (var t in fromAny)
            if ((t.CanTransitionToSelf || !ReferenceEquals(t.To, current)) && Holds(t)) return t;
        foreach (var t in current!.TransitionList)
            if (Holds(t)) return t;
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        var conditions = t.ConditionList;
        if (t.HasExitTime ? NormalizedTime < t.ExitTime : conditions.Count == 0 && NormalizedTime < 1f) return false;
        foreach (var c in conditions)
        {
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => GetBool(c.Parameter),
                AnimatorConditionMode.IfNot => !GetBool(c.Parameter),
                AnimatorConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
                AnimatorConditionMode.Less => GetFloat(c.Parameter) < c.Threshold,
                _ => triggers.Contains(c.Parameter),
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Pose()
    {
        if (previous is not null)
        {
            Sample(previous, previousTime, 1f);
            Sample(current!, time, blendDuration > 0f ? Math.Clamp(blend / blendDuration, 0f, 1f) : 1f);
        }
        else
        {
            Sample(current!, time, 1f);
        }
    }

    private void Sample(AnimatorState s, float t, float weight)
    {
        var clip = s.Clip;
        if (clip is null) return;
        var length = clip.Length;
        var local = length <= 0f ? 0f : clip.Loop ? t % length : MathF.Min(t, length);
        clip.Apply(this, local, weight);
    }

    private void Tell(Action<Animator, AnimatorState>? handler, AnimatorState s)
    {
        if (handler is null) return;
        try
        {
            handler(this, s);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: animator handler for state '{s.Name}' failed: {ex}");
        }
    }

    // ---- life ----

    protected override void OnEnable()
    {
        registeredIn = World;
        AnimatorRegistry.Of(registeredIn).Add(this);
    }

    protected override void OnDisable()
    {
        if (registeredIn is not null) AnimatorRegistry.Of(registeredIn).Remove(this);
        registeredIn = null;
    }

    // States and transitions are copied with the template; the parameter tables are this copy's own.
    protected override void OnCopied()
    {
        bools = new Dictionary<string, bool>(bools, StringComparer.Ordinal);
        floats = new Dictionary<string, float>(floats, StringComparer.Ordinal);
        triggers = new HashSet<string>(triggers, StringComparer.Ordinal);
        registeredIn = null;
    }
}

/// <summary>The enabled animators of one world.</summary>
internal sealed class AnimatorRegistry
{
    private readonly List<Animator> animators = [];

    public static List<Animator> Of(World world) => world.Services.GetOrAdd<AnimatorRegistry>().animators;
}

/// <summary>Advances every enabled animator once a frame, in game time (or real time for unscaled ones).</summary>
public sealed class AnimationSystem : IWorldSystem
{
    private Animator[] batch = [];

    public FramePhase Phase => FramePhase.Animation;

    public void Run(World world)
    {
        var list = AnimatorRegistry.Of(world);
        var n = list.Count;
        if (n == 0) return;
        // A snapshot: handlers may enable or disable animators while this runs.
        if (batch.Length < n) batch = new Animator[Math.Max(n, batch.Length * 2)];
        list.CopyTo(batch);
        for (var i = 0; i < n; i++)
        {
            var a = batch[i];
            batch[i] = null!;
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.Advance(a.UpdateMode == AnimatorUpdateMode.Unscaled ? world.Clock.UnscaledDeltaTime : world.Clock.DeltaTime);
            }
            catch (Exception ex)
            {
                Log.Error($"{a.Name}: animator failed: {ex}");
            }
        }
    }
}
