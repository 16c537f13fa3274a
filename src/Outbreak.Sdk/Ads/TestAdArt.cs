using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;


namespace Outbreak.Sdk.Ads;

/// <summary>The look of the simulated test ads, and the kept canvases they are drawn on, above everything the game draws.</summary>
internal static class TestAdArt
{
    public const int BannerSortOrder = 30000;
    public const int FullScreenSortOrder = 30001;

    /// <summary>Reference units per density-independent point of a banner size.</summary>
    public const float UnitsPerPoint = 1.5f;

    public static readonly Color Badge = Color.FromHex("#FFC629");
    public static readonly Color BadgeText = Color.FromHex("#14110A");
    public static readonly Color Paper = Color.FromHex("#F6F8FA");
    public static readonly Color Edge = Color.FromHex("#B9C3CC");
    public static readonly Color InkDark = Color.FromHex("#17232B");
    public static readonly Color InkMuted = Color.FromHex("#5B6B76");
    public static readonly Color InkLight = Color.FromHex("#E6EDF1");
    public static readonly Color InkSoft = Color.FromHex("#A9B7C0");
    public static readonly Color Backdrop = Color.FromHex("#070B0E");
    public static readonly Color Button = Color.FromHex("#223039");
    public static readonly Color BrivoTeal = Color.FromHex("#10A5B4");
    public static readonly Color ZenkoViolet = Color.FromHex("#7B5CE0");

    // Generated once for the whole process: the same pixels serve every world.
    private static Texture2D? stripes;

    private sealed class Layers
    {
        public Canvas? Banners;
        public Canvas? FullScreen;
    }

    public static RectTransform BannerLayer => Layer(ref World.Service<Layers>().Banners, "BrivoBannerLayer", BannerSortOrder);

    public static RectTransform FullScreenLayer => Layer(ref World.Service<Layers>().FullScreen, "TestAdFullScreenLayer", FullScreenSortOrder);

    /// <summary>Soft diagonal stripes, tinted per network; the creative of every test ad.</summary>
    public static Texture2D Stripes => LazyInitializer.EnsureInitialized(ref stripes, MakeStripes);

    private static RectTransform Layer(ref Canvas? canvas, string name, int sortOrder)
    {
        if (!canvas.IsAlive())
        {
            canvas = UiFactory.CreateCanvas(name, sortOrder);
            SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        }
        return canvas!.RectTransform!;
    }

    /// <summary>The yellow "Test Ad" tag every test ad carries.</summary>
    public static RectTransform AddBadge(RectTransform parent, AnchorPreset anchor, float x, float y, float width, float height, float fontSize)
    {
        var badge = UiFactory.CreateChild(parent, "TestAdBadge").Place(anchor, x, y, width, height);
        var image = badge.AddImage(Badge);
        image.CornerRadius = height * 0.22f;
        image.RaycastTarget = false;
        var label = UiFactory.CreateChild(badge, "Text").SetAnchorsStretch().AddLabel("Test Ad", fontSize, TextAlign.MiddleCenter, BadgeText);
        label.Bold = true;
        label.Wrap = false;
        return badge;
    }

    public static Label AddText(RectTransform parent, string name, string text, AnchorPreset anchor, float x, float y, float width, float height,
        float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var label = UiFactory.CreateChild(parent, name).Place(anchor, x, y, width, height).AddLabel(text, fontSize, align, color);
        label.Bold = bold;
        return label;
    }

    /// <summary>A framed panel: an edge-coloured rectangle with the body inset by <paramref name="edge"/>; returns the body.</summary>
    public static RectTransform AddFramed(RectTransform frame, Color edgeColor, Color body, float radius, float edge)
    {
        var outer = frame.AddImage(edgeColor);
        outer.CornerRadius = radius;
        var inner = UiFactory.CreateChild(frame, "Body").SetAnchorsStretch(edge, edge, edge, edge);
        var image = inner.AddImage(body);
        image.CornerRadius = MathF.Max(0f, radius - edge);
        image.RaycastTarget = false;
        return inner;
    }

    private static Texture2D MakeStripes()
    {
        const int w = 256, h = 128;
        var tex = new Texture2D(w, h, "test-ad-stripes");
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Wide soft bands on a vertical fade: reads as "placeholder art" at any size.
                var band = (x + y) % 48 < 24 ? 1f : 0.86f;
                var fade = 0.78f + 0.22f * (1f - y / (float)h);
                var v = band * fade;
                tex.SetPixel(x, y, new Color(v, v, v));
            }
        }
        tex.MarkChanged();
        return tex;
    }
}
