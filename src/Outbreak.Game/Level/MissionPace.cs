using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Timing;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Options;

namespace Outbreak.Game.Level;

/// <summary>
/// The rhythm of the mission. Each chemical taken sets off a horde (bigger with every chemical): zombies from far off
/// come out of sight near the player and hunt it without giving up, with a sting over the music. Once the horde is
/// down, or has hunted long enough, a quiet spell follows in which the dead come back only far away. Carrying all four
/// chemicals near the lab starts the last stand: the biggest horde, the boss with it, and from then on every zombie
/// that comes back comes hunting, until the formula is uploaded.
/// </summary>
public sealed class MissionPace : Component, IMissionPace
{
    public enum Phase
    {
        Calm,
        Horde,
        Quiet,
        LastStand,
        Over,
    }

    public ZombieDirector? director;
    public LevelMusic? music;

    /// <summary>The lab computer: the last stand starts near it.</summary>
    public CustomObject? computer;

    public AudioClip? hordeSting;
    public AudioClip? lastStandSting;
    public AudioClip? quietSting;

    /// <summary>Seconds between taking a chemical and its horde: the pickup has its moment first.</summary>
    public float hordeDelay = 1.2f;

    // Horde members and the give-up time each had before it was called.
    private readonly List<ZombieAI> members = new(32);
    private readonly List<float> giveUp = new(32);
    private LevelTuning.Rhythm rhythm = LevelTuning.Pace;
    private DifficultyTuning.DifficultyScaling scaling = DifficultyTuning.For(Difficulty.Normal);
    private GameController? game;
    private float left;
    private float normalSpawnDistance;
    private float checkTimer;
    private int pendingHorde;
    private float pendingLeft;

    public Phase Now { get; private set; } = Phase.Calm;

    /// <summary>Horde members still on their feet.</summary>
    public int HordeLeft => members.Count;

    /// <summary>A horde came: how many, and whether it is the last stand.</summary>
    public event Action<int, bool>? HordeCame;

    /// <summary>A horde is over: true when all of it went down, false when it lost the player.</summary>
    public event Action<bool>? HordeOver;

    protected override void OnCreate()
    {
        rhythm = LevelTuning.Pace;
        scaling = LevelDifficulty.Current;
        if (director is not null)
        {
            normalSpawnDistance = director.MinSpawnDistance;
            director.Summoned += OnSummoned;
        }
    }

    protected override void OnStart()
    {
        game = GameController.instance;
        if (game is not null) game.ObjectiveDone += OnObjectiveDone;
    }

    protected override void OnDestroy()
    {
        if (game is not null) game.ObjectiveDone -= OnObjectiveDone;
        if (director is not null) director.Summoned -= OnSummoned;
    }

    /// <summary>How many a horde after the <paramref name="chemical"/>th chemical brings.</summary>
    public int HordeSize(int chemical) => scaling.Horde + scaling.HordeGrowth * Math.Max(0, chemical - 1);

