namespace Outbreak.Game.Options;

/// <summary>How hard the city plays: chosen at a new game and in the options.</summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}
