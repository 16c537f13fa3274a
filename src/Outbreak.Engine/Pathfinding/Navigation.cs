using Outbreak.Engine.Core;
using Outbreak.Engine.SceneManagement;

namespace Outbreak.Engine.Pathfinding;

/// <summary>The navigation grid of the active scene, for agents that were not given one of their own.</summary>
public static class Navigation
{
    private sealed class Shared
    {
        public NavGrid? Grid;
        public Scene? Owner;
    }

    /// <summary>
    /// Set by the scene's builder (or later) and tied to the scene active at that moment: once another
    /// scene is loaded it reads null until the new scene sets its own.
    /// </summary>
    public static NavGrid? Grid
    {
        get => World.HasCurrent ? Of(World.Current) : null;
        set => Set(World.Current, value);
    }

    /// <summary>The grid of <paramref name="world"/>'s active scene, as <see cref="Grid"/> reads it.</summary>
    public static NavGrid? Of(World world) =>
        world.Services.Find<Shared>() is { Grid: { } grid } s && ReferenceEquals(s.Owner, world.Scenes.Active) ? grid : null;

    /// <summary>Sets <paramref name="world"/>'s grid, tied to its active scene, as setting <see cref="Grid"/> does.</summary>
    public static void Set(World world, NavGrid? grid)
    {
        var s = world.Services.GetOrAdd<Shared>();
        s.Grid = grid;
        s.Owner = grid is null ? null : world.Scenes.Active;
    }
}
