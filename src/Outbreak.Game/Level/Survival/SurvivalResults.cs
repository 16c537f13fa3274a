using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Hud;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Level.Survival;

/// <summary>
/// The results of a survival run, shown when it ends (the player died, or left from the pause panel): the wave
/// reached, the score and where it ranks, kills, head shots, the time, and the cash and XP paid. The run is settled
/// before the panel fills, so what it shows is what was paid. Play again starts a new run of the same mode; the main
/// menu button (Escape, the gamepad's B) leads back to the menu.
/// </summary>
public sealed class SurvivalResults : Component
{
    public const string DiedTitle = "YOU DIED";
    public const string LeftTitle = "RUN OVER";
    public const string NewBest = "NEW BEST";
    public const string Unranked = "NOT IN THE TOP 10";
    public const string Practice = "PRACTICE: NOT RANKED";

    public SurvivalRun? run;
    public SceneObject? panel;
    public Label? titleText;
    public Label? modeText;
    public Label? waveText;
    public Label? scoreText;
    public Label? rankText;
    public Label? killsText;
    public Label? headShotsText;
    public Label? timeText;
    public Label? cashText;
    public Label? xpText;
    public Button? againButton;
    public Button? menuButton;

    private bool leaving;

    public bool IsShown => panel is { IsDestroyed: false, ActiveInHierarchy: true };

    protected override void OnCreate()
    {
        againButton?.OnClick.AddListener(OnPlayAgain);
        menuButton?.OnClick.AddListener(OnMainMenu);
        if (panel?.GetComponent<FocusScope>() is { } scope) scope.First = menuButton;
    }

    /// <summary>"#3 of the ten best", "NEW BEST", or why the run has no place.</summary>
    public static string RankLine(int? rank, bool scored) => !scored ? Practice
        : rank switch
        {
            1 => NewBest,
            int r => "#" + r.ToString(CultureInfo.InvariantCulture) + " OF THE TOP 10",
            null => Unranked,
        };

    /// <summary>"Survival", or "Daily challenge 2025-03-14: HEAD SHOTS ONLY".</summary>
    public static string ModeLine(RunSetup.Plan plan) => plan.Daily is { } d
        ? "Daily challenge " + d.Date.ToString(DailyChallenge.DayFormat, CultureInfo.InvariantCulture) + ": " + d.Name
        : "Survival";

    // Shown by the level's death handling or by leaving; the run is settled first, whichever came first.
    protected override void OnEnable()
    {
        if (run is null || leaving) return;
        var result = run.Finish(died: FPPlayer.Current is { IsDead: true });
        Set(titleText, run.Died ? DiedTitle : LeftTitle);
        if (titleText is not null) titleText.Color = run.Died ? Palette.AlertLight : Palette.Toxic;
        Set(modeText, ModeLine(run.plan));
        Set(waveText, result.Wave.ToString(CultureInfo.InvariantCulture));
        Set(scoreText, SurvivalReadout.Grouped(result.Score));
        Set(rankText, RankLine(run.Rank, run.plan.Scored));
        Set(killsText, SurvivalReadout.Grouped(result.Kills));
        Set(headShotsText, SurvivalReadout.Grouped(result.HeadShots));
        Set(timeText, MissionResult.Clock(result.Seconds));
        Set(cashText, "+$" + SurvivalReadout.Grouped(result.Cash));
        Set(xpText, "+" + SurvivalReadout.Grouped(result.Xp));
        Log.Info("survival results shown");
        // Enter goes to the focused button at once, whether the last hand was on the mouse or not.
        World.GetSystem<UiSystem>()?.ShowFocusRing();
    }

    protected override void OnUpdate()
    {
        if (!IsShown || leaving) return;
        var input = World.Input;
        if (input.WasKeyPressed(Key.Escape) || input.WasGamepadPressed(GamepadButton.East)) OnMainMenu();
    }

    public void OnMainMenu() => Leave(SceneIndex.Menu);

    public void OnPlayAgain() => Leave(SceneIndex.Level);

    private void Leave(int scene)
    {
        if (leaving || !IsShown) return;
        leaving = true;
        GameConfiguration.PlayButtonSound();
        World.Clock.TimeScale = 1f;
        Scenes.Load(scene);
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
