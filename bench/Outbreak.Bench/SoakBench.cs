using System.Diagnostics;
using System.Globalization;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.SceneManagement;
using Outbreak.FirstPerson;
using Outbreak.Game;
using Outbreak.Game.Level;
using Outbreak.Game.Ui;

namespace Outbreak.Bench;

/// <summary>
/// An accelerated headless soak of the level, the whole game as the executable runs it: fights, deaths,
/// restarts from the game-over panel and the pause panel, and now and then a trip through the menu. It
/// prints the process's resident memory and the managed heap after warm-up and at the end.
/// </summary>
internal static class SoakBench
{
    private const float Frame = 1f / 60f;

    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(30);

    /// <summary>Resident memory and managed heap at one moment after warm-up.</summary>
    private readonly record struct Sample(double Minute, long Resident, long Heap, int Loads);

    public static string Run(TimeSpan duration, TimeSpan warmup, string tempDir)
    {
        var dataDir = Path.Combine(tempDir, "soak-" + Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        int loads = 0, deaths = 0, kills = 0, menus = 0;
        long liveWarm = 0;
        var samples = new List<Sample>();
        var nextSample = warmup;
        using var session = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { DataDir = dataDir, LogCapacity = 100 });
        // From the first scene, so the ad layer runs as it does for a player: consent, the app-open ad,
        // then the menu. The intro can be skipped once it has been seen through.
        session.Prefs.SetInt(VideoPlayerScript.FirstTimeKey, 1);
        session.Load(GameScenes.First);
        if (RunUntil(session, 5f, () => session.IsShown("ConsentAccept"))) session.Click("ConsentAccept");
        RunUntil(session, 15f, () => session.World.Scenes.Active.BuildIndex == GameScenes.Menu);
        session.RunFor(1f);
        if (session.IsShown("AdClose")) session.Click("AdClose");
        var ads = Outbreak.Game.Ads.AdsManager.Instance is not null;
        session.Load(GameScenes.Level);
        for (var cycle = 0; clock.Elapsed < duration; cycle++)
        {
            StartPlay(session);
            loads++;
            kills += Fight(session, seconds: 20f);
            var dead = session.IsShown("btn_GameOverRestart") || (cycle % 2 == 0 && Die(session));
            if (dead)
            {
                deaths++;
                if (cycle % 10 == 0)
                {
                    // Back through the menu, as a player leaving and starting again does.
                    session.Click("btn_GameOverMenu");
                    RunUntil(session, 30f, () => session.World.Scenes.Active.BuildIndex == GameScenes.Menu && UIManager.Instance is not null);
                    session.RunFor(1f);
                    menus++;
                    session.Load(GameScenes.Level);
                }
                else
                {
                    Restart(session, "btn_GameOverRestart");
                }
            }
            else
            {
                session.Key(Key.Escape);
                Restart(session, "btn_Restart");
            }

            if (clock.Elapsed < nextSample) continue;
            if (liveWarm == 0)
            {
                // One full collection at the end of warm-up, for the live size; none after, so the collector
                // behaves as it does in play, and sampling starts once it has settled again.
                liveWarm = GC.GetTotalMemory(forceFullCollection: true);
                nextSample += Settle;
                continue;
            }
            samples.Add(new Sample(clock.Elapsed.TotalMinutes, Rss(), GC.GetGCMemoryInfo().HeapSizeBytes, loads));
            nextSample += TimeSpan.FromSeconds(10);
        }
        var liveEnd = GC.GetTotalMemory(forceFullCollection: true);
        return Report(samples, liveWarm, liveEnd, clock.Elapsed, warmup,
            $"{loads} level loads, {deaths} deaths, {kills} zombies killed, {menus} trips through the menu, ad layer {(ads ? "on" : "off")}");
    }

