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
        get => World.HasCurrent && World.Service<Shared>() is { Grid: { } grid } s && ReferenceEquals(s.Owner, World.Current.Scenes.Active) ? grid : null;
        set
        {
            var s = World.Service<Shared>();
            s.Grid = value;
            s.Owner = value is null ? null : World.Current.Scenes.Active;
        }
    }
}
