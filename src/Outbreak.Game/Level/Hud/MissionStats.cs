using Outbreak.Engine.Core;
using Outbreak.Engine.Timing;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// The figures of this level run for the result screen: play time (game time, so a pause does not count), kills,
/// head-shot kills, the cash the kills paid and the XP play earned (kills and the mission).
/// </summary>
public sealed class MissionStats : Component
{
    private GameController? game;

    public float PlaySeconds { get; private set; }

    public int Kills { get; private set; }

    public int HeadShots { get; private set; }

    public int CashEarned { get; private set; }

    public int XpEarned { get; private set; }

    protected override void OnCreate()
    {
        KillReward.Paid += OnPaid;
        HitZone.AnyHeadShotKill += OnHeadShot;
    }

    protected override void OnStart()
    {
        game = GameController.instance;
        if (game is not null) game.ObjectiveDone += OnObjectiveDone;
    }

    protected override void OnDestroy()
    {
        KillReward.Paid -= OnPaid;
        HitZone.AnyHeadShotKill -= OnHeadShot;
        if (game is not null) game.ObjectiveDone -= OnObjectiveDone;
    }

    protected override void OnUpdate() => PlaySeconds += Time.DeltaTime;

    private void OnPaid(EnemyDamage enemy, int cash, int xp)
    {
        Kills++;
        CashEarned = GameConfiguration.SaturatingAdd(CashEarned, cash);
        XpEarned = GameConfiguration.SaturatingAdd(XpEarned, xp);
    }

    private void OnHeadShot(HitZone zone, EnemyDamage enemy) => HeadShots++;

    private void OnObjectiveDone(CustomObject done, int xp) => XpEarned = GameConfiguration.SaturatingAdd(XpEarned, xp);
}
