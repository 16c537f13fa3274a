/*
 * Checks which kinds of zombie the director picks by place and by chemicals taken, and what
 * happens to a zombie between its death and its return. The first two tests call the static
 * district and kind functions at three sample points. The next four build a LevelHarness, and
 * those about death strike through a zombie's Damage, then run the session for times derived from
 * BodyTime and BodyFade. The last one needs no level: it asks a bare director for its tunings. A
 * harness belongs to one test, so the tests share nothing but the three fixed positions.
 */
using System.Numerics;
using Outbreak.Engine.Rendering;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Level.City;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Options;
using static Outbreak.FirstPerson.ZombieKinds;
using static Outbreak.Game.Level.City.CityPlan;

namespace Outbreak.Game.Tests.Level;

public class ZombieDirectorTests
{
    /// <summary>The share of each kind among evenly spread rolls at a point.</summary>
    private static Dictionary<ZombieKind, float> Shares(Vector3 at, int chemicals)
    {
        // The rolls are the midpoints of 1000 equal slices, from 0.0005 to 0.9995, so nothing here
        // is random and neither 0 nor 1 is rolled. Two calls that pick the same kinds add up the
        // same floats in the same order, which lets shares be compared for exact equality.
        const int rolls = 1000;
        // A kind that is never picked reads as 0 instead of missing. A pick outside
        // ZombieMix.Kinds would throw on the lookup below.
        var counts = ZombieMix.Kinds.ToDictionary(k => k, _ => 0f);
        for (var i = 0; i < rolls; i++) counts[ZombieDirector.PickKind(at, chemicals, (i + 0.5f) / rolls)] += 1f / rolls;
        return counts;
    }

    /// <summary>
    /// These three points stand for their districts in the share tests; the first test pins each of
    /// them to its district, so a change to the plan shows up there.
    /// </summary>
    private static readonly Vector3 Downtown = CityPlan.Default.PlayerSpawn.Position;
    private static readonly Vector3 Ring = new(0f, 0f, 2f * CityPlan.Pitch);
    private static readonly Vector3 Yards = CityPlan.Default.ChemicalSpots[0].Position;

    [Fact]
    public void The_districts_lie_where_the_city_plan_puts_the_start_the_outer_blocks_and_the_chemicals()
    {
        Assert.Equal(CityDistrict.Downtown, ZombieMix.DistrictOf(Downtown));
        Assert.Equal(CityDistrict.Downtown, ZombieMix.DistrictOf(Vector3.Zero));
        Assert.Equal(CityDistrict.Ring, ZombieMix.DistrictOf(Ring));
        foreach (var spot in CityPlan.Default.ChemicalSpots) Assert.Equal(CityDistrict.Yards, ZombieMix.DistrictOf(spot.Position));
        // Entry i must carry the district whose enum value is i, so a district added to the enum
        // and to the list at different places fails here.
        for (var i = 0; i < ZombieMix.Districts.Count; i++) Assert.Equal((CityDistrict)i, ZombieMix.Districts[i].Name);
    }

    [Fact]
    public void Downtown_is_mostly_walkers_the_yards_hold_the_brutes_and_every_chemical_taken_hardens_every_district()
    {
        var downtown = Shares(Downtown, 0);
        var ring = Shares(Ring, 0);
        var yards = Shares(Yards, 0);
        Assert.True(downtown[ZombieKind.Walker] > 0.6f);
        Assert.True(downtown[ZombieKind.Brute] < ring[ZombieKind.Brute]);
        Assert.True(ring[ZombieKind.Spitter] > downtown[ZombieKind.Spitter]);
        Assert.True(yards[ZombieKind.Brute] > ring[ZombieKind.Brute]);
        Assert.True(yards[ZombieKind.Walker] < ring[ZombieKind.Walker] && ring[ZombieKind.Walker] < downtown[ZombieKind.Walker]);

        // Each count is compared with the one before it, from 0 against 1 upwards. The comparison
        // is strict, and a share moves in steps of 0.001, so a smaller shift in the mix can go
        // unseen and fail the test.
        foreach (var at in new[] { Downtown, Ring, Yards })
            for (var c = 1; c <= CustomObject.ChemicalsForLab; c++)
            {
                var before = Shares(at, c - 1);
                var after = Shares(at, c);
                Assert.True(after[ZombieKind.Walker] < before[ZombieKind.Walker], $"{ZombieMix.DistrictOf(at)}, chemical {c}: walkers did not thin out");
                // The two are summed, so one of them may fall as long as the other more than makes
                // up for it.
                Assert.True(after[ZombieKind.Brute] + after[ZombieKind.Spitter] > before[ZombieKind.Brute] + before[ZombieKind.Spitter]);
            }
        // Past the last chemical nothing changes, and the walkers never die out.
        Assert.Equal(Shares(Yards, 4), Shares(Yards, 9));
        Assert.True(Shares(Yards, 4)[ZombieKind.Walker] > 0f);
    }

