namespace Outbreak.Engine.Audio;

/// <summary>White noise in [-1, 1) from a fixed seed (xorshift), so every run makes the same sound.</summary>
public struct WhiteNoise(uint seed)
{
    private uint state = seed == 0 ? 1u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }
}
