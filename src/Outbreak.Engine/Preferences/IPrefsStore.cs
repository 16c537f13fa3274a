namespace Outbreak.Engine.Preferences;

/// <summary>
/// Persistent key-value preferences (int, float, string). Gets never fail: a missing key, or one
/// stored with another kind, gives the fallback. Sets are saved before they return.
/// </summary>
public interface IPrefsStore
{
    bool HasKey(string key);

    /// <summary>Stored int, or the fallback when missing or not an int.</summary>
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
}
