using Outbreak.Engine.Core;

namespace Outbreak.FirstPerson;

/// <summary>
/// Random numbers for looks and sounds only (a flash's size, a kick's side, a step's pitch), kept apart from the
/// world's random numbers so that feedback never changes what a seeded run plays out. Starts over with each world.
/// </summary>
internal static class FeelRandom
{
    private const uint Seed = 0x9E3779B9u;

    // Per world, so each run (and each test) starts from the same sequence.
    private sealed class Shared
    {
        public uint State = Seed;
    }

    /// <summary>A number in [0, 1).</summary>
    public static float Next()
    {
        var s = World.Service<Shared>();
        var state = s.State;
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        s.State = state;
        return (state >> 8) * (1f / (1 << 24));
    }
}
