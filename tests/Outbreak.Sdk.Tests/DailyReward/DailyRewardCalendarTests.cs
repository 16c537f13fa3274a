/*
 * Tests which day of the seven-day calendar is open, and what a claim stores and reports. The
 * state consists of two prefs, the last claim date and the streak, which Store writes before the
 * calendar is built. CalendarRig supplies the clock, which tests move by hand, and records each
 * reported prize in Events. Tests compare the claimable day, the stored pair, the events and the
 * number of log lines.
 */
using System.Globalization;
using Outbreak.Engine.Preferences;
using Outbreak.Sdk.DailyReward;

namespace Outbreak.Sdk.Tests.DailyReward;

/// <summary>The claim rules, against the real prefs store and a clock the test turns.</summary>
public class DailyRewardCalendarTests
{
    /// <summary>
    /// Writes a stored state: "d-1" is a date relative to today, "int:N" stores an int, anything else is
    /// stored as the string it is; a streak that reads as a number is stored as an int. Null leaves the key out.
    /// </summary>
    private static void Store(IPrefsStore prefs, string? last, string? streak)
    {
        // The prefix decides the stored type. With the clock on 2025-03-10, "d-1" is cut to -1 and
        // stored as the string 2025-03-09, while "int:20250309" is stored as an int, a wrong type
        // for this key. "soon" and "2025-13-01" match neither form and go in unchanged.
        if (last is not null)
        {
            if (last.StartsWith("int:", StringComparison.Ordinal))
                prefs.SetInt(DailyRewardCalendar.LastClaimKey, int.Parse(last[4..], CultureInfo.InvariantCulture));
            else if (last.StartsWith('d') && int.TryParse(last[1..], CultureInfo.InvariantCulture, out var offset))
                prefs.SetString(DailyRewardCalendar.LastClaimKey, CalendarRig.Date(offset));
            else
                prefs.SetString(DailyRewardCalendar.LastClaimKey, last);
        }
        if (streak is not null)
        {
            // "9" and "-4" become ints that are out of range, while "three" becomes a string under
            // a key that should hold an int.
            if (int.TryParse(streak, CultureInfo.InvariantCulture, out var n)) prefs.SetInt(DailyRewardCalendar.StreakKey, n);
            else prefs.SetString(DailyRewardCalendar.StreakKey, streak);
        }
    }

    /// <summary>
    /// A claimable day of 0 means nothing is open today. For "d-1" with streak "3", days 1 to 3
    /// show as claimed and day 4 is open. With streak "7" the week is complete, so day 1 opens and
    /// no day shows as claimed.
    /// </summary>
    [Theory]
    // last claim, streak, claimable day, days shown claimed, logged
    [InlineData(null, null, 1, 0, false)] // never claimed
    [InlineData(null, "5", 1, 0, false)] // a streak without a date is no run
    [InlineData("d-1", "3", 4, 3, false)] // yesterday: the run goes on
    [InlineData("d-1", "6", 7, 6, false)]
    [InlineData("d-1", "7", 1, 0, false)] // the week is done: a new run
    [InlineData("d0", "3", 0, 3, false)] // already claimed today
    [InlineData("d0", "7", 0, 7, false)]
    [InlineData("d-2", "5", 1, 0, false)] // one day missed
    [InlineData("d-400", "2", 1, 0, false)]
    [InlineData("d1", "2", 1, 0, true)] // dated tomorrow: the clock was turned back
    [InlineData("soon", "3", 1, 0, true)]
    [InlineData("2025-13-01", "3", 1, 0, true)]
    [InlineData("", "3", 1, 0, true)]
    [InlineData("int:20250309", "3", 1, 0, true)]
    [InlineData("d-1", null, 1, 0, true)]
    [InlineData("d-1", "three", 1, 0, true)]
    [InlineData("d-1", "9", 1, 0, true)]
    [InlineData("d-1", "0", 1, 0, true)]
    [InlineData("d0", "-4", 1, 0, true)]
    public void StoredState_DecidesTheOpenDay_AndBadStateIsLoggedOnceAndStillClaimable(
        string? last, string? streak, int claimable, int claimedThrough, bool logged)
    {
        using var rig = new CalendarRig(p => Store(p, last, streak));
        var c = rig.Calendar;

        // Asking repeatedly, with a Refresh after each pass, shows that reading does not change
        // the result and that bad state is not logged again.
        for (var pass = 0; pass < 3; pass++)
        {
            Assert.Equal(claimable, c.ClaimableDay);
            for (var day = 1; day <= 7; day++)
            {
                Assert.Equal(day <= claimedThrough, c.IsClaimed(day));
                Assert.Equal(day == claimable, c.CanClaim(day));
            }
            c.Refresh();
        }
        Assert.Equal(logged ? 1 : 0, rig.LogLines);

        // Already claimed today, so there is no open day to claim below.
        if (claimable == 0) return;
        Assert.True(c.Claim(claimable));
        Assert.Equal(["prize " + DailyRewardCalendar.DefaultPrizes[claimable - 1]], rig.Events);
        // A claim replaces whatever was stored, bad values included, with today's date and the
        // claimed day as the streak.
        Assert.Equal((CalendarRig.Date(0), claimable.ToString(CultureInfo.InvariantCulture)), rig.Stored());
        Assert.Equal(0, c.ClaimableDay);
    }

