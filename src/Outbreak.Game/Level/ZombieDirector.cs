using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Pathfinding;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using static Outbreak.Game.Level.LevelTuning;

namespace Outbreak.Game.Level;

/// <summary>
/// Keeps the streets full: puts the zombies ("Zombie01", ...) and the boss ("ZombieBoss") out at the city's
/// spawn points and, when a dead one is taken away, brings it back at a spawn point the player cannot see,
/// so the pressure never lets up. It also calls hordes: zombies from far off brought to spawn points out of
/// sight near the player, hunting it. Every death is logged as "NAME died".
/// </summary>
public sealed class ZombieDirector : Component
{
    public const string BossName = "ZombieBoss";

    /// <summary>A spawn point nearer the player than this is never used.</summary>
    public float MinSpawnDistance = 30f;

    /// <summary>Past this distance the fog hides a spawn point even in the open.</summary>
    public float HiddenDistance = 90f;

    /// <summary>Seconds a dead zombie lies before it comes back elsewhere.</summary>
    public float BodyTime = 4f;

    /// <summary>What the run's difficulty makes of every zombie's hit points and blows (the boss's its own way).</summary>
    public DifficultyTuning.DifficultyScaling Difficulty { get; set; } = DifficultyTuning.For(Outbreak.Game.Options.Difficulty.Normal);

    /// <summary>While above 0, the dead come back hunting the player from within this many metres (the last stand); otherwise they wander in out of sight.</summary>
    public float HuntWithin;

    private readonly List<Transform> spawnPoints = [];
    private readonly List<ZombieAI> zombies = [];

    public IReadOnlyList<Transform> SpawnPoints => spawnPoints;

    /// <summary>Every zombie the director runs, the boss last.</summary>
    public ListView<ZombieAI> Zombies => new(zombies);

    public ZombieAI? Boss { get; private set; }

    /// <summary>A zombie came out hunting the player: called to a horde, or back from the dead in the last stand.</summary>
    public event Action<ZombieAI>? Summoned;

    /// <summary>How many zombies have come back so far.</summary>
    public int Respawns { get; private set; }

    public int AliveCount
    {
        get
        {
            var alive = 0;
            foreach (var z in zombies)
                if (z.IsAlive() && !z.IsDead) alive++;
            return alive;
        }
    }

    public static string ZombieName(int number) => $"Zombie{number:00}";

    /// <summary>Creates <paramref name="count"/> zombies and one boss spread over <paramref name="points"/>.</summary>
    public void Populate(IReadOnlyList<Transform> points, int count, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("the level has no zombie spawn points", nameof(points));
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count));
        spawnPoints.Clear();
        spawnPoints.AddRange(points);
        var n = points.Count;
        for (var i = 0; i < count; i++)
        {
            // Round the spawn points first, then a ring around each so a crowd does not stand in one spot.
            var at = points[i % n].Position + Ring(i / n);
            Add(Outbreak.FirstPerson.Zombies.Create(ZombieName(i + 1), Ground(at), look: i, parent: parent));
        }
        var bossAt = points[(count * 7 + 3) % n].Position + Ring(count / n + 1);
        Boss = Outbreak.FirstPerson.Zombies.Create(BossName, Ground(bossAt), boss: true, look: count, parent: parent);
        Add(Boss);
    }

    /// <summary>
    /// A spawn point out of the player's sight, at least <see cref="MinSpawnDistance"/> away; the farthest when none is
    /// hidden. Given <paramref name="maxDistance"/>, only points up to it count, a seen one rather than none.
    /// </summary>
    public Vector3 PickSpawn(Vector3 playerEye, float maxDistance = float.PositiveInfinity)
    {
        if (spawnPoints.Count == 0) return Transform.Position;
        var rng = World.Random;
        var start = rng.Next(spawnPoints.Count);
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

    private static bool Callable(ZombieAI z) => z.IsAlive() && !z.IsDead && z.Mode is ZombieState.Wander or ZombieState.Notice;

    private void Add(ZombieAI z)
    {
        // Every zombie of every kind passes here once, so the difficulty scales each exactly once.
        var d = Difficulty;
        var health = z.Damage ?? z.GetComponent<EnemyDamage>();
        var boss = health is { IsBoss: true };
        if (health is not null) health.MaxHitPoints *= boss ? d.BossHitPoints : d.ZombieHitPoints;
        z.AttackDamage *= boss ? d.BossDamage : d.ZombieDamage;
        z.RemoveDelay = BodyTime;
        z.Removed += Respawn;
        if ((z.Damage ?? z.GetComponent<EnemyDamage>()) is { } damage) damage.Died += new DeathLine().Write;
        zombies.Add(z);
    }

    private void Respawn(ZombieAI z)
    {
        if (!z.IsAlive()) return;
        var player = FPPlayer.Current;
        var eye = player is not null ? player.Transform.Position + new Vector3(0f, 1.6f, 0f) : new Vector3(float.MaxValue / 4f, 0f, 0f);
        var hunting = HuntWithin > 0f && player is not null;
        Bring(z, Ground(hunting ? PickSpawn(eye, HuntWithin) : PickSpawn(eye)), hunting);
        Respawns++;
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

    /// <summary>"NAME died", made once per name rather than at every death.</summary>
    private sealed class DeathLine
    {
        private string? name;
        private string line = "";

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
