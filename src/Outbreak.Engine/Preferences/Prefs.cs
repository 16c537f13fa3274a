using Outbreak.Engine.Core;

namespace Outbreak.Engine.Preferences;

/// <summary>The running world's preferences store, for game code.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up on every call, so a change of world takes effect at the next get or set.
    /// </summary>
    private static IPrefsStore S => World.Current.Prefs;

    public static bool HasKey(string key) => S.HasKey(key);

    /// <summary>
    /// A stored float 3.0 reads as 3; 3.5 gives the fallback.
    /// </summary>
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);

    public static float GetFloat(string key, float fallback = 0f) => S.GetFloat(key, fallback);

    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);

    /// <summary>The stored value as text, whatever its kind (see <see cref="IPrefsStore.TryGetText"/>).</summary>
    public static bool TryGetText(string key, out string text) => S.TryGetText(key, out text);

    public static void SetInt(string key, int value) => S.SetInt(key, value);

    public static void SetFloat(string key, float value) => S.SetFloat(key, value);

    public static void SetString(string key, string value) => S.SetString(key, value);

    public static void DeleteKey(string key) => S.DeleteKey(key);

    /// <summary>Saves all of the changes or none (one transaction).</summary>
    public static void SetTogether(IReadOnlyList<PrefChange> changes) => S.SetTogether(changes);
}
