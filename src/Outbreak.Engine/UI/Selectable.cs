using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// Base of the widgets the player works: it follows hover and press and tints its target graphic
/// with the colour of its state (multiplied into the graphic's own colour).
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerHoverHandler, IPointerPressHandler
{
    public bool Interactable { get; set; } = true;

    /// <summary>Keyboard and gamepad can move onto it (the small arrows of a choice say no: the choice itself takes the keys).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Keyboard or gamepad focus is on it and its ring shows.</summary>
    public bool IsSelected { get; internal set; }

    /// <summary>The graphic tinted by state; the image on the same object unless set.</summary>
    public Image? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The pointer is over the widget (or one of its children).</summary>
    public bool IsHovered { get; private set; }

    /// <summary>The left button went down on the widget and is still held.</summary>
    public bool IsPressed { get; private set; }

    public SelectionState CurrentState => StateFor(CanvasGroup.IsInteractable(SceneObject));

    internal override bool IsRaycastTarget => true;

    /// <summary>Interactable itself, enabled, and under no group that is not interactable.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(SceneObject);

    protected override void OnCreate() => TargetGraphic ??= GetComponent<Image>();

    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        IsSelected = false;
        if (TargetGraphic.IsAlive()) TargetGraphic!.StateTint = Color.White;
    }

    protected override void OnCopied()
    {
        IsHovered = false;
        IsPressed = false;
        IsSelected = false;
    }

    internal override void BeforeDraw(bool interactable)
    {
        if (!TargetGraphic.IsAlive()) return;
        TargetGraphic!.StateTint = StateFor(interactable) switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
    }

    private SelectionState StateFor(bool groupsInteractable)
    {
        if (!Interactable || !groupsInteractable) return SelectionState.Disabled;
        if (IsPressed && IsHovered) return SelectionState.Pressed;
        return IsHovered || IsSelected ? SelectionState.Highlighted : SelectionState.Normal;
    }

    void IPointerHoverHandler.OnPointerEnter(PointerEvent e) => IsHovered = true;

    void IPointerHoverHandler.OnPointerExit(PointerEvent e) => IsHovered = false;

    void IPointerPressHandler.OnPointerDown(PointerEvent e)
    {
        IsPressed = true;
        if (IsInteractable()) PointerDown(e);
    }

    void IPointerPressHandler.OnPointerUp(PointerEvent e) => IsPressed = false;

    void IPointerPressHandler.OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) Click(e);
    }

    /// <summary>The left button went down on an interactable widget.</summary>
    protected virtual void PointerDown(PointerEvent e)
    {
    }

    /// <summary>Pressed and released over this interactable widget.</summary>
    protected virtual void Click(PointerEvent e)
    {
    }

    /// <summary>Enter, Space or the gamepad's A on the focused widget; a click unless the widget says otherwise.</summary>
    protected virtual void Submit(PointerEvent e) => Click(e);

    /// <summary>An arrow or the D-pad on the focused widget: true when the widget used it (a slider moves), false to move the focus on.</summary>
    protected virtual bool Move(NavDirection direction) => false;

    internal void SubmitByKey(PointerEvent e)
    {
        if (IsInteractable()) Submit(e);
    }

    internal bool MoveByKey(NavDirection direction) => IsInteractable() && Move(direction);
}

/// <summary>A push button: a click (press and release over it) runs <see cref="OnClick"/>.</summary>
public class Button : Selectable
{
    public UiEvent OnClick { get; private set; } = new();

    protected override void Click(PointerEvent e) => OnClick.Invoke();
}
