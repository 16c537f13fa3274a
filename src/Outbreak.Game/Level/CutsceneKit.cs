using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;
using Outbreak.Engine.Video;
using Outbreak.Game.Art;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Level;

/// <summary>The level's video display and its skip button.</summary>
public static class CutsceneKit
{
    /// <summary>
    /// Builds, under <paramref name="canvas"/>, the full-screen display "CanvasObj" (black, with a video player
    /// holding the intro, switched off until the video script switches it on) and the "skipBtn" over it.
    /// </summary>
    public static CutsceneRefs Build(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var display = canvas.CreateChild("CanvasObj").SetAnchorsStretch();
        // Opaque and pointer-taking: nothing of the level shows or reacts behind the video.
        display.AddImage(Color.Black);
        var player = display.SceneObject.AddComponent<VideoPlayer>();
        player.clip = CutsceneArt.Intro;
        player.playOnAwake = true;
        player.Enabled = false;

        var skip = canvas.CreateChild("skipBtn").Place(AnchorPreset.BottomRight, -56, -17, 250, 84);
        var button = skip.AddButton(color: new Color(0.06f, 0.08f, 0.09f, 0.72f));
        skip.SceneObject.GetComponent<Image>()!.CornerRadius = 42;
        button.HighlightedColor = new Color(1.25f, 1.25f, 1.25f);
        button.PressedColor = new Color(0.7f, 0.7f, 0.7f);
        var caption = UiFactory.CreateChild(skip, "Text").SetAnchorsStretch(right: 70)
            .AddLabel("SKIP", 38, TextAlign.MiddleRight, Palette.Ink);
        caption.Bold = true;
        caption.Wrap = false;
        var arrow = UiFactory.CreateChild(skip, "Arrow").Place(AnchorPreset.MiddleRight, -26, 0, 40, 44)
            .AddLabel("\u25B6", 34, TextAlign.MiddleCenter, Palette.Toxic);
        arrow.Wrap = false;
        return new CutsceneRefs(display.SceneObject, player, skip.SceneObject, CutsceneArt.Intro, CutsceneArt.Ending);
    }
}
