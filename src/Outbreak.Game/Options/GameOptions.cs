using System.Globalization;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Preferences;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Options;

/// <summary>
/// The player's options beyond the music and sound switches, each under a key of its own in the
/// preferences store, read with a default when absent. A stored value that is not one the game knows is
/// reported once and read as the default; it stays stored as it was. Every change is stored at once and
/// announced through <see cref="Changed"/>, so whatever shows it follows.
/// </summary>
public static class GameOptions
{
    public const string WindowModeKey = "opt_windowMode";
    public const string ResolutionKey = "opt_resolution";
    public const string VSyncKey = "opt_vsync";
    public const string FrameCapKey = "opt_frameCap";
    public const string RenderScaleKey = "opt_renderScale";
    public const string WindowPlaceKey = "opt_windowPlace";
    public const string FieldOfViewKey = "opt_fieldOfView";
    public const string InvertYKey = "opt_invertY";
    public const string MasterVolumeKey = "opt_volumeMaster";
    public const string MusicVolumeKey = "opt_volumeMusic";
    public const string EffectsVolumeKey = "opt_volumeEffects";
    public const string TextSizeKey = "opt_textSize";
    public const string CrosshairColorKey = "opt_crosshairColor";
    public const string CrosshairSizeKey = "opt_crosshairSize";
    public const string HudControlsKey = "opt_hudControls";
    public const string DifficultyKey = "opt_difficulty";
    public const string ColorBlindKey = "opt_colorBlind";
    public const string CameraShakeKey = "opt_cameraShake";
    public const string RumbleKey = "opt_rumble";

    /// <summary>Followed by the action's name: its main and second binding, "W,Up".</summary>
    public const string BindingKeyPrefix = "opt_key_";

    /// <summary>Followed by the action's name: its pad button or trigger, "South", "RightTrigger", "" for none.</summary>
    public const string PadBindingKeyPrefix = "opt_pad_";

    public const float DefaultFieldOfView = 65f;
    public const float MinFieldOfView = 55f;
    public const float MaxFieldOfView = 100f;
    public const int DefaultFrameCap = 60;
    public const float MinCrosshairSize = 0.5f;
    public const float MaxCrosshairSize = 2f;

    /// <summary>Frame caps offered with vsync off; 0 is none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 240, 0];

    /// <summary>3D view scales offered, in percent of the window; 0 lets the game choose (less under a software renderer).</summary>
    public static readonly int[] RenderScales = [0, 100, 75, 50];