    /// <summary>
    /// Growth compares the means of the first and the last quarter of the samples: a single reading swings
    /// with where the collector happens to be in its cycle.
    /// </summary>
    private static string Report(List<Sample> samples, long liveWarm, long liveEnd, TimeSpan ran, TimeSpan warmup, string what)
    {
        var lines = new List<string> { string.Create(CultureInfo.InvariantCulture, $"soak {ran.TotalMinutes:F1} min (warm-up {warmup.TotalMinutes:F1} min): {what}") };
        if (samples.Count < 4)
        {
            lines.Add("soak: too short to measure growth after warm-up");
            return string.Join(Environment.NewLine, lines);
        }
        var quarter = samples.Count / 4;
        var first = samples.Take(quarter).Average(x => (double)x.Resident);
        var last = samples.TakeLast(quarter).Average(x => (double)x.Resident);
        var growth = (last - first) * 100.0 / first;
        var span = samples[^1].Minute - samples[0].Minute;
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"soak memory growth after warm-up {growth:+0.0;-0.0} % over {span:F1} min (goal < 5 % over 30 min): resident {Mb((long)first)} -> {Mb((long)last)} MB (means of the first and last quarter of {samples.Count} samples; peak {Mb(samples.Max(x => x.Resident))}), managed after a full collection {Mb(liveWarm)} -> {Mb(liveEnd)} MB"));
        lines.Add("  minute: resident MB, managed heap MB (means), level loads so far");
        foreach (var minute in samples.GroupBy(x => (int)x.Minute))
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"  {minute.Key,3}: {Mb((long)minute.Average(x => x.Resident)),4}, {Mb((long)minute.Average(x => x.Heap)),4}, {minute.Last().Loads}"));
        return string.Join(Environment.NewLine, lines);
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F0", CultureInfo.InvariantCulture);

    internal static long Rss()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    /// <summary>Waits for the level's intro and skips it; play starts.</summary>
    private static void StartPlay(HeadlessSession session)
    {
        RunUntil(session, 30f, () => SceneObject.FindObjectOfType<VideoPlayerScript>() is not null);
        SceneObject.FindObjectOfType<VideoPlayerScript>()?.OnClickSkipBtn();
        session.Step(2);
    }

    /// <summary>Goes after the nearest live zombies, aiming and firing; returns how many fell.</summary>
    private static int Fight(HeadlessSession session, float seconds)
    {
        var director = SceneObject.FindObjectOfType<ZombieDirector>();
        var hooks = AutomationHooks.Player;
        if (director is null || hooks is null) return 0;
        var killed = 0;
        ZombieAI? target = null;
        session.Mouse(down: true);
        for (var t = 0f; t < seconds; t += 0.25f)
        {
            if (FPPlayer.Current is not { IsDead: false }) break;
            if (target is null || !target.IsAlive() || target.IsDead || !target.SceneObject.ActiveInHierarchy)
            {
                if (target is not null) killed++;
                target = director.Zombies.FirstOrDefault(z => z.IsAlive() && !z.IsDead && z.SceneObject.ActiveInHierarchy && z.Name != ZombieDirector.BossName);
                if (target is null) break;
                hooks.TeleportTo(target.SceneObject);
            }
            hooks.AimAt(target.SceneObject);
            session.RunFor(0.25f);
        }
        session.Mouse(down: false);
        return killed;
    }

    /// <summary>Stands by the boss until it kills the player; false if it did not within the time.</summary>
    private static bool Die(HeadlessSession session)
    {
        var boss = SceneObject.Find(ZombieDirector.BossName);
        if (boss is null || FPPlayer.Current is not { IsDead: false } || AutomationHooks.Player is not { } hooks || !hooks.TeleportTo(boss)) return false;
        return RunUntil(session, 20f, () => session.IsShown("btn_GameOverRestart"));
    }

    private static void Restart(HeadlessSession session, string button)
    {
        var before = SceneObject.FindObjectOfType<VideoPlayerScript>();
        if (session.Find(button) is not null) session.Click(button);
        if (!RunUntil(session, 30f, () => SceneObject.FindObjectOfType<VideoPlayerScript>() is { } now && !ReferenceEquals(now, before)))
            session.Load(GameScenes.Level);
    }

    /// <summary>Steps frames until the condition holds or that much game time has passed.</summary>
    private static bool RunUntil(HeadlessSession session, float seconds, Func<bool> done)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            if (done()) return true;
            session.Step();
        }
        return done();
    }
}
