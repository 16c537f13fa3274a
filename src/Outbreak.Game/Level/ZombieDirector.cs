using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Pathfinding;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Level.Survival;
using static Outbreak.Game.Core.DifficultyTuning;
using static Outbreak.Game.Level.LevelTuning;
using static Outbreak.Game.Level.ZombieMix;

namespace Outbreak.Game.Level;

/// <summary>
/// Keeps the streets full: puts the zombies ("Zombie01", ...) and the boss ("ZombieBoss") out at the city's
/// spawn points and, when a dead one is taken away, brings it back at a spawn point the player cannot see,
/// so the pressure never lets up. It also calls hordes: zombies from far off brought to spawn points out of
/// sight near the player, hunting it. Every death is logged as "NAME died". Each zombie's kind follows the district
/// of its spawn point (<see cref="ZombieMix"/>); as chemicals are taken the crowd hardens: a zombie of a kind the
/// streets now hold too many of comes back as one of a kind they hold too few of, from bodies set aside at the
/// start. A dead body lies for <see cref="BodyTime"/>, fading over the last <see cref="BodyFade"/> of it. For a survival
/// run it keeps a pool instead (<see cref="PopulatePool"/>): every body waits set aside until a wave brings it, goes back
/// once it has lain out its time, and more are made as the waves grow.
/// </summary>
public sealed class ZombieDirector : Component, IWaveCrowd
{
    public const string BossName = "ZombieBoss";

    /// <summary>A spawn point nearer the player than this is never used.</summary>
    public float MinSpawnDistance = 30f;

    /// <summary>Past this distance the fog hides a spawn point even in the open.</summary>
    public float HiddenDistance = 90f;

    /// <summary>Seconds a dead zombie lies before it comes back elsewhere.</summary>
    public float BodyTime = 6f;

    /// <summary>The last seconds of <see cref="BodyTime"/>, in which the body fades away.</summary>
    public float BodyFade = 1.5f;

    private static readonly int KindCount = ZombieMix.Kinds.Count;

    /// <summary>What the run's difficulty makes of every zombie's hit points and blows (the boss's its own way), for the zombies made after it is set.</summary>
    public DifficultyTuning.DifficultyScaling Difficulty { get; set; } = DifficultyTuning.For(Outbreak.Game.Options.Difficulty.Normal);

    /// <summary>While above 0, the dead come back hunting the player from within this many metres (the last stand); otherwise they wander in out of sight.</summary>
    public float HuntWithin;

    private readonly List<Transform> spawnPoints = [];
    private readonly List<ZombieAI> zombies = [];
    // Bodies set aside, by kind; they wait inactive until the crowd needs one of their kind.
    private readonly List<ZombieAI>[] parked = [.. Enumerable.Range(0, KindCount).Select(_ => new List<ZombieAI>())];
    // Bodies of each kind out in the streets (alive or lying dead), and how many there should be by chemicals taken.
    private readonly int[] crowd = new int[KindCount];
    private readonly int[,] targets = new int[CustomObject.ChemicalsForLab + 1, KindCount];

    public IReadOnlyList<Transform> SpawnPoints => spawnPoints;

    /// <summary>Every zombie the director runs: the crowd, the bodies set aside, the boss last.</summary>
    public ListView<ZombieAI> Zombies => new(zombies);

    public ZombieAI? Boss { get; private set; }

    /// <summary>A zombie came out hunting the player: called to a horde, or back from the dead in the last stand.</summary>
    public event Action<ZombieAI>? Summoned;

    /// <summary>How many zombies have come back so far.</summary>
    public int Respawns { get; private set; }

    /// <summary>A zombie came back (the body may be another than the one that died, of a harder kind).</summary>
    public event Action<ZombieAI>? Returned;

    /// <summary>A survival run's pool: the dead go back to be brought by the waves, never on their own.</summary>
    public bool Pooled { get; private set; }

    /// <summary>A body was made for the pool after the level was built; the level gives it what every zombie has.</summary>
    public event Action<ZombieAI>? Made;

    private Transform? poolParent;
    // Bodies made in play are put together here, inactive, so each wakes whole.
    private SceneObject? nursery;
    private int lastNumber;

