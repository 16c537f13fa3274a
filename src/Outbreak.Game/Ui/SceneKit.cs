using System.Numerics;

namespace Outbreak.Game.Ui;

/// <summary>Pieces every scene of the game carries, and the house style of its screens.</summary>
internal static class SceneKit
{
    // The menu screens' palette, next to MenuArt's ink and toxic green.
    public static readonly Color Dark = Color.FromHex("#0B120D");
    public static readonly Color Slate = Color.FromHex("#34434E");
    public static readonly Color SlateLight = Color.FromHex("#4A5C69");
    public static readonly Color Amber = Color.FromHex("#F2B233");
    public static readonly Color Body = Color.FromHex("#131A1FF0");
    public static readonly Color Edge = Color.FromHex("#8CF03C59");
    public static readonly Color Well = Color.FromHex("#0A0F12");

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
        var label = rt.AddLabel(text, size, TextAlign.MiddleCenter, MenuArt.Toxic);
        label.Bold = true;
        return label;
    }

    /// <summary>A large rounded menu button with a bold caption.</summary>
    public static Button AddMenuButton(RectTransform parent, string name, string caption, Vector2 position, Vector2 size, Action onClick)
    {
        var button = UiFactory.CreateButton(parent, name, caption, onClick, fontSize: size.Y * 0.42f, color: MenuArt.Toxic, textColor: Dark);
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
        button.HighlightedColor = new Color(1.15f, 1.15f, 1.15f);
        button.PressedColor = new Color(0.72f, 0.72f, 0.72f);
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
