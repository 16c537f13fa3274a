using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> into the rectangle of its object. Time runs on the unscaled frame time,
/// so a paused game does not pause a video. A non-looping clip that reaches its end raises
/// <see cref="loopPointReached"/> once, stops and keeps showing its last picture; a looping one raises it at
/// every wrap. Disabling the player stops it; with <see cref="playOnAwake"/> enabling it plays from the start.
/// Without a window (headless) nothing is built or drawn, but time and events behave the same.
/// </summary>
public sealed class VideoPlayer : Component
{
    private VideoClip? current;
    private double position;
    private SceneObject? screen;
    private VideoPresentation? presentation;
    private VideoClip? presented;

    /// <summary>Plays from the start whenever the player becomes enabled.</summary>
    public bool playOnAwake = true;

    public bool isLooping;

    /// <summary>Raised when the clip reaches its end (at every wrap when looping), after the player's state is updated.</summary>
    public event Action<VideoPlayer>? loopPointReached;

    /// <summary>The clip to play. Changing it stops the player and rewinds.</summary>
    public VideoClip? clip
    {
        get => current;
        set
        {
            if (ReferenceEquals(current, value)) return;
            current = value;
            isPlaying = false;
            position = 0;
        }
    }

    public bool isPlaying { get; private set; }

    /// <summary>Seconds into the clip; setting it seeks (clamped to the clip).</summary>
    public double time
    {
        get => position;
        set
        {
            if (!double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "video time must be a finite number");
            position = current is null ? 0 : Math.Clamp(value, 0, current.Length);
        }
    }

    /// <summary>Length of the clip in seconds, 0 without one.</summary>
    public double length => current?.Length ?? 0;

    /// <summary>Starts or resumes; a clip that has ended starts again from the beginning.</summary>
    public void Play()
    {
        if (current is null) return;
        if (position >= current.Length) position = 0;
        isPlaying = true;
    }

    public void Pause() => isPlaying = false;

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        isPlaying = false;
        position = 0;
    }

    protected override void OnEnable()
    {
        if (!playOnAwake || current is null) return;
        position = 0;
        isPlaying = true;
    }

    protected override void OnDisable() => Stop();

    protected override void OnUpdate()
    {
        if (!isPlaying || current is null) return;
        position += World.Clock.UnscaledDeltaTime;
        if (position < current.Length) return;
        if (isLooping)
        {
            position %= current.Length;
        }
        else
        {
            position = current.Length;
            isPlaying = false;
        }
        loopPointReached?.Invoke(this);
    }

    // After every frame call, so the picture matches the state the frame ended with.
    protected override void OnLateUpdate()
    {
        if (current is null || World.Headless) return;
        if (!ReferenceEquals(presented, current) || !screen.IsAlive()) Rebuild();
        presentation?.Present(position);
    }

    protected override void OnCopied()
    {
        // The copied screen belongs to the template's presentation; the copy builds its own.
        if (screen.IsAlive()) SceneObject.DestroyImmediate(screen);
        screen = null;
        presentation = null;
        presented = null;
    }

    protected override void OnDestroy()
    {
        presentation = null;
        presented = null;
    }

    private void Rebuild()
    {
        if (screen.IsAlive()) SceneObject.DestroyImmediate(screen);
        presented = current;
        screen = new SceneObject(current!.Name + " video", Transform);
        var rt = screen.AddComponent<RectTransform>().SetAnchorsStretch();
        screen.AddComponent<RectMask>();
        try
        {
            presentation = current.CreatePresentation(rt);
        }
        catch (Exception ex)
        {
            // A clip that cannot build shows nothing; the player still runs its time and events.
            Log.Error($"{Name}: video '{current.Name}' cannot be shown: {ex.Message}");
            presentation = null;
        }
    }
}
