using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Timing;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Hud;

namespace Outbreak.Game.Level.Survival;

/// <summary>
/// The run's announcements in the upper middle of the view: at the start what the run is (the day's twist for the daily
/// challenge), then each wave as it comes and as it falls. Each stays a few seconds of game time and fades; a new one
/// takes its place. It gives way to the head-shot banner, which shows in the same place.
/// </summary>
public sealed class SurvivalCard : Component
{
    public const string SurvivalTitle = "SURVIVAL";
    public const string SurvivalLine = "Hold out against the waves as long as you can.";
    public const string DailyKicker = "DAILY CHALLENGE";
    public const string PracticeKicker = "DAILY CHALLENGE: PRACTICE";
    public const string ClearedKicker = "BREATHER";

    public SurvivalRun? run;
    public SceneObject? card;
    public CanvasGroup? group;
    public Label? kickerText;
    public Label? titleText;
    public Label? lineText;

    /// <summary>The head-shot banner: while it shows, the card keeps out of its way.</summary>
    public SceneObject? headShot;

    /// <summary>Seconds a card stays, and of that how long it takes to come in and to go.</summary>
    public float showSeconds = 4.5f;
    public float inSeconds = 0.2f;
    public float outSeconds = 0.5f;

    private float age = float.PositiveInfinity;

    /// <summary>The card's title while it shows, else null.</summary>
    public string? Showing => card is { ActiveSelf: true } && titleText is not null ? titleText.Text : null;

    protected override void OnCreate() => card?.SetActive(false);

    protected override void OnStart()
    {
        if (run is null) return;
        run.WaveBegan += OnWaveBegan;
        run.WaveCleared += OnWaveCleared;
        if (run.plan.Daily is { } day)
            Show(run.plan.Scored ? DailyKicker : PracticeKicker, day.Name, day.Line);
        else
            Show("", SurvivalTitle, SurvivalLine);
    }

    protected override void OnDestroy()
    {
        if (run is null) return;
        run.WaveBegan -= OnWaveBegan;
        run.WaveCleared -= OnWaveCleared;
    }

    /// <summary>"14 zombies coming", "24 zombies and the Butcher coming".</summary>
    public static string Coming(Wave wave)
    {
        var zombies = wave.Count - (wave.Boss ? 1 : 0);
        var boss = wave.Boss ? " and " + BossHealthBar.DisplayName : "";
        return string.Create(CultureInfo.InvariantCulture, $"{zombies} {(zombies == 1 ? "zombie" : "zombies")}{boss} coming");
    }

    /// <summary>"WAVE 3 CLEARED".</summary>
    public static string Cleared(int wave) => SurvivalReadout.WaveLabel(wave) + " CLEARED";

    /// <summary>"+150 score. Supplies dropped nearby."</summary>
    public static string ClearedLine(int points) => "+" + SurvivalReadout.Grouped(points) + " score. Supplies dropped nearby.";

    private void OnWaveBegan(Wave wave) => Show("", SurvivalReadout.WaveLabel(wave.Number), Coming(wave));

    private void OnWaveCleared(int wave, int points) => Show(ClearedKicker, Cleared(wave), ClearedLine(points));

    public void Show(string kicker, string title, string line)
    {
        if (kickerText is not null) kickerText.Text = kicker;
        if (titleText is not null) titleText.Text = title;
        if (lineText is not null) lineText.Text = line;
        age = 0f;
        card?.SetActive(true);
        Pose();
    }

    protected override void OnUpdate()
    {
        if (card is not { ActiveSelf: true }) return;
        age += Time.DeltaTime;
        if (age >= showSeconds)
        {
            card.SetActive(false);
            return;
        }
        Pose();
    }

    private void Pose()
    {
        if (group is null) return;
        var fadeIn = Math.Clamp(age / MathF.Max(0.01f, inSeconds), 0f, 1f);
        var fadeOut = Math.Clamp((showSeconds - age) / MathF.Max(0.01f, outSeconds), 0f, 1f);
        group.Alpha = headShot is { IsDestroyed: false, ActiveInHierarchy: true } ? 0f : MathF.Min(fadeIn, fadeOut);
    }
}
