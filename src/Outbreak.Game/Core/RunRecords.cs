using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Preferences;

namespace Outbreak.Game.Core;

/// <summary>How a survival run went, as its results screen and the records show it.</summary>
public sealed record RunResult(int Wave, int Score, int Kills, int HeadShots, float Seconds, int Cash, int Xp);

/// <summary>One of the best runs of a mode.</summary>
public sealed record RunRecord(string Name, string Date, int Wave, int Score, int Kills, int HeadShots, int Seconds);

/// <summary>
/// The ten best runs of each survival mode and the one-time payout of a run. A run is settled in one write of the
/// preferences store: its cash and XP, its place in the records and the mark that it was paid all reach the file
/// together or not at all, so a game killed at the results never pays twice nor loses the record.
/// </summary>
public static class RunRecords
{
    public const int Kept = 10;

    /// <summary>The id of the last run whose payout was settled.</summary>
    public const string PaidRunKey = "run.paid";

    public static string KeyFor(GameMode mode) => mode switch
    {
        GameMode.Survival => "records.survival",
        GameMode.Daily => "records.daily",
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "only the survival modes keep records"),
    };

    /// <summary>The mode's best runs, best first; a damaged entry is logged and read as no records (it stays stored).</summary>
    public static IReadOnlyList<RunRecord> Of(GameMode mode)
    {
        var key = KeyFor(mode);
        var text = Prefs.GetString(key, "");
        if (text.Length == 0) return [];
        try
        {
            var list = JsonSerializer.Deserialize(text, RecordJson.Default.ListRunRecord);
            return list is null ? [] : [.. Order(list.Where(Valid)).Take(Kept)];
        }
        catch (JsonException e)
        {
            Log.Error($"records: {key} cannot be read ({e.Message}); it is kept as {key}.damaged");
            return [];
        }
    }

    /// <summary>The mode's best score so far, or null before any run.</summary>
    public static RunRecord? Best(GameMode mode) => Of(mode) is [var best, ..] ? best : null;

    /// <summary>Where a score would rank among the mode's records (1 is best), or null outside the ten kept.</summary>
    public static int? RankOf(GameMode mode, int score)
    {
        var better = Of(mode).Count(r => r.Score >= score);
        return better < Kept ? better + 1 : null;
    }

    /// <summary>Whether the run with <paramref name="runId"/> was paid already.</summary>
    public static bool IsSettled(string runId) => runId.Length > 0 && Prefs.GetString(PaidRunKey, "") == runId;

    /// <summary>
    /// Pays the run's cash and XP and, when it is scored, enters it in the mode's records: all in one write, once
    /// per run id. Returns the run's rank among the records (null when unscored or outside the ten), or the rank it
    /// was given when the run was settled before.
    /// </summary>
    public static int? Settle(GameMode mode, string runId, RunResult result, bool scored, DateOnly date)
    {
        ArgumentException.ThrowIfNullOrEmpty(runId);
        var key = KeyFor(mode);
        var records = Of(mode);
        if (IsSettled(runId)) return null;

        var name = GameConfiguration.GetStringGameKeyValue(GameConfiguration.gamePlayerNameKey);
        if (name is "" or "null") name = "PLAYER";
        var entry = new RunRecord(name, date.ToString(DailyChallenge.DayFormat, CultureInfo.InvariantCulture), result.Wave, result.Score,
            result.Kills, result.HeadShots, (int)MathF.Round(result.Seconds));

        var player = PlayerState.Current;
        var cashBefore = player.Cash.Value;
        var xpBefore = player.Xp.Value;
        var changes = new List<PrefChange>
        {
            PrefChange.OfInt(player.Cash.Key, Math.Max(0, GameConfiguration.SaturatingAdd(cashBefore, Math.Max(0, result.Cash)))),
            PrefChange.OfInt(player.Xp.Key, Math.Max(0, GameConfiguration.SaturatingAdd(xpBefore, Math.Max(0, result.Xp)))),
            PrefChange.OfString(PaidRunKey, runId),
        };
        int? rank = null;
        if (scored)
        {
            var all = Order([.. records, entry]).ToList();
            var at = all.IndexOf(entry);
            if (at < Kept) rank = at + 1;
            // A damaged list is kept aside rather than written over.
            var stored = Prefs.GetString(key, "");
            if (stored.Length > 0 && records.Count == 0 && !stored.StartsWith("[]", StringComparison.Ordinal))
                changes.Add(PrefChange.OfString(key + ".damaged", stored));
            changes.Add(PrefChange.OfString(key, JsonSerializer.Serialize(all.Take(Kept).ToList(), RecordJson.Default.ListRunRecord)));
        }
        Prefs.SetTogether(changes);
        player.Cash.Announce(cashBefore);
        player.Xp.Announce(xpBefore);
        Log.Info($"run settled: {mode}, wave {result.Wave}, score {result.Score}, +{result.Cash} cash, +{result.Xp} XP{(rank is int r ? $", rank {r}" : "")}");
        return rank;
    }

    // Best score first; a tie goes to the higher wave, then to the earlier run (kept in place).
    private static IEnumerable<RunRecord> Order(IEnumerable<RunRecord> runs) =>
        runs.OrderByDescending(r => r.Score).ThenByDescending(r => r.Wave);

    private static bool Valid(RunRecord? r) => r is { Name: not null, Date: not null } && r.Score >= 0 && r.Wave >= 0;
}

[JsonSerializable(typeof(List<RunRecord>))]
internal sealed partial class RecordJson : JsonSerializerContext
{
}
