namespace Outbreak.Engine.Audio;

/// <summary>The mixer's groups: each has its own volume.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
