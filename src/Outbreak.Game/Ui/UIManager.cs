/*
 * Init scans the root's children into screenRefs and picks the starting screen; after that,
 * navigation ends in ShowScreen. GoToScreen and GoBack first fade the active screen out and show
 * the next one from the Hide callback, so the two fades run one after the other. ShowScreen sets
 * activeScreen but leaves historyStack alone: GoToScreen pushes and GoBack pops. Popup calls go on
 * to UIPopup, with the dimming fade driven beside them.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Game.Core;


namespace Outbreak.Game.Ui;

/// <summary>
/// The menu's screen manager on the UI root: registers the screens and the popup, keeps the active screen
/// and a back history, and dims the menu behind the popup. It belongs to the menu scene.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    private const float PopupFadeTime = 0.15f;

    private readonly Dictionary<UIScreenType, UIScreen?> screenRefs = [];
    private UIPopup? popup;
    private UIScreen? activeScreen;
    private Stack<UIScreenType> historyStack = new();
    private FadeInOut? fade;
    public SceneObject? pnl_Top;
    private bool pnlStatus;

    /// <summary>Screens to return to, most recent first (for tests and diagnostics).</summary>
    public IReadOnlyCollection<UIScreenType> History => historyStack;

    public UIScreen? ActiveScreen => activeScreen;

    public UIPopup? Popup => popup;

    public FadeInOut? Fade => fade;

    public UIScreen? GetScreen(UIScreenType type) => screenRefs.GetValueOrDefault(type);

    protected override void OnCreate() => Init();

    private void Init()
    {
        historyStack = new Stack<UIScreenType>();
        screenRefs.Clear();
        // A null entry marks a type without a screen, and seeding them lets the indexer below read
        // each type without throwing.
        foreach (var type in Enum.GetValues<UIScreenType>()) screenRefs[type] = null;
        if (Transform.ChildCount < 2) return;

        foreach (var child in Transform.Children)
        {
            var screen = child.SceneObject.GetComponent<UIScreen>();
            if (screen is not null)
            {
                screenRefs[screen.screenID] = screen;
                continue;
            }
            popup ??= child.SceneObject.GetComponent<UIPopup>();
        }
        activeScreen = null;
        // Enum order decides, not child order: if Main and Store both start visible, Main becomes
        // the active screen.
        foreach (var type in Enum.GetValues<UIScreenType>())
        {
            if (screenRefs[type] is { visibility: true } s)
            {
                activeScreen = s;
                break;
            }
        }
        fade = SceneObject.FindObjectOfType<FadeInOut>();
    }

    public void GoToScreen(UIScreenType type)
    {
        if (activeScreen is null)
        {
            ShowScreen(type);
            return;
        }
        // From Main with an empty history, going to Store pushes Main, so a later GoBack pops Main
        // and shows it.
        if (historyStack.Count == 0 || activeScreen.screenID != type) historyStack.Push(activeScreen.screenID);
        activeScreen.Hide(() => ShowScreen(type));
    }

    public void GoBack()
    {
        GameConfiguration.PlayButtonSound();
        if (historyStack.Count == 0) return;
        if (activeScreen is null)
        {
            ShowScreen(historyStack.Pop());
            return;
        }
        // The pop waits for the fade-out to finish, so the entry stays in the history until then.
        activeScreen.Hide(() => ShowScreen(historyStack.Pop()));
    }

    public void ShowScreen(UIScreenType type)
    {
        if (screenRefs.GetValueOrDefault(type) is { } screen)
        {
            screen.Show(null);
            activeScreen = screen;
        }
        else
        {
            Log.Info(type + " screen is missing from the UI Root");
        }

        // The top panel belongs to Store and Arsenal: it appears 0.25 s after either is requested
        // and goes at once for other types. Delay takes no argument, so the wanted state reaches
        // it through pnlStatus.
        if (pnl_Top is null) return;
        if (type is UIScreenType.Store or UIScreenType.Arsenal)
        {
            if (!pnl_Top.ActiveInHierarchy)
            {
                pnlStatus = true;
                Invoke(nameof(Delay), 0.25f);
            }
        }
        else if (pnl_Top.ActiveInHierarchy)
        {
            pnlStatus = false;
            pnl_Top.SetActive(false);
        }
    }

    public void HideScreen(UIScreenType type)
    {
        if (screenRefs.GetValueOrDefault(type) is not { } screen) return;
        screen.Hide(null);
        // With no active screen, the next GoToScreen or GoBack shows its target at once instead of
        // waiting for a fade-out.
        activeScreen = null;
    }

    public void ShowPopup(UIPopupType type, string title, string description, PopupButton[] buttonparams)
    {
        fade?.SetAlpha(1f, PopupFadeTime);
        popup?.Show(type, title, description, buttonparams);
    }

    public void ShowPopup(PopupInEffects effect, UIPopupType type, string title, string description, PopupButton[] buttonparams)
    {
        fade?.SetAlpha(1f, PopupFadeTime);
        popup?.Show(effect, type, title, description, buttonparams);
    }

    /// <summary>
    /// Close the popup through here: its own Dismiss does not touch the fade, so the menu would
    /// stay dimmed.
    /// </summary>
    public void DismissPopup()
    {
        fade?.SetAlpha(0f, PopupFadeTime);
        popup?.Dismiss();
    }

    /// <summary>The active screen's type; Main when none is active.</summary>
    public UIScreenType GetActiveScreenType() => activeScreen?.screenID ?? UIScreenType.Main;

    private void Delay() => pnl_Top?.SetActive(pnlStatus);
}
