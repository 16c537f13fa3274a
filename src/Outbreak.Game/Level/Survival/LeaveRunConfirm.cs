using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game.Level.Survival;

/// <summary>
/// The question the pause panel's main-menu and restart buttons ask in a survival run, since either ends it: yes ends
/// the run, paid for what it reached, and shows its results (or, for a restart, starts a new run at once); no goes
/// back to the pause panel, as Escape and the gamepad's B do.
/// </summary>
public sealed class LeaveRunConfirm : Component
{
    public const string LeaveTitle = "LEAVE THE RUN?";
    public const string RestartTitle = "START OVER?";
    public const string Line = "This run ends here. Its score, cash and XP are kept.";
    public const string LeaveCaption = "LEAVE";
    public const string RestartCaption = "START OVER";
    public const string StayCaption = "KEEP PLAYING";

    public SurvivalRun? run;
    public SceneObject? panel;
    public Label? titleText;
    public Label? yesText;
    public Button? yesButton;
    public Button? noButton;

    private bool restart;

    public bool IsShown => panel is { IsDestroyed: false, ActiveInHierarchy: true };

    protected override void OnCreate()
    {
        panel?.SetActive(false);
        yesButton?.OnClick.AddListener(OnYes);
        noButton?.OnClick.AddListener(OnNo);
        if (panel?.GetComponent<FocusScope>() is { } scope)
        {
            // It asks anew each time: the focus starts on staying.
            scope.RememberLast = false;
            scope.First = noButton;
        }
    }

    /// <summary>Asks before leaving for the menu.</summary>
    public void AskLeave() => Ask(restarting: false);

    /// <summary>Asks before starting over.</summary>
    public void AskRestart() => Ask(restarting: true);

    private void Ask(bool restarting)
    {
        GameConfiguration.PlayButtonSound();
        restart = restarting;
        if (titleText is not null) titleText.Text = restarting ? RestartTitle : LeaveTitle;
        if (yesText is not null) yesText.Text = restarting ? RestartCaption : LeaveCaption;
        panel?.SetActive(true);
        Log.Info(restarting ? "survival: asked to start over" : "survival: asked to leave");
    }

    public void OnNo()
    {
        GameConfiguration.PlayButtonSound();
        panel?.SetActive(false);
    }

    public void OnYes()
    {
        if (!IsShown) return;
        GameConfiguration.PlayButtonSound();
        panel?.SetActive(false);
        run?.Finish(died: false);
        if (restart)
        {
            World.Clock.TimeScale = 1f;
            Scenes.Load(SceneIndex.Level);
            return;
        }
        // The world stays still behind the results; they set the time going again as they leave.
        UIController.instance?.pausePanel?.SetActive(false);
        UIController.instance?.gameFailedPanel?.SetActive(true);
    }
}
