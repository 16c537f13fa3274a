using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Options;
using static Outbreak.Game.Style.Theme;
using static Outbreak.Game.Ui.SceneKit;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// The HUD's keys and buttons. Every key badge names the player's current key for its action, or the pad's
/// button once the pad was the last thing used. On the desktop the on-screen fire and pause buttons give way
/// to key hints in their places (the fire hint shows while the fire button would), unless the player chose
/// touch buttons: then the player's pointer stays free in play and is a finger, and those buttons take it. A
/// hidden button keeps its state, so the fire mode still switches it on and off; it only stops showing and
/// taking the pointer. The HUD's buttons are for the pointer only: keys and the pad have their own actions.
/// </summary>
public sealed class HudKeyHints : Component
{
    /// <summary>The widest a fire-mode pill's badge grows: the chest button's badge sits just left of it.</summary>
    public const float PillBadgeRoom = 140f;

    public Button? pauseButton;
    public Button? shootButton;
    public SceneObject? pauseHint;
    public SceneObject? fireHint;

    /// <summary>Every key badge of the HUD, the two hints' among them.</summary>
    public KeyBadge?[] badges = [];

    /// <summary>The player's input, told whether the pointer is a finger.</summary>
    public FPInput? input;

    private bool touch;
    private bool padShown;
    private GamepadFamily familyShown;
    private Canvas? canvas;
    private float scaleShown = -1f;
    private float textShown = -1f;
    private bool dirty = true;

