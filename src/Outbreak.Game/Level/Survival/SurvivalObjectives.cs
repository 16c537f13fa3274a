using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Mission;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Level.Survival;

/// <summary>
/// The pause panel's objectives in a survival run: holding out, with the wave reached, and the score to beat, with the
/// score so far. The mission's objective screen is left nothing to write there; these rows are kept up to date while
/// the panel is open.
/// </summary>
public sealed class SurvivalObjectives : Component
{
    public const string HoldOut = "Hold out against wave after wave of the dead";
    public const string FirstBest = "Set a best score: kills, head shots, streaks and waves all count";
    public const string PracticeLine = "A practice run: today's scored attempt is taken";

    public SurvivalRun? run;
    public SceneObject? panel;
    public Label? firstText;
    public Label? firstStatus;
    public Label? secondText;
    public Label? secondStatus;

    private int shownWave = -1;
    private int shownScore = -1;

    /// <summary>"Beat your best score: 4,210", or the daily's "Beat the daily best: 4,210".</summary>
    public static string BeatLine(GameMode mode, int best) =>
        (mode == GameMode.Daily ? "Beat the daily best: " : "Beat your best score: ") + SurvivalReadout.Grouped(best);

    protected override void OnStart()
    {
        if (run is null) return;
        var mode = run.plan.Mode == GameMode.Daily ? GameMode.Daily : GameMode.Survival;
        if (secondText is not null)
            secondText.Text = !run.plan.Scored ? PracticeLine : RunRecords.Best(mode) is { } best ? BeatLine(mode, best.Score) : FirstBest;
        if (firstText is not null) firstText.Text = HoldOut;
        if (firstStatus is not null) firstStatus.Color = Palette.Toxic;
        if (secondStatus is not null) secondStatus.Color = Palette.Ink;
    }

    protected override void OnUpdate()
    {
        if (run is null || panel is not { ActiveInHierarchy: true }) return;
        var wave = Math.Max(1, run.WaveNumber);
        if (wave != shownWave)
        {
            shownWave = wave;
            if (firstStatus is not null) firstStatus.Text = SurvivalReadout.WaveLabel(wave);
        }
        if (run.Score.Score != shownScore)
        {
            shownScore = run.Score.Score;
            if (secondStatus is not null) secondStatus.Text = SurvivalReadout.Grouped(shownScore);
        }
    }

    /// <summary>Takes the rows from the mission's objective screen, which then writes nothing there.</summary>
    public static void TakeRows(ObjectiveScreen screen, SurvivalObjectives rows)
    {
        rows.firstText = screen.objective1Text;
        rows.firstStatus = screen.objective1Status;
        rows.secondText = screen.objective2Text;
        rows.secondStatus = screen.objective2Status;
        screen.objective1Text = null;
        screen.objective1Status = null;
        screen.objective2Text = null;
        screen.objective2Status = null;
    }
}
