using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Game.Art;
using Outbreak.Game.Core;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Ui;

/// <summary>Pieces every scene of the game carries, and the house style of its screens.</summary>
internal static class SceneKit
{
    /// <summary>The configuration store's object; it must come first so defaults exist before anything reads them.</summary>
    public static void AddConfiguration() => new SceneObject("GameConfiguration").AddComponent<GameConfiguration>();

    /// <summary>The object whose source plays every button click, and the scene's ears.</summary>
    public static void AddButtonClick()
    {
        var click = new SceneObject(GameConfiguration.ButtonClickObjectName).AddComponent<AudioSource>();
        click.Clip = Sounds.UiClick;
        click.Volume = 0.8f;
    }

    public static void AddListener(string name = "Listener") => new SceneObject(name).AddComponent<AudioListener>();

    public static Canvas AddCanvas(string name, int sortOrder = 0) => UiFactory.CreateCanvas(name, sortOrder);

    /// <summary>The night-city picture filling the canvas, darkened towards the edges.</summary>
    public static void AddBackground(Canvas canvas)
    {
        var bg = canvas.CreateChild("Background").SetAnchorsStretch();
        bg.AddImage(Color.White, MenuArt.Skyline).RaycastTarget = false;
        var shade = canvas.CreateChild("Shade").SetAnchorsStretch();
        shade.AddImage(new Color(0, 0, 0, 0.25f)).RaycastTarget = false;
    }

    public static Label AddTitle(RectTransform parent, string text, float y, float size)
    {
        var rt = UiFactory.CreateChild(parent, "Title").Place(AnchorPreset.TopCenter, 0, y, 1600, size * 1.4f);
        var shadow = UiFactory.CreateChild(rt, "Shadow").SetAnchorsStretch().SetPosition(6, 6);
        var s = shadow.AddLabel(text, size, TextAlign.MiddleCenter, new Color(0, 0, 0, 0.7f));
        s.Bold = true;
        var label = rt.AddLabel(text, size, TextAlign.MiddleCenter, Palette.Toxic);
        label.Bold = true;
        return label;
    }

    /// <summary>A rounded panel with a faint green edge; content goes under the returned body.</summary>
    public static RectTransform Panel(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var edge = UiFactory.CreateChild(parent, name).Place(AnchorPreset.Center, position, size);
        edge.AddImage(Palette.Edge).CornerRadius = Spacing.PanelRadius;
        var body = UiFactory.CreateChild(edge, "Body").SetAnchorsStretch(Spacing.PanelEdge, Spacing.PanelEdge, Spacing.PanelEdge, Spacing.PanelEdge);
        body.AddImage(Palette.Body).CornerRadius = Spacing.PanelBodyRadius;
        return body;
    }

    /// <summary>A panel's heading: a bold green line on a dark green band across the top of its body.</summary>
    public static Label Heading(RectTransform body, string text, float size = TextSize.Heading)
    {
        var band = UiFactory.CreateChild(body, "Header").Place(AnchorPreset.StretchTop, 0, Spacing.Inset, -2 * Spacing.Inset, Spacing.HeaderHeight);
        Decor(band.AddImage(Palette.HeaderBand), Spacing.HeaderRadius);
        return BoldLine(UiFactory.CreateChild(band, "txt_Heading").SetAnchorsStretch().AddLabel(text, size, TextAlign.MiddleCenter, Palette.Toxic));
    }

    /// <summary>
    /// A rounded button with a bold one-line caption, its first child, and an optional glyph before it: the two stay
    /// centred together however large the caption is drawn, and the caption never runs into the glyph or past the ends.
    /// </summary>
    public static Button CaptionButton(RectTransform parent, string name, string caption, AnchorPreset anchor, Vector2 position, Vector2 size,
        Color face, Color ink, Texture2D? glyph, float fontSize, float? padding = null)
    {
        var rt = UiFactory.CreateChild(parent, name).Place(anchor, position, size);
        var button = Styled(rt.AddButton(color: face), MathF.Min(size.Y * 0.3f, Spacing.ButtonRadius));
        var ends = padding ?? MathF.Min(Spacing.ButtonPadding, size.X * 0.1f);
        var label = BoldLine(UiFactory.CreateChild(rt, "Text").Place(AnchorPreset.Center, 0, 0, size.X - 2f * ends, size.Y)
            .AddLabel(caption, fontSize, TextAlign.MiddleCenter, ink));
        if (glyph is null) return button;
        var side = size.Y * 0.46f;
        var icon = Decor(UiFactory.CreateChild(rt, "Icon").Place(AnchorPreset.Center, 0, 0, side, side).AddImage(ink, glyph), 0);
        var row = rt.SceneObject.AddComponent<IconCaption>();
        row.Icon = icon.RectTransform;
        row.Caption = label;
        row.Gap = Spacing.GlyphGap;
        row.Padding = ends;
        return button;
    }

    /// <summary>A large rounded menu button with a bold caption.</summary>
    public static Button AddMenuButton(RectTransform parent, string name, string caption, Vector2 position, Vector2 size, Action onClick)
    {
        var button = UiFactory.CreateButton(parent, name, caption, onClick, fontSize: size.Y * 0.42f, color: Palette.Toxic, textColor: Palette.Dark);
        var rt = button.SceneObject.GetComponent<RectTransform>()!;
        rt.Place(AnchorPreset.Center, position, size);
        if (button.TargetGraphic is { } img) img.CornerRadius = size.Y * 0.25f;
        button.HighlightedColor = new Color(1.1f, 1.1f, 1.1f);
        button.PressedColor = new Color(0.75f, 0.75f, 0.75f);
        var caption_ = rt.SceneObject.Transform.Find("Text")?.SceneObject.GetComponent<Label>();
        if (caption_ is not null) caption_.Bold = true;
        return button;
    }

    /// <summary>Rounds a button's face and gives it the house hover and press tints.</summary>
    public static Button Styled(Button button, float radius)
    {
        if (button.TargetGraphic is { } img) img.CornerRadius = radius;
        return Tints(button);
    }

    public static Button Tints(Button button)
    {
        button.HighlightedColor = Palette.Hover;
        button.PressedColor = Palette.Press;
        return button;
    }

    /// <summary>A bold caption kept on one line.</summary>
    public static Label BoldLine(Label label)
    {
        label.Bold = true;
        label.Wrap = false;
        return label;
    }

    /// <summary>A rounded picture that only decorates: clicks pass through it.</summary>
    public static Image Decor(Image image, float radius)
    {
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }
}