    /// <summary>
    /// Builds the two hints over the pause and fire buttons, the badges of the HUD's other keys and the component
    /// that keeps them; <paramref name="more"/> are badges built elsewhere on the HUD (the use prompt's).
    /// </summary>
    public static HudKeyHints Build(LevelHudRefs hud, FPInput? input, params KeyBadge?[] more)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var h = hud.Hud.RectTransform!;
        var hints = h.SceneObject.AddComponent<HudKeyHints>();
        hints.pauseButton = hud.PauseButton;
        hints.shootButton = hud.Fire.Shoot;
        hints.input = input;
        hints.pauseHint = Hint(h, "hint_Pause", hud.PauseButton.RectTransform!, new Vector2(100, 100), "PAUSE", out var pauseKey, 24);
        hints.fireHint = Hint(h, "hint_Fire", hud.Fire.Shoot.RectTransform!, new Vector2(200, 128), "FIRE", out var fireKey, 30);
        List<KeyBadge?> badges =
        [
            KeyBadge.For(pauseKey, FPAction.Pause),
            KeyBadge.For(fireKey, FPAction.Fire),
            KeyBadge.For(hud.Action.Key, FPAction.Use, "useKey"),
            KeyBadge.For(hud.Chest.Key, FPAction.Use, "chestKey", keepRightEdge: true),
        ];
        // The fire-mode pills' badges sit outside their left ends, so they grow away from the pills, short of the
        // chest button's badge.
        foreach (var pill in new[] { hud.Fire.AutoOn, hud.Fire.AutoOff })
            if (pill.Transform.Find("KeyHint")?.Find("Text")?.SceneObject.GetComponent<Label>() is { } key)
            {
                var badge = KeyBadge.For(key, FPAction.FireMode, pill.Name + "Key", keepRightEdge: true);
                badge.maxWidth = PillBadgeRoom;
                badges.Add(badge);
            }
        badges.AddRange(more);
        hints.badges = [.. badges];
        foreach (var button in new Selectable[] { hud.PauseButton, hud.Fire.Shoot, hud.Fire.AutoOn, hud.Fire.AutoOff, hud.Action.Button, hud.Chest.Button })
            button.Navigable = false;
        return hints;
    }

    private static SceneObject Hint(RectTransform hud, string name, RectTransform over, Vector2 size, string caption, out Label key, float captionSize)
    {
        var rt = UiFactory.CreateChild(hud, name);
        rt.AnchorMin = over.AnchorMin;
        rt.AnchorMax = over.AnchorMax;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // Centred where the button is, and never larger than it.
        var centre = over.AnchoredPosition + (new Vector2(0.5f, 0.5f) - over.Pivot) * over.SizeDelta;
        rt.AnchoredPosition = centre;
        rt.SizeDelta = Vector2.Min(size, over.SizeDelta);
        Decor(rt.AddImage(Palette.Plate), MathF.Min(rt.SizeDelta.X, rt.SizeDelta.Y) * 0.25f);
        var cap = UiFactory.CreateChild(rt, "KeyCap").Place(AnchorPreset.TopCenter, 0, rt.SizeDelta.Y * 0.1f, rt.SizeDelta.X * 0.8f, rt.SizeDelta.Y * 0.5f);
        Decor(cap.AddImage(Palette.Ink), 10);
        key = UiFactory.CreateChild(cap, "Key").SetAnchorsStretch(4, 2, 4, 4).AddLabel("", rt.SizeDelta.Y * 0.3f, TextAlign.MiddleCenter, Palette.Dark);
        key.Bold = true;
        key.Wrap = false;
        // A little wider than the plate, so "PAUSE" keeps the smallest readable size in a small window.
        var text = UiFactory.CreateChild(rt, "Caption").Place(AnchorPreset.BottomCenter, 0, -rt.SizeDelta.Y * 0.06f, rt.SizeDelta.X + 12f, rt.SizeDelta.Y * 0.34f)
            .AddLabel(caption, captionSize, TextAlign.MiddleCenter, Palette.Ink);
        text.Bold = true;
        text.Wrap = false;
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }

    protected override void OnCreate() => GameOptions.Changed += OnChanged;

    protected override void OnDestroy() => GameOptions.Changed -= OnChanged;

    private void OnChanged(string key)
    {
        if (key == GameOptions.HudControlsKey || key.StartsWith(GameOptions.BindingKeyPrefix, StringComparison.Ordinal)
            || key.StartsWith(GameOptions.PadBindingKeyPrefix, StringComparison.Ordinal)) dirty = true;
    }

    protected override void OnLateUpdate()
    {
        var pad = World.Input.LastDevice == InputDevice.Gamepad;
        var family = GamepadFamilies.FromName(World.Input.GamepadName);
        // The badges are sized for the size their names are drawn at, which follows the window and the text size.
        canvas ??= GetComponentInParent<Canvas>();
        var scale = canvas?.ScaleFactor ?? 1f;
        var text = World.GetSystem<UiSystem>()?.TextScale ?? 1f;
        var refit = scale != scaleShown || text != textShown;
        if (dirty || refit || pad != padShown || family != familyShown)
        {
            dirty = false;
            scaleShown = scale;
            textShown = text;
            padShown = pad;
            familyShown = family;
            touch = GameOptions.TouchControls;
            if (input.IsAlive()) input!.TouchControls = touch;
            ShowKeys(GameOptions.Bindings(), pad, family, refit);
            Show(pauseButton, touch);
            Show(shootButton, touch);
        }
        Follow(pauseHint, pauseButton);
        Follow(fireHint, shootButton);
    }

    private void ShowKeys(FPBindings bindings, bool pad, GamepadFamily family, bool refit)
    {
        foreach (var badge in badges)
        {
            if (!badge.IsAlive()) continue;
            var action = badge!.action;
            badge.Show(pad && bindings.GetPad(action) is { IsNone: false } button ? button.NameFor(family) : KeyOf(bindings, action), refit);
        }
    }

    private void Follow(SceneObject? hint, Button? button)
    {
        if (hint is null || button is null) return;
        var want = !touch && button.SceneObject.ActiveSelf;
        if (hint.ActiveSelf != want) hint.SetActive(want);
    }

    private static string KeyOf(FPBindings b, FPAction action)
    {
        var main = b.Get(action, 0);
        return (main.IsNone ? b.Get(action, 1) : main).DisplayName;
    }

    private static void Show(Button? button, bool shown)
    {
        if (button is null) return;
        var group = button.GetComponent<CanvasGroup>() ?? button.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = shown ? 1f : 0f;
        group.BlocksRaycasts = shown;
        group.Interactable = shown;
    }
}
