using Outbreak.Game.Core;


namespace Outbreak.Game.Level.Mission;

/// <summary>
/// The XP that play earns, added straight to the stored XP the menu's top bar shows and levels up from. The figures
/// are Normal's; the run's difficulty scales them (never below 1).
/// </summary>
public static class MissionXp
{
    public const int Kill = 2;
    public const int BossKill = 10;

    /// <summary>For uploading the formula, the end of the mission.</summary>
    public const int Mission = 50;

    public static int ForKill(bool boss) => Scaled(boss ? BossKill : Kill);

    public static int ForMission() => Scaled(Mission);

    /// <summary><paramref name="xp"/> at the run's difficulty, rounded half away from zero.</summary>
    public static int Scaled(int xp) => Math.Max(1, (int)MathF.Round(xp * LevelDifficulty.Current.Xp, MidpointRounding.AwayFromZero));

    /// <summary>Adds <paramref name="xp"/> to the stored XP (the clamped add) and returns it.</summary>
    public static int Award(int xp)
    {
        PlayerState.Current.Xp.Add(xp);
        return xp;
    }
}
