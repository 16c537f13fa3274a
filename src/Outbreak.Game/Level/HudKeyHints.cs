using System.Numerics;
using Outbreak.FirstPerson;
using static Outbreak.Game.Ui.SceneKit;

namespace Outbreak.Game.Level;

/// <summary>
/// On the desktop the HUD's on-screen fire and pause buttons give way to key hints in their places (the
/// fire hint shows while the fire button would), unless the player chose touch buttons. A hidden button
/// keeps its state, so the fire mode still switches it on and off; it only stops showing and taking the
/// pointer. The keys shown follow the player's bindings.
/// </summary>
public sealed class HudKeyHints : Component
{
    private static readonly Color Plate = Color.FromHex("#05080AB8");

    public Button? pauseButton;
    public Button? shootButton;
    public SceneObject? pauseHint;
    public SceneObject? fireHint;
    public Label? pauseKey;
    public Label? fireKey;

    private bool touch;
    private bool dirty = true;

    /// <summary>Builds the two hints over the buttons' places on the HUD and the component that swaps them.</summary>
    public static HudKeyHints Build(RectTransform hud, Button pause, Button shoot)
    {
        var hints = hud.SceneObject.AddComponent<HudKeyHints>();
        hints.pauseButton = pause;
        hints.shootButton = shoot;
        hints.pauseHint = Hint(hud, "hint_Pause", pause.RectTransform!, new Vector2(100, 100), "PAUSE", out hints.pauseKey, 24);
        hints.fireHint = Hint(hud, "hint_Fire", shoot.RectTransform!, new Vector2(200, 128), "FIRE", out hints.fireKey, 30);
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
        Decor(rt.AddImage(Plate), MathF.Min(rt.SizeDelta.X, rt.SizeDelta.Y) * 0.25f);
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
        if (key == GameOptions.HudControlsKey || key.StartsWith(GameOptions.BindingKeyPrefix, StringComparison.Ordinal)) dirty = true;
    }

    protected override void OnLateUpdate()
    {
        if (dirty)
        {
            dirty = false;
            touch = GameOptions.TouchControls;
            var bindings = GameOptions.Bindings();
            if (pauseKey is not null) pauseKey.Text = KeyOf(bindings, FPAction.Pause);
            if (fireKey is not null) fireKey.Text = KeyOf(bindings, FPAction.Fire);
            Show(pauseButton, touch);
            Show(shootButton, touch);
        }
        Follow(pauseHint, pauseButton);
        Follow(fireHint, shootButton);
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
