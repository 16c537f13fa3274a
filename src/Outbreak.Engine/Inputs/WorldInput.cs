using Outbreak.Engine.Core;

namespace Outbreak.Engine.Inputs;

/// <summary>A world's input state, made on first use; the host's frame loop fills it each frame.</summary>
public static class WorldInput
{
    extension(World world)
    {
        public InputState Input => world.Services.GetOrAdd<InputState>();
    }
}