    [Fact]
    public void ConsecutiveDays_WalkOneToSeven_ThenStartANewRun()
    {
        using var rig = new CalendarRig();
        // Nine days in a row: the eighth claim starts again at day 1 and the ninth continues to
        // day 2.
        int[] expected = [1, 2, 3, 4, 5, 6, 7, 1, 2];
        var prizes = new List<string>();
        foreach (var day in expected)
        {
            Assert.Equal(day, rig.Calendar.ClaimableDay);
            Assert.True(rig.Calendar.Claim(day));
            prizes.Add("prize " + rig.Calendar.PrizeOf(day));
            Assert.Equal(0, rig.Calendar.ClaimableDay);
            rig.NextDay();
        }
        // The literal list pins the default prizes, and the next check ties the reported prizes to
        // PrizeOf.
        Assert.Equal(["prize 100", "prize 150", "prize 200", "prize 300", "prize 400", "prize 500", "prize 1000", "prize 100", "prize 150"], rig.Events);
        Assert.Equal(prizes, rig.Events);
        Assert.Equal(0, rig.LogLines);
    }

    [Fact]
    public void SecondClaimOnOneDay_IsRefused_UntilMidnight()
    {
        using var rig = new CalendarRig();
        var c = rig.Calendar;
        Assert.True(c.Claim(1));
        Assert.False(c.Claim(1));
        Assert.False(c.Claim(2));

        // More than fourteen hours after the first claim, but still the same date, so nothing
        // opens.
        rig.Clock = CalendarRig.Start.Date.AddHours(23).AddMinutes(59); // the same day, late
        Assert.False(c.Claim(1));
        Assert.False(c.Claim(2));
        Assert.Equal(["prize 100"], rig.Events);

        // One minute later the date changes and day 2 opens. Calendar dates count, not 24 hours
        // since the claim. No session step is needed, as the calendar asks the clock when it is
        // called.
        rig.Clock = CalendarRig.Start.Date.AddDays(1); // just past midnight
        Assert.Equal(2, c.ClaimableDay);
        Assert.True(c.Claim(2));
        Assert.Equal(["prize 100", "prize 150"], rig.Events);
    }

    [Fact]
    public void MissedDay_RestartsAtDayOne()
    {
        using var rig = new CalendarRig();
        var c = rig.Calendar;
        Assert.True(c.Claim(1));
        rig.NextDay();
        Assert.True(c.Claim(2));
        // Moves from one day after the start to three days after it, so the day between has no
        // claim and the run ends.
        rig.NextDay(2);

        Assert.Equal(1, c.ClaimableDay);
        Assert.False(c.IsClaimed(1));
        // Day 3 would have been next in the unbroken run.
        Assert.False(c.Claim(3));
        Assert.True(c.Claim(1));
        Assert.Equal(["prize 100", "prize 150", "prize 100"], rig.Events);
        Assert.Equal((CalendarRig.Date(3), "1"), rig.Stored());
    }

    [Theory]
    // stored state before, day asked for
    [InlineData(null, null, 0)]
    [InlineData(null, null, 2)]
    [InlineData(null, null, 7)]
    [InlineData(null, null, 8)]
    [InlineData(null, null, -1)]
    [InlineData("d-1", "3", 3)] // yesterday's day again
    [InlineData("d-1", "3", 5)] // skipping ahead
    [InlineData("d0", "3", 3)]
    [InlineData("d0", "3", 4)]
    public void ClaimOfADayThatIsNotOpen_StoresAndReportsNothing(string? last, string? streak, int day)
    {
        using var rig = new CalendarRig(p => Store(p, last, streak));
        var before = rig.Stored();
        // The keys are compared as well as the values, so a refused claim may not leave a new pref
        // behind.
        var keys = rig.Prefs.Keys.Order().ToArray();

        Assert.False(rig.Calendar.Claim(day));

        Assert.Empty(rig.Events);
        Assert.Equal(before, rig.Stored());
        Assert.Equal(keys, rig.Prefs.Keys.Order().ToArray());
    }

    [Fact]
    public void Claim_IsSavedBeforeListenersHearOfIt()
    {
        using var rig = new CalendarRig();
        var c = rig.Calendar;
        (string, string)? seen = null;
        // Starts at a value other than the expected 0, so the check fails if the listener never
        // runs.
        var openInside = -1;
        c.PrizeClaimed += _ =>
        {
            // Read inside the listener, because a check after Claim returns could not tell whether
            // saving came before or after the event.
            seen = rig.Stored();
            openInside = c.ClaimableDay;
            Assert.False(c.Claim(1)); // a listener cannot claim twice
        };

        Assert.True(c.Claim(1));
        Assert.Equal((CalendarRig.Date(0), "1"), seen);
        Assert.Equal(0, openInside);
        // The nested attempt added no second prize.
        Assert.Equal(["prize 100"], rig.Events);
    }

    [Fact]
    public void Prizes_ComeFromTheSetting_WithDefaultsForMissingDays()
    {
        // The setting covers days 1 to 3. The -1 for day 2 is not accepted and becomes the default
        // 150, and days 4 to 7 have no entry.
        using var rig = new CalendarRig(prizes: [5, -1, 70]);
        var c = rig.Calendar;
        Assert.Equal([5, 150, 70, 300, 400, 500, 1000], Enumerable.Range(1, 7).Select(c.PrizeOf));
        Assert.Equal("5", rig.Text("txt_Prize1"));
        Assert.Equal("150", rig.Text("txt_Prize2"));
        Assert.Equal("1000", rig.Text("txt_Prize7"));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.PrizeOf(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.PrizeOf(8));

        Assert.True(c.Claim(1));
        Assert.Equal(["prize 5"], rig.Events);
        // Day 2 and days 4..7 fall back, each said once however often the view asks.
        Assert.Equal(5, rig.LogLines);
    }
}
