namespace Outbreak.Engine.Pathfinding;

/// <summary>The navigation grid of the active scene, for agents that were not given one of their own.</summary>
public static class Navigation
{
    private static NavGrid? grid;
    private static Scene? owner;

    static Navigation() => World.RegisterStaticReset(static () =>
    {
        grid = null;
        owner = null;
    });

    /// <summary>
    /// Set by the scene's builder (or later) and tied to the scene active at that moment: once another
    /// scene is loaded it reads null until the new scene sets its own.
    /// </summary>
    public static NavGrid? Grid
    {
        get => grid is not null && World.HasCurrent && ReferenceEquals(owner, World.Current.Scenes.Active) ? grid : null;
        set
        {
            grid = value;
            owner = value is null ? null : World.Current.Scenes.Active;
        }
    }
}
