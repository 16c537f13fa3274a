using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Platform;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Timing;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game.Level.Survival;

/// <summary>
/// A survival run: a moment to get ready, then wave after wave, each larger and harder in its mix, hunting the player
/// from the spawn points round where the run starts, with a breather and a supply drop after each. Kills, head shots,
/// streaks and waves cleared make the score; the cash and XP the kills earn are banked and paid once, with the run's
/// place in the records, when the run ends: at the player's death, when the player leaves, or when the game quits.
/// The waves, their spawn points and the drops come from the run's seed alone (the day's, for the daily challenge).
/// </summary>
public sealed class SurvivalRun : Component
{
    public enum Phase
    {
        Ready,
        Wave,
        Breather,
        Over,
    }

    public IWaveCrowd? crowd;
    public RunSetup.Plan plan = RunSetup.Plan.Mission;

    /// <summary>The seed the waves and drops come from.</summary>
    public long seed;

    /// <summary>Where the run starts: the spawn points round it are where the waves come out.</summary>
    public Vector3 start;

    public SupplyDrop? drop;

    /// <summary>The guns that count their rounds in a run (all but the sidearm): they start with a few spare clips, which drops refill.</summary>
    public Weapon?[] countedGuns = [];

    /// <summary>Plays a sting over the level's music (a wave coming, a wave beaten).</summary>
    public Action<AudioClip?>? sting;

    public AudioClip? waveSting;
    public AudioClip? clearedSting;

    // The wave's zombies on their feet, and for each how long it has kept far from the player.
    private readonly List<ZombieAI> members = new(160);
    private readonly List<float> farFor = new(160);
    private readonly List<int> spots = [];
    private Wave? wave;
    private Wave? next;
    private int spawned;
    private float spawnCredit;
    private float stragglerCheck;
    private RunRandom? stragglerRolls;
    private FPPlayer? player;
    private bool began;

    public Phase Now { get; private set; } = Phase.Ready;

    /// <summary>The wave under way or last fought (0 before the first).</summary>
    public int WaveNumber { get; private set; }

    /// <summary>Seconds left of the wait before the first wave, or of the breather.</summary>
    public float PhaseLeft { get; private set; }

    /// <summary>The wave's zombies still to come or on their feet.</summary>
    public int Left => wave is null || Now != Phase.Wave ? 0 : wave.Count - spawned + members.Count;

    public SurvivalScore Score { get; private set; } = new();

    /// <summary>Seconds of play (a pause does not count).</summary>
    public float PlaySeconds { get; private set; }

    /// <summary>What the run came to, once it has ended.</summary>
    public RunResult? Result { get; private set; }

    /// <summary>The run's place in the mode's records once it has ended (null when unscored or outside the ten kept).</summary>
    public int? Rank { get; private set; }

    /// <summary>The run ended by the player's death (not by leaving).</summary>
    public bool Died { get; private set; }

    public DailyModifier? Modifier => plan.Daily?.Modifier;

    /// <summary>A wave began: its plan.</summary>
    public event Action<Wave>? WaveBegan;

    /// <summary>A wave is down: its number and the points it scored.</summary>
    public event Action<int, int>? WaveCleared;

    /// <summary>The run has ended and is paid.</summary>
    public event Action<SurvivalRun>? Ended;

    protected override void OnCreate()
    {
        Score = new SurvivalScore { HeadShotsOnly = Modifier == DailyModifier.HeadShotsOnly };
        KillReward.BankFor(this, Modifier == DailyModifier.HeadShotsOnly ? info => info.HeadShot : null);
        KillReward.Paid += OnPaid;
        EnemyDamage.AnyDied += OnAnyDied;
        spots.Clear();
        spots.AddRange(SpotsAround(crowd?.SpawnPoints ?? [], start));
    }

    protected override void OnStart()
    {
        player = FPPlayer.Current;
        if (player is not null) player.Died += OnPlayerDied;
        Begin();
    }

    protected override void OnDestroy()
    {
        KillReward.Paid -= OnPaid;
        EnemyDamage.AnyDied -= OnAnyDied;
        if (player is not null) player.Died -= OnPlayerDied;
    }

    // A game closed mid-run still pays what the run reached.
    protected override void OnApplicationQuit()
    {
        if (began && Now != Phase.Over) Finish(died: false);
    }