    /// <summary>Window sizes offered (those that fit the monitor).</summary>
    public static readonly (int Width, int Height)[] Resolutions =
        [(640, 360), (960, 540), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    public static readonly float[] TextSizes = [0.9f, 1f, 1.15f, 1.3f];

    public static readonly (string Name, Color Color)[] CrosshairColors =
    [
        ("White", new Color(1f, 1f, 1f, 0.9f)),
        ("Green", Palette.Toxic),
        ("Yellow", Color.FromHex("#FFD23A")),
        ("Cyan", Color.FromHex("#4BE3F0")),
        ("Pink", Color.FromHex("#FF6FD8")),
        ("Red", Color.FromHex("#FF4036")),
    ];

    // Per world: listeners and the bad values already reported go with the run that had them.
    private sealed class Shared
    {
        public readonly HashSet<string> Reported = [];
        public Action<string>? Changed;
    }

    private static HashSet<string> Reported => World.Service<Shared>().Reported;

    /// <summary>An option was stored; the key says which (for bindings, <see cref="BindingKeyPrefix"/>).</summary>
    public static event Action<string>? Changed
    {
        add => World.Service<Shared>().Changed += value;
        remove => World.Service<Shared>().Changed -= value;
    }

    // ---- display ----

    /// <summary>Whether the player ever chose a display option (until then the window stays as it opened).</summary>
    public static bool HasDisplayChoice =>
        Prefs.HasKey(WindowModeKey) || Prefs.HasKey(ResolutionKey) || Prefs.HasKey(VSyncKey) || Prefs.HasKey(FrameCapKey) || Prefs.HasKey(RenderScaleKey);

    /// <summary>The stored display options, with what the window has now for those never chosen.</summary>
    public static DisplaySettings Display(DisplaySettings now)
    {
        var mode = Read(WindowModeKey, now.Mode, static t => t switch
        {
            "windowed" => WindowMode.Windowed,
            "borderless" => WindowMode.Borderless,
            "fullscreen" => WindowMode.Fullscreen,
            _ => (WindowMode?)null,
        });
        var (w, h) = Read(ResolutionKey, (now.Width, now.Height), static t => ParseSize(t));
        var vsync = ReadInt(VSyncKey, now.VSync ? 1 : 0, static v => v is 0 or 1) == 1;
        var cap = ReadInt(FrameCapKey, DefaultFrameCap, static v => Array.IndexOf(FrameCaps, v) >= 0);
        var percent = Read(RenderScaleKey, PercentOf(now.RenderScale), static t => t == "auto" ? 0
            : int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p > 0 && Array.IndexOf(RenderScales, p) >= 0 ? p : (int?)null);
        return new DisplaySettings(mode, w, h, vsync, cap) { RenderScale = percent > 0 ? percent / 100f : null };
    }

    /// <summary>A 3D view scale as the options show it: whole percent, 0 for the game's choice.</summary>
    public static int PercentOf(float? scale) => scale is float s ? (int)MathF.Round(s * 100f) : 0;

    /// <summary>Stores the 3D view's scale in percent (one of <see cref="RenderScales"/>; 0 lets the game choose).</summary>
    public static void SetRenderScale(int percent)
    {
        if (Array.IndexOf(RenderScales, percent) < 0) throw new ArgumentOutOfRangeException(nameof(percent), percent, "not a 3D scale the game offers");
        Store(RenderScaleKey, percent == 0 ? "auto" : percent.ToString(CultureInfo.InvariantCulture));
    }

    public static void SetWindowMode(WindowMode mode) => Store(WindowModeKey, mode.ToString().ToLowerInvariant());

    public static void SetResolution(int width, int height)
    {
        if (width < DisplaySettings.MinWidth || height < DisplaySettings.MinHeight)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is below {DisplaySettings.MinWidth}x{DisplaySettings.MinHeight}");
        Store(ResolutionKey, string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"));
    }

    public static void SetVSync(bool on) => StoreInt(VSyncKey, on ? 1 : 0);

    public static void SetFrameCap(int cap)
    {
        if (Array.IndexOf(FrameCaps, cap) < 0) throw new ArgumentOutOfRangeException(nameof(cap), cap, "not a frame cap the game offers");
        StoreInt(FrameCapKey, cap);
    }

    /// <summary>Where the window was last (its monitor and its corner on it), or null when never stored.</summary>
    public static WindowPlace? WindowPlace
    {
        get
        {
            // The empty place, without even a monitor's name, stands for none and for a value the game cannot read.
            var place = Read(WindowPlaceKey, default(WindowPlace), static t => Options.WindowPlace.Parse(t));
            return place.MonitorName is null ? null : place;
        }
    }

    public static void SetWindowPlace(WindowPlace place) => Store(WindowPlaceKey, place.Format());

    /// <summary>The offered sizes that fit <paramref name="monitor"/>, with <paramref name="current"/> among them.</summary>
    public static List<(int Width, int Height)> ResolutionsFor((int Width, int Height) monitor, (int Width, int Height) current)
    {
        var list = Resolutions.Where(r => monitor.Width <= 0 || (r.Width <= monitor.Width && r.Height <= monitor.Height)).ToList();
        if (current.Width > 0 && !list.Contains(current)) list.Add(current);
        return [.. list.OrderBy(r => r.Width * r.Height).ThenBy(r => r.Width)];
    }

    public static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        if (w < DisplaySettings.MinWidth || h < DisplaySettings.MinHeight || w > 16384 || h > 16384) return null;
        return (w, h);
    }

    // ---- view ----

    public static float FieldOfView => ReadFloat(FieldOfViewKey, DefaultFieldOfView, MinFieldOfView, MaxFieldOfView);

    public static void SetFieldOfView(float degrees) => StoreFloat(FieldOfViewKey, degrees, MinFieldOfView, MaxFieldOfView);

    public static bool InvertY => ReadInt(InvertYKey, 0, static v => v is 0 or 1) == 1;

    public static void SetInvertY(bool on) => StoreInt(InvertYKey, on ? 1 : 0);

    // ---- audio ----

    public static float MasterVolume => ReadFloat(MasterVolumeKey, 1f, 0f, 1f);

    public static float MusicVolume => ReadFloat(MusicVolumeKey, 1f, 0f, 1f);

    public static float EffectsVolume => ReadFloat(EffectsVolumeKey, 1f, 0f, 1f);

    public static void SetMasterVolume(float v) => StoreFloat(MasterVolumeKey, v, 0f, 1f);

    public static void SetMusicVolume(float v) => StoreFloat(MusicVolumeKey, v, 0f, 1f);

    public static void SetEffectsVolume(float v) => StoreFloat(EffectsVolumeKey, v, 0f, 1f);

    // ---- interface ----

    public static float TextSize => ReadFloat(TextSizeKey, 1f, TextSizes[0], TextSizes[^1]);

    public static void SetTextSize(float scale)
    {
        if (!TextSizes.Contains(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "not a text size the game offers");
        StoreFloat(TextSizeKey, scale, TextSizes[0], TextSizes[^1]);
    }

    /// <summary>Index into <see cref="CrosshairColors"/>.</summary>
    public static int CrosshairColor => Read(CrosshairColorKey, 0, static t =>
    {
        var i = Array.FindIndex(CrosshairColors, c => c.Name.Equals(t, StringComparison.OrdinalIgnoreCase));
        return i >= 0 ? i : (int?)null;
    });

    public static void SetCrosshairColor(int index)
    {
        if ((uint)index >= (uint)CrosshairColors.Length) throw new ArgumentOutOfRangeException(nameof(index), index, "no such crosshair colour");
        Store(CrosshairColorKey, CrosshairColors[index].Name.ToLowerInvariant());
    }

    public static float CrosshairSize => ReadFloat(CrosshairSizeKey, 1f, MinCrosshairSize, MaxCrosshairSize);

    public static void SetCrosshairSize(float scale) => StoreFloat(CrosshairSizeKey, scale, MinCrosshairSize, MaxCrosshairSize);

    /// <summary>The HUD shows its fire and pause buttons (for a touch screen or a pointer) instead of key hints.</summary>
    public static bool TouchControls => Read(HudControlsKey, false, static t => t switch
    {
        "keys" => false,
        "touch" => true,
        _ => (bool?)null,
    });

    public static void SetTouchControls(bool on) => Store(HudControlsKey, on ? "touch" : "keys");

    /// <summary>The chemicals and the hit marks are told apart by shape as well as by colour.</summary>
    public static bool ColorBlind => ReadInt(ColorBlindKey, 0, static v => v is 0 or 1) == 1;

    public static void SetColorBlind(bool on) => StoreInt(ColorBlindKey, on ? 1 : 0);

    /// <summary>Blows shake and knock the view; on unless the player turned it off.</summary>
    public static bool CameraShake => ReadInt(CameraShakeKey, 1, static v => v is 0 or 1) == 1;

    public static void SetCameraShake(bool on) => StoreInt(CameraShakeKey, on ? 1 : 0);

    /// <summary>The pad rumbles on blows and shots; on unless the player turned it off.</summary>
    public static bool Rumble => ReadInt(RumbleKey, 1, static v => v is 0 or 1) == 1;

    public static void SetRumble(bool on) => StoreInt(RumbleKey, on ? 1 : 0);

    // ---- game ----

    /// <summary>The difficulty the next level start plays at: "easy", "normal" or "hard"; Normal when never chosen.</summary>
    public static Difficulty Difficulty => Read(DifficultyKey, Difficulty.Normal, static t => Enum.TryParse<Difficulty>(t, ignoreCase: true, out var d)
        && Enum.IsDefined(d) && !int.TryParse(t, out _) ? d : (Difficulty?)null);

    public static void SetDifficulty(Difficulty difficulty)
    {
        if (!Enum.IsDefined(difficulty)) throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, "not a difficulty the game offers");
        Store(DifficultyKey, difficulty.ToString().ToLowerInvariant());
    }

    // ---- keys ----

    /// <summary>
    /// The player's bindings: each stored action as stored, the others as shipped. A stored key that is
    /// unknown, kept for the game or already taken by an earlier action is reported and left out.
    /// </summary>
    public static FPBindings Bindings()
    {
        var defaults = FPBindings.Default();
        var wanted = new InputBinding[Enum.GetValues<FPAction>().Length, FPBindings.Slots];
        var fromStore = new bool[wanted.GetLength(0)];
        foreach (var action in Enum.GetValues<FPAction>())
        {
            for (var slot = 0; slot < FPBindings.Slots; slot++) wanted[(int)action, slot] = defaults.Get(action, slot);
            var key = BindingKeyPrefix + action;
            if (!Prefs.HasKey(key)) continue;
            var parts = Prefs.GetString(key, "").Split(',');
            if (parts.Length != FPBindings.Slots || !InputBinding.TryParse(parts[0], out var main) || !InputBinding.TryParse(parts[1], out var second))
            {
                Report(key);
                continue;
            }
            wanted[(int)action, 0] = FPBindings.IsLocked(action, 0) ? defaults.Get(action, 0) : main;
            wanted[(int)action, 1] = second;
            fromStore[(int)action] = true;
        }

        // Stored choices first, so a shipped key the player moved elsewhere gives way to it.
        var result = Empty();
        foreach (var stored in new[] { true, false })
            foreach (var action in Enum.GetValues<FPAction>())
            {
                if (fromStore[(int)action] != stored) continue;
                for (var slot = 0; slot < FPBindings.Slots; slot++)
                {
                    var b = wanted[(int)action, slot];
                    if (b.IsNone || FPBindings.IsLocked(action, slot)) continue;
                    if (!result.TrySet(action, slot, b, out var why) && stored)
                        Log.Info($"options: {FPBindings.Describe(action)} leaves out {b.DisplayName}: {why}");
                }
            }
        ReadPads(defaults, result);
        return result;
    }

    // The pad's buttons as the keys: a stored one that is not a pad control is reported and the shipped one used,
    // and stored choices come first, so a shipped button the player moved elsewhere gives way to it.
    private static void ReadPads(FPBindings defaults, FPBindings result)
    {
        var actions = Enum.GetValues<FPAction>().Where(a => FPBindings.HasPad(a) && !FPBindings.IsPadLocked(a)).ToArray();
        var wanted = new Dictionary<FPAction, (PadBinding Pad, bool Stored)>();
        foreach (var action in actions)
        {
            var key = PadBindingKeyPrefix + action;
            // A value stored as something other than text reads as either fallback, so two differ.
            var text = Prefs.GetString(key, "?");
            if (Prefs.HasKey(key) && text == Prefs.GetString(key, "!") && PadBinding.TryParse(text, out var pad)) wanted[action] = (pad, true);
            else
            {
                if (Prefs.HasKey(key)) Report(key);
                wanted[action] = (defaults.GetPad(action), false);
            }
        }
        foreach (var stored in new[] { true, false })
            foreach (var action in actions)
            {
                var (pad, fromStore) = wanted[action];
                if (fromStore != stored || pad.IsNone) continue;
                if (!result.TrySetPad(action, pad, out var why) && stored)
                    Log.Info($"options: {FPBindings.Describe(action)} leaves out {pad.XboxName}: {why}");
            }
    }

    /// <summary>Binds an action's pad button; Start or a taken button is refused with the reason (named as <paramref name="family"/>'s pad does) and nothing is stored.</summary>
    public static bool TrySetPadBinding(FPAction action, PadBinding binding, GamepadFamily family, out string? refusal)
    {
        var current = Bindings();
        if (!current.TrySetPad(action, binding, out refusal, family)) return false;
        Store(PadBindingKeyPrefix + action, current.GetPad(action).ToString(), PadBindingKeyPrefix);
        return true;
    }

    /// <summary>Binds one slot; a reserved or taken key is refused with the reason and nothing is stored.</summary>
    public static bool TrySetBinding(FPAction action, int slot, InputBinding binding, out string? refusal)
    {
        var current = Bindings();
        if (!current.TrySet(action, slot, binding, out refusal)) return false;
        Store(BindingKeyPrefix + action, current.Get(action, 0) + "," + current.Get(action, 1), BindingKeyPrefix);
        return true;
    }

    /// <summary>Every action back on the shipped keys and pad buttons.</summary>
    public static void ResetBindings()
    {
        foreach (var action in Enum.GetValues<FPAction>())
        {
            Prefs.DeleteKey(BindingKeyPrefix + action);
            Prefs.DeleteKey(PadBindingKeyPrefix + action);
        }
        Raise(BindingKeyPrefix);
    }

    private static FPBindings Empty()
    {
        var b = FPBindings.Default();
        foreach (var action in Enum.GetValues<FPAction>())
            for (var slot = 0; slot < FPBindings.Slots; slot++)
                if (!FPBindings.IsLocked(action, slot)) b.TrySet(action, slot, InputBinding.None, out _);
        foreach (var action in Enum.GetValues<FPAction>())
            if (FPBindings.HasPad(action) && !FPBindings.IsPadLocked(action)) b.TrySetPad(action, PadBinding.None, out _);
        return b;
    }

    // ---- reading and storing ----

    private static T Read<T>(string key, T fallback, Func<string, T?> parse) where T : struct
    {
        if (!Prefs.HasKey(key)) return fallback;
        // A number stored where a word belongs reads as "", which no option takes.
        if (parse(Prefs.GetString(key, "").Trim().ToLowerInvariant()) is T value) return value;
        Report(key);
        return fallback;
    }

    private static int ReadInt(string key, int fallback, Func<int, bool> valid)
    {
        if (!Prefs.HasKey(key)) return fallback;
        // Anything but a whole number (a word, NaN, 1.5) reads as the fallback given, so two differ.
        var v = Prefs.GetInt(key, 0);
        if (v == Prefs.GetInt(key, 1) && valid(v)) return v;
        Report(key);
        return fallback;
    }

    private static float ReadFloat(string key, float fallback, float min, float max)
    {
        if (!Prefs.HasKey(key)) return fallback;
        var v = Prefs.GetFloat(key, 0f);
        if (v == Prefs.GetFloat(key, 1f) && float.IsFinite(v) && v >= min && v <= max) return v;
        Report(key);
        return fallback;
    }

    // The stored value is shown as a short, escaped prefix: it may be anything, of any length.
    private static void Report(string key)
    {
        lock (Reported)
            if (!Reported.Add(key)) return;
        var shown = Prefs.TryGetText(key, out var text) ? ScriptText.Quote(text) : "nothing";
        Log.Info($"options: {key} holds {shown}, which is not a value the game knows; the default is used");
    }

    private static void Store(string key, string value, string? announce = null)
    {
        Prefs.SetString(key, value);
        lock (Reported) Reported.Remove(key);
        Raise(announce ?? key);
    }

    private static void StoreInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        lock (Reported) Reported.Remove(key);
        Raise(key);
    }

    private static void StoreFloat(string key, float value, float min, float max)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "must be a finite number");
        Prefs.SetFloat(key, Math.Clamp(value, min, max));
        lock (Reported) Reported.Remove(key);
        Raise(key);
    }

    // A failing listener must not keep the others from hearing of the change.
    private static void Raise(string key)
    {
        if (World.Service<Shared>().Changed is not { } listeners) return;
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
        {
            try
            {
                listener(key);
            }
            catch (Exception e)
            {
                Log.Error("options listener failed for " + key + ": " + e.Message);
            }
        }
    }
}
