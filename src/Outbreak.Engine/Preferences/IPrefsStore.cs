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

    void DeleteAll();

    /// <summary>
    /// The stored value as text: ints in decimal, floats in invariant round-trip form, strings as is.
    /// </summary>
    bool TryGetText(string key, out string text);

    IReadOnlyCollection<string> Keys { get; }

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
