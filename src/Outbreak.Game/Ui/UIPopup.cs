/*
 * Both Show overloads clear the last popup's state with ResetPopup, then let Fill write the texts
 * and bind the buttons. The plain one leaves the entry to ScaleAnimation, which OnUpdate steps
 * while isScaling is set; the one with an effect sets full scale at once and lets uiCom move the
 * popup. Dismiss aims the scale at 0, and the button actions are dropped when the shrink lands
 * there. targetScale is shared by these paths and also serves as the open flag behind IsOpen.
 * Clicking a button runs its action but does not close the popup, so the action has to do that.
 */
using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Timing;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;

namespace Outbreak.Game.Ui;

/// <summary>
/// The menu's one modal popup: a title, a description and up to three buttons, or a loading layout without
/// buttons. It scales in from nothing or slides in from a side, and shrinks away when dismissed.
/// </summary>
public sealed class UIPopup : Component
{
    public bool visibility = true;
    public bool isScaling;
    public float targetScale;
    public float currentScale;
    /// <summary>
    /// Smoothing state carried from one frame's step to the next, so a popup reopened while
    /// shrinking turns round without a jump.
    /// </summary>
    public float currentVelocity;
    public float timeToScale = 0.15f;
    public CanvasGroup? canvasGroup;
    public Label? title;
    public Label? description;
    public Label? button1Text;
    public Label? button2Text;
    public Label? button3Text;
    public Button? button1;
    public Button? button2;
    public Button? button3;
    public SceneObject? buttons;
    public UIElementAnimationController? uiCom;
    public AudioSource? audioSource;

    /// <summary>
    /// Setting this starts the scale animation without filling in any content. Show and Dismiss
    /// leave visibility alone, so use IsOpen to learn whether the popup is up.
    /// </summary>
    public bool isVisible
    {
        get => visibility;
        set
        {
            visibility = value;
            targetScale = value ? 1f : 0f;
            isScaling = true;
        }
    }

