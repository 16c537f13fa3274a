using Outbreak.Engine.Audio;

namespace Outbreak.FirstPerson;

/// <summary>What one kind of zombie sounds like: standing about, on seeing the player, as it strikes, when hit, as it dies.</summary>
public sealed record ZombieVoice(AudioClip Idle, AudioClip Alert, AudioClip Attack, AudioClip Hurt, AudioClip Death);
