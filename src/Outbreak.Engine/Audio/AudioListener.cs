namespace Outbreak.Engine.Audio;

/// <summary>
/// The scene's ears, usually on the camera. With no enabled listener on an active object, nothing is
/// heard; sources still keep their playing state and position in the clip.
/// </summary>
public sealed class AudioListener : Component
{
    // Enabled listeners in the order they were enabled; the newest one hears.
    private static readonly List<AudioListener> Enabled_ = [];
    private static float volume = 1f;

    static AudioListener() => World.RegisterStaticReset(ResetStatics);

    /// <summary>Master volume, 0..1, applied to every voice.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Mathf.Clamp01(value) : throw new ArgumentOutOfRangeException(nameof(value), "volume must be a finite number");
    }

    /// <summary>Holds every voice where it is, silent, until cleared.</summary>
    public static bool Pause { get; set; }

    /// <summary>The listener that hears this frame: the most recently enabled one that is still active.</summary>
    public static AudioListener? Active
    {
        get
        {
            for (var i = Enabled_.Count - 1; i >= 0; i--)
                if (Enabled_[i].IsActiveAndEnabled) return Enabled_[i];
            return null;
        }
    }

    protected override void OnEnable()
    {
        if (!Enabled_.Contains(this)) Enabled_.Add(this);
    }

    protected override void OnDisable() => Enabled_.Remove(this);

    protected override void OnDestroy() => Enabled_.Remove(this);

    private static void ResetStatics()
    {
        Enabled_.Clear();
        volume = 1f;
        Pause = false;
    }
}