    [Fact]
    public void The_city_starts_with_every_kind_each_named_and_scaled_as_the_director_says()
    {
        using var h = new LevelHarness();
        // The director's list also holds the boss and may hold inactive zombies; both are left
        // out, because DefaultZombies counts the ordinary crowd alone.
        var crowd = h.Director.Zombies.Where(z => z.SceneObject.ActiveSelf && !z.IsBoss).ToList();
        Assert.Equal(LevelScene.DefaultZombies, crowd.Count);
        foreach (var kind in ZombieMix.Kinds)
        {
            Assert.Contains(crowd, z => z.Kind == kind);
            Assert.Equal(crowd.Count(z => z.Kind == kind), h.Director.CountOf(kind));
        }
        // The walkers lead; the harder kinds are fewer.
        Assert.True(h.Director.CountOf(ZombieKind.Walker) > LevelScene.DefaultZombies / 3);
        Assert.Equal(ZombieKind.Boss, h.Director.Boss!.Kind);
        var names = h.Director.Zombies.Select(z => z.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // The last entry is exempt from the pattern. The others need at least two digits:
        // "Zombie01" passes, "Zombie1" does not.
        Assert.All(names.SkipLast(1), n => Assert.Matches("^Zombie[0-9]{2,}$", n));
        // Hit points are compared with the unscaled table, so this holds only while the harness
        // runs at a difficulty that leaves them as they are.
        foreach (var z in crowd) Assert.Equal(ZombieKinds.Of(z.Kind).HitPoints, z.Damage!.MaxHitPoints);
        Assert.Equal(ZombieKinds.Brute, h.Director.TuningFor(ZombieKind.Brute));
    }

    [Fact]
    public void Every_kind_dies_under_its_own_name_pays_its_reward_and_shows_it_over_the_body()
    {
        using var h = new LevelHarness();
        // Enum.GetValues brings in the boss as well, which ZombieMix.Kinds leaves out.
        foreach (var kind in Enum.GetValues<ZombieKind>())
        {
            var z = kind == ZombieKind.Boss ? h.Director.Boss! : h.Director.Zombies.First(x => x.SceneObject.ActiveSelf && x.Kind == kind);
            // The cash is read just before the blow, so the difference is this kill's reward alone
            // and not that of the kinds killed in earlier rounds.
            var cash = h.Session.Prefs.GetInt(GameConfiguration.gameCashKey, 0);
            Assert.True(z.Damage!.ApplyDamage(100000f, null, null));
            var paid = h.Session.Prefs.GetInt(GameConfiguration.gameCashKey, 0) - cash;
            var (least, most) = kind == ZombieKind.Boss ? (KillReward.MinBossReward, KillReward.MaxBossReward) : (KillReward.MinReward, KillReward.MaxReward);
            Assert.InRange(paid, least, most);
            Assert.True(h.Session.Log.Contains(z.Name + " died"), kind.ToString());
            Assert.True(h.Session.Log.Contains(z.Name + " killed"), kind.ToString());
            // The label is reached by position, as the zombie's second child, so reordering the
            // children breaks this test.
            var label = z.Transform.Children[1].SceneObject;
            Assert.True(label.ActiveSelf, $"{kind}: no reward label");
            Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), label.GetComponent<TextMesh>()!.Text);
        }
    }

    [Fact]
    public void With_chemicals_taken_the_walkers_that_die_come_back_as_harder_kinds_and_the_crowd_keeps_its_size()
    {
        using var h = new LevelHarness();
        int Walkers() => h.Director.Zombies.Count(z => z.SceneObject.ActiveSelf && !z.IsDead && z.Kind == ZombieKind.Walker);
        var walkers = Walkers();
        // At c = 0 the target is compared with itself, since Math.Max keeps the earlier count from
        // going below zero.
        for (var c = 0; c <= CustomObject.ChemicalsForLab; c++)
            Assert.True(h.Director.TargetOf(ZombieKind.Walker, c) <= h.Director.TargetOf(ZombieKind.Walker, Math.Max(0, c - 1)));
        // Without room between the present walkers and the target for 4 chemicals, the rounds
        // below would prove nothing.
        Assert.True(h.Director.TargetOf(ZombieKind.Walker, 4) < walkers);

        // Before any chemical a walker that dies comes back a walker.
        var first = h.Director.Zombies.First(z => z.SceneObject.ActiveSelf && z.Kind == ZombieKind.Walker);
        // The handler stays subscribed for the whole test, so this holds whichever zombie came
        // back last.
        ZombieAI? back = null;
        h.Director.Returned += z => back = z;
        Assert.True(first.Damage!.ApplyDamage(100000f, null, null));
        // The extra 0.3 s carries the run past the end of the body time.
        h.Session.RunFor(h.Director.BodyTime + 0.3f);
        // A return reuses the same object; no new zombie is made.
        Assert.Same(first, back);
        Assert.Equal(walkers, Walkers());

        h.Game.ObtainedObjectives = CustomObject.ChemicalsForLab;
        // A walker may come back as a walker while the target still allows it, so the killing is
        // repeated to let the mix settle.
        for (var round = 0; round < 3; round++)
        {
            // The list is fixed before the first blow, because the filter reads IsDead, which the
            // blows change.
            foreach (var z in h.Director.Zombies.Where(z => z.SceneObject.ActiveSelf && !z.IsDead && z.Kind == ZombieKind.Walker).ToList())
                z.Damage!.ApplyDamage(100000f, null, null);
            h.Session.RunFor(h.Director.BodyTime + 0.3f);
            // The one above DefaultZombies is the boss, which is alive and not part of the crowd.
            Assert.Equal(LevelScene.DefaultZombies + 1, h.Director.AliveCount);
        }
        Assert.Equal(h.Director.TargetOf(ZombieKind.Walker, 4), Walkers());
        foreach (var kind in ZombieMix.Kinds) Assert.Equal(h.Director.TargetOf(kind, 4), h.Director.CountOf(kind));
        Assert.Contains("Zombie", back!.Name);
    }

    [Fact]
    public void A_dead_zombie_lies_for_the_directors_body_time_fading_at_the_end_before_it_comes_back()
    {
        using var h = new LevelHarness();
        var z = h.Session.Find("Zombie01")!.GetComponent<ZombieAI>()!;
        Assert.True(z.Damage!.ApplyDamage(100000f, null, null));
        // Stops 0.2 s before the fade begins, when the body must still be fully opaque.
        h.Session.RunFor(h.Director.BodyTime - h.Director.BodyFade - 0.2f);
        Assert.True(z.IsDead);
        Assert.Equal(1f, z.Model!.Opacity);
        // This lands 0.6 of the fade less 0.2 s into it: with a fade of 2 s, 1 s in. A very short
        // fade would leave too little margin for the range below.
        h.Session.RunFor(h.Director.BodyFade * 0.6f);
        Assert.InRange(z.Model.Opacity, 0.1f, 0.9f);
        // The three runs add up to BodyTime + 0.2 s, just past the return.
        h.Session.RunFor(h.Director.BodyFade * 0.4f + 0.4f);
        Assert.False(z.IsDead);
        Assert.Equal(1f, z.Model.Opacity);
    }

    [Fact]
    public void A_difficulty_scales_the_zombies_the_director_makes_after_it_is_set()
    {
        var normal = DifficultyTuning.For(Difficulty.Normal);
        // Hit points use 2 for the crowd and 3 for the boss, so mixing up the two factors would
        // show.
        var director = new ZombieDirector { Difficulty = normal with { ZombieHitPoints = 2f, ZombieDamage = 0.5f, BossHitPoints = 3f, BossDamage = 0.5f } };
        var brute = director.TuningFor(ZombieKind.Brute);
        Assert.Equal(2f * ZombieKinds.Brute.HitPoints, brute.HitPoints);
        Assert.Equal(0.5f * ZombieKinds.Brute.AttackDamage, brute.AttackDamage);
        // A spit and a charge carry their own damage apart from the plain attack, so they need
        // scaling too.
        Assert.Equal(0.5f * ZombieKinds.Spitter.Spit!.Damage, director.TuningFor(ZombieKind.Spitter).Spit!.Damage);
        Assert.Equal(3f * ZombieKinds.Boss.HitPoints, director.TuningFor(ZombieKind.Boss).HitPoints);
        Assert.Equal(0.5f * ZombieKinds.Boss.Charge!.Damage, director.TuningFor(ZombieKind.Boss).Charge!.Damage);
    }
}
