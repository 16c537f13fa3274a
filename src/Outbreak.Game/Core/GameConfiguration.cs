using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Preferences;
using Outbreak.Game.Desktop;
using Outbreak.Game.Options;


namespace Outbreak.Game.Core;

/// <summary>
/// The game's layer over the preferences store: key names, first-run defaults, typed reads and writes with
/// fixed fall-backs, the clamped add for currencies, and the button click. The first instance is kept for
/// the whole run; copies that arrive with a reloaded scene remove themselves. The player's progress (balances,
/// level, weapons) is also offered typed, as <see cref="PlayerState"/>, over these same reads and writes.
/// </summary>
public sealed class GameConfiguration : Component
{
    public static GameConfiguration? instance
    {
        get => S.Instance;
        set => S.Instance = value;
    }

    public const string gameSoundKey = "sound";
    public const string gameMusicKey = "music";
    public const string gameCashKey = "dollars";
    public const string gameGoldKey = "goldBar";
    public const string gameEnergyKey = "energy";
    public const string gamePlayerLevelKey = "playerLevel";
    public const string gamePlayerXPKey = "playerXP";
    public const string gameSelectedWeapon = "selectedWeapon";
    public const string heliMission = "heali";
    public const string sceneLoadFromSlot = "saveSlot";
    public const string gamePlayerNameKey = "playerName";
    public const string userProfileIcon = "profileIcon";
    private const string defaultValueKey = "default";

    /// <summary>Fire mode: "YES" fires by hand, "NO" fires automatically.</summary>
    public const string ManualShootKey = "isManualShoot";

    /// <summary>Mouse-look sensitivity, a float; absent reads as <see cref="DefaultSensitivity"/>.</summary>
    public const string sensitivityKey = "sensitivity";

    public const float DefaultSensitivity = 1f;
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 3f;

    /// <summary>The scene object whose audio source plays the click.</summary>
    public const string ButtonClickObjectName = "ButtonClick";

    private sealed class Shared
    {
        public GameConfiguration? Instance;
        public Action<float>? SensitivityChanged;
    }

    private static Shared S => World.Service<Shared>();

    /// <summary>A settings panel stored a new look sensitivity (the value as stored).</summary>
    public static event Action<float>? SensitivityChanged
    {
        add => S.SensitivityChanged += value;
        remove => S.SensitivityChanged -= value;
    }

    protected override void OnCreate()
    {
        if (!instance.IsAlive())
        {
            instance = this;
            SceneObject.DontDestroyOnLoad(SceneObject);
            // The player's options, the window's keys and its place follow the kept configuration for the whole run.
            SceneObject.AddComponent<OptionsApplier>();
            SceneObject.AddComponent<WindowKeeper>();
            SceneObject.AddComponent<ScreenshotKey>();
            SceneObject.AddComponent<BugReportKey>();
        }
        else if (!ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
        }
        CheckForDefaultValues();
    }

    protected override void OnStart()
    {
        if (!ReferenceEquals(instance, this)) return;
        // Every launch starts at level 1 with 5 XP; the top bar builds progress from there.
        SetIntegerGameKeyValue(gamePlayerXPKey, 5);
        SetIntegerGameKeyValue(gamePlayerLevelKey, 1);
    }

    private static void CheckForDefaultValues()
    {
        if (GetIntegerGameKeyValue(defaultValueKey) != 0) return;
        SetIntegerGameKeyValue(defaultValueKey, 1);
        AssignDefaultValues();
    }

    // Only into absent keys: a marker that cannot be read must not turn a played profile into a new one.
    private static void AssignDefaultValues()
    {
        DefaultInteger(gamePlayerLevelKey, 1);
        DefaultInteger(gameGoldKey, 5);
        DefaultInteger(gameMusicKey, 0);
        DefaultInteger(gameSoundKey, 0);
        DefaultInteger(gameCashKey, 300);
        DefaultInteger(gamePlayerXPKey, 0);
        DefaultInteger(gameSelectedWeapon, 2);
        if (!HasKey(ManualShootKey)) SetStringGameKeyValue(ManualShootKey, "YES");
    }

    private static void DefaultInteger(string keyName, int value)
    {
        if (!HasKey(keyName)) SetIntegerGameKeyValue(keyName, value);
    }

    public static int GetIntegerGameKeyValue(string keyname) => Prefs.GetInt(keyname, 0);

    // A key of the player's state tells its listeners (PlayerState) when the write really changes it.
    public static void SetIntegerGameKeyValue(string keyName, int value)
    {
        if (PlayerState.Watching(keyName) is not { } watched)
        {
            Prefs.SetInt(keyName, value);
            return;
        }
        var before = GetIntegerGameKeyValue(keyName);
        Prefs.SetInt(keyName, value);
        watched.Announce(before);
    }

    /// <summary>Adds a signed amount to a counter, never below 0 and never wrapping past the largest integer.</summary>
    public static void SetVariableIntegerGameKeyValue(string keyName, int value) =>
        SetIntegerGameKeyValue(keyName, Math.Max(0, SaturatingAdd(GetIntegerGameKeyValue(keyName), value)));

    /// <summary>32-bit sum that sticks at the ends instead of wrapping.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static string GetStringGameKeyValue(string keyName) => Prefs.GetString(keyName, "null");

    public static void SetStringGameKeyValue(string keyName, string value)
    {
        var watched = PlayerState.Watching(keyName);
        var before = watched?.Value ?? 0;
        Prefs.SetString(keyName, value);
        watched?.Announce(before);
    }

    public static float GetFloatGameKeyValue(string keyName) => Prefs.GetFloat(keyName, 0f);

    public static void SetFloatGameKeyValue(string keyName, float value)
    {
        var watched = PlayerState.Watching(keyName);
        var before = watched?.Value ?? 0;
        Prefs.SetFloat(keyName, value);
        watched?.Announce(before);
    }

    public static bool HasKey(string keyName) => Prefs.HasKey(keyName);

    /// <summary>The stored look sensitivity, kept in range; a missing or broken value reads as the default.</summary>
    public static float GetSensitivity()
    {
        if (!HasKey(sensitivityKey)) return DefaultSensitivity;
        var v = GetFloatGameKeyValue(sensitivityKey);
        return float.IsFinite(v) ? Math.Clamp(v, MinSensitivity, MaxSensitivity) : DefaultSensitivity;
    }

    /// <summary>Stores a look sensitivity, clamped to range; NaN and infinities are ignored.</summary>
    public static void SetSensitivity(float value)
    {
        if (!float.IsFinite(value)) return;
        var stored = Math.Clamp(value, MinSensitivity, MaxSensitivity);
        SetFloatGameKeyValue(sensitivityKey, stored);
        S.SensitivityChanged?.Invoke(stored);
    }

    public static void SetGameObjectStatus(SceneObject obj, bool val) => obj.SetActive(val);

    public static void PlayButtonSound()
    {
        if (GetIntegerGameKeyValue(gameSoundKey) != 0) return;
        var click = SceneObject.Find(ButtonClickObjectName);
        click?.GetComponent<AudioSource>()?.Play();
    }
}
