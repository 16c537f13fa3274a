using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.UI;

/// <summary>
/// Base of the UI components. The UI system drives them from its walk over each canvas (layout, drawing,
/// pointer routing), so none of them needs a frame call of its own.
/// </summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? rectTransform;

    /// <summary>The element's rectangle, or null when the object has none.</summary>
    public RectTransform? RectTransform
    {
        get
        {
            if (rectTransform is null || rectTransform.IsDestroyed || !ReferenceEquals(rectTransform.OwnerOrNull, OwnerOrNull))
                rectTransform = OwnerOrNull?.GetComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>Whether the element takes the pointer where its rectangle is (and so hides what is below).</summary>
    internal virtual bool IsRaycastTarget => false;

    /// <summary>During layout, before the children are placed (sliders move their fill and handle here).</summary>
    internal virtual void OnLayout(UiSystem ui)
    {
    }

    /// <summary>Before any graphic of the object is drawn; <paramref name="interactable"/> includes the groups above.</summary>
    internal virtual void BeforeDraw(bool interactable)
    {
    }

    /// <summary>Adds the element's own drawing, below its children.</summary>
    internal virtual void Draw(UiSystem ui, in RectF screen, Vector2 factor, float alpha)
    {
    }

    /// <summary>Adds drawing that goes over the children (the input field's caret).</summary>
    internal virtual void DrawOverChildren(UiSystem ui, float alpha)
    {
    }

    internal static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number");

    internal static Vector2 Finite(Vector2 value, string name) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite");
}

/// <summary>What the pointer is doing, handed to the element that gets an event. Positions are window pixels.</summary>
public sealed class PointerEvent
{
    internal PointerEvent(UiSystem ui) => Ui = ui;

    public UiSystem Ui { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel steps this frame; positive is away from the player.</summary>
    public float Wheel { get; internal set; }

    /// <summary>The element under the pointer (the topmost raycast target), if any.</summary>
    public SceneObject? Target { get; internal set; }
}

/// <summary>Told when the pointer comes over the element or its children, and when it leaves.</summary>
public interface IPointerHoverHandler
{
    void OnPointerEnter(PointerEvent e);

    void OnPointerExit(PointerEvent e);
}

/// <summary>Press, release and click (press and release over the same handler) of the left button.</summary>
public interface IPointerPressHandler
{
    void OnPointerDown(PointerEvent e);

    void OnPointerUp(PointerEvent e);

    void OnPointerClick(PointerEvent e);
}

/// <summary>
/// Dragging with the left button held. A drag starts once the pointer has moved the system's drag
/// threshold from the press, unless the handler asks to start at once; a drag taken by another handler
/// than the pressed one cancels the press, so a list scrolled by dragging does not click its items.
/// </summary>
public interface IDragHandler
{
    bool UsesDragThreshold => true;

    void OnBeginDrag(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e);
}

/// <summary>The mouse wheel over the element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}
