/*
 * Runs zombies in a small simulated arena and checks how they take damage, die, come back, notice
 * the player, attack, look and sound. Each test builds its own Arena, either with one zombie at a
 * given spot or through a build callback that places its own, then advances time with Step or
 * RunFor and reads the zombie's Mode, events, position or log lines. The player stands at the
 * origin facing -Z, so a position such as (0, 0, -4) is four metres straight ahead. Shots go
 * through aiming and the pistol where the weapon matters, and straight into a hit zone where only
 * the damage does.
 */
using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Pathfinding;
using Outbreak.Engine.Rendering;

namespace Outbreak.FirstPerson.Tests;

public sealed class ZombieTests
{
    /// <summary>
    /// The same pistol kills with 30 on the head but is given 120 for the torso, because a hit on
    /// the head zone counts for several times its damage.
    /// </summary>
    [Theory]
    [InlineData("Head", 30, true)]
    [InlineData("TorsoMesh", 120, false)]
    public void A_kill_happens_once_and_a_head_zone_kill_is_a_head_shot(string part, int damage, bool headShot)
    {
        using var arena = new Arena(zombieAt: new Vector3(0f, 0f, -4f));
        var zombie = arena.Zombie!;
        var enemy = zombie.Damage!;
        var deaths = new List<DeathInfo>();
        var anyDeaths = 0;
        var headShots = 0;
        // Died belongs to this one enemy, while AnyDied and AnyHeadShotKill are static and report
        // across enemies; the test wants one report from each for one kill.
        enemy.Died += (_, info) => deaths.Add(info);
        EnemyDamage.AnyDied += (_, _) => anyDeaths++;
        HitZone.AnyHeadShotKill += (_, _) => headShots++;
        arena.Weapons[0].Damage = damage;

        var target = zombie.Transform.FindDeep(part)!.SceneObject;
        Assert.True(arena.Hooks.AimAt(target));
        Assert.Same(target, arena.Player.LookHit?.SceneObject);
        // The trigger is held for a full second, so shots go on after the killing one and would
        // raise a second death if the dead could still be hit.
        arena.Session.Mouse(true);
        arena.RunFor(1f);
        arena.Session.Mouse(false);

        Assert.Single(deaths);
        Assert.Equal(headShot, deaths[0].HeadShot);
        Assert.False(deaths[0].IsBoss);
        Assert.Equal(1, anyDeaths);
        Assert.Equal(headShot ? 1 : 0, headShots);
        Assert.Equal(ZombieState.Dead, zombie.Mode);
        Assert.True(arena.Session.Log.Contains(headShot ? "Zombie01 killed (head shot)" : "Zombie01 killed"));
        Assert.True(arena.Weapons[0].AmmoInClip < 11); // it kept firing, through where the body was

        // More hits on the dead change nothing.
        Assert.False(enemy.ApplyDamage(500f, zombie.Model!.HeadZone, null));
        Assert.Single(deaths);
        Assert.Equal(1, anyDeaths);

        // The body stays for RemoveDelay seconds; half a second more lets the removal happen. With
        // no handler on Removed that revives it, the object is destroyed.
        arena.RunFor(zombie.RemoveDelay + 0.5f);
        Assert.True(zombie.SceneObject.IsDestroyed);
        Assert.Null(arena.Session.Find("Zombie01"));
    }

    /// <summary>
    /// The damages sit on both sides of a kill: 20 on torso or arm and 10 on the head leave the
    /// zombie alive, 150 on the torso and 30 on the head do not. A kill is reported as Kill
    /// wherever it lands, so the zone then shows only in HeadShotKill.
    /// </summary>
    [Theory]
    [InlineData("TorsoMesh", 20, HitKind.Body)]
    [InlineData("ArmLMesh", 20, HitKind.Body)]
    [InlineData("Head", 10, HitKind.Head)]
    [InlineData("TorsoMesh", 150, HitKind.Kill)]
    [InlineData("Head", 30, HitKind.Kill)]
    public void A_shot_reports_whether_it_hit_the_body_the_head_or_killed(string part, int damage, HitKind expected)
    {
        using var arena = new Arena(zombieAt: new Vector3(0f, 0f, -4f));
        var pistol = arena.Weapons[0];
        pistol.Damage = damage;
        var reports = new List<EnemyHit>();
        pistol.HitEnemy += (_, hit) => reports.Add(hit);
        Assert.True(arena.Hooks.AimAt(arena.Zombie!.Transform.FindDeep(part)!.SceneObject));
        // Fire is called directly for exactly one shot, and the report is read with no frame in
        // between, so HitEnemy has to be raised before Fire returns.
        Assert.True(pistol.Fire());

        var report = Assert.Single(reports);
        Assert.Equal(expected, report.Kind);
        Assert.Same(arena.Zombie.Damage, report.Enemy);
        Assert.Equal(expected == HitKind.Kill && part == "Head", report.HeadShotKill);
    }

