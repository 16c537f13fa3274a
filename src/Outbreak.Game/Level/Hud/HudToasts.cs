using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.Timing;
using Outbreak.Engine.UI;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// Short notices stacked down the left of the HUD, the newest on top: each slides in, stays a few seconds of
/// game time (a pause holds it) and fades out; a new one past the last slot pushes the oldest out. The slots
/// are built once and reused.
/// </summary>
public sealed class HudToasts : Component
{
    public const float ShowSeconds = 3.6f;
    private const float InSeconds = 0.2f;
    private const float OutSeconds = 0.45f;
    private const float SlideIn = 40f;

    public RectTransform?[] slots = [];
    public Label?[] texts = [];
    public Image?[] icons = [];
    public Image?[] accents = [];
    public CanvasGroup?[] groups = [];

    /// <summary>Heights of a notice of one line and of two, the gap between notices and the room for text, reference units.</summary>
    public float lineHeight = 64f;
    public float twoLineHeight = 100f;
    public float gap = 10f;
    public float textWidth = 480f;

    private float[] age = [];
    private float[] height = [];
    private string?[] message = [];
    private float[] shownY = [];

    // Slot numbers, newest first; the first `showing` of them are up.
    private int[] order = [];
    private int showing;

    /// <summary>How many notices are up.</summary>
    public int Count => showing;

    /// <summary>The notice at <paramref name="position"/> (0 the newest) as it was given, or null.</summary>
    public string? TextAt(int position) => position >= 0 && position < showing ? message[order[position]] : null;

    protected override void OnCreate()
    {
        age = new float[slots.Length];
        height = new float[slots.Length];
        message = new string?[slots.Length];
        shownY = new float[slots.Length];
        order = new int[slots.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
            slots[i]?.SceneObject.SetActive(false);
        }
    }

    /// <summary>Puts <paramref name="text"/> on top, with an icon and its colour on the notice's edge.</summary>
    public void Show(string text, Texture2D? icon, Color accent)
    {
        if (order.Length == 0) return;
        // The oldest slot (or the first free one) becomes the newest.
        var slot = order[Math.Min(showing, order.Length - 1)];
        var at = Array.IndexOf(order, slot);
        Array.Copy(order, 0, order, 1, at);
        order[0] = slot;
        showing = Math.Min(showing + 1, order.Length);

        height[slot] = lineHeight;
        message[slot] = text;
        if (texts[slot] is { } label)
        {
            var measurer = World.GetSystem<UiSystem>()?.Measurer;
            var width = measurer is null ? text.Length * label.FontSize * 0.6f : measurer.Measure(text, label.FontSize, label.Bold).X;
            if (width > textWidth)
            {
                text = InTwo(text);
                height[slot] = twoLineHeight;
            }
            label.Text = text;
        }
        if (slots[slot] is { } box) box.SizeDelta = new Vector2(box.SizeDelta.X, height[slot]);
        if (icons[slot] is { } image)
        {
            image.Texture = icon;
            image.Enabled = icon is not null;
        }
        if (accents[slot] is { } edge) edge.Color = accent;
        age[slot] = 0f;
        shownY[slot] = 0f;
        slots[slot]?.SceneObject.SetActive(true);
        Place(slot, 0f);
        Log.Info("toast: " + message[slot]);
    }

    /// <summary>A notice too long for one line, broken at the space nearest its middle.</summary>
    public static string InTwo(string text)
    {
        var best = -1;
        for (var i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - text.Length / 2) < Math.Abs(best - text.Length / 2))) best = i;
        return best < 0 ? text : string.Concat(text.AsSpan(0, best), "\n", text.AsSpan(best + 1));
    }

    protected override void OnUpdate()
    {
        if (showing == 0) return;
        var dt = Time.DeltaTime;
        for (var i = showing - 1; i >= 0; i--)
        {
            var slot = order[i];
            age[slot] += dt;
            if (age[slot] < ShowSeconds) continue;
            slots[slot]?.SceneObject.SetActive(false);
            showing = i;
        }
        var y = 0f;
        for (var i = 0; i < showing; i++)
        {
            var slot = order[i];
            Place(slot, y);
            y += height[slot] + gap;
        }
    }

    private void Place(int slot, float target)
    {
        // Older notices glide down to make room rather than jump.
        shownY[slot] += (target - shownY[slot]) * MathF.Min(1f, Time.DeltaTime * 14f);
        if (MathF.Abs(target - shownY[slot]) < 0.5f) shownY[slot] = target;
        var t = age[slot];
        var enter = Easing.Evaluate(Ease.OutCubic, Math.Clamp(t / InSeconds, 0f, 1f));
        var leave = Math.Clamp((t - (ShowSeconds - OutSeconds)) / OutSeconds, 0f, 1f);
        if (slots[slot] is { } rt) rt.AnchoredPosition = new Vector2(-SlideIn * (1f - enter), shownY[slot]);
        if (groups[slot] is { } group) group.Alpha = enter * (1f - leave);
    }
}
