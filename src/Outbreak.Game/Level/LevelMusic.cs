using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Timing;
using Outbreak.Game.Core;


namespace Outbreak.Game.Level;

/// <summary>
/// On the level's music source: applies the stored settings when the level scene opens, so the music keeps
/// quiet through the intro too (the HUD and the settings panel only start once play begins). The music plays
/// only while both music and sound are on, as the level's settings panel has it. Stings (a horde coming, the last
/// stand) play over it on their own source, with the music ducked under them, and only while the music plays.
/// </summary>
public sealed class LevelMusic : Component
{
    /// <summary>Where stings play; the music's own source keeps its loop.</summary>
    public AudioSource? sting;

    /// <summary>How far the music drops under a sting, and how fast it comes back up afterwards (of its level a second).</summary>
    public float duckTo = 0.35f;
    public float recoverPerSecond = 0.5f;

    private AudioSource? music;
    private float baseVolume;
    private float duck = 1f;
    private float duckLeft;

    protected override void OnCreate()
    {
        if (GetComponent<AudioSource>() is not { } source)
        {
            Log.Error($"{Name}: no music source on this object");
            return;
        }
        music = source;
        baseVolume = source.Volume;
        source.Enabled = IsOn(GameConfiguration.gameMusicKey) && IsOn(GameConfiguration.gameSoundKey);
    }

    /// <summary>Plays <paramref name="clip"/> over the music, which ducks under it; nothing while the music is off.</summary>
    public void PlaySting(AudioClip? clip)
    {
        if (clip is null || sting is null || music is not { IsActiveAndEnabled: true } || !sting.IsActiveAndEnabled) return;
        sting.Stop();
        sting.Clip = clip;
        sting.Play();
        duck = duckTo;
        duckLeft = clip.Length;
        Apply();
    }

    protected override void OnUpdate()
    {
        if (duck >= 1f || music is null) return;
        // Real time: a sting keeps playing through a pause, and so does its duck.
        var dt = Time.UnscaledDeltaTime;
        if (duckLeft > 0f) duckLeft -= dt;
        else duck = MathF.Min(1f, duck + recoverPerSecond * dt);
        Apply();
    }

    private void Apply()
    {
        if (music is not null) music.Volume = baseVolume * duck;
    }

    private static bool IsOn(string key) => GameConfiguration.GetIntegerGameKeyValue(key) == 0;
}