    /// <summary>The spawn points between the ring's near and far edge round <paramref name="middle"/>, by their place in the list; all of them when too few lie there.</summary>
    public static List<int> SpotsAround(IReadOnlyList<Transform> points, Vector3 middle)
    {
        var pace = SurvivalTuning.Pace;
        var inRing = new List<int>();
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i].Position;
            var d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(middle.X, middle.Z));
            if (d >= pace.RingNear && d <= pace.RingFar) inRing.Add(i);
        }
        return inRing.Count >= 4 ? inRing : [.. Enumerable.Range(0, points.Count)];
    }

    private void Begin()
    {
        began = true;
        // After the guns took their stored stats, so the clips are the upgraded ones.
        foreach (var gun in countedGuns)
        {
            if (!gun.IsAlive()) continue;
            gun!.UnlimitedSpareAmmo = false;
            gun.SpareAmmo = gun.RoundsPerClip * SurvivalTuning.Supplies.StartClips;
        }
        Now = Phase.Ready;
        PhaseLeft = SurvivalTuning.Pace.ReadySeconds;
        next = Plan(1);
        if (plan is { Mode: GameMode.Daily, Scored: true, Daily: { } day })
            Prefs.SetTogether([DailyChallenge.TakeScoredAttempt(day.Date)]);
        var what = plan.Daily is { } d ? $"daily {d.Date:yyyy-MM-dd} {d.Modifier}{(plan.Scored ? "" : ", unscored")}" : "survival";
        Log.Info($"survival run began: {what}, {plan.RunId}");
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f || Now == Phase.Over) return;
        PlaySeconds += dt;
        Score.Tick(PlaySeconds);
        switch (Now)
        {
            case Phase.Ready:
                PhaseLeft -= dt;
                ReserveNext();
                if (PhaseLeft <= 0f) BeginWave(1);
                break;
            case Phase.Wave:
                Spawn(dt);
                LetGoOfTheFallen();
                Stragglers(dt);
                if (wave is not null && spawned >= wave.Count && members.Count == 0) EndWave();
                break;
            case Phase.Breather:
                PhaseLeft -= dt;
                ReserveNext();
                if (PhaseLeft <= 0f) BeginWave(WaveNumber + 1);
                break;
        }
    }

    // The next wave's bodies are made a few a frame while the streets are quiet.
    private void ReserveNext()
    {
        if (next is null || crowd is null) return;
        var mix = next.Mix;
        for (var i = 0; i < mix.Count; i++)
            if (!crowd.Reserve(mix[i].Kind, mix[i].Count, 2)) return;
    }

    /// <summary>The plan of wave <paramref name="number"/> of this run.</summary>
    public Wave Plan(int number) => WavePlan.For(number, seed, Modifier, spots.Count > 0 ? spots : [0]);

    /// <summary>Starts wave <paramref name="number"/> now, whatever came before (tests and benches look at a late wave this way).</summary>
    public void StartWave(int number)
    {
        if (Now == Phase.Over) return;
        next = null;
        BeginWave(Math.Max(1, number));
    }

    private void BeginWave(int number)
    {
        WaveNumber = number;
        wave = next is { } planned && planned.Number == number ? planned : Plan(number);
        next = null;
        spawned = 0;
        spawnCredit = SurvivalTuning.Pace.GroupSize;
        stragglerRolls = RunRandom.For(seed, number, RunRandom.Stream.Stragglers);
        Now = Phase.Wave;
        Log.Info(wave.Line);
        sting?.Invoke(waveSting);
        Tell(() => WaveBegan?.Invoke(wave));
    }

    private void Spawn(float dt)
    {
        if (wave is null || crowd is null) return;
        var pace = SurvivalTuning.Pace;
        spawnCredit += dt * pace.SpawnPerSecond;
        var points = crowd.SpawnPoints;
        while (spawnCredit >= 1f && spawned < wave.Count)
        {
            var (kind, spot) = wave.Spawns[spawned];
            var at = spot < points.Count ? points[spot].Position + Around(spawned % Math.Max(1, pace.GroupSize)) : start;
            spawned++;
            spawnCredit -= 1f;
            if (crowd.Bring(kind, at) is not { } z) continue;
            // A wave knows where the player is: it never wanders off for want of seeing it.
            z.GiveUpTime = float.PositiveInfinity;
            members.Add(z);
            farFor.Add(0f);
        }
    }

    private void LetGoOfTheFallen()
    {
        for (var i = members.Count - 1; i >= 0; i--)
        {
            var z = members[i];
            if (z.IsAlive() && !z.IsDead && z.SceneObject.ActiveInHierarchy) continue;
            members.RemoveAt(i);
            farFor.RemoveAt(i);
        }
    }

    // A zombie kept far off (the player on the move, a street that leads round) is brought out of sight nearer.
    private void Stragglers(float dt)
    {
        stragglerCheck -= dt;
        if (stragglerCheck > 0f || crowd is null || player is not { IsDead: false } p) return;
        const float every = 0.5f;
        stragglerCheck = every;
        var pace = SurvivalTuning.Pace;
        var here = p.Transform.Position;
        var eye = here + new Vector3(0f, 1.6f, 0f);
        for (var i = 0; i < members.Count; i++)
        {
            var at = members[i].Transform.Position;
            var far = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(here.X, here.Z)) > pace.StragglerDistance;
            farFor[i] = far ? farFor[i] + every : 0f;
            if (farFor[i] < pace.StragglerSeconds) continue;
            farFor[i] = 0f;
            crowd.BringCloser(members[i], eye, pace.StragglerWithin, stragglerRolls?.Next(int.MaxValue) ?? 0);
        }
    }

    private void EndWave()
    {
        var number = WaveNumber;
        var points = Score.WaveCleared(number, MissionXp.Scaled(SurvivalTuning.Score.WaveXp));
        Now = Phase.Breather;
        PhaseLeft = BreatherSeconds(Modifier);
        next = Plan(number + 1);
        Log.Info($"wave {number} cleared: +{points} score, breather {PhaseLeft:0} s");
        if (player is { IsDead: false } p && drop is not null) drop.Place(p.Transform.Position, p.Transform.Forward, RunRandom.For(seed, number, RunRandom.Stream.Drop));
        sting?.Invoke(clearedSting);
        Tell(() => WaveCleared?.Invoke(number, points));
    }

    /// <summary>A breather's length under <paramref name="modifier"/>.</summary>
    public static float BreatherSeconds(DailyModifier? modifier) =>
        SurvivalTuning.Pace.BreatherSeconds * (modifier == DailyModifier.ShortBreathers ? 0.5f : 1f);

    private void OnAnyDied(EnemyDamage enemy, DeathInfo info)
    {
        if (Now == Phase.Over || enemy.GetComponent<ZombieAI>() is not { } z) return;
        Score.Kill(z.Kind, info.HeadShot, PlaySeconds);
    }

    private void OnPaid(EnemyDamage enemy, int cash, int xp)
    {
        if (Now != Phase.Over) Score.Earn(cash, xp);
    }

    private void OnPlayerDied(FPPlayer _) => Finish(died: true);

    /// <summary>
    /// Ends the run, once: pays its cash and XP and, when scored, enters it in the records, all in one write; later
    /// calls change nothing. Returns what the run came to.
    /// </summary>
    public RunResult Finish(bool died)
    {
        if (Result is { } done) return done;
        Died = died;
        Now = Phase.Over;
        // Before the first wave the run was facing it, as the plate says.
        var result = new RunResult(Math.Max(1, WaveNumber), Score.Score, Score.Kills, Score.HeadShots, PlaySeconds, Score.Cash, Score.Xp);
        Result = result;
        try
        {
            var mode = plan.Mode == GameMode.Mission ? GameMode.Survival : plan.Mode;
            Rank = RunRecords.Settle(mode, plan.RunId, result, plan.Scored, plan.Daily?.Date ?? App.Today);
            UIController.instance?.InitStats();
        }
        catch (Exception e)
        {
            Log.Error($"{Name}: the run could not be settled: {e.Message}");
        }
        Log.Info($"survival run over ({(died ? "died" : "left")}): wave {result.Wave}, score {result.Score}, {result.Kills} kills, {result.HeadShots} head shots");
        Tell(() => Ended?.Invoke(this));
        return result;
    }

    private void Tell(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error($"{Name}: run listener failed: {e.Message}");
        }
    }

    // Round a group's spawn point, so a group does not stand in one spot.
    private static Vector3 Around(int i)
    {
        if (i <= 0) return Vector3.Zero;
        var angle = i * 2.4f;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (1.6f * i);
    }
}
