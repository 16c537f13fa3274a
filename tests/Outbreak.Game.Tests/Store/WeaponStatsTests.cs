/*
 * Tests how WeaponStats.InitStats fills a level's weapon from the stored preferences. Each test
 * case has its own headless session; the first test writes values under the weapon's name, bare
 * for ownership and with a suffix for each stat, then inspects the weapon after the call.
 */
using Outbreak.Engine.Automation;
using Outbreak.Game.Store;


namespace Outbreak.Game.Tests.Store;

public sealed class WeaponStatsTests : IDisposable
{
    private readonly HeadlessSession session = new();

    public void Dispose() => session.Dispose();

    private sealed class LevelWeapon(string name, bool owned) : IStoreWeapon
    {
        public string WeaponName { get; } = name;

        public bool Owned { get; set; } = owned;

        /// <summary>
        /// Starts at 99, which no test expects, so a stat that InitStats leaves unwritten fails the
        /// assertion.
        /// </summary>
        public int Damage { get; set; } = 99;

        public int RoundsPerClip { get; set; } = 99;

        public float Range { get; set; } = 99f;
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, false, false)]
    [InlineData(0, true, true)]
    [InlineData(2, false, false)]
    public void Ownership_only_switches_on_for_exactly_1_and_the_stats_always_load(int stored, bool ownedInLevel, bool expected)
    {
        session.Prefs.SetInt("Viper", stored);
        session.Prefs.SetInt("Viperdamage", 30);
        session.Prefs.SetInt("Viperclip", 17);
        session.Prefs.SetInt("Viperrange", 38);
        var weapon = new LevelWeapon("Viper", ownedInLevel);

        WeaponStats.InitStats(weapon);

        // A stored 0 keeps the level's own value, so false stays false and true stays true; a
        // stored 2 does not switch it on.
        Assert.Equal(expected, weapon.Owned);
        Assert.Equal((30, 17, 38f), (weapon.Damage, weapon.RoundsPerClip, weapon.Range));
    }

    [Fact]
    public void A_weapon_no_catalogue_names_gets_zero_stats()
    {
        var weapon = new LevelWeapon("Bazooka", false);
        WeaponStats.InitStats(weapon);
        Assert.False(weapon.Owned);
        Assert.Equal((0, 0, 0f), (weapon.Damage, weapon.RoundsPerClip, weapon.Range));
    }
}
