using System.Globalization;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Timing;
using Outbreak.Engine.UI;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Desktop;

/// <summary>
/// F12 saves a picture of the window into the screenshots folder of the data folder, named for the date and time
/// (never over another), and says where in a short notice at the bottom left, over the menu or the level; a
/// picture that cannot be saved says so there and in the log. The notice goes by real time, so a pause does not
/// hold it. It sits on the kept configuration object, so it lasts the run.
/// </summary>
public sealed class ScreenshotKey : Component
{
    public const string NoticeName = "txt_ScreenshotNotice";
    public const float ShowSeconds = 3f;
    private const float FadeSeconds = 0.4f;

    /// <summary>Over the game's screens and HUD, under the ads and the consent form.</summary>
    public const int SortOrder = 29000;

    // Room beside the text: the accent on the left, the margin on the right.
    private const float TextLeft = 36f;
    private const float TextRight = 24f;
    private const float MostWidth = 1300f;

    private Canvas? canvas;
    private RectTransform? plate;
    private CanvasGroup? group;
    private Label? text;
    private Image? edge;
    private float shown = -1f;

    /// <summary>What the notice says now, or null when it is not up.</summary>
    public string? Notice => shown >= 0f ? text?.Text : null;

    // Built before it is needed, so its canvas knows its scale when the first notice is measured.
    protected override void OnStart() => Build();

    protected override void OnUpdate()
    {
        if (World.Input.WasKeyPressed(Key.F12)) Take();
        if (shown < 0f) return;
        shown += Time.UnscaledDeltaTime;
        if (group is not null) group.Alpha = Math.Clamp((ShowSeconds - shown) / FadeSeconds, 0f, 1f);
        if (shown < ShowSeconds) return;
        shown = -1f;
        group?.SceneObject.SetActive(false);
    }

    private void Take()
    {
        if (World.Headless)
        {
            Log.Info("screenshot: a headless run draws nothing, so there is nothing to capture");
            return;
        }
        if (World.Services.Find<ScreenCapture>() is not { } capture)
        {
            Log.Info("screenshot: this run keeps no screenshots");
            return;
        }
        capture.Request(DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture), OnSaved);
    }

    private void OnSaved(ScreenCapture.Result result)
    {
        var shownPath = "screenshots/" + Path.GetFileName(result.Path);
        switch (result.Outcome)
        {
            case ScreenCapture.Outcome.Saved:
                Log.Info($"screenshot saved to {result.Path}");
                Say("Screenshot saved: " + shownPath, Palette.Toxic);
                break;
            case ScreenCapture.Outcome.FolderRefused:
                Log.Error($"screenshot {result.Path} not saved: the folder cannot be written: {result.Detail}");
                Say("Screenshot not saved: the screenshots folder cannot be written", Palette.AlertLight);
                break;
            default:
                Log.Error($"screenshot {result.Path} not saved: {result.Detail}");
                Say("Screenshot not saved: the window could not be captured", Palette.AlertLight);
                break;
        }
    }

    /// <summary>Shows <paramref name="message"/> in the notice, with <paramref name="accent"/> at its edge (the bug report says its outcome here too).</summary>
    internal void Say(string message, Color accent)
    {
        if (group is null) Build();
        text!.Text = message;
        // As wide as the words as drawn (the player's text size, never under the readable least), so it covers no more than it must.
        if (World.GetSystem<UiSystem>() is { } ui && canvas is { ScaleFactor: > 0f } c)
        {
            var pixels = MathF.Max(text.FontSize * c.ScaleFactor * ui.TextScale, ui.MinTextPixels);
            var width = ui.Measurer.Measure(message, pixels, text.Bold).X / c.ScaleFactor + TextLeft + TextRight + 8f;
            plate!.SizeDelta = new System.Numerics.Vector2(Math.Min(MostWidth, width), plate.SizeDelta.Y);
        }
        edge!.Color = accent;
        group!.Alpha = 1f;
        group.SceneObject.SetActive(true);
        shown = 0f;
    }

    private void Build()
    {
        canvas = UiFactory.CreateCanvas("ScreenshotNotice", SortOrder, Transform);
        // Bottom left, over the ammo in the level and under the big buttons in the menu: where neither has anything.
        plate = canvas.CreateChild("Plate").Place(AnchorPreset.BottomLeft, 30, -196, MostWidth, 64);
        group = plate.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        Plain(plate.AddImage(Palette.Edge), 24);
        Plain(UiFactory.CreateChild(plate, "Body").SetAnchorsStretch(3, 3, 3, 3).AddImage(Palette.Body.WithAlpha(1f)), 22);
        edge = Plain(UiFactory.CreateChild(plate, "Accent").Place(AnchorPreset.StretchLeft, 14, 0, 6, -30).AddImage(Palette.Toxic), 3);
        text = UiFactory.CreateChild(plate, NoticeName).SetAnchorsStretch(TextLeft, 4, TextRight, 4).AddLabel("", 26, TextAlign.MiddleLeft, Palette.Ink);
        text.Wrap = false;
        plate.SceneObject.SetActive(false);
    }

    private static Image Plain(Image image, float radius)
    {
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }
}
