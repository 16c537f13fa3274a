namespace Outbreak.Engine.Audio;

/// <summary>The device side of audio. The engine keeps the truth about what plays; outputs only make it heard.</summary>
public interface IAudioOutput : IDisposable
{
    bool IsAvailable { get; }

    /// <summary>
    /// Called once a frame with every voice that should be sounding now. A voice id seen for the first time
    /// starts its clip; an id from an earlier call that is missing now stops. Ids are never reused, so a
    /// restart always arrives as a new id. The span is only valid during the call.
    /// </summary>
    void Update(ReadOnlySpan<VoiceState> voices);
}

/// <summary>
/// One sounding clip as the engine sees it this frame.
/// </summary>
/// <param name="Id">Unique for the life of the process.</param>
/// <param name="Volume">Final gain, 0..1: source volume, mute, listener, master volume and distance already applied.</param>
/// <param name="Pan">-1 full left, 0 centre, 1 full right.</param>
/// <param name="Pitch">Playback rate; 1 is the clip as recorded.</param>
/// <param name="Loop">Restarts seamlessly at the end instead of stopping.</param>
/// <param name="Paused">Holds its place without sounding.</param>
/// <param name="Time">Where the engine's clock puts the voice in the clip, in seconds.</param>
public readonly record struct VoiceState(int Id, AudioClip Clip, float Volume, float Pan, float Pitch, bool Loop, bool Paused, float Time);

/// <summary>Plays nothing: headless runs, tests, and machines without an audio device.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAvailable => false;

    public void Update(ReadOnlySpan<VoiceState> voices)
    {
    }

    public void Dispose()
    {
    }
}
