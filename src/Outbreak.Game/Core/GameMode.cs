namespace Outbreak.Game.Core;

/// <summary>What a level run plays: the mission, endless survival, or the day's survival challenge.</summary>
public enum GameMode
{
    Mission,
    Survival,
    Daily,
}
