using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Platform;
using Outbreak.Engine.Rendering;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;

namespace Outbreak.Game.Level.Mission;

/// <summary>
/// Pays cash and XP for every killed enemy (once per enemy: the framework raises its death once), shows the
/// enemy's floating reward label and refreshes the HUD's balances; shows the head-shot banner after a
/// head-shot kill. Installed once per world: the framework's game-wide events belong to the world. A survival run
/// banks the rewards instead (<see cref="BankFor"/>): drawn and shown as ever, told to <see cref="Paid"/>, but left
/// out of the store for the run's one settlement.
/// </summary>
public static class KillReward
{
    public const int MinReward = 10;
    public const int MaxReward = 49;
    public const int MinBossReward = 100;
    public const int MaxBossReward = 149;

    private sealed class Shared
    {
        public bool Installed;
        public Action<EnemyDamage, int, int>? Paid;

        // The run that banks the rewards while it lives, and which kills pay at all.
        public Component? Banker;
        public Func<DeathInfo, bool>? Pays;
    }

    /// <summary>A kill was paid: the enemy, the cash and the XP it earned.</summary>
    public static event Action<EnemyDamage, int, int>? Paid
    {
        add => World.Service<Shared>().Paid += value;
        remove => World.Service<Shared>().Paid -= value;
    }

    /// <summary>Hooks the reward and the banner into the running world; a second call does nothing.</summary>
    public static void Install()
    {
        var s = World.Service<Shared>();
        if (s.Installed) return;
        s.Installed = true;
        // Every reward's texts now, rather than at the first kill that draws each.
        for (var r = MinReward; r <= MaxBossReward; r++)
        {
            if (r > MaxReward && r < MinBossReward) continue;
            RewardText(r);
            RewardLine(r);
        }
        EnemyDamage.AnyDied += OnEnemyDied;
        HitZone.AnyHeadShotKill += OnHeadShotKill;
    }

    /// <summary>
    /// While <paramref name="run"/> lives, kills are drawn, shown and told to <see cref="Paid"/> but neither their cash nor
    /// their XP goes into the store (the run pays them once, when it ends); only the kills <paramref name="pays"/> passes
    /// pay at all (null: every one).
    /// </summary>
    public static void BankFor(Component run, Func<DeathInfo, bool>? pays)
    {
        ArgumentNullException.ThrowIfNull(run);
        var s = World.Service<Shared>();
        s.Banker = run;
        s.Pays = pays;
    }

    /// <summary>Kills are banked for a run rather than paid into the store.</summary>
    public static bool Banking => World.Service<Shared>().Banker.IsAlive();

    /// <summary>A reward drawn uniformly from the boss range or the common range.</summary>
    public static int Draw(bool boss) =>
        boss ? Rng.Range(MinBossReward, MaxBossReward + 1) : Rng.Range(MinReward, MaxReward + 1);

    /// <summary>Adds the reward to the cash balance; a balance at the top stays there rather than wrapping.</summary>
    public static int Pay(EnemyDamage enemy, bool boss)
    {
        var s = enemy.World.Services.GetOrAdd<Shared>();
        var banked = s.Banker.IsAlive();
        var reward = Draw(boss);
        if (!banked) PlayerState.Of(enemy.World).Cash.AddUnclamped(reward);
        Log.Info(RewardLine(reward));
        ShowLabel(enemy, reward);
        if (!banked) UIController.instance?.InitStats();
        var xp = banked ? MissionXp.ForKill(boss) : MissionXp.Award(MissionXp.ForKill(boss));
        try
        {
            s.Paid?.Invoke(enemy, reward, xp);
        }
        catch (Exception e)
        {
            Log.Error("kill reward listener failed: " + e.Message);
        }
        return reward;
    }

    private static void OnEnemyDied(EnemyDamage enemy, DeathInfo info)
    {
        var s = enemy.World.Services.GetOrAdd<Shared>();
        if (s.Banker.IsAlive() && s.Pays is { } rule && !rule(info))
        {
            Log.Info("Kill reward none");
            return;
        }
        Pay(enemy, info.IsBoss);
    }

    private static void OnHeadShotKill(HitZone zone, EnemyDamage enemy)
    {
        if (UIController.instance?.headShot is not { IsDestroyed: false } banner) return;
        if (banner.GetComponent<HeadShot>() is { } shot) shot.Show();
        else banner.SetActive(true);
    }

    // The floating label is the enemy's second child.
    private static void ShowLabel(EnemyDamage enemy, int reward)
    {
        var children = enemy.Transform.Children;
        if (children.Count < 2) return;
        var label = children[1].SceneObject;
        label.SetActive(true);
        if (label.GetComponentInChildren<TextMesh>(includeInactive: true) is { } text)
            text.Text = RewardText(reward);
    }

    // The few rewards there are, each written out once rather than at every kill.
    private static readonly string?[] RewardTexts = new string?[MaxBossReward + 1];
    private static readonly string?[] RewardLines = new string?[MaxBossReward + 1];

    private static string RewardText(int reward) =>
        (uint)reward < RewardTexts.Length ? RewardTexts[reward] ??= Written(reward) : Written(reward);

    private static string RewardLine(int reward) =>
        (uint)reward < RewardLines.Length ? RewardLines[reward] ??= "Kill reward " + Written(reward) : "Kill reward " + Written(reward);

    private static string Written(int n) => n.ToString(CultureInfo.InvariantCulture);
}
