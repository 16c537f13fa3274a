using Outbreak.Engine.Core;
using Outbreak.Engine.Timing;
using Outbreak.Engine.UI;


namespace Outbreak.Game.Ui;

/// <summary>One full screen of the menu: fades in and out, lets clicks through while hidden, wires its navigation buttons.</summary>
public sealed class UIScreen : Component
{
    /// <summary>Whether the screen is meant to be visible; the screen manager starts on the first one that is.</summary>
    public bool visibility = true;
    public bool isFading;
    public float targetAlpha;
    public float currentVelocity;
    public float timeToFade = 0.15f;
    private Action? _postFadeAction;
    public CanvasGroup? canvasGroup;
    public UIScreenType screenID;
    public List<NavigationPair> ButtonToScreenList = [];
    public Button? backButton;
    public UiEvent OnShow = new();
    public UiEvent OnHide = new();

    public bool isVisible
    {
        get => visibility;
        set
        {
            visibility = value;
            targetAlpha = value ? 1f : 0f;
            isFading = true;
        }
    }

    protected override void OnCreate()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        // A screen that starts hidden must not show or catch clicks before its first fade.
        if (!visibility)
        {
            canvasGroup.Alpha = 0f;
            ToggleInteractivity(false);
        }
        targetAlpha = canvasGroup.Alpha;
        // Keys and the pad land on the screen while it shows.
        if (GetComponent<FocusScope>() is null) SceneObject.AddComponent<FocusScope>();
        BindButtonsToScreens();
        backButton?.OnClick.AddListener(static () => UIManager.Instance?.GoBack());
    }

    public void BindButtonsToScreens()
    {
        foreach (var pair in ButtonToScreenList)
        {
            var target = pair.screen;
            pair.button?.OnClick.AddListener(() => UIManager.Instance?.GoToScreen(target));
        }
    }

    public void Show(Action? postFadeAction)
    {
        visibility = true;
        isFading = true;
        targetAlpha = 1f;
        ToggleInteractivity(true);
        _postFadeAction = postFadeAction;
        OnShow.Invoke();
    }

    public void Hide(Action? postFadeAction)
    {
        visibility = false;
        isFading = true;
        targetAlpha = 0f;
        ToggleInteractivity(false);
        _postFadeAction = postFadeAction;
        OnHide.Invoke();
    }

    public void ToggleInteractivity(bool val)
    {
        if (canvasGroup is null) return;
        canvasGroup.Interactable = val;
        canvasGroup.BlocksRaycasts = val;
    }

    protected override void OnUpdate()
    {
        if (isFading) FadeAnimation();
    }

    public void FadeAnimation()
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = Smoothing.Step(canvasGroup.Alpha, targetAlpha, ref currentVelocity, timeToFade, Time.DeltaTime);
        if (!IsApproximately(canvasGroup.Alpha, targetAlpha, 0.01f)) return;
        canvasGroup.Alpha = targetAlpha;
        isFading = false;
        _postFadeAction?.Invoke();
    }

    public bool IsApproximately(float a, float b, float tolerance) => Smoothing.IsApproximately(a, b, tolerance);
}
