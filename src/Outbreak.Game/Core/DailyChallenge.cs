using Outbreak.Engine.Preferences;

namespace Outbreak.Game.Core;

/// <summary>The day's twist on a survival run, the same for every player that day.</summary>
public enum DailyModifier
{
    /// <summary>Only head-shot kills score and pay.</summary>
    HeadShotsOnly,

    /// <summary>Every zombie but the boss is a runner.</summary>
    RunnersOnly,

    /// <summary>Brutes walk with the first wave.</summary>
    BrutesEarly,

    /// <summary>Breathers last half as long.</summary>
    ShortBreathers,
}

/// <summary>
/// The daily challenge: a survival run whose seed and modifier come from the calendar day alone, so every player
/// meets the same city that day; one attempt a day is scored, later ones are played for fun.
/// </summary>
public static class DailyChallenge
{
    /// <summary>The day (yyyy-MM-dd) whose scored attempt was taken.</summary>
    public const string ScoredDayKey = "daily.scoredDay";

    public const string DayFormat = "yyyy-MM-dd";

    public readonly record struct Day(DateOnly Date, int Seed, DailyModifier Modifier)
    {
        public string Name => NameOf(Modifier);

        public string Line => LineOf(Modifier);
    }

    public static Day For(DateOnly date)
    {
        // A fixed mix of the day's number: the same on every machine and every build, unlike string hashes.
        var h = Mix((ulong)date.DayNumber);
        var seed = (int)(h & 0x7FFFFFFF);
        var modifier = (DailyModifier)((h >> 32) % (ulong)Enum.GetValues<DailyModifier>().Length);
        return new Day(date, seed, modifier);
    }

    /// <summary>Whether the day's scored attempt is still open.</summary>
    public static bool ScoredAttemptLeft(DateOnly date) =>
        Prefs.GetString(ScoredDayKey, "") != date.ToString(DayFormat, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The change that marks the day's scored attempt as taken (written with the run's start).</summary>
    public static PrefChange TakeScoredAttempt(DateOnly date) =>
        PrefChange.OfString(ScoredDayKey, date.ToString(DayFormat, System.Globalization.CultureInfo.InvariantCulture));

    public static string NameOf(DailyModifier m) => m switch
    {
        DailyModifier.HeadShotsOnly => "HEAD SHOTS ONLY",
        DailyModifier.RunnersOnly => "RUNNERS ONLY",
        DailyModifier.BrutesEarly => "HEAVY STREETS",
        _ => "NO REST",
    };

    public static string LineOf(DailyModifier m) => m switch
    {
        DailyModifier.HeadShotsOnly => "Only head-shot kills score and pay.",
        DailyModifier.RunnersOnly => "Every zombie is a runner.",
        DailyModifier.BrutesEarly => "Brutes come from the first wave.",
        _ => "Breathers last half as long.",
    };

    private static ulong Mix(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }
}
