using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;

namespace Outbreak.Game.Tests.Level;

/// <summary>
/// Finds text that leaves its box: every label drawn in the last frame is measured as it was drawn (its lines after
/// wrapping, its pixel size, its face) against its rectangle, and a wrapped label must not have broken a word to fit.
/// </summary>
internal static class UiTextFit
{
    /// <summary>Pixels of rounding allowed either way.</summary>
    private const float Slack = 1f;

    public static List<string> Find(World world)
    {
        var ui = world.GetSystem<UiSystem>()!;
        var found = new List<string>();
        foreach (var canvas in world.Scenes.AllObjects(includeInactive: false).Select(o => o.GetComponent<Canvas>())
                     .OfType<Canvas>().Where(c => c.Enabled && c.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null))
            Walk(ui, canvas.SceneObject, canvas.Name, 1f, found);
        return found;
    }

    private static void Walk(UiSystem ui, SceneObject o, string path, float alpha, List<string> found)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.Alpha;
        if (alpha <= 0.01f) return;
        if (o.GetComponent<Label>() is { Enabled: true } label && label.Color.A * alpha > 0.01f && label.LastDrawPass == ui.DrawPass && label.LastShownText.Length > 0)
        {
            var box = label.LastScreenRect;
            var size = Label.DrawnSize(ui.Measurer, label.LastShownText, label.LastFontPixels, label.Bold);
            var shown = label.LastShownText.Replace("\n", "/");
            if (size.X > box.Width + Slack || size.Y > box.Height + Slack)
                found.Add(FormattableString.Invariant($"{path} \"{shown}\" at {label.LastFontPixels:0.0} px is {size.X:0}x{size.Y:0}, its box {box.Width:0}x{box.Height:0}"));
            else if (label.Wrap && TextWrap.BreaksWord(label.Text, label.LastShownText))
                found.Add(FormattableString.Invariant($"{path} breaks a word: \"{shown}\" at {label.LastFontPixels:0.0} px"));
        }
        foreach (var child in o.Transform.Children) Walk(ui, child.SceneObject, path + "/" + child.SceneObject.Name, alpha, found);
    }
}
