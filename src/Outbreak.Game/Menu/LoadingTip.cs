using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;

namespace Outbreak.Game.Menu;

/// <summary>The loading screen's tip, for the run that is loading: the mission's chemicals, or survival's waves.</summary>
public sealed class LoadingTip : Component
{
    public const string MissionTip = "Tip: the chemicals glow green. Follow the glow, and keep moving.";
    public const string SurvivalTip = "Tip: every wave comes harder. Reload and move between them.";
    public const string DailyTip = "Tip: the day's modifier holds for the whole run. Plan for it.";

    public Label? tip;

    // The panel is switched on after the run is chosen, so the plan is known here.
    protected override void OnEnable()
    {
        if (tip is null) return;
        tip.Text = RunSetup.Current.Mode switch
        {
            GameMode.Survival => SurvivalTip,
            GameMode.Daily => DailyTip,
            _ => MissionTip,
        };
    }
}
