using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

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

    private static Shared Of(World world) => world.Services.GetOrAdd<Shared>();

    /// <summary>Master volume, 0..1, applied to every voice.</summary>
    public static float Volume
    {
        get => Of(World.Current).Volume;
        set => Of(World.Current).Volume = float.IsFinite(value) ? Mathf.Clamp01(value) : throw new ArgumentOutOfRangeException(nameof(value), "volume must be a finite number");
    }

    /// <summary>Holds every voice where it is, silent, until cleared.</summary>
    public static bool Pause
    {
        get => Of(World.Current).Pause;
        set => Of(World.Current).Pause = value;
    }

    /// <summary>The listener that hears this frame: the most recently enabled one that is still active.</summary>
    public static AudioListener? Active => ActiveIn(World.Current);

    /// <summary>The listener of <paramref name="world"/> that hears this frame, as <see cref="Active"/>.</summary>
    public static AudioListener? ActiveIn(World world)
    {
        var enabled = Of(world).Enabled;
        for (var i = enabled.Count - 1; i >= 0; i--)
            if (enabled[i].IsActiveAndEnabled) return enabled[i];
        return null;
    }

    internal static float VolumeIn(World world) => Of(world).Volume;

    internal static bool PausedIn(World world) => Of(world).Pause;

    protected override void OnEnable()
    {
        var enabled = Of(World).Enabled;
        if (!enabled.Contains(this)) enabled.Add(this);
    }

    protected override void OnDisable() => Of(World).Enabled.Remove(this);

    protected override void OnDestroy() => Of(World).Enabled.Remove(this);
}
