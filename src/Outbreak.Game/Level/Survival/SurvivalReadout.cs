using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.Game.Level.Hud;

namespace Outbreak.Game.Level.Survival;

/// <summary>
/// The run's plate at the top of the HUD: the wave and the score, and under them what is going on (the wait before the
/// first wave, the zombies left, the breather's countdown) with the kill streak. A text is written only when what it
/// shows changes, so the plate makes nothing most frames.
/// </summary>
public sealed class SurvivalReadout : Component
{
    public SurvivalRun? run;
    public Label? waveText;
    public Label? scoreText;
    public Label? statusText;
    public Label? streakText;

    private int shownWave = -1;
    private int shownScore = -1;
    private int shownStatus = int.MinValue;
    private SurvivalRun.Phase shownPhase = (SurvivalRun.Phase)(-1);
    private int shownStreak = -1;

    /// <summary>"WAVE 3".</summary>
    public static string WaveLabel(int wave) => "WAVE " + Math.Max(0, wave).ToString(CultureInfo.InvariantCulture);

    /// <summary>"SCORE 1,240".</summary>
    public static string ScoreLabel(int score) => "SCORE " + Grouped(score);

    /// <summary>"BREATHER 0:12".</summary>
    public static string BreatherLabel(float seconds) => "BREATHER " + MissionResult.Clock(MathF.Ceiling(MathF.Max(0f, seconds)));

    /// <summary>"GET READY 0:06".</summary>
    public static string ReadyLabel(float seconds) => "GET READY " + MissionResult.Clock(MathF.Ceiling(MathF.Max(0f, seconds)));

    /// <summary>"14 LEFT".</summary>
    public static string LeftLabel(int left) => Math.Max(0, left).ToString(CultureInfo.InvariantCulture) + " LEFT";

    /// <summary>"STREAK x4".</summary>
    public static string StreakLabel(int streak) => "STREAK x" + streak.ToString(CultureInfo.InvariantCulture);

    /// <summary>1,240: thousands grouped by commas.</summary>
    public static string Grouped(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    protected override void OnLateUpdate()
    {
        if (run is null) return;
        var wave = Math.Max(1, run.WaveNumber);
        if (wave != shownWave)
        {
            shownWave = wave;
            if (waveText is not null) waveText.Text = WaveLabel(wave);
        }
        var score = run.Score.Score;
        if (score != shownScore)
        {
            shownScore = score;
            if (scoreText is not null) scoreText.Text = ScoreLabel(score);
        }
        var phase = run.Now;
        var status = phase switch
        {
            SurvivalRun.Phase.Ready or SurvivalRun.Phase.Breather => (int)MathF.Ceiling(MathF.Max(0f, run.PhaseLeft)),
            SurvivalRun.Phase.Wave => run.Left,
            _ => 0,
        };
        if (status != shownStatus || phase != shownPhase)
        {
            shownStatus = status;
            shownPhase = phase;
            if (statusText is not null)
                statusText.Text = phase switch
                {
                    SurvivalRun.Phase.Ready => ReadyLabel(status),
                    SurvivalRun.Phase.Breather => BreatherLabel(status),
                    SurvivalRun.Phase.Wave => LeftLabel(status),
                    _ => "",
                };
        }
        var streak = run.Score.Streak >= 2 ? run.Score.Streak : 0;
        if (streak != shownStreak)
        {
            shownStreak = streak;
            if (streakText is not null) streakText.Text = streak > 0 ? StreakLabel(streak) : "";
        }
    }
}
