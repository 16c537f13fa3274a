using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;

namespace Outbreak.Game.Level.Hud;

/// <summary>Plays a sound each time its object is shown (a notice popping up), heard the same in both ears.</summary>
public sealed class ShowSound : Component
{
    public AudioClip? clip;
    public float volume = 0.6f;

    private AudioSource? source;

    protected override void OnEnable()
    {
        if (clip is null) return;
        if (source is null || source.IsDestroyed)
        {
            source = SceneObject.AddComponent<AudioSource>();
            source.Spatial = 0f;
        }
        source.Volume = volume;
        source.Clip = clip;
        if (source.IsActiveAndEnabled) source.Play();
    }
}
