using Outbreak.Engine.Diagnostics;

namespace Outbreak.Game.Core;

/// <summary>
/// One integer of the player's state, kept under its preferences key. <see cref="Value"/> reads the store
/// every time, so it follows whoever wrote the key; <see cref="Changed"/> is told once per write through
/// <see cref="GameConfiguration"/> that really changes the stored value, with the value before and after.
/// </summary>
public sealed class StoredInt
{
    internal StoredInt(string key) => Key = key;

    /// <summary>The preferences key the value lives under.</summary>
    public string Key { get; }

    /// <summary>The stored integer (absent reads 0); setting it stores the value as given.</summary>
    public int Value
    {
        get => GameConfiguration.GetIntegerGameKeyValue(Key);
        set => GameConfiguration.SetIntegerGameKeyValue(Key, value);
    }

    /// <summary>Whether the key is in the store at all.</summary>
    public bool IsStored => GameConfiguration.HasKey(Key);

    /// <summary>
    /// The stored value changed (old, new). Raised on the main thread in the middle of the writer's work, so a
    /// listener only shows the value; one that throws is logged and the others are still told.
    /// </summary>
    public event Action<int, int>? Changed;

    /// <summary>Listeners of <see cref="Changed"/> (for tests and diagnostics).</summary>
    internal int ListenerCount => Changed?.GetInvocationList().Length ?? 0;

    /// <summary>Adds a signed amount, never below 0: how the menus, the store and the chests change a balance.</summary>
    public void Add(int amount) => GameConfiguration.SetVariableIntegerGameKeyValue(Key, amount);

    /// <summary>Adds straight to the stored value (sticking at the ends rather than wrapping): the level's grants.</summary>
    public void AddUnclamped(int amount) => Value = GameConfiguration.SaturatingAdd(Value, amount);

    /// <summary>Tells the listeners when the store now holds something else than <paramref name="before"/>.</summary>
    internal void Announce(int before)
    {
        var after = Value;
        if (after == before || Changed is not { } listeners) return;
        // A failing listener must not stop a purchase half-way (gold taken, cash not yet added).
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
        {
            try
            {
                listener(before, after);
            }
            catch (Exception e)
            {
                Log.Error("listener of " + Key + " failed: " + e.Message);
            }
        }
    }
}
