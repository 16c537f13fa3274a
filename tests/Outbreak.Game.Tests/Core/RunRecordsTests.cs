/*
 * Settles runs through RunRecords and reads back the lists, ranks, payouts and raw stored text.
 * Settle takes a mode, a run id, the result, whether it is scored and the day, and answers the
 * rank reached or null when nothing was entered. Its calls name no world, so the constructor has
 * to open one over prefs before a test settles anything.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Preferences;
using Outbreak.Game.Core;

namespace Outbreak.Game.Tests.Core;

/// <summary>The ten best runs of each survival mode and the one payout of a run.</summary>
public sealed class RunRecordsTests : IDisposable
{
    /// <summary>
    /// A fixed day keeps the expected date strings independent of the clock.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 3, 14);
    private readonly SqlitePrefs prefs = SqlitePrefs.OpenInMemory();
    private readonly World world;

    public RunRecordsTests() => world = new World(new WorldOptions { Prefs = prefs });

    public void Dispose()
    {
        world.Dispose();
        prefs.Dispose();
    }

    /// <summary>
    /// Fills in the figures a test does not care about. RunResult takes the wave before the score,
    /// the reverse of this helper's order.
    /// </summary>
    private static RunResult Run(int score, int wave = 3, int cash = 40, int xp = 6) => new(wave, score, 10, 2, 95.4f, cash, xp);

    [Fact]
    public void The_records_keep_the_ten_best_best_first_and_a_tie_goes_to_the_higher_wave_then_the_earlier_run()
    {
        (int Score, int Wave)[] runs = [(300, 2), (900, 5), (120, 1), (900, 6), (450, 3), (700, 4), (50, 1), (300, 3), (800, 4), (610, 4), (75, 1), (900, 6)];
        // Each run needs its own id, because a repeated id is not entered again. The day moves on
        // by one per run so that equal runs can be told apart: the two (900, 6) runs at indexes 3
        // and 11 fall on the 17th and the 25th.
        for (var i = 0; i < runs.Length; i++)
            RunRecords.Settle(GameMode.Survival, $"run-{i + 1}", Run(runs[i].Score, runs[i].Wave), scored: true, Day.AddDays(i));

        var kept = RunRecords.Of(GameMode.Survival);
        Assert.Equal(RunRecords.Kept, kept.Count);
        Assert.Equal([(900, 6), (900, 6), (900, 5), (800, 4), (700, 4), (610, 4), (450, 3), (300, 3), (300, 2), (120, 1)], kept.Select(r => (r.Score, r.Wave)));
        // Of two equal runs the earlier stays in front, and the two lowest fell off the end.
        Assert.Equal(["2026-03-17", "2026-03-25"], kept.Take(2).Select(r => r.Date));
        // A score equal to kept ones ranks behind them: seven entries beat 300 and two equal it,
        // so it would come tenth. 100 is below the last kept score, 120, and gets no rank.
        Assert.Equal(((int?)1, (int?)10, (int?)null), (RunRecords.RankOf(GameMode.Survival, 1000), RunRecords.RankOf(GameMode.Survival, 300), RunRecords.RankOf(GameMode.Survival, 100)));
        Assert.Empty(RunRecords.Of(GameMode.Daily));
    }

    [Fact]
    public void A_run_is_paid_and_entered_once_however_often_it_is_settled()
    {
        var player = PlayerState.Of(world);
        // The balances are read first, so the check rests on the difference and not on what a new
        // player starts with.
        var (cash, xp) = (player.Cash.Value, player.Xp.Value);

        Assert.Equal(1, RunRecords.Settle(GameMode.Daily, "run-7", Run(500, cash: 123, xp: 9), scored: true, Day));
        Assert.Null(RunRecords.Settle(GameMode.Daily, "run-7", Run(500, cash: 123, xp: 9), scored: true, Day));

        Assert.Equal((cash + 123, xp + 9), (player.Cash.Value, player.Xp.Value));
        Assert.Single(RunRecords.Of(GameMode.Daily));
        Assert.True(RunRecords.IsSettled("run-7"));
        // A new id is still accepted after the refused repeat, and 400 lands second behind the
        // single 500.
        Assert.Equal(2, RunRecords.Settle(GameMode.Daily, "run-8", Run(400), scored: true, Day));
    }

    [Fact]
    public void An_unscored_run_pays_but_enters_no_record()
    {
        var player = PlayerState.Of(world);
        var cash = player.Cash.Value;
        Assert.Null(RunRecords.Settle(GameMode.Daily, "run-3", Run(9000, cash: 50), scored: false, Day));
        Assert.Equal(cash + 50, player.Cash.Value);
        Assert.Empty(RunRecords.Of(GameMode.Daily));
        // The fallback text comes back, so the key was not written at all, not even with an empty
        // list.
        Assert.Equal("absent", prefs.GetString(RunRecords.KeyFor(GameMode.Daily), "absent"));
    }

    /// <summary>
    /// The first text is not JSON, and the second breaks off inside its first record.
    /// </summary>
    [Theory]
    [InlineData("not a list at all")]
    [InlineData("[{\"Name\":\"ANN\",\"Date\":\"2026-01-01\",\"Wave\":")]
    public void Damaged_records_read_as_none_and_are_kept_aside_when_the_next_run_is_entered(string damaged)
    {
        var key = RunRecords.KeyFor(GameMode.Survival);
        prefs.SetString(key, damaged);
        Assert.Empty(RunRecords.Of(GameMode.Survival));
        // Reading does not write over the damaged text.
        Assert.Equal(damaged, prefs.GetString(key, ""));

        // Entering a run is the step that copies the unreadable text to the ".damaged" key and
        // starts a new list, hence rank 1.
        Assert.Equal(1, RunRecords.Settle(GameMode.Survival, "run-1", Run(200), scored: true, Day));
        Assert.Equal(damaged, prefs.GetString(key + ".damaged", ""));
        Assert.Equal([200], RunRecords.Of(GameMode.Survival).Select(r => r.Score));
    }

    [Fact]
    public void A_record_carries_the_players_name_the_day_and_the_whole_seconds()
    {
        GameConfiguration.SetStringGameKeyValue(GameConfiguration.gamePlayerNameKey, "ANN");
        RunRecords.Settle(GameMode.Survival, "run-1", Run(200, wave: 4), scored: true, Day);
        // The run lasted 95.4 seconds and is recorded as 95.
        Assert.Equal(new RunRecord("ANN", "2026-03-14", 4, 200, 10, 2, 95), RunRecords.Best(GameMode.Survival));
    }
}