    protected override void OnCreate()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        var t = Transform;
        // The title sits deeper than the other parts, under the first child's first child; the
        // count checks keep GetChild from being called on an empty level.
        if (t.ChildCount > 0 && t.GetChild(0).ChildCount > 0)
            title = t.GetChild(0).GetChild(0).Find("Title")?.SceneObject.GetComponent<Label>();
        description = t.Find("Description")?.SceneObject.GetComponent<Label>();
        // Must be set before the FindButton calls, which search inside it.
        buttons = t.Find("Buttons")?.SceneObject;
        button1 = FindButton("Button1", out button1Text);
        button2 = FindButton("Button2", out button2Text);
        button3 = FindButton("Button3", out button3Text);
        uiCom = GetComponent<UIElementAnimationController>();
        audioSource = GetComponent<AudioSource>();
        currentScale = Transform.LocalScale.X;
        // The focus goes to the first button while the popup is open (not while it shrinks away).
        var scope = GetComponent<FocusScope>() ?? SceneObject.AddComponent<FocusScope>();
        scope.RememberLast = false;
        scope.OpenWhen = () => IsOpen;
    }

    /// <summary>
    /// The caption is the label on the button's first child. A missing row, button or label gives
    /// null, which the code using these fields skips.
    /// </summary>
    private Button? FindButton(string name, out Label? caption)
    {
        caption = null;
        var b = buttons?.Transform.Find(name);
        if (b is null) return null;
        if (b.ChildCount > 0) caption = b.GetChild(0).SceneObject.GetComponent<Label>();
        return b.SceneObject.GetComponent<Button>();
    }

    /// <summary>Opens with the scale-in entry.</summary>
    public void Show(UIPopupType type, string title, string description, PopupButton[] buttonparams)
    {
        ResetPopup();
        Fill(type, title, description, buttonparams);
        targetScale = 1f;
        isScaling = true;
        PlayOpenSound();
    }

    /// <summary>Opens sliding in from one side of the canvas.</summary>
    public void Show(PopupInEffects effect, UIPopupType type, string title, string description, PopupButton[] buttonparams)
    {
        ResetPopup();
        var canvas = SceneObject.FindObjectOfType<Canvas>();
        if (canvas is not null && uiCom is not null)
        {
            // The start lies one full canvas size away: on a 1920 by 1080 canvas, Left starts at x
            // -1920 and Top at y -1080. startPos must be set before uiCom is enabled below,
            // because its OnEnable reads it.
            var w = canvas.Size.X;
            var h = canvas.Size.Y;
            // UI space grows downwards, so "above" is a negative offset.
            switch (effect)
            {
                case PopupInEffects.Left:
                    uiCom.startPos = new Vector3(-w, 0, 0);
                    Log.Info("popup slides in from the left; canvas x " + (canvas.RectTransform?.AnchoredPosition.X ?? 0f));
                    break;
                case PopupInEffects.Right: uiCom.startPos = new Vector3(w, 0, 0); break;
                case PopupInEffects.Top: uiCom.startPos = new Vector3(0, -h, 0); break;
                case PopupInEffects.Bottom: uiCom.startPos = new Vector3(0, h, 0); break;
            }
        }
        Fill(type, title, description, buttonparams);
        if (uiCom is not null)
        {
            // Switching it off and on again restarts the slide even when it was still on.
            uiCom.Enabled = false;
            uiCom.Enabled = true;
        }
        // Stops a shrink that may still be running. A dismissed popup is left at scale 0 and alpha
        // 0, so without the full values set here the slide would be invisible.
        isScaling = false;
        targetScale = 1f;
        currentScale = 1f;
        Transform.LocalScale = Vector3.One;
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        PlayOpenSound();
    }

    private void Fill(UIPopupType type, string titleText, string descriptionText, PopupButton[] buttonparams)
    {
        // Relies on ResetPopup having just shown the row and its buttons: each case only hides
        // what it does not need. LoadingPopup hides the whole row, which is also how Cancel
        // recognises it.
        switch (type)
        {
            case UIPopupType.OneButtonPopup:
                SetTexts(titleText, descriptionText);
                Bind(button1, button1Text, buttonparams, 0);
                button2?.SceneObject.SetActive(false);
                button3?.SceneObject.SetActive(false);
                break;
            case UIPopupType.TwoButtonPopup:
                SetTexts(titleText, descriptionText);
                Bind(button1, button1Text, buttonparams, 0);
                Bind(button2, button2Text, buttonparams, 1);
                button3?.SceneObject.SetActive(false);
                break;
            case UIPopupType.ThreeButtonPopup:
                SetTexts(titleText, descriptionText);
                Bind(button1, button1Text, buttonparams, 0);
                Bind(button2, button2Text, buttonparams, 1);
                Bind(button3, button3Text, buttonparams, 2);
                break;
            case UIPopupType.LoadingPopup:
                SetTexts(titleText, descriptionText);
                buttons?.SetActive(false);
                break;
        }
    }

    private void SetTexts(string titleText, string descriptionText)
    {
        if (title is not null) title.Text = titleText;
        if (description is not null) description.Text = descriptionText;
    }

    private static void Bind(Button? button, Label? caption, PopupButton[] entries, int i)
    {
        // Entries are matched by position, and a missing button or entry is skipped instead of
        // throwing.
        if (button is null || i >= entries.Length) return;
        if (caption is not null) caption.Text = entries[i].Label;
        var action = entries[i].Action;
        button.OnClick.AddListener(action);
    }

    private void PlayOpenSound()
    {
        // A stored value of 0 means sound is on.
        if (audioSource is not null && audioSource.Clip is not null && GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameSoundKey) == 0)
            audioSource.Play();
    }

    /// <summary>Opening or open: shown and not yet dismissed.</summary>
    public bool IsOpen => targetScale > 0f;

    /// <summary>
    /// Presses the popup's cancel button, its last shown one ("No", "Cancel", or a lone "OK"). A loading
    /// popup has none and stays.
    /// </summary>
    public void Cancel()
    {
        if (buttons is null || !buttons.ActiveSelf) return;
        // Searched from the last button back: in a two-button popup button3 is inactive, so
        // button2 is pressed.
        foreach (var b in new[] { button3, button2, button1 })
        {
            if (b is null || !b.SceneObject.ActiveSelf) continue;
            b.OnClick.Invoke();
            return;
        }
    }

    public void Dismiss()
    {
        if (uiCom is not null) uiCom.Enabled = false;
        // IsOpen turns false here, before the shrink has run, so the focus scope closes at once.
        targetScale = 0f;
        isScaling = true;
    }

    /// <summary>Shows the button row and all three buttons again and drops every click action.</summary>
    public void ResetPopup()
    {
        // Undoes the hiding done by Fill. Without removing the listeners, a reused button would
        // also run the actions of earlier popups.
        buttons?.SetActive(true);
        foreach (var b in new[] { button1, button2, button3 })
        {
            if (b is null) continue;
            b.SceneObject.SetActive(true);
            b.OnClick.RemoveAllListeners();
        }
    }

    protected override void OnUpdate()
    {
        if (isScaling) ScaleAnimation();
    }

    public void ScaleAnimation()
    {
        // Starts from the live scale, so a change of target midway continues from the current
        // size. From 0 towards 1 at rest, with timeToScale 0.15 and a 0.03 s frame, the first step
        // gives about 0.06.
        currentScale = Smoothing.Step(Transform.LocalScale.X, targetScale, ref currentVelocity, timeToScale, Time.DeltaTime);
        Apply(currentScale);
        // The smoothing only creeps up on its target, so a gap under 0.01 is closed in one go:
        // 0.992 becomes exactly 1 and the animation ends.
        if (!IsApproximately(currentScale, targetScale, 0.01f)) return;
        currentScale = targetScale;
        Apply(currentScale);
        isScaling = false;
        // The exact comparison works because targetScale is assigned 0 directly, not computed.
        // Clearing waits until now so the layout does not change while the popup is still
        // shrinking.
        if (targetScale == 0f) ResetPopup();
    }

    /// <summary>
    /// Scale and alpha share one value, so the popup fades as it grows or shrinks.
    /// </summary>
    private void Apply(float s)
    {
        Transform.LocalScale = new Vector3(s, s, s);
        if (canvasGroup is not null) canvasGroup.Alpha = s;
    }

    public bool IsApproximately(float a, float b, float tolerance) => Smoothing.IsApproximately(a, b, tolerance);
}
