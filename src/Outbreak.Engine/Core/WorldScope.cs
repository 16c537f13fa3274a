namespace Outbreak.Engine.Core;

/// <summary>While it lasts, its world is the calling thread's (<see cref="World.Enter"/>); ending it puts back the one before.</summary>
public readonly struct WorldScope : IDisposable
{
    private readonly World? world;
    private readonly World? outer;

    internal WorldScope(World world, World? outer)
    {
        this.world = world;
        this.outer = outer;
    }

    public void Dispose()
    {
        if (world is not null) World.Restore(world, outer);
    }
}
