using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Preferences;

namespace Outbreak.Game.Core;

/// <summary>
/// What the next level run plays, chosen in the menu before the level loads: the mode, for the daily challenge its
/// day (seed and modifier) and whether the attempt is scored, and an id that the run's payout is settled under once.
/// </summary>
public static class RunSetup
{
    public sealed record Plan(GameMode Mode, DailyChallenge.Day? Daily, bool Scored, string RunId)
    {
        public static Plan Mission { get; } = new(GameMode.Mission, null, true, "");
    }

    private sealed class Shared
    {
        public Plan Current = Plan.Mission;
    }

    /// <summary>The plan the level builds; the mission until a mode is chosen.</summary>
    public static Plan Current => World.Service<Shared>().Current;

    public static void ChooseMission() => World.Service<Shared>().Current = Plan.Mission;

    /// <summary>A survival run: endless, always scored.</summary>
    public static Plan ChooseSurvival() => Set(new Plan(GameMode.Survival, null, true, NewRunId()));

    /// <summary>The day's challenge; scored when the day's attempt is still open.</summary>
    public static Plan ChooseDaily(DateOnly date)
    {
        var day = DailyChallenge.For(date);
        return Set(new Plan(GameMode.Daily, day, DailyChallenge.ScoredAttemptLeft(date), NewRunId()));
    }

    private static Plan Set(Plan plan)
    {
        World.Service<Shared>().Current = plan;
        Log.Info($"run: {plan.Mode}{(plan.Daily is { } d ? $" {d.Date:yyyy-MM-dd} seed {d.Seed} {d.Modifier}" : "")}{(plan.Scored ? "" : ", unscored")}");
        return plan;
    }

    /// <summary>Survival runs started on this save: the next run's id.</summary>
    public const string RunCountKey = "run.count";

    // A fresh id per run from a count kept with the save (not the clock), so a replayed session makes the same ids.
    private static string NewRunId()
    {
        var n = Math.Max(0, Prefs.GetInt(RunCountKey, 0)) + 1;
        Prefs.SetInt(RunCountKey, n);
        return "run-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