    [Fact]
    public void A_hit_knocks_a_zombie_back_a_little_then_it_straightens_up_and_comes_on()
    {
        using var arena = new Arena(zombieAt: new Vector3(0f, 0f, -4f));
        var zombie = arena.Zombie!;
        var lean = zombie.Model!.Lean!;
        // Measured afresh on each call, so the same function gives the distance before the shot,
        // after the push and after the walk back.
        float Distance() => Vector3.Distance(zombie.Transform.Position, arena.Player.Transform.Position);
        var before = Distance();
        Assert.True(arena.Hooks.AimAt(zombie.Transform.FindDeep("TorsoMesh")!.SceneObject));
        Assert.True(arena.Weapons[0].Fire());

        arena.Step(3);
        // W of a unit quaternion is the cosine of half its angle, so W = 0.9962 gives 2 x 5 = 10
        // degrees. Abs is there because q and -q are the same rotation, and Clamp because rounding
        // could lift W just above 1, where Acos returns NaN.
        var tilt = 2f * MathF.Acos(Math.Clamp(MathF.Abs(lean.LocalRotation.W), 0f, 1f)) * Mathf.Rad2Deg;
        Assert.InRange(tilt, 2f, 15f);
        arena.RunFor(0.08f);
        var pushed = Distance();
        // The push must leave the zombie 8 to 40 cm further away than before the shot, while it is
        // still flinching.
        Assert.InRange(pushed - before, 0.08f, 0.4f);
        Assert.True(zombie.IsFlinching);

        arena.RunFor(1f);
        Assert.False(zombie.IsFlinching);
        // Compared exactly, so the lean has to end on the identity rotation itself and not merely
        // come close to it.
        Assert.Equal(Quaternion.Identity, lean.LocalRotation);
        Assert.False(zombie.Damage!.IsDead);
        Assert.True(zombie.Mode is ZombieState.Chase or ZombieState.Attack);
        Assert.True(Distance() < pushed - 1f, $"still {Distance()} away");
    }

