namespace Outbreak.Engine.Audio;

/// <summary>
/// The scene's ears, usually on the camera. With no enabled listener on an active object, nothing is
/// heard; sources still keep their playing state and position in the clip.
/// </summary>
public sealed class AudioListener : Component
{
    private sealed class Shared
    {
        // Enabled listeners in the order they were enabled; the newest one hears.
        public readonly List<AudioListener> Enabled = [];
        public float Volume = 1f;
        public bool Pause;
    }

    private static List<AudioListener> Enabled_ => World.Service<Shared>().Enabled;

    /// <summary>Master volume, 0..1, applied to every voice.</summary>
    public static float Volume
    {
        get => World.Service<Shared>().Volume;
        set => World.Service<Shared>().Volume = float.IsFinite(value) ? Mathf.Clamp01(value) : throw new ArgumentOutOfRangeException(nameof(value), "volume must be a finite number");
    }

    /// <summary>Holds every voice where it is, silent, until cleared.</summary>
    public static bool Pause
    {
        get => World.Service<Shared>().Pause;
        set => World.Service<Shared>().Pause = value;
    }

    /// <summary>The listener that hears this frame: the most recently enabled one that is still active.</summary>
    public static AudioListener? Active
    {
        get
        {
            var enabled = Enabled_;
            for (var i = enabled.Count - 1; i >= 0; i--)
                if (enabled[i].IsActiveAndEnabled) return enabled[i];
            return null;
        }
    }

    protected override void OnEnable()
    {
        var enabled = Enabled_;
        if (!enabled.Contains(this)) enabled.Add(this);
    }

    protected override void OnDisable() => Enabled_.Remove(this);

    protected override void OnDestroy() => Enabled_.Remove(this);
}
