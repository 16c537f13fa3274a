using Outbreak.Engine.Automation;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.UI;
using Outbreak.Sdk.DailyReward;

namespace Outbreak.Sdk.Tests.DailyReward;

/// <summary>A headless session whose only scene is a canvas with the calendar, on a clock the test turns.</summary>
internal sealed class CalendarRig : IDisposable
{
    public static readonly DateTime Start = new(2025, 3, 10, 9, 30, 0, DateTimeKind.Local);

    private readonly int[]? prizes;

    /// <param name="seed">Writes prefs before the scene loads, as a previous run would have left them.</param>
    public CalendarRig(Action<IPrefsStore>? seed = null, int[]? prizes = null)
    {
        this.prizes = prizes;
        Session = new HeadlessSession(scenes => scenes.Register(0, "Daily", Build));
        seed?.Invoke(Session.Prefs);
        Session.Load(0);
        Session.Step();
    }

    public HeadlessSession Session { get; }

    public DailyRewardCalendar Calendar { get; private set; } = null!;

    public DateTime Clock { get; set; } = Start;

    /// <summary>"click" for each click sound, "prize N" for each prize reported, in order.</summary>
    public List<string> Events { get; } = [];

    public IPrefsStore Prefs => Session.Prefs;

    public int LogLines => Session.Log.Count("DailyReward:");

    public static string Date(int daysFromStart) => Start.AddDays(daysFromStart).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    public void NextDay(int days = 1)
    {
        Clock = Clock.AddDays(days);
        Session.Step();
    }

    public string? Text(string name) => Session.TextOf(name);

    /// <summary>The stored state as text, "-" for a missing key.</summary>
    public (string Last, string Streak) Stored() => (
        Prefs.TryGetText(DailyRewardCalendar.LastClaimKey, out var last) ? last : "-",
        Prefs.TryGetText(DailyRewardCalendar.StreakKey, out var streak) ? streak : "-");

    private void Build()
    {
        var canvas = UiFactory.CreateCanvas();
        Calendar = DailyRewardCalendar.Build(canvas.RectTransform!, prizes, () => Clock);
        Calendar.PrizeClaimed += p => Events.Add("prize " + p);
        Calendar.ClickSound = () => Events.Add("click");
    }

    public void Dispose() => Session.Dispose();
}
