using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;

namespace Outbreak.Game.Tests.Level;

/// <summary>
/// Finds drawn UI elements that cover each other without being meant to. What was drawn in the last frame is
/// walked per canvas: each image and each label's inked text (clipped by masks and the window) is a piece. At
/// every level of the tree the pieces under two sibling branches must not intersect, unless the two are meant to
/// stack: one branch lies wholly on the other's own plate (a label on a backing drawn beside it, an icon on its
/// tile), one is a backdrop across the whole window (shades, vignettes, dims), or the two are a caption and its
/// shadow; a piece covering the whole window is a backdrop wherever it sits (a dialog's dim over the bars). An element
/// and its own children never count (a label on its button, a badge on its corner), and neither do the parts of one
/// slider or input field.
/// </summary>
internal static class UiOverlaps
{
    /// <summary>Overlaps smaller than this many pixels either way are rounding.</summary>
    private const float Slack = 1f;

    public sealed record Piece(string Path, RectF Rect);

    private sealed class Branch
    {
        public required SceneObject Obj { get; init; }
        public required string Path { get; init; }
        public RectF? Plate { get; set; }
        public string? Text { get; set; }
        public List<Piece> Own { get; } = [];
        public List<Branch> Kids { get; } = [];
        public bool Atomic { get; set; }

        public IEnumerable<Piece> All => Own.Concat(Kids.SelectMany(k => k.All));
    }

    /// <summary>Every overlap on the canvases of the running world; <paramref name="extra"/> are drawn things from outside the UI (world labels) checked against everything on <paramref name="extraCanvas"/>.</summary>
    public static List<string> Find(World world, IEnumerable<Piece>? extra = null, string? extraCanvas = null)
    {
        var ui = world.GetSystem<UiSystem>()!;
        var window = world.Input.WindowSize;
        var screen = new RectF(0, 0, window.X, window.Y);
        var found = new List<string>();
        foreach (var canvas in world.Scenes.AllObjects(includeInactive: false).Select(o => o.GetComponent<Canvas>())
                     .OfType<Canvas>().Where(c => c.Enabled && c.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null))
        {
            var root = Walk(ui, canvas.SceneObject, canvas.Name, screen, 1f);
            if (root is null) continue;
            if (extra is not null && canvas.Name == extraCanvas)
                foreach (var piece in extra)
                {
                    var outside = new Branch { Obj = canvas.SceneObject, Path = piece.Path };
                    outside.Own.Add(piece);
                    root.Kids.Add(outside);
                }
            Check(root, window, found);
        }
        return found;
    }

    private static Branch? Walk(UiSystem ui, SceneObject o, string path, RectF clip, float alpha)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.Alpha;
        if (alpha <= 0.01f) return null;
        var rt = o.GetComponent<RectTransform>();
        var rect = rt?.GetScreenRect() ?? clip;
        var b = new Branch { Obj = o, Path = path, Atomic = o.GetComponent<Slider>() is { Enabled: true } || o.GetComponent<InputField>() is { Enabled: true } };

        if (o.GetComponent<Image>() is { Enabled: true } image && image.Color.A * alpha > 0.01f && image.FillAmount > 0f)
        {
            var drawn = rect.Intersect(clip);
            if (drawn.Width > 0f && drawn.Height > 0f)
            {
                b.Own.Add(new Piece(path, drawn));
                b.Plate = drawn;
            }
        }
        if (o.GetComponent<Label>() is { Enabled: true } label && label.Color.A * alpha > 0.01f && label.LastDrawPass == ui.DrawPass && label.LastShownText.Length > 0)
        {
            var ink = Ink(ui.Measurer, label).Intersect(clip);
            if (ink.Width > 0f && ink.Height > 0f) b.Own.Add(new Piece(path, ink));
            b.Text = label.Text;
        }

        var inner = o.GetComponent<RectMask>() is { Enabled: true } ? clip.Intersect(rect) : clip;
        foreach (var child in o.Transform.Children)
            if (Walk(ui, child.SceneObject, path + "/" + child.SceneObject.Name, inner, alpha) is { } kid && kid.All.Any())
                b.Kids.Add(kid);
        return b;
    }

    /// <summary>Where a label's letters are actually drawn inside its rectangle (each line's leading is split above and below it).</summary>
    private static RectF Ink(ITextMeasurer measurer, Label label)
    {
        var r = label.LastScreenRect;
        var font = label.LastFontPixels;
        var size = measurer.Measure(label.LastShownText, font, label.Bold);
        var leading = measurer.LineHeight(font) - font;
        var column = (int)label.Alignment % 3;
        var row = (int)label.Alignment / 3;
        var x = column switch { 0 => r.X, 1 => r.X + (r.Width - size.X) / 2f, _ => r.Right - size.X };
        var y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - size.Y) / 2f, _ => r.Bottom - size.Y };
        return new RectF(x, y + leading / 2f, size.X, size.Y - leading);
    }

    private static void Check(Branch node, Vector2 window, List<string> found)
    {
        if (node.Atomic) return;
        var kids = node.Kids;
        for (var i = 0; i < kids.Count; i++)
            for (var j = i + 1; j < kids.Count; j++)
            {
                if (MeantToStack(kids[i], kids[j], window)) continue;
                foreach (var a in kids[i].All.Where(p => !Covers(p.Rect, window)))
                    foreach (var c in kids[j].All.Where(p => !Covers(p.Rect, window)))
                    {
                        var cut = a.Rect.Intersect(c.Rect);
                        if (cut.Width > Slack && cut.Height > Slack)
                            found.Add($"{a.Path} {Show(a.Rect)} overlaps {c.Path} {Show(c.Rect)}");
                    }
            }
        foreach (var kid in kids) Check(kid, window, found);
    }

    private static bool MeantToStack(Branch a, Branch b, Vector2 window)
    {
        if (IsBackdrop(a, window) || IsBackdrop(b, window)) return true;
        if (a.Kids.Count == 0 && b.Kids.Count == 0 && a.Text is not null && a.Text == b.Text) return true;
        return Holds(a, b) || Holds(b, a);
    }

    private static bool IsBackdrop(Branch b, Vector2 window) =>
        b.Plate is { } p && (p.Width >= window.X - Slack || p.Height >= window.Y - Slack);

    private static bool Covers(RectF r, Vector2 window) => r.Width >= window.X - Slack && r.Height >= window.Y - Slack;

    private static bool Holds(Branch plate, Branch on) =>
        plate.Plate is { } p && on.All.All(piece =>
            piece.Rect.Left >= p.Left - Slack && piece.Rect.Right <= p.Right + Slack && piece.Rect.Top >= p.Top - Slack && piece.Rect.Bottom <= p.Bottom + Slack);

    private static string Show(RectF r) => FormattableString.Invariant($"[{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]");
}
