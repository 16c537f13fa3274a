/*
 * Builds the crosshair's hit marks and reload bar in code, leaving all of them inactive. Each
 * builder hangs the pictures under the crosshair's rect, so they move with it, and puts the
 * driving component on the crosshair's own object. That component therefore stays on an object
 * these builders never hide, while it shows and hides the children through the references set
 * here.
 */
using Outbreak.Engine.Audio;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Game.Art;
using static Outbreak.Game.Style.Theme;
using static Outbreak.Game.Ui.SceneKit;

namespace Outbreak.Game.Level.Hud;

/// <summary>Builds what the crosshair shows besides itself: the hit marks over it and the reload bar under it.</summary>
public static class CrosshairFeedbackHud
{
    public const float MarkSize = 110f;

    /// <summary>The three hit marks, hidden, centred on <paramref name="crosshair"/>: "HitMarkerBody", "HitMarkerHead", "HitMarkerKill".</summary>
    public static HitMarker BuildHitMarker(Image crosshair)
    {
        // The crosshair must already have a rect; the marks are parented to it.
        var rt = crosshair.RectTransform!;
        var marker = crosshair.SceneObject.AddComponent<HitMarker>();
        marker.bodyMark = Mark(rt, "HitMarkerBody", FeelArt.HitBody, Palette.Glyph, 1f);
        marker.headMark = Mark(rt, "HitMarkerHead", FeelArt.HitHead, Palette.Prize, 1.08f);
        marker.killMark = Mark(rt, "HitMarkerKill", FeelArt.HitKill, Palette.Kill, 1.2f);
        var voice = crosshair.SceneObject.AddComponent<AudioSource>();
        // Zero spatial blend plays the hit sounds flat, whatever the distance to the listener.
        voice.Spatial = 0f;
        voice.Volume = 0.7f;
        marker.voice = voice;
        marker.hitSound = FeelSounds.Hit;
        marker.killSound = FeelSounds.Kill;
        return marker;
    }

    /// <summary>The reload bar, "ReloadBar", hidden, under <paramref name="crosshair"/>.</summary>
    public static ReloadMeter BuildReloadMeter(Image crosshair)
    {
        var rt = UiFactory.CreateChild(crosshair.RectTransform!, "ReloadBar").Place(AnchorPreset.Center, 0, 70, 130, 12);
        Decor(rt.AddImage(Palette.ReloadWell), 6);
        var fill = Decor(UiFactory.CreateChild(rt, "Fill").SetAnchorsStretch(2, 2, 2, 2).AddImage(Palette.Toxic), 4);
        // Starts empty, so the bar shows no leftover progress when first activated.
        fill.FillAmount = 0f;
        rt.SceneObject.SetActive(false);
        var meter = crosshair.SceneObject.AddComponent<ReloadMeter>();
        meter.bar = rt.SceneObject;
        meter.fill = fill;
        return meter;
    }

    /// <summary>
    /// Scale multiplies MarkSize, so stronger hits draw larger: body 110, head 118.8, kill 132. It
    /// sets the rect's size, leaving LocalScale free for HitMarker's pop.
    /// </summary>
    private static Image Mark(RectTransform crosshair, string name, Texture2D texture, Color colour, float scale)
    {
        var size = MarkSize * scale;
        var image = Decor(UiFactory.CreateChild(crosshair, name).Place(AnchorPreset.Center, 0, 0, size, size).AddImage(colour, texture), 0);
        image.SceneObject.SetActive(false);
        return image;
    }
}