    public int AliveCount
    {
        get
        {
            var alive = 0;
            foreach (var z in zombies)
                if (z.IsAlive() && !z.IsDead && z.SceneObject.ActiveSelf) alive++;
            return alive;
        }
    }

    /// <summary>Chemicals taken so far, from the level controller.</summary>
    public static int Chemicals => Math.Clamp(GameController.instance?.ObtainedObjectives ?? 0, 0, CustomObject.ChemicalsForLab);

    public static string ZombieName(int number) => $"Zombie{number:00}";

    /// <summary>How many zombies of <paramref name="kind"/> are out in the streets, alive or lying dead.</summary>
    public int CountOf(ZombieKind kind) => IndexOf(kind) is var k and >= 0 ? crowd[k] : 0;

    /// <summary>How many zombies of <paramref name="kind"/> the streets hold once <paramref name="chemicals"/> are taken.</summary>
    public int TargetOf(ZombieKind kind, int chemicals) =>
        IndexOf(kind) is var k and >= 0 ? targets[Math.Clamp(chemicals, 0, CustomObject.ChemicalsForLab), k] : 0;

    /// <summary>
    /// The numbers a zombie of <paramref name="kind"/> is made with: its hit points and every blow, glob and charge
    /// scaled by <see cref="Difficulty"/> (the boss by its own factors).
    /// </summary>
    public ZombieKinds.Tuning TuningFor(ZombieKind kind)
    {
        var d = Difficulty;
        var boss = kind == ZombieKind.Boss;
        return ZombieKinds.Of(kind).Scaled(boss ? d.BossHitPoints : d.ZombieHitPoints, boss ? d.BossDamage : d.ZombieDamage);
    }

    /// <summary>
    /// The kind that comes out at <paramref name="at"/> with <paramref name="chemicals"/> taken, for a
    /// <paramref name="roll"/> from 0 to 1: the district's mix, each kind taking its share of the rolls.
    /// </summary>
    public static ZombieKind PickKind(Vector3 at, int chemicals, float roll)
    {
        var mix = ZombieMix.At(ZombieMix.DistrictOf(at), chemicals);
        var r = Math.Clamp(float.IsFinite(roll) ? roll : 0f, 0f, 1f) * mix.Total;
        foreach (var kind in ZombieMix.Kinds)
        {
            r -= mix.Of(kind);
            if (r < 0f) return kind;
        }
        return ZombieKind.Walker;
    }

