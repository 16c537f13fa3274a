using Outbreak.Engine.Core;

namespace Outbreak.Engine.Platform;

/// <summary>What the machine offers a world: handed in with its options, or a recording one when none was.</summary>
public static class WorldPlatform
{
    extension(WorldOptions options)
    {
        public IPlatform? Platform
        {
            get => options.Service<IPlatform>();
            set => options.SetService(value);
        }
    }

    extension(World world)
    {
        public IPlatform Platform => world.Services.Find<IPlatform>() ?? world.Services.Add<IPlatform>(new RecordingPlatform());
    }
}
