namespace Outbreak.Engine.Preferences;

/// <summary>
/// Persistent key-value preferences (int, float, string). Gets never fail: a missing key, or one
/// stored with another kind, gives the fallback (the two numeric kinds read as each other). Sets are
/// saved before they return; one the storage refuses for now (a lock, a full disk) is kept, visible to
/// gets, and saved when the storage takes it again.
/// </summary>
public interface IPrefsStore
{
    bool HasKey(string key);

    /// <summary>Stored int (or a float holding a whole number), else the fallback.</summary>
    int GetInt(string key, int fallback = 0);

    /// <summary>Stored float (an int key converts), or the fallback when missing or a string.</summary>
    float GetFloat(string key, float fallback = 0f);

    /// <summary>Stored string, or the fallback when missing or a number.</summary>
    string GetString(string key, string fallback = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>
    /// Saves all of <paramref name="changes"/> or none of them: a payout and the record that says it was paid must
    /// never reach the file one without the other. A store without transactions sets them in order.
    /// </summary>
    void SetTogether(IReadOnlyList<PrefChange> changes)
    {
        foreach (var c in changes)
        {
            switch (c.Kind)
            {
                case PrefKind.Int:
                    SetInt(c.Key, c.Int);
                    break;
                case PrefKind.Float:
                    SetFloat(c.Key, c.Float);
                    break;
                default:
                    SetString(c.Key, c.Text ?? "");
                    break;
            }
        }
    }

    void DeleteAll();

    /// <summary>
    /// The stored value as text: ints in decimal, floats in invariant round-trip form, strings as is.
    /// </summary>
    bool TryGetText(string key, out string text);

    IReadOnlyCollection<string> Keys { get; }

    /// <summary>The stored value with its kind. A store that keeps no kinds gives every value as a string.</summary>
    bool TryGetValue(string key, out PrefChange value)
    {
        var found = TryGetText(key, out var text);
        value = found ? PrefChange.OfString(key, text) : default;
        return found;
    }

    /// <summary>
    /// A digest of every key, kind and value: equal for equal contents, whatever order they were written in. A
    /// recording's playback compares it frame by frame; a store should give it without allocating.
    /// </summary>
    uint ContentHash()
    {
        var hash = 0u;
        foreach (var key in Keys)
            if (TryGetValue(key, out var value)) hash += PrefChange.Hash(value);
        return hash;
    }

    /// <summary>
    /// Why changes are not being saved, in words for the player ("progress cannot be saved: ..."), or
    /// null while they are.
    /// </summary>
    string? SaveProblem => null;

    /// <summary>Something about how this start went that the player should be told once (a reset save), or null.</summary>
    string? StartNotice => null;

    /// <summary>Tries again the writes the storage refused for now (a lock, a full disk). Called once a frame.</summary>
    void RetryPending()
    {
    }
}

public enum PrefKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One value of a <see cref="IPrefsStore.SetTogether"/> batch.</summary>
public readonly record struct PrefChange(string Key, PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefChange OfInt(string key, int value) => new(key, PrefKind.Int, value, 0f, null);

    public static PrefChange OfFloat(string key, float value) => new(key, PrefKind.Float, 0, value, null);

    public static PrefChange OfString(string key, string value) => new(key, PrefKind.String, 0, 0f, value);

    /// <summary>FNV-1a over the key, the kind and the value; <see cref="IPrefsStore.ContentHash"/> adds these up.</summary>
    public static uint Hash(in PrefChange c)
    {
        var h = 2166136261u;
        foreach (var ch in c.Key) h = (h ^ ch) * 16777619u;
        h = (h ^ (uint)c.Kind) * 16777619u;
        switch (c.Kind)
        {
            case PrefKind.Int:
                h = (h ^ (uint)c.Int) * 16777619u;
                break;
            case PrefKind.Float:
                h = (h ^ BitConverter.SingleToUInt32Bits(c.Float)) * 16777619u;
                break;
            default:
                foreach (var ch in c.Text ?? "") h = (h ^ ch) * 16777619u;
                break;
        }
        return h;
    }
}