    private void OnObjectiveDone(CustomObject done, int xp)
    {
        if (done.doorOpenClockwise)
        {
            // The formula is up: the ending takes over and the streets stay as they are.
            End();
            return;
        }
        if (Now is Phase.LastStand or Phase.Over || game is null) return;
        pendingHorde = HordeSize(Math.Clamp(game.ObtainedObjectives, 1, CustomObject.ChemicalsForLab));
        pendingLeft = hordeDelay;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f || Now == Phase.Over) return;
        LetGoOfTheFallen();
        if (pendingHorde > 0)
        {
            pendingLeft -= dt;
            if (pendingLeft <= 0f && Now != Phase.LastStand)
            {
                var size = pendingHorde;
                pendingHorde = 0;
                StartHorde(size, lastStand: false);
            }
        }
        switch (Now)
        {
            case Phase.Horde:
                left -= dt;
                if (members.Count == 0 || left <= 0f) BeginQuiet(beaten: members.Count == 0);
                break;
            case Phase.Quiet:
                left -= dt;
                if (left <= 0f)
                {
                    if (director is not null) director.MinSpawnDistance = normalSpawnDistance;
                    Now = Phase.Calm;
                    Log.Info("pace: calm");
                }
                break;
        }
        if (Now != Phase.LastStand)
        {
            checkTimer -= dt;
            if (checkTimer <= 0f)
            {
                checkTimer = 0.25f;
                if (LastStandDue()) StartHorde(scaling.LastStand, lastStand: true);
            }
        }
    }

    private bool LastStandDue()
    {
        if (game is null || computer is not { Objective: true } || game.ObtainedObjectives < CustomObject.ChemicalsForLab) return false;
        if (FPPlayer.Current is not { IsDead: false } player) return false;
        var p = player.Transform.Position;
        var c = computer.Transform.Position;
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(c.X, c.Z)) <= rhythm.LastStandDistance;
    }

    private void StartHorde(int size, bool lastStand)
    {
        if (director is null || FPPlayer.Current is not { IsDead: false } player) return;
        director.MinSpawnDistance = normalSpawnDistance;
        var eye = player.Transform.Position + new Vector3(0f, 1.6f, 0f);
        var came = director.Summon(size, eye, rhythm.HordeFar);
        if (!lastStand && came == 0)
        {
            Log.Info("pace: no zombie free to come");
            return;
        }
        if (lastStand)
        {
            if (director.Boss is { } boss && director.Summon(boss, eye, rhythm.HordeFar)) came++;
            director.HuntWithin = rhythm.HordeFar;
            pendingHorde = 0;
            Now = Phase.LastStand;
        }
        else
        {
            Now = Phase.Horde;
            left = rhythm.HordeSeconds;
        }
        Log.Info(lastStand ? $"pace: last stand, {came} zombies" : $"pace: horde, {came} zombies");
        music?.PlaySting(lastStand ? lastStandSting : hordeSting);
        Tell(HordeCame, came, lastStand);
    }

    private void BeginQuiet(bool beaten)
    {
        ReleaseAll();
        Now = Phase.Quiet;
        left = rhythm.QuietSeconds;
        if (director is not null) director.MinSpawnDistance = MathF.Max(normalSpawnDistance, rhythm.QuietSpawnDistance);
        Log.Info(beaten ? "pace: horde beaten, quiet" : "pace: horde lost the player, quiet");
        if (beaten) music?.PlaySting(quietSting);
        try
        {
            HordeOver?.Invoke(beaten);
        }
        catch (Exception e)
        {
            Log.Error($"{Name}: horde listener failed: {e.Message}");
        }
    }

    private void End()
    {
        pendingHorde = 0;
        ReleaseAll();
        if (director is not null)
        {
            director.MinSpawnDistance = normalSpawnDistance;
            director.HuntWithin = 0f;
        }
        Now = Phase.Over;
    }

    private void OnSummoned(ZombieAI z)
    {
        if (members.Contains(z)) return;
        members.Add(z);
        giveUp.Add(z.GiveUpTime);
        // A horde knows where the player is: it never wanders off for want of seeing it.
        z.GiveUpTime = float.PositiveInfinity;
    }

    // A fallen member is no longer the horde's: it comes back, if at all, as an ordinary zombie.
    private void LetGoOfTheFallen()
    {
        for (var i = members.Count - 1; i >= 0; i--)
        {
            var z = members[i];
            if (z.IsAlive() && !z.IsDead) continue;
            Release(i);
        }
    }

    private void ReleaseAll()
    {
        for (var i = members.Count - 1; i >= 0; i--) Release(i);
    }

    private void Release(int i)
    {
        if (members[i].IsAlive()) members[i].GiveUpTime = giveUp[i];
        members.RemoveAt(i);
        giveUp.RemoveAt(i);
    }

    private void Tell(Action<int, bool>? listeners, int count, bool lastStand)
    {
        try
        {
            listeners?.Invoke(count, lastStand);
        }
        catch (Exception e)
        {
            Log.Error($"{Name}: horde listener failed: {e.Message}");
        }
    }
}
