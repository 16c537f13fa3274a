using Outbreak.Engine.Core;

namespace Outbreak.Game.Core;

/// <summary>
/// The player's progress as typed values of the world: cash, gold, XP, level, the selected weapon and each
/// weapon's ownership, stats and upgrade level. Every value lives under its preferences key and is read and
/// written through <see cref="GameConfiguration"/>, so the keys, the fall-backs and the clamped add are those
/// of the store, and a write made either way tells the value's listeners once.
/// </summary>
public sealed class PlayerState
{
    private readonly Dictionary<string, StoredInt> byKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WeaponState> weapons = new(StringComparer.Ordinal);
    private readonly Func<string, StoredInt> valueAt;

    public PlayerState()
    {
        valueAt = ValueAt;
        Cash = ValueAt(GameConfiguration.gameCashKey);
        Gold = ValueAt(GameConfiguration.gameGoldKey);
        Xp = ValueAt(GameConfiguration.gamePlayerXPKey);
        Level = ValueAt(GameConfiguration.gamePlayerLevelKey);
        SelectedWeapon = ValueAt(GameConfiguration.gameSelectedWeapon);
    }

    /// <summary>The running world's player state.</summary>
    public static PlayerState Current => Of(World.Current);

    public static PlayerState Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd<PlayerState>();
    }

    public StoredInt Cash { get; }

    public StoredInt Gold { get; }

    /// <summary>Experience toward the next level.</summary>
    public StoredInt Xp { get; }

    public StoredInt Level { get; }

    /// <summary>The level inventory's number of the weapon taken into the level.</summary>
    public StoredInt SelectedWeapon { get; }

    /// <summary>The stored state of the weapon named <paramref name="name"/> (made on first ask, then kept).</summary>
    public WeaponState Weapon(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!weapons.TryGetValue(name, out var weapon)) weapons[name] = weapon = new WeaponState(name, valueAt);
        return weapon;
    }

    /// <summary>The value kept under <paramref name="key"/> in the running world, when its state has one.</summary>
    internal static StoredInt? Watching(string key) =>
        World.Current.Services.Find<PlayerState>() is { } state ? state.byKey.GetValueOrDefault(key) : null;

    // Two names may make the same key (a weapon "Ace" and one called "Acedamage"): they share one value.
    private StoredInt ValueAt(string key)
    {
        if (!byKey.TryGetValue(key, out var value)) byKey[key] = value = new StoredInt(key);
        return value;
    }
}
