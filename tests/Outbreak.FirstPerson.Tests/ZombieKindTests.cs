/*
 * Checks that the zombie kinds look, move, attack and die as their tunings intend, by running them
 * against the player in a simulated Arena. Facing builds the arena with a navigation grid and one
 * zombie turned to the player, and the calling test disposes that arena. The timed tests step
 * frames in a bounded loop while event handlers note what happened, and assert on the notes
 * afterwards. Where a handler stamps an event with clock, the stamp is the time before the current
 * step, since clock advances only after it. Navigation.Grid is static, so each Facing call
 * replaces the grid for later code too.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Pathfinding;
using Outbreak.Engine.Rendering;
using static Outbreak.FirstPerson.ZombieKinds;

namespace Outbreak.FirstPerson.Tests;

public sealed class ZombieKindTests
{
    /// <summary>The arena with its navigation grid over the whole floor, and one zombie of <paramref name="kind"/> at <paramref name="at"/> facing the player.</summary>
    private static (Arena Arena, ZombieAI Zombie) Facing(ZombieKinds.Tuning kind, Vector3 at, Action<ZombieAI>? setUp = null)
    {
        ZombieAI? zombie = null;
        // The zombie is handed out through the captured variable, so the build callback must have
        // run by the time the constructor returns; the null-forgiving return below depends on it.
        var arena = new Arena(build: _ =>
        {
            Navigation.Grid = NavGrid.Bake(new Bounds(new Vector3(0f, 1f, 0f), new Vector3(38f, 2f, 38f)), 0.5f, 0.4f, 1.8f, FPLayers.WorldMask);
            zombie = Zombies.Create("Zombie01", at, kind);
            // Looks from the spawn point to the origin with no tilt, so the player is expected
            // near the origin. A spawn point with X and Z both zero would leave no direction to
            // look along.
            zombie.Transform.Rotation = Mathf.LookRotation(new Vector3(-at.X, 0f, -at.Z));
            setUp?.Invoke(zombie);
        });
        return (arena, zombie!);
    }

    /// <summary>
    /// Pins a zombie to its spot by zeroing its three speeds and stopping the agent from turning
    /// it, so that the distance to the player stays as the test set it.
    /// </summary>
    private static void Root(ZombieAI z)
    {
        z.WanderSpeed = 0f;
        z.ChaseSpeed = 0f;
        z.SprintSpeed = 0f;
        z.GetComponent<NavAgent>()!.UpdateRotation = false;
    }

    private static Bounds Outline(ZombieAI z) => FPAutomation.BoundsOf(z.SceneObject);

    [Fact]
    public void Every_kind_stands_with_an_outline_of_its_own_not_a_walker_made_bigger()
    {
        var shapes = new List<(ZombieKind Kind, Vector3 Size, int Parts)>();
        using var arena = new Arena(build: _ =>
        {
            var x = -8f;
            foreach (var kind in ZombieKinds.All)
            {
                // Each object is named after its kind because the loop below finds it again by
                // that name; they stand 4 apart, starting at x = -8.
                Zombies.Create(kind.Kind.ToString(), new Vector3(x, 0f, 12f), kind);
                x += 4f;
            }
        });
        foreach (var kind in ZombieKinds.All)
        {
            var z = arena.Session.Find(kind.Kind.ToString())!;
            shapes.Add((kind.Kind, FPAutomation.BoundsOf(z).Size, z.GetComponentsInChildren<MeshRenderer>().Length));
        }
        // Relies on ZombieKinds.All listing the walker first; another order would measure the
        // kinds against the wrong one.
        var walker = shapes[0];
        foreach (var (kind, size, parts) in shapes.Skip(1))
        {
            // A walker scaled up keeps its proportions and its parts; every other kind changes both.
            Assert.NotEqual(walker.Parts, parts);
            // Dividing by height cancels uniform scaling: a walker 0.6 wide and 1.8 high has 1/3,
            // and at 1.5 times the size 0.9 / 2.7 is still 1/3, which gives a ratio of 1 and fails
            // the check below.
            var widthRatio = size.X / size.Y / (walker.Size.X / walker.Size.Y);
            var depthRatio = size.Z / size.Y / (walker.Size.Z / walker.Size.Y);
            Assert.True(MathF.Abs(widthRatio - 1f) > 0.1f || MathF.Abs(depthRatio - 1f) > 0.1f, $"{kind} is shaped like a walker: {size} against {walker.Size}");
        }
        // Compares each pair once, by the distance between their size vectors, so two kinds that
        // both differ from the walker cannot share one outline.
        for (var i = 0; i < shapes.Count; i++)
            for (var j = i + 1; j < shapes.Count; j++)
                Assert.True(Vector3.Distance(shapes[i].Size, shapes[j].Size) > 0.15f, $"{shapes[i].Kind} and {shapes[j].Kind} stand alike");
    }

    [Theory]
    [InlineData(ZombieKind.Runner, true)]
    [InlineData(ZombieKind.Walker, false)]
    public void A_runner_sprints_at_the_player_from_afar_and_slows_to_strike(ZombieKind kind, bool sprints)
    {
        var (arena, zombie) = Facing(ZombieKinds.Of(kind), new Vector3(16f, 0f, 0f));
        using var _ = arena;
        var agent = zombie.Agent!;
        var fastest = 0f;
        var sprintedFrom = 0f;
        var sprintedClose = false;
        // Ends at the first attack or after 4 s, so the speeds and distances gathered cover the
        // approach only.
        for (var t = 0f; t < 4f && zombie.Mode != ZombieState.Attack; t += 1f / 60f)
        {
            arena.Step();
            fastest = MathF.Max(fastest, agent.Velocity.Length());
            var d = Vector3.Distance(zombie.Transform.Position, arena.Player.Transform.Position);
            if (zombie.IsSprinting) sprintedFrom = MathF.Max(sprintedFrom, d);
            // The half metre of slack allows for the zombie still slowing down as it crosses
            // SprintFrom.
            if (zombie.IsSprinting && d < zombie.SprintFrom - 0.5f) sprintedClose = true;
        }
        Assert.Equal(sprints, fastest > 5.5f);
        // For the walker sprintedFrom stays at 0, so this also proves that it did not sprint from
        // far off.
        Assert.Equal(sprints, sprintedFrom > 10f);
        Assert.False(sprintedClose);
        // Only the runner has to arrive: the walker may still be on its way when the 4 s run out.
        if (sprints) Assert.Equal(ZombieState.Attack, zombie.Mode);
    }

    [Theory]
    [InlineData(ZombieKind.Walker, 0f, 0.3f)]
    [InlineData(ZombieKind.Brute, 1.2f, 4f)]
    public void A_brutes_blow_throws_the_player_back_and_a_walkers_does_not(ZombieKind kind, float least, float most)
    {
        var (arena, zombie) = Facing(ZombieKinds.Of(kind), new Vector3(1.4f, 0f, 0f));
        using var _ = arena;
        Vector3? at = null;
        var damage = 0f;
        zombie.Struck += (_, p, amount) =>
        {
            // Keeps where the player stood at the first blow, so a later blow cannot shift the
            // point that the throw is measured from.
            at ??= p.Transform.Position;
            damage = amount;
        };
        // Short slices stop the wait soon after the first blow; the 0.8 s further down then gives
        // the throw time to play out.
        for (var t = 0f; t < 5f && at is null; t += 0.05f) arena.RunFor(0.05f);
        Assert.NotNull(at);
        arena.RunFor(0.8f);
        var moved = new Vector2(arena.Player.Transform.Position.X - at.Value.X, arena.Player.Transform.Position.Z - at.Value.Z);
        // Height is left out, so only movement along the ground counts as being thrown.
        Assert.InRange(moved.Length(), least, most);
        // Thrown away from the zombie, not towards it.
        if (least > 0f) Assert.True(moved.X < -least * 0.8f, $"thrown {moved}");
        // damage holds the latest blow and not a sum, so this also requires that just one blow has
        // landed by now.
        Assert.Equal(100f - damage, arena.Player.HitPoints, 0.01f);
    }

    /// <summary>
    /// Counts hits given through the HitZone of the named part, not straight to the health, so what
    /// the zone does to the damage is included. The part must exist and carry a HitZone. No time
    /// passes between shots, and a zombie that cannot be killed returns 1000 instead of looping
    /// forever.
    /// </summary>
    private static int ShotsToKill(ZombieAI zombie, string part, float damage)
    {
        var zone = zombie.Transform.FindDeep(part)!.SceneObject.GetComponent<HitZone>()!;
        var shots = 0;
        while (!zombie.Damage!.IsDead && shots < 1000)
        {
            zone.TakeHit(damage, zone.Transform.Position, null);
            shots++;
        }
        return shots;
    }

    [Fact]
    public void A_brute_soaks_body_shots_but_falls_to_head_shots_about_as_a_walker_does()
    {
        // Builds a fresh arena for each count, so damage from one count cannot carry over into the
        // next.
        int Count(ZombieKind kind, string part)
        {
            var (arena, zombie) = Facing(ZombieKinds.Of(kind), new Vector3(0f, 0f, 12f));
            using var _ = arena;
            return ShotsToKill(zombie, part, 20f);
        }
        var walkerBody = Count(ZombieKind.Walker, "TorsoMesh");
        var bruteBody = Count(ZombieKind.Brute, "TorsoMesh");
        var walkerHead = Count(ZombieKind.Walker, "Head");
        var bruteHead = Count(ZombieKind.Brute, "Head");
        // The limits are ratios, so they survive retuning: if a walker fell to 5 body shots, a
        // brute would have to take at least 30.
        Assert.True(bruteBody >= 6 * walkerBody, $"brute body {bruteBody} against walker body {walkerBody}");
        Assert.True(bruteHead <= 2 * walkerHead, $"brute head {bruteHead} against walker head {walkerHead}");
        Assert.True(bruteBody >= 8 * bruteHead, $"brute body {bruteBody} against brute head {bruteHead}");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_spitters_glob_flies_in_a_glowing_arc_and_hits_a_still_player_but_not_one_who_steps_aside(bool sidestep, bool hits)
    {
        // Root keeps the spitter from closing in, so it has to attack from 10 away.
        var (arena, spitter) = Facing(ZombieKinds.Spitter, new Vector3(10f, 0f, 0f), Root);
        using var _ = arena;
        SpitGlob? thrown = null;
        // Only the first glob is followed; later ones leave thrown as it is.
        spitter.Spat += (_, g) => thrown ??= g;
        var burst = 0;
        spitter.Glob!.Burst += _ => burst++;
        for (var t = 0f; t < 8f && thrown is null; t += 1f / 60f) arena.Step();
        Assert.NotNull(thrown);
        Assert.True(thrown.IsFlying);
        Assert.True(thrown.IsShown);
        Assert.All(thrown.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Visible && r.Material is { Unlit: true }));

        var start = thrown.Transform.Position;
        var apex = start.Y;
        if (sidestep)
        {
            // No heights are sampled on this path, so apex stays at the starting height and the
            // arc is checked only for the player who stands still.
            arena.Session.Key(Key.S, 1.4f);
        }
        else
        {
            for (var t = 0f; t < 2f && thrown.IsFlying; t += 1f / 60f)
            {
                arena.Step();
                apex = MathF.Max(apex, thrown.Transform.Position.Y);
            }
        }
        arena.RunFor(0.5f);
        Assert.False(thrown.IsFlying);
        // Holds for both rows: a glob that misses the player must burst as well.
        Assert.True(burst >= 1);
        arena.RunFor(1f);
        Assert.False(thrown.IsShown);
        Assert.Equal(hits ? 100f - ZombieKinds.Spitter.Spit!.Damage : 100f, arena.Player.HitPoints, 0.01f);
        // The 14 is written out here, while the line above follows Spit.Damage, so retuning that
        // damage means changing this text too.
        Assert.Equal(hits, arena.Session.Log.Contains("Zombie01 hit Player for 14"));
        if (!sidestep) Assert.True(apex > start.Y + 0.5f, $"flew flat: from {start.Y} to at most {apex}");
    }

    [Fact]
    public void The_boss_draws_its_cleaver_back_before_each_blow_and_a_full_health_player_lives_through_three()
    {
        var (arena, boss) = Facing(ZombieKinds.Boss, new Vector3(2f, 0f, 0f));
        using var _ = arena;
        var blows = new List<float>();
        var swings = new List<float>();
        var raised = new List<bool>();
        var clock = 0f;
        var lastRaise = 0f;
        boss.ModeChanged += (_, m) =>
        {
            if (m == ZombieState.Attack) swings.Add(clock);
        };
        boss.Struck += (_, _, _) =>
        {
            // lastRaise is updated after each step, so here it covers only the frames before this
            // blow, which proves that the arm went up first.
            blows.Add(clock);
            // The right arm was out level with the shoulder, or higher, before it came across.
            raised.Add(lastRaise > 80f);
        };
        for (; clock < 20f && blows.Count < 3; clock += 1f / 60f)
        {
            arena.Step();
            var arm = boss.Model!.ArmRight!.LocalRotation;
            // Despite its name, this is the direction the arm points in: the arm's own downward
            // axis, turned by its local rotation. Against straight down, a hanging arm gives 0
            // degrees and a level one 90, so the limit of 80 is just short of level.
            var up = Vector3.Transform(-Vector3.UnitY, arm);
            // Rounding can push the dot product slightly past 1, where Acos gives NaN; MathF.Max
            // would then carry the NaN through the rest of the swing.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(up, -Vector3.UnitY), -1f, 1f)) * Mathf.Rad2Deg;
            // Keeps the highest angle of the current attack and drops it outside the attack, so
            // one raise cannot count for a later blow.
            if (boss.Mode == ZombieState.Attack) lastRaise = MathF.Max(lastRaise, angle);
            else lastRaise = 0f;
        }
        Assert.Equal(3, blows.Count);
        Assert.All(raised, Assert.True);
        for (var i = 0; i < blows.Count; i++)
        {
            // Pairs a blow with the latest attack begun before it. The boss must therefore enter
            // Attack anew for each blow, or the gap would be measured from an older swing and come
            // out too long.
            var swing = swings.Last(s => s <= blows[i]);
            Assert.InRange(blows[i] - swing, 0.8f, 1.3f);
        }
        Assert.False(arena.Player.IsDead);
        Assert.True(arena.Player.HitPoints > 0f);
    }

    [Fact]
    public void The_boss_braces_in_plain_view_then_charges_across_the_ground_into_a_player_who_stands_still()
    {
        var (arena, boss) = Facing(ZombieKinds.Boss, new Vector3(14f, 0f, 0f));
        using var _ = arena;
        var modes = new List<(ZombieState Mode, float At, Vector3 Where)>();
        var clock = 0f;
        boss.ModeChanged += (z, m) => modes.Add((m, clock, z.Transform.Position));
        var hits = new List<float>();
        boss.Struck += (_, _, amount) => hits.Add(amount);
        for (; clock < 6f && hits.Count == 0; clock += 1f / 60f) arena.Step();

        // First throws if the mode was never entered, so a boss that skips the brace or the charge
        // fails here.
        var brace = modes.First(m => m.Mode == ZombieState.Brace);
        var charge = modes.First(m => m.Mode == ZombieState.Charge);
        Assert.InRange(charge.At - brace.At, 0.8f, 1f);
        Assert.True(Vector3.Distance(charge.Where, brace.Where) < 0.5f, "it stood still while it braced");
        // Single also fails on a second hit within the same frame, so the charge may strike only
        // once.
        Assert.Equal(ZombieKinds.Boss.Charge!.Damage, Assert.Single(hits));
        var covered = Vector3.Distance(boss.Transform.Position, charge.Where);
        Assert.True(covered > 7f, $"charged {covered} m");
        // Together with the distance above, this demands an average of more than 7 / 1.6, about
        // 4.4 m/s.
        Assert.True(clock - charge.At < 1.6f, "the charge is quick");
        Assert.Equal(ZombieState.Recover, boss.Mode);
    }

    [Theory]
    [InlineData(0.49f, false)]
    [InlineData(0.51f, true)]
    public void The_boss_turns_faster_and_red_from_half_its_hit_points_and_says_so(float taken, bool enraged)
    {
        var (arena, boss) = Facing(ZombieKinds.Boss, new Vector3(0f, 0f, 14f));
        using var _ = arena;
        var told = 0;
        boss.Enraged += _ => told++;
        var speed = boss.ChaseSpeed;
        var windup = boss.AttackWindup;
        var head = boss.Model!.HeadZone!;
        // Goes up two parents from the head zone to the node that holds TorsoMesh, so a change to
        // the model's hierarchy breaks this lookup. The same material object is read again later,
        // so the red has to be set on it and not on a replacement.
        var skin = head.Transform.Parent!.Parent!.Find("TorsoMesh")!.SceneObject.GetComponent<MeshRenderer>()!.Material!;
        var rim = skin.Rim;

        // Two halves make up the total: 0.51 arrives as two blows of 0.255, so the change must
        // follow from the health that is left and not from one large blow.
        boss.Damage!.ApplyDamage(boss.Damage.MaxHitPoints * taken / 2f, null, null);
        boss.Damage.ApplyDamage(boss.Damage.MaxHitPoints * taken / 2f, null, null);
        arena.Step();

        Assert.Equal(enraged, boss.IsEnraged);
        Assert.Equal(enraged ? 1 : 0, told);
        // Both sides are compared as true or false, so the 0.49 row also proves that the speed has
        // not risen by a fifth.
        Assert.Equal(enraged, boss.ChaseSpeed > speed * 1.2f);
        Assert.Equal(enraged, boss.AttackWindup < windup * 0.9f);
        Assert.Equal(enraged, skin.Rim != rim);
        Assert.Equal(enraged, arena.Session.Log.Contains("Zombie01 is enraged"));
        // More hits in the second phase do not set it off again.
        boss.Damage.ApplyDamage(1f, null, null);
        Assert.Equal(enraged ? 1 : 0, told);
    }

    [Theory]
    [InlineData(ZombieKind.Walker)]
    [InlineData(ZombieKind.Runner)]
    [InlineData(ZombieKind.Brute)]
    [InlineData(ZombieKind.Spitter)]
    [InlineData(ZombieKind.Boss)]
    public void A_dead_zombie_falls_whole_onto_the_ground_then_fades_and_is_taken_away(ZombieKind kind)
    {
        var (arena, zombie) = Facing(ZombieKinds.Of(kind), new Vector3(0f, 0f, 6f));
        using var _ = arena;
        arena.RunFor(1f);
        // The top of the standing outline is the yardstick for the fall, so kinds of different
        // heights share one rule.
        var standing = Outline(zombie).Max.Y;
        Assert.True(zombie.Model!.HeadZone!.TakeHit(100000f, zombie.Model.HeadZone.Transform.Position, null));
        arena.RunFor(1.5f);

        // Every part, legs and all, lies low; none has sunk through the floor.
        foreach (var r in zombie.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.WorldBounds;
            Assert.True(b.Max.Y < 0.5f * standing, $"{kind}: {r.Name} still stands {b.Max.Y:0.00} m up (standing {standing:0.00})");
            Assert.True(b.Min.Y > -0.2f, $"{kind}: {r.Name} is {b.Min.Y:0.00} m under the floor");
        }
        // Exactly 1 at 1.5 s after death: the body lies there solid before any fading starts,
        // which needs a RemoveDelay of at least 1.5 s plus FadeTime.
        Assert.Equal(1f, zombie.Model.Opacity);

        // Brings the time since death to RemoveDelay less half of FadeTime, the middle of the
        // fade. With a delay of 6 s and a fade of 2 s this waits 3.5 s and stops at 5 s, halfway
        // between 4 and 6.
        arena.RunFor(zombie.RemoveDelay - 1.5f - zombie.FadeTime / 2f);
        Assert.InRange(zombie.Model.Opacity, 0.2f, 0.8f);
        Assert.All(zombie.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Material!.Transparent));
        // Ends half a FadeTime past RemoveDelay, so the removal is not checked on the very frame
        // it is due.
        arena.RunFor(zombie.FadeTime);
        Assert.True(zombie.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_kinds_numbers_scale_for_a_harder_or_an_easier_game_and_refuse_nonsense()
    {
        // The first factor applies to hit points and the second to damage, including that of the
        // spit and the charge; the speed checked below must stay the same.
        var hard = ZombieKinds.Spitter.Scaled(1.5f, 2f);
        Assert.Equal(ZombieKinds.Spitter.HitPoints * 1.5f, hard.HitPoints);
        Assert.Equal(ZombieKinds.Spitter.AttackDamage * 2f, hard.AttackDamage);
        Assert.Equal(ZombieKinds.Spitter.Spit!.Damage * 2f, hard.Spit!.Damage);
        Assert.Equal(ZombieKinds.Boss.Charge!.Damage * 0.5f, ZombieKinds.Boss.Scaled(1f, 0.5f).Charge!.Damage);
        Assert.Equal(ZombieKinds.Spitter.ChaseSpeed, hard.ChaseSpeed);
        // Each bad value is tried in one place with a good 1 in the other, so both arguments have
        // to be checked on their own.
        foreach (var bad in new[] { 0f, -1f, float.NaN, float.PositiveInfinity })
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => ZombieKinds.Walker.Scaled(bad, 1f));
            Assert.Throws<ArgumentOutOfRangeException>(() => ZombieKinds.Walker.Scaled(1f, bad));
        }
        // Walks the enum itself, so a new kind without a matching tuning fails here.
        foreach (var kind in Enum.GetValues<ZombieKind>()) Assert.Equal(kind, ZombieKinds.Of(kind).Kind);
    }
}