    [Fact]
    public void A_removed_zombie_can_be_brought_back_elsewhere()
    {
        using var arena = new Arena(zombieAt: new Vector3(0f, 0f, -4f));
        var zombie = arena.Zombie!;
        var respawn = new Vector3(6f, 0f, 6f);
        // Revive is called from inside the Removed event. That is what keeps the object from being
        // destroyed when its delay runs out, unlike a zombie nobody revives.
        zombie.Removed += z => z.Revive(respawn);
        // TakeHit returns true only for the hit that kills. The zombie leaves ZombieAI.All at that
        // moment, well before its body is removed.
        Assert.True(zombie.Model!.HeadZone!.TakeHit(1000f, Vector3.Zero, null));
        Assert.DoesNotContain(zombie, ZombieAI.All);
        arena.RunFor(zombie.RemoveDelay + 0.5f);

        Assert.False(zombie.SceneObject.IsDestroyed);
        Assert.Contains(zombie, ZombieAI.All);
        Assert.False(zombie.Damage!.IsDead);
        Assert.Equal(100f, zombie.Damage.HitPoints);
        // It may already have walked for the rest of the half second since its revival, hence the
        // two metres of tolerance.
        Assert.True(Vector3.Distance(respawn, zombie.Transform.Position) < 2f);
        // A revived zombie needs its head collider back on and must be killable again, or later
        // shots would pass through it.
        Assert.True(zombie.Model.HeadZone.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(zombie.Model.HeadZone.TakeHit(1000f, Vector3.Zero, null));
    }

    [Fact]
    public void A_zombie_that_reaches_the_player_strikes_with_a_cooldown()
    {
        using var arena = new Arena(zombieAt: new Vector3(4f, 0f, 0f));
        var zombie = arena.Zombie!;
        var blows = 0;
        zombie.Struck += (_, _, _) => blows++;
        arena.RunFor(6f);

        Assert.InRange(blows, 2, 5);
        // Each blow costs 10 of the player's 100 hit points, so three blows leave 70. Checking
        // against the counted blows ties the Struck event to the damage really done.
        Assert.Equal(100f - 10f * blows, arena.Player.HitPoints, 0.01f);
        Assert.True(arena.Session.Log.Contains("Zombie01 hit Player for 10"));
        // Height is left out: only the distance along the ground has to be within AttackRange.
        var d = zombie.Transform.Position - arena.Player.Transform.Position;
        Assert.True(new Vector2(d.X, d.Z).Length() <= zombie.AttackRange);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_zombie_behind_the_wall_hears_gunshots(bool shoot, bool notices)
    {
        using var arena = new Arena(zombieAt: new Vector3(0f, 0f, -10f));
        var zombie = arena.Zombie!;
        // The first second shows that the zombie notices nothing by itself from behind the wall,
        // so a change after the shot can only come from hearing it.
        arena.RunFor(1f);
        Assert.Equal(ZombieState.Wander, zombie.Mode);
        if (shoot) Assert.True(arena.Weapons[0].Fire());
        arena.RunFor(1f);
        Assert.Equal(notices, zombie.Mode is ZombieState.Notice or ZombieState.Chase);
    }

    /// <summary>A zombie at <paramref name="at"/> turned <paramref name="offAxis"/> degrees away from the player, held where it stands and as it faces.</summary>
    private static ZombieAI Rooted(Vector3 at, float offAxis)
    {
        var zombie = Zombies.Create("Zombie01", at);
        // Negating the position gives the direction to the player only because the player stands
        // at the origin; a zombie placed there too would have no direction to normalise.
        var toPlayer = Vector3.Normalize(new Vector3(-at.X, 0f, -at.Z));
        zombie.Transform.Rotation = Mathf.LookRotation(Vector3.Transform(toPlayer, Quaternion.CreateFromAxisAngle(Vector3.UnitY, offAxis * Mathf.Deg2Rad)));
        zombie.WanderSpeed = 0f;
        zombie.ChaseSpeed = 0f;
        // Zero speeds stop it walking, but the agent could still turn it along its path and spoil
        // the angle under test.
        zombie.GetComponent<NavAgent>()!.UpdateRotation = false;
        return zombie;
    }

    /// <summary>
    /// At 10 m the edge of the cone lies between 50 and 70 degrees off its facing. Straight behind,
    /// the player goes unnoticed at 10 m but is sensed at 2 m.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, true)]
    [InlineData(10f, 50f, true)]
    [InlineData(10f, 70f, false)]
    [InlineData(10f, 180f, false)]
    [InlineData(2f, 180f, true)]
    public void A_zombie_sees_the_player_inside_its_cone_and_senses_one_close_behind(float distance, float offAxis, bool notices)
    {
        ZombieAI? zombie = null;
        // The callback runs while the arena is being constructed, so the variable is set by the
        // time the next line uses it.
        using var arena = new Arena(build: _ => zombie = Rooted(new Vector3(distance, 0f, 0f), offAxis));
        arena.RunFor(1f);
        Assert.Equal(notices, zombie!.Mode != ZombieState.Wander);
    }

    [Theory]
    [InlineData(false, ZombieState.Wander)]
    [InlineData(true, ZombieState.Chase)]
    public void A_chasing_zombie_gives_up_once_it_has_not_seen_the_player_for_its_give_up_time(bool inSight, ZombieState after)
    {
        // Behind the wall it never sees the player; in the open it keeps seeing them.
        ZombieAI? zombie = null;
        using var arena = new Arena(build: _ => zombie = Rooted(inSight ? new Vector3(10f, 0f, 0f) : new Vector3(0f, 0f, -10f), 0f));
        // Alert starts the chase without a sighting, which is the only way to get the zombie
        // behind the wall to chase here.
        zombie!.Alert();
        // Stops one second before noticing and giving up are both over, then the next run goes one
        // second past that point. Only the zombie that keeps seeing the player is still chasing.
        arena.RunFor(zombie.NoticeTime + zombie.GiveUpTime - 1f);
        Assert.Equal(ZombieState.Chase, zombie.Mode);
        arena.RunFor(2f);
        Assert.Equal(after, zombie.Mode);
    }

    [Fact]
    public void Time_scale_zero_freezes_zombies()
    {
        using var arena = new Arena(zombieAt: new Vector3(10f, 0f, 0f));
        var zombie = arena.Zombie!;
        arena.RunFor(1.5f);
        Assert.Equal(ZombieState.Chase, zombie.Mode);
        var before = zombie.Transform.Position;

        // Frames go on running at scale zero while game time stands still, so three seconds of
        // them must not move the zombie by even a rounding error.
        arena.World.Clock.TimeScale = 0f;
        arena.RunFor(3f);
        Assert.Equal(before, zombie.Transform.Position);
        Assert.Equal(ZombieState.Chase, zombie.Mode);
        Assert.Equal(100f, arena.Player.HitPoints);

        arena.World.Clock.TimeScale = 1f;
        arena.RunFor(0.5f);
        Assert.True(Vector3.Distance(before, zombie.Transform.Position) > 0.5f);
    }

    [Fact]
    public void A_boss_is_bigger_tougher_and_slower_and_says_so_when_it_dies()
    {
        using var arena = new Arena(build: _ => Zombies.Create("ZombieBoss", new Vector3(6f, 0f, 6f), boss: true));
        var boss = arena.Session.Find("ZombieBoss")!.GetComponent<ZombieAI>()!;
        // Never attached to an object: it only supplies the default speed and damage to compare
        // the boss with.
        var plain = new ZombieAI();
        Assert.True(boss.IsBoss);
        Assert.Equal(600f, boss.Damage!.HitPoints);
        Assert.True(boss.ChaseSpeed < plain.ChaseSpeed);
        Assert.True(boss.AttackDamage > plain.AttackDamage);
        Assert.Equal(ZombieKind.Boss, boss.Kind);
        Assert.True(FPAutomation.BoundsOf(boss.SceneObject).Size.Y > 2.3f, "a head taller than the rest");

        DeathInfo? died = null;
        EnemyDamage.AnyDied += (_, info) => died = info;
        // The boss has 600 hit points, and two head hits of 100 kill it where one does not. The
        // head zone must therefore count a hit at least three times but less than six times.
        Assert.False(boss.Model!.HeadZone!.TakeHit(100f, Vector3.Zero, null));
        Assert.True(boss.Model.HeadZone.TakeHit(100f, Vector3.Zero, null));
        Assert.True(died is { IsBoss: true, HeadShot: true });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_night_a_zombie_s_eyes_glow_and_its_body_keeps_a_lighter_outline_through_sixty_metres_of_fog(bool boss)
    {
        using var arena = new Arena(build: _ => Zombies.Create("Walker", new Vector3(6f, 0f, 6f), boss: boss));
        var parts = arena.Session.Find("Walker")!.GetComponentsInChildren<MeshRenderer>();
        var eyes = parts.Where(r => r.Name == "Eye").ToList();
        Assert.Equal(2, eyes.Count);
        foreach (var r in parts)
        {
            // Every part, eyes included, needs a reach of 60 m; after that eyes are judged by the
            // light they emit and the other parts by their outline.
            var m = r.Material!;
            Assert.True(m.GlowReach >= 60f, $"{r.Name} fades into the fog before 60 m");
            if (r.Name == "Eye")
            {
                Assert.True(m.Emission.R + m.Emission.G > 1f, "the eyes give off little light");
                Assert.True(m.MinPixels >= 1f, "far eyes fall between pixels");
            }
            else
            {
                // What the fog leaves is lighter than the night's fog itself.
                Assert.True(m.Silhouette.R + m.Silhouette.G + m.Silhouette.B > 0.5f, $"{r.Name} melts into the fog");
            }
        }
    }

    [Fact]
    public void A_groan_is_heard_from_its_side_and_fainter_the_further_off_it_is_until_out_of_reach()
    {
        // The player faces -Z, so -X is the left ear.
        using var arena = new Arena(build: _ =>
        {
            Zombies.Create("NearLeft", new Vector3(-8f, 0f, 0f));
            Zombies.Create("FarRight", new Vector3(35f, 0f, 0f));
            Zombies.Create("OutOfReach", new Vector3(0f, 0f, 60f));
        });
        foreach (var z in ZombieAI.All)
        {
            // Standing still and blind: nothing but their groans changes.
            z.SightRange = 0f;
            z.SenseRange = 0f;
            z.WanderSpeed = 0f;
        }
        var audio = arena.World.GetSystem<AudioSystem>()!;
        float left = 0f, right = 0f, behind = 0f;
        var heard = 0;
        // 960 frames are 16 seconds at 60 frames a second, long enough for groans to come up.
        for (var i = 0; i < 60 * 16; i++)
        {
            arena.Step();
            foreach (var v in audio.Voices)
            {
                if (!ReferenceEquals(v.Clip, FPSounds.ZombieGroan)) continue;
                // Counts a voice once for every frame it plays, so this is not the number of
                // groans; it only shows that there was something to measure.
                heard++;
                // Both audible zombies stand exactly on the X axis, so their pan is close to -1 or
                // 1. Whatever lies between lands in behind, which must stay at zero because the
                // third zombie is 60 m off. The loudest value is kept for each side.
                if (v.Pan < -0.9f) left = MathF.Max(left, v.Volume);
                else if (v.Pan > 0.9f) right = MathF.Max(right, v.Volume);
                else behind = MathF.Max(behind, v.Volume);
            }
        }
        Assert.True(heard > 0, "nobody groaned");
        Assert.True(right > 0.05f, $"a groan 35 m off is lost (volume {right})");
        Assert.True(left > right * 1.5f, $"near {left} is not louder than far {right}");
        Assert.Equal(0f, behind);
    }
}
