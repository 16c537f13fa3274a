using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.Engine.UI;

/// <summary>Short ways to build UI in code; everything here can also be done component by component.</summary>
public static class UiFactory
{
    /// <summary>A root canvas (with its RectTransform) at the scene root, or under <paramref name="parent"/>.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A new child element of <paramref name="parent"/> (centre anchors, 100x100, like any new RectTransform).</summary>
    public static RectTransform CreateChild(RectTransform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = new SceneObject(name, parent.Transform);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>A new child element of the canvas.</summary>
    public static RectTransform CreateChild(this Canvas canvas, string name) =>
        CreateChild(canvas.RectTransform ?? canvas.SceneObject.AddComponent<RectTransform>(), name);

    public static Image AddImage(this RectTransform rt, Color color, Texture2D? texture = null)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Texture = texture;
        return image;
    }

    public static Label AddLabel(this RectTransform rt, string text, float fontSize = 36f, TextAlign alignment = TextAlign.MiddleCenter, Color? color = null)
    {
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color ?? Color.White;
        return label;
    }

    /// <summary>Makes the element a button, with its image (added when missing) as the tinted graphic.</summary>
    public static Button AddButton(this RectTransform rt, Action? onClick = null, Color? color = null)
    {
        var image = rt.SceneObject.GetComponent<Image>() ?? rt.AddImage(color ?? Color.White);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A button child with a centred caption child named "Text" filling it.</summary>
    public static Button CreateButton(RectTransform parent, string name, string caption, Action? onClick = null,
        float fontSize = 36f, Color? color = null, Color? textColor = null)
    {
        var rt = CreateChild(parent, name);
        var button = rt.AddButton(onClick, color);
        var text = CreateChild(rt, "Text").SetAnchorsStretch();
        text.AddLabel(caption, fontSize, TextAlign.MiddleCenter, textColor ?? Color.Black);
        return button;
    }

    /// <summary>A horizontal slider: background, a fill area with a fill, and a handle area with a handle.</summary>
    public static Slider CreateSlider(RectTransform parent, string name, float min = 0f, float max = 1f, float value = 0f,
        Color? background = null, Color? fill = null, Color? handle = null)
    {
        var rt = CreateChild(parent, name);
        rt.SizeDelta = new Vector2(400, 40);
        rt.AddImage(background ?? new Color(0.2f, 0.2f, 0.2f));
        var fillArea = CreateChild(rt, "Fill Area").SetAnchorsStretch();
        var fillRect = CreateChild(fillArea, "Fill").SetAnchorsStretch();
        fillRect.AddImage(fill ?? new Color(0.3f, 0.7f, 1f)).RaycastTarget = false;
        var handleArea = CreateChild(rt, "Handle Slide Area").SetAnchorsStretch(left: 20, right: 20);
        var handleRect = CreateChild(handleArea, "Handle");
        handleRect.SizeDelta = new Vector2(40, 0);
        var handleImage = handleRect.AddImage(handle ?? Color.White);
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        slider.TargetGraphic = handleImage;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>An input field: background, a text label and a placeholder label, both inset from its edges.</summary>
    public static InputField CreateInputField(RectTransform parent, string name, string placeholder = "", float fontSize = 36f,
        Color? background = null, Color? textColor = null)
    {
        var rt = CreateChild(parent, name);
        rt.SizeDelta = new Vector2(500, 70);
        rt.AddImage(background ?? Color.White);
        var ph = CreateChild(rt, "Placeholder").SetAnchorsStretch(16, 6, 16, 6)
            .AddLabel(placeholder, fontSize, TextAlign.MiddleLeft, new Color(0.5f, 0.5f, 0.5f));
        ph.Wrap = false;
        var text = CreateChild(rt, "Text").SetAnchorsStretch(16, 6, 16, 6)
            .AddLabel("", fontSize, TextAlign.MiddleLeft, textColor ?? Color.Black);
        text.Wrap = false;
        var field = rt.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = ph;
        return field;
    }

    /// <summary>
    /// A vertical scroll view: the scroll rect with a background, a masked "Viewport" filling it, and a
    /// "Content" across the top of the viewport with a vertical layout group whose height fits its items.
    /// Add items under <see cref="ScrollRect.Content"/>.
    /// </summary>
    public static ScrollRect CreateScrollView(RectTransform parent, string name, float spacing = 10f, Color? background = null)
    {
        var rt = CreateChild(parent, name);
        rt.SizeDelta = new Vector2(600, 800);
        rt.AddImage(background ?? new Color(0, 0, 0, 0.4f));
        var viewport = CreateChild(rt, "Viewport").SetAnchorsStretch();
        viewport.SceneObject.AddComponent<RectMask>();
        var content = CreateChild(viewport, "Content");
        content.SetAnchor(AnchorPreset.StretchTop);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ControlChildWidth = true;
        layout.ChildForceExpandWidth = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = rt.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        return scroll;
    }
}