    /// <summary>Creates <paramref name="count"/> zombies and one boss spread over <paramref name="points"/>, and sets aside the bodies the hardening needs.</summary>
    public void Populate(IReadOnlyList<Transform> points, int count, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("the level has no zombie spawn points", nameof(points));
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count));
        spawnPoints.Clear();
        spawnPoints.AddRange(points);
        var n = points.Count;
        var expected = new float[CustomObject.ChemicalsForLab + 1, KindCount];
        for (var i = 0; i < count; i++)
        {
            // Round the spawn points first, then a ring around each so a crowd does not stand in one spot.
            var at = points[i % n].Position + Ring(i / n);
            // Spread evenly over the rolls, so even a small crowd shows its district's mix.
            var kind = PickKind(at, 0, (0.37f + i * 0.618034f) % 1f);
            Add(Spawn(ZombieName(i + 1), kind, at, i, parent));
            crowd[IndexOf(kind)]++;
            for (var c = 0; c <= CustomObject.ChemicalsForLab; c++)
            {
                var mix = ZombieMix.At(ZombieMix.DistrictOf(at), c);
                for (var k = 0; k < KindCount; k++) expected[c, k] += mix.Of(ZombieMix.Kinds[k]) / mix.Total;
            }
        }
        // The streets start as they were filled and drift by what the mixes expect as chemicals are taken.
        var number = count;
        for (var k = 0; k < KindCount; k++)
        {
            var most = 0;
            for (var c = 0; c <= CustomObject.ChemicalsForLab; c++)
            {
                targets[c, k] = Math.Max(0, crowd[k] + (int)MathF.Round(expected[c, k] - expected[0, k]));
                most = Math.Max(most, targets[c, k] - crowd[k]);
            }
            for (var j = 0; j < most; j++)
            {
                var aside = Spawn(ZombieName(++number), ZombieMix.Kinds[k], points[number % n].Position, number, parent);
                aside.SceneObject.SetActive(false);
                parked[k].Add(aside);
                Add(aside);
            }
        }
        var bossAt = points[(count * 7 + 3) % n].Position + Ring(count / n + 1);
        Boss = Spawn(BossName, ZombieKind.Boss, bossAt, count, parent);
        Add(Boss);
        // A crowd's blows, deaths and splashes play from the full set of voices, made now rather than mid-fight.
        PositionalSound.Prewarm();
    }

    /// <summary>
    /// Sets up a survival run's pool over <paramref name="points"/>: <paramref name="bodies"/> of each kind set aside and
    /// the boss, all waiting inactive for the waves (<see cref="Bring"/>); the dead go back to it (<see cref="Pooled"/>).
    /// </summary>
    public void PopulatePool(IReadOnlyList<Transform> points, IReadOnlyList<(ZombieKind Kind, int Count)> bodies, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(bodies);
        if (points.Count == 0) throw new ArgumentException("the level has no zombie spawn points", nameof(points));
        Pooled = true;
        poolParent = parent;
        spawnPoints.Clear();
        spawnPoints.AddRange(points);
        foreach (var (kind, count) in bodies)
            if (IndexOf(kind) is var k and >= 0)
                for (var i = 0; i < count; i++) MakeParked(k, told: false);
        Boss = Spawn(BossName, ZombieKind.Boss, points[(points.Count * 7 + 3) % points.Count].Position, 0, parent);
        Boss.SceneObject.SetActive(false);
        Add(Boss);
        PositionalSound.Prewarm();
    }

    IReadOnlyList<Transform> IWaveCrowd.SpawnPoints => spawnPoints;

    /// <summary>Bodies of <paramref name="kind"/> set aside in the pool (the boss: 1 while it is not out).</summary>
    public int Ready(ZombieKind kind) =>
        kind == ZombieKind.Boss ? (Boss is { } b && !b.SceneObject.ActiveSelf ? 1 : 0) : IndexOf(kind) is var k and >= 0 ? parked[k].Count : 0;

    /// <summary>Makes pool bodies of <paramref name="kind"/> until <paramref name="count"/> wait set aside, at most <paramref name="most"/> in this call; true once they do.</summary>
    public bool Reserve(ZombieKind kind, int count, int most)
    {
        var k = IndexOf(kind);
        if (k < 0) return Boss is not null;
        for (var made = 0; parked[k].Count < count && made < most; made++) MakeParked(k, told: true);
        return parked[k].Count >= count;
    }

    /// <summary>
    /// A pool body of <paramref name="kind"/> (the boss for <see cref="ZombieKind.Boss"/>) brought at <paramref name="at"/>
    /// after the player; a kind with none set aside gets a new body; null for the boss while it is out.
    /// </summary>
    public ZombieAI? Bring(ZombieKind kind, Vector3 at)
    {
        ZombieAI body;
        if (kind == ZombieKind.Boss)
        {
            if (Boss is not { } boss || boss.SceneObject.ActiveSelf) return null;
            body = boss;
        }
        else
        {
            var k = IndexOf(kind);
            if (k < 0) return null;
            if (parked[k].Count == 0) MakeParked(k, told: true);
            body = parked[k][^1];
            parked[k].RemoveAt(parked[k].Count - 1);
            crowd[k]++;
        }
        body.SceneObject.SetActive(true);
        Bring(body, Ground(at), hunting: true);
        return body;
    }

    /// <summary>Moves a living, hunting <paramref name="zombie"/> to a spawn point out of sight within <paramref name="within"/> metres, looked for from the <paramref name="roll"/>th point on.</summary>
    public bool BringCloser(ZombieAI zombie, Vector3 playerEye, float within, int roll)
    {
        if (!zombie.IsAlive() || zombie.IsDead || !zombie.SceneObject.ActiveInHierarchy || !zombies.Contains(zombie)) return false;
        var at = Ground(PickSpawn(playerEye, within, spawnPoints.Count == 0 ? 0 : (int)((uint)roll % (uint)spawnPoints.Count)));
        if (zombie.Agent is not { } legs || !legs.Warp(at)) zombie.Transform.Position = at;
        zombie.Alert();
        return true;
    }

    private void MakeParked(int k, bool told)
    {
        var number = ++lastNumber;
        if (nursery is null)
        {
            nursery = new SceneObject("ZombieNursery", poolParent);
            nursery.SetActive(false);
        }
        var z = Spawn(ZombieName(number), ZombieMix.Kinds[k], spawnPoints[number % spawnPoints.Count].Position, number, nursery.Transform);
        z.SceneObject.SetActive(false);
        z.Transform.SetParent(poolParent, true);
        // A spitter's glob flies on its own beside its body.
        if (z.Glob is { } glob) glob.Transform.SetParent(poolParent, true);
        parked[k].Add(z);
        Add(z);
        if (!told) return;
        try
        {
            Made?.Invoke(z);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: make handler failed: {ex}");
        }
    }

    /// <summary>
    /// A spawn point out of the player's sight, at least <see cref="MinSpawnDistance"/> away; the farthest when none is
    /// hidden. Given <paramref name="maxDistance"/>, only points up to it count, a seen one rather than none.
    /// </summary>
    public Vector3 PickSpawn(Vector3 playerEye, float maxDistance = float.PositiveInfinity) =>
        spawnPoints.Count == 0 ? Transform.Position : PickSpawn(playerEye, maxDistance, World.Random.Next(spawnPoints.Count));

    private Vector3 PickSpawn(Vector3 playerEye, float maxDistance, int start)
    {
        if (spawnPoints.Count == 0) return Transform.Position;
        Vector3? farthest = null;
        Vector3? inBand = null;
        var best = -1f;
        for (var k = 0; k < spawnPoints.Count; k++)
        {
            var p = spawnPoints[(start + k) % spawnPoints.Count].Position;
            var d = Vector3.Distance(new Vector3(p.X, playerEye.Y, p.Z), playerEye);
            if (d > best)
            {
                best = d;
                farthest = p;
            }
            if (d < MinSpawnDistance || d > maxDistance) continue;
            inBand ??= p;
            if (d >= HiddenDistance || Physics.Linecast(p + new Vector3(0f, 1.6f, 0f), playerEye, out _, FPLayers.WorldMask)) return p;
        }
        return (float.IsFinite(maxDistance) ? inBand : null) ?? farthest ?? spawnPoints[0].Position;
    }

    /// <summary>
    /// Calls up to <paramref name="count"/> zombies that are not after the player yet, the farthest first (never one
    /// already nearer than <see cref="MinSpawnDistance"/>, never the boss), to spawn points within <paramref name="within"/>
    /// metres of it, each hunting it; returns how many came.
    /// </summary>
    public int Summon(int count, Vector3 playerEye, float within)
    {
        var came = 0;
        var flat = new Vector2(playerEye.X, playerEye.Z);
        while (came < count)
        {
            ZombieAI? pick = null;
            var best = MinSpawnDistance * MinSpawnDistance;
            foreach (var z in zombies)
            {
                if (ReferenceEquals(z, Boss) || !Callable(z)) continue;
                var p = z.Transform.Position;
                var d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), flat);
                if (d >= best)
                {
                    best = d;
                    pick = z;
                }
            }
            if (pick is null) break;
            Bring(pick, Ground(PickSpawn(playerEye, within) + Ring(came % 5)), hunting: true);
            came++;
        }
        return came;
    }

    /// <summary>Calls <paramref name="zombie"/> alone the same way (the boss to the last stand); false when it is dead or already on the hunt.</summary>
    public bool Summon(ZombieAI zombie, Vector3 playerEye, float within)
    {
        ArgumentNullException.ThrowIfNull(zombie);
        if (!Callable(zombie) || !zombies.Contains(zombie)) return false;
        Bring(zombie, Ground(PickSpawn(playerEye, within)), hunting: true);
        return true;
    }

    private static bool Callable(ZombieAI z) => z.IsAlive() && z.SceneObject.ActiveInHierarchy && !z.IsDead && z.Mode is ZombieState.Wander or ZombieState.Notice;

    /// <summary>Every zombie is made here, so what the director scales holds for all of them.</summary>
    private ZombieAI Spawn(string name, ZombieKind kind, Vector3 at, int look, Transform? parent) =>
        Outbreak.FirstPerson.Zombies.Create(name, Ground(at), TuningFor(kind), look, parent);

    private void Add(ZombieAI z)
    {
        z.RemoveDelay = BodyTime;
        z.FadeTime = Math.Min(BodyFade, BodyTime);
        z.Removed += Respawn;
        if ((z.Damage ?? z.GetComponent<EnemyDamage>()) is { } damage) damage.Died += new DeathLine(damage.Name).Write;
        zombies.Add(z);
    }

    private void Respawn(ZombieAI z)
    {
        if (!z.IsAlive()) return;
        if (Pooled)
        {
            Park(z);
            return;
        }
        var player = FPPlayer.Current;
        var eye = player is not null ? player.Transform.Position + new Vector3(0f, 1.6f, 0f) : new Vector3(float.MaxValue / 4f, 0f, 0f);
        var hunting = HuntWithin > 0f && player is not null;
        var at = Ground(hunting ? PickSpawn(eye, HuntWithin) : PickSpawn(eye));
        var body = z;
        var k = ReferenceEquals(z, Boss) ? -1 : IndexOf(z.Kind);
        var chemicals = Chemicals;
        if (k >= 0 && crowd[k] > targets[chemicals, k] && Short(at, chemicals) is var s and >= 0)
        {
            // Set aside for a later turn of the mix; a body of the kind the streets lack comes out instead.
            z.SceneObject.SetActive(false);
            parked[k].Add(z);
            crowd[k]--;
            body = parked[s][^1];
            parked[s].RemoveAt(parked[s].Count - 1);
            body.SceneObject.SetActive(true);
            crowd[s]++;
        }
        Bring(body, at, hunting);
        Respawns++;
        try
        {
            Returned?.Invoke(body);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: return handler failed: {ex}");
        }
    }

    // Back to the pool, to wait for a wave.
    private void Park(ZombieAI z)
    {
        z.SceneObject.SetActive(false);
        if (ReferenceEquals(z, Boss) || IndexOf(z.Kind) is not (var k and >= 0)) return;
        parked[k].Add(z);
        crowd[k]--;
    }

    // A kind the streets hold too few of, with a body set aside, drawn by the district's mix at the spawn point; -1 when none.
    private int Short(Vector3 at, int chemicals)
    {
        var mix = ZombieMix.At(ZombieMix.DistrictOf(at), chemicals);
        var total = 0f;
        for (var k = 0; k < KindCount; k++)
            if (Lacks(k, chemicals)) total += mix.Of(ZombieMix.Kinds[k]);
        if (total <= 0f) return -1;
        var r = World.Random.NextSingle() * total;
        for (var k = 0; k < KindCount; k++)
        {
            if (!Lacks(k, chemicals)) continue;
            r -= mix.Of(ZombieMix.Kinds[k]);
            if (r < 0f) return k;
        }
        return -1;
    }

    private bool Lacks(int k, int chemicals) => crowd[k] < targets[chemicals, k] && parked[k].Count > 0;

    private static int IndexOf(ZombieKind kind)
    {
        for (var k = 0; k < KindCount; k++)
            if (ZombieMix.Kinds[k] == kind) return k;
        return -1;
    }

    // The one way a zombie comes (back) into the streets: revived at the spot, and after the player if it is hunting.
    private void Bring(ZombieAI z, Vector3 at, bool hunting)
    {
        z.Revive(at);
        if (!hunting) return;
        z.Alert();
        try
        {
            Summoned?.Invoke(z);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: summon handler failed: {ex}");
        }
    }

    /// <summary>"NAME died", made with the zombie (and again only for a new name) rather than at every death.</summary>
    private sealed class DeathLine(string name)
    {
        private string name = name;
        private string line = $"{name} died";

        public void Write(EnemyDamage e, DeathInfo _)
        {
            if (!ReferenceEquals(name, e.Name))
            {
                name = e.Name;
                line = $"{name} died";
            }
            Log.Info(line);
        }
    }

    private static Vector3 Ground(Vector3 p) =>
        Navigation.Grid is { } grid && grid.SamplePosition(p, out var onGrid, 4f) ? onGrid : p;

    private static Vector3 Ring(int ring)
    {
        if (ring <= 0) return Vector3.Zero;
        var angle = ring * 2.4f;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (1.6f * ring);
    }
}
