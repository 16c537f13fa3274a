using Outbreak.Game.Core;


namespace Outbreak.Game.Level.Mission;

/// <summary>The XP that play earns, added straight to the stored XP the menu's top bar shows and levels up from.</summary>
public static class MissionXp
{
    public const int Kill = 2;
    public const int BossKill = 10;

    /// <summary>For uploading the formula, the end of the mission.</summary>
    public const int Mission = 50;

    public static int ForKill(bool boss) => boss ? BossKill : Kill;

    /// <summary>Adds <paramref name="xp"/> to the stored XP (the clamped add) and returns it.</summary>
    public static int Award(int xp)
    {
        PlayerState.Current.Xp.Add(xp);
        return xp;
    }
}
