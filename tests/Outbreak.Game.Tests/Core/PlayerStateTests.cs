/*
 * Checks the stored integers that PlayerState exposes for money, experience, level and weapon
 * stats against a preference store held in memory. The constructor opens a world on that store and
 * takes the world's PlayerState, so a test can write on one side and read on the other: through
 * the value, through prefs, or through GameConfiguration's key functions. Listeners on Changed
 * record what was announced. Dispose ends the world before the store it was given.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Preferences;
using Outbreak.Game.Core;


namespace Outbreak.Game.Tests.Core;

public sealed class PlayerStateTests : IDisposable
{
    private readonly SqlitePrefs prefs = SqlitePrefs.OpenInMemory();
    private readonly World world;
    private readonly PlayerState state;

    public PlayerStateTests()
    {
        world = new World(new WorldOptions { Prefs = prefs });
        state = PlayerState.Of(world);
    }

    public void Dispose()
    {
        world.Dispose();
        prefs.Dispose();
    }

    /// <summary>
    /// Turns the label in a theory row into the live value. An unknown label throws, so a misspelt
    /// row fails instead of testing another value.
    /// </summary>
    private StoredInt ValueNamed(string name) => name switch
    {
        "cash" => state.Cash,
        "gold" => state.Gold,
        "xp" => state.Xp,
        "level" => state.Level,
        "selected weapon" => state.SelectedWeapon,
        "owned" => state.Weapon("Viper").Ownership,
        "damage" => state.Weapon("Viper").Damage,
        "clip" => state.Weapon("Viper").Clip,
        "range" => state.Weapon("Viper").Range,
        "upgrade level" => state.Weapon("Viper").UpgradeLevel,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [InlineData("cash", "dollars")]
    [InlineData("gold", "goldBar")]
    [InlineData("xp", "playerXP")]
    [InlineData("level", "playerLevel")]
    [InlineData("selected weapon", "selectedWeapon")]
    [InlineData("owned", "Viper")]
    [InlineData("damage", "Viperdamage")]
    [InlineData("clip", "Viperclip")]
    [InlineData("range", "Viperrange")]
    [InlineData("upgrade level", "ViperupgradeLevel")]
    public void A_value_follows_its_key_and_tells_each_real_change_once_with_old_and_new(string name, string key)
    {
        var value = ValueNamed(name);
        Assert.Equal(key, value.Key);
        // The store is still empty, so the value reads 0; IsStored is what tells a missing key
        // from a stored 0.
        Assert.Equal((0, false), (value.Value, value.IsStored));
        // Written straight to the store, past the value object, so the next read fails if the
        // value keeps a stale copy.
        prefs.SetInt(key, 42);
        Assert.Equal(42, value.Value);

        var heard = new List<(int, int)>();
        value.Changed += (old, now) => heard.Add((old, now));
        value.Value = 7;
        // Writing 7 over 7 is no change, so heard holds one pair although there were two writes.
        value.Value = 7;
        Assert.Equal(7, prefs.GetInt(key));
        Assert.Equal([(42, 7)], heard);

        // The Parts' own operations reach the same value, told once.
        GameConfiguration.SetVariableIntegerGameKeyValue(key, 3);
        // The call before added 3 to 7 and made 10, so this 10 changes nothing and is not
        // announced. The 12f that follows is stored as the integer 12, which gives the last pair
        // (10, 12).
        GameConfiguration.SetIntegerGameKeyValue(key, 10);
        GameConfiguration.SetFloatGameKeyValue(key, 12f);
        Assert.Equal(12, value.Value);
        Assert.Equal([(42, 7), (7, 10), (10, 12)], heard);
    }

    /// <summary>
    /// Clamped, 300 - 500 = -200 ends at 0 and -5 + 3 = -2 also ends at 0; unclamped, that -2
    /// stays. Sums beyond the int range stop at its ends instead of wrapping round, as the last two
    /// rows show.
    /// </summary>
    [Theory]
    [InlineData(300, -500, true, 0)]
    [InlineData(300, 200, true, 500)]
    [InlineData(-5, 3, true, 0)]
    [InlineData(-5, 3, false, -2)]
    [InlineData(int.MaxValue - 5, 100, false, int.MaxValue)]
    [InlineData(int.MinValue, -1, false, int.MinValue)]
    public void Adding_clamps_at_zero_as_the_store_does_and_the_level_grants_add_straight(int stored, int amount, bool clamped, int expected)
    {
        prefs.SetInt("goldBar", stored);
        if (clamped) state.Gold.Add(amount);
        else state.Gold.AddUnclamped(amount);
        Assert.Equal(expected, prefs.GetInt("goldBar"));
    }

    [Fact]
    public void A_weapon_is_owned_only_at_exactly_one_and_writes_its_stats_under_its_own_keys()
    {
        var viper = state.Weapon("Viper");
        Assert.Same(viper, state.Weapon("Viper"));
        // A stored 2 separates "exactly one" from "anything but zero".
        prefs.SetInt("Viper", 2);
        Assert.False(viper.Owned);
        viper.MarkOwned();
        Assert.True(viper.Owned);

        viper.WriteStats(26, 15, 34);
        Assert.Equal([1, 26, 15, 34], new[] { prefs.GetInt("Viper"), prefs.GetInt("Viperdamage"), prefs.GetInt("Viperclip"), prefs.GetInt("Viperrange") });
    }

    [Fact]
    public void Two_names_that_make_one_key_share_its_value_and_its_listeners()
    {
        // "Ace" + "damage" is also the bare name of a weapon called "Acedamage".
        var heard = 0;
        state.Weapon("Ace").Damage.Changed += (_, _) => heard++;
        Assert.Same(state.Weapon("Ace").Damage, state.Weapon("Acedamage").Ownership);
        // This stores 1 under "Acedamage", which Ace's damage then reads as its own value, and the
        // listener added through Ace hears it once.
        state.Weapon("Acedamage").MarkOwned();
        Assert.Equal((1, 1), (state.Weapon("Ace").Damage.Value, heard));
    }

    [Fact]
    public void Writes_to_other_keys_tell_nobody_and_a_new_world_starts_without_listeners()
    {
        var heard = 0;
        state.Cash.Changed += (_, _) => heard++;
        GameConfiguration.SetIntegerGameKeyValue("sound", 1);
        GameConfiguration.SetStringGameKeyValue("playerName", "Kim");
        Assert.Equal(0, heard);

        using var next = new World(new WorldOptions { Prefs = SqlitePrefs.OpenInMemory() });
        // Opening a second world moves Current to a new PlayerState, so the listener added to the
        // first world's Cash is not counted on it.
        Assert.NotSame(state, PlayerState.Current);
        Assert.Equal(0, PlayerState.Current.Cash.ListenerCount);
    }
}
