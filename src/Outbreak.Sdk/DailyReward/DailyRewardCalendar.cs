using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Platform;
using Outbreak.Engine.Preferences;

namespace Outbreak.Sdk.DailyReward;

/// <summary>
/// A seven-day login calendar. One claim per local calendar day; claiming on consecutive days walks
/// through days 1..7, a missed day starts the run again at day 1, and after day 7 the next day opens
/// a new run. State lives in the prefs under <see cref="LastClaimKey"/> and <see cref="StreakKey"/>.
/// Stored values that cannot be read, or a last claim dated in the future (the clock was turned back),
/// count as never claimed: day 1 is open, and the problem is logged once.
/// </summary>
public sealed partial class DailyRewardCalendar : Component
{
    public const int DayCount = 7;

    /// <summary>Local date of the last claim, yyyy-MM-dd.</summary>
    public const string LastClaimKey = "dailyreward.lastClaim";

    /// <summary>Days claimed in the current run (1..7), the last of them on the last claim date.</summary>
    public const string StreakKey = "dailyreward.streak";

    private const string DateFormat = "yyyy-MM-dd";

    private static readonly int[] Defaults = [100, 150, 200, 300, 400, 500, 1000];

    // The session's clock, so a recording plays back on the day it was made.
    private static readonly Func<DateTime> DefaultNow = static () => App.Now;

    /// <summary>Coins for days 1..7; a missing or negative entry falls back to the default for that day.</summary>
    public int[] prizes = [.. Defaults];

    /// <summary>The clock; the calendar day is its local date.</summary>
    public Func<DateTime> now = DefaultNow;

    // Problems already written to the log, so a bad state is reported once and not on every query.
    private readonly List<string> reported = [];

    /// <summary>Raised after a successful claim (already saved) with the prize amount.</summary>
    public event Action<int>? PrizeClaimed;

    /// <summary>Called first on every press of a claim button (the game's click sound).</summary>
    public Action? ClickSound { get; set; }

    /// <summary>The default prizes: 100, 150, 200, 300, 400, 500, 1000.</summary>
    public static IReadOnlyList<int> DefaultPrizes => Defaults;

    /// <summary>The day that can be claimed today (1..7), or 0 when today's claim is done.</summary>
    public int ClaimableDay => Evaluate(Today()).Claimable;

    /// <summary>Today's day of the run: the one open for claiming, or the one claimed today.</summary>
    public int TodayDay => Evaluate(Today()).TodayDay;

    /// <summary>The day is claimed in the current run (shown ticked); false outside 1..7.</summary>
    public bool IsClaimed(int day) => day is >= 1 and <= DayCount && day <= Evaluate(Today()).ClaimedThrough;

    public bool CanClaim(int day) => day is >= 1 and <= DayCount && day == ClaimableDay;

    /// <summary>Coins for the day.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The day is not 1..7.</exception>
    public int PrizeOf(int day)
    {
        if (day is < 1 or > DayCount)
            throw new ArgumentOutOfRangeException(nameof(day), day, $"days run from 1 to {DayCount}");
        var set = prizes;
        if (set is not null && day <= set.Length && set[day - 1] >= 0) return set[day - 1];
        Report($"DailyReward: the prize setting has no amount of 0 or more for day {day}; using {Defaults[day - 1]}");
        return Defaults[day - 1];
    }

    /// <summary>
    /// Claims the day when it is the one open today: saves the date and streak, then raises
    /// <see cref="PrizeClaimed"/> and refreshes the view. Any other day changes nothing and returns false.
    /// </summary>
    public bool Claim(int day)
    {
        if (day is < 1 or > DayCount) return false;
        var today = Today();
        if (Evaluate(today).Claimable != day) return false;
        var prize = PrizeOf(day);
        // Saved before anyone hears of the prize, so a crash in a listener cannot pay it twice.
        var store = World.Prefs;
        store.SetString(LastClaimKey, today.ToString(DateFormat, CultureInfo.InvariantCulture));
        store.SetInt(StreakKey, day);
        try
        {
            PrizeClaimed?.Invoke(prize);
        }
        finally
        {
            Refresh();
        }
        return true;
    }

    private DateOnly Today()
    {
        var t = (now ?? DefaultNow)();
        if (t.Kind == DateTimeKind.Utc) t = t.ToLocalTime();
        return DateOnly.FromDateTime(t);
    }

    private readonly record struct DayState(int Claimable, int ClaimedThrough, int TodayDay);

    private static readonly DayState Fresh = new(1, 0, 1);

    private DayState Evaluate(DateOnly today)
    {
        var store = World.Prefs;
        if (!store.TryGetText(LastClaimKey, out var lastText)) return Fresh;
        if (!DateOnly.TryParseExact(lastText, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
            return Unreadable($"DailyReward: stored last claim '{Clip(lastText)}' is not a date; starting again at day 1");
        var streakOk = store.TryGetText(StreakKey, out var streakText);
        if (!streakOk || !int.TryParse(streakText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var streak) || streak is < 1 or > DayCount)
            return Unreadable($"DailyReward: stored streak '{Clip(streakOk ? streakText : "(missing)")}' is not a day 1..{DayCount}; starting again at day 1");
        if (last > today)
            return Unreadable($"DailyReward: last claim {lastText} is after today {today.ToString(DateFormat, CultureInfo.InvariantCulture)} (clock changed); starting again at day 1");
        if (last == today) return new DayState(0, streak, streak);
        if (last == today.AddDays(-1)) return streak == DayCount ? Fresh : new DayState(streak + 1, streak, streak + 1);
        return Fresh;
    }

    private DayState Unreadable(string problem)
    {
        Report(problem);
        return Fresh;
    }

    private void Report(string problem)
    {
        if (reported.Contains(problem)) return;
        reported.Add(problem);
        Log.Info(problem);
    }

    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
