using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Preferences;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Level.Survival;

namespace Outbreak.Game.Tests.Level.Survival;

/// <summary>The level scene headless as a survival run (or the day's challenge), a moment after it opened.</summary>
internal sealed class SurvivalHarness : IDisposable
{
    public static readonly DateOnly Day = new(2026, 3, 14);

    public SurvivalHarness(GameMode mode = GameMode.Survival, DateOnly? date = null, Action<IPrefsStore>? before = null, Vector2? window = null)
    {
        Session = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { Date = date ?? Day, WindowSize = window ?? new Vector2(1280, 720) });
        Session.Prefs.SetString(GameConfiguration.ManualShootKey, "YES");
        before?.Invoke(Session.Prefs);
        if (mode == GameMode.Daily) RunSetup.ChooseDaily(date ?? Day);
        else RunSetup.ChooseSurvival();
        Session.Load(GameScenes.Level);
        Session.RunFor(0.2f);
    }

    public HeadlessSession Session { get; }

    public World World => Session.World;

    public FPPlayer Player => FPPlayer.Current ?? throw new InvalidOperationException("no player");

    public SurvivalRun Run => SceneObject.FindObjectOfType<SurvivalRun>() ?? throw new InvalidOperationException("no run");

    public ZombieDirector Director => SceneObject.FindObjectOfType<ZombieDirector>()!;

    public UIController Hud => UIController.instance ?? throw new InvalidOperationException("no HUD");

    /// <summary>Steps until the run is in <paramref name="phase"/>, at most <paramref name="seconds"/>.</summary>
    public void RunUntil(SurvivalRun.Phase phase, float seconds = 60f)
    {
        for (var t = 0f; t < seconds && Run.Now != phase; t += 0.1f) Session.RunFor(0.1f);
        Assert.Equal(phase, Run.Now);
    }

    /// <summary>Steps into the next wave until its first groups are out.</summary>
    public void RunIntoWave()
    {
        RunUntil(SurvivalRun.Phase.Wave);
        Session.RunFor(1.5f);
    }

    /// <summary>The wave's zombies on their feet.</summary>
    public List<ZombieAI> Standing() =>
        [.. Director.Zombies.ToArray().Where(z => z.SceneObject.ActiveInHierarchy && !z.IsDead)];

    /// <summary>Kills a standing zombie at once, through the head when asked.</summary>
    public static void Kill(ZombieAI z, bool headShot = false)
    {
        var head = headShot ? z.GetComponentsInChildren<HitZone>(includeInactive: true).First(h => h.IsHead) : null;
        Assert.True(z.Damage!.ApplyDamage(100000f, head, null));
    }

    /// <summary>The player takes no harm, so a test can watch a wave for as long as it likes.</summary>
    public void Shield()
    {
        Player.MaxHitPoints = 1e9f;
        Player.Heal(1e9f);
    }

    public void Dispose() => Session.Dispose();
}
