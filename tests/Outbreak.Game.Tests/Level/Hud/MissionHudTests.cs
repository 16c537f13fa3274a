/*
 * Plays the real level through a LevelHarness and checks what the HUD shows in answer. Most steps
 * go through GoTo, which teleports to a named object and aims at it, or Use, which then presses E;
 * the tests read the outcome from HUD texts, object visibility and the components One and Any
 * find. Input and state changes need a step or two before the HUD reflects them, so the helpers
 * end by stepping. Each test builds and disposes its own level.
 */
using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Level.Props;

namespace Outbreak.Game.Tests.Level.Hud;

/// <summary>What the mission HUD shows as the player plays the real level: objectives, prompts, pickups, the map and beacons.</summary>
public sealed class MissionHudTests
{
    /// <summary>
    /// Inactive objects count too, since much of the HUD is hidden until needed. A missing
    /// component throws with its type name instead of surfacing later as a null.
    /// </summary>
    private static T One<T>() where T : Component =>
        SceneObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    /// <summary>Walks up to the object, aims at it and presses E.</summary>
    private static void Use(LevelHarness level, string name)
    {
        // The object must be aimed at before the key goes down, which GoTo sees to with its own
        // two steps; the two steps after the key let the effect reach the HUD.
        GoTo(level, name);
        level.Session.Key(Key.E);
        level.Session.Step(2);
    }

    private static void GoTo(LevelHarness level, string name)
    {
        var target = Any(level, name);
        Assert.True(level.Hooks.TeleportTo(target), "teleport to " + name);
        AimAt(level, target);
    }

    // At what the look ray meets (a prop's glow or light column may reach far above it).
    private static void AimAt(LevelHarness level, SceneObject target)
    {
        // Without a collider the object's own position is the target. With one, the centre of its
        // bounds is used, as the position may lie at the foot of the prop, where the ray could
        // pass it by.
        var collider = target.GetComponent<Collider>();
        level.Player.CameraControl!.LookAt(collider is null ? target.Transform.Position : collider.Bounds.Center);
        level.Session.Step(2);
    }

    /// <summary>The object of that name, shown or not.</summary>
    private static SceneObject Any(LevelHarness level, string name) =>
        level.World.Scenes.AllObjects(includeInactive: true).FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException("no " + name);

    [Fact]
    public void Each_chemical_taken_counts_on_the_HUD_with_a_notice_and_a_flash_and_the_lab_says_how_many_are_missing()
    {
        using var level = new LevelHarness();
        var toasts = One<HudToasts>();
        var prompt = One<InteractPrompt>();
        Assert.Equal("0/4", level.Session.TextOf("chemicalCount"));
        Assert.Equal(0, toasts.Count);

        // With 0 of 4 taken, the computer reports 4 missing, both as a notice and as the standing
        // prompt. The newest notice is at index 0, which is why each later check reads that index.
        Use(level, "LabComputer");
        Assert.Equal("Computer locked: 4 chemicals still missing", toasts.TextAt(0));
        Assert.Equal("Locked: 4 chemicals missing", prompt.Shown);

        Use(level, "Chemical1");
        Assert.Equal("1/4", level.Session.TextOf("chemicalCount"));
        Assert.Equal("Chemical taken: 1 of 4", toasts.TextAt(0));
        Assert.True(Any(level, "ObjectiveFlash").ActiveSelf);
        level.Session.RunFor(1f);
        // The flash is gone; the notice stays a while longer.
        Assert.False(Any(level, "ObjectiveFlash").ActiveSelf);
        Assert.True(level.Session.IsShown("Toast1") || level.Session.IsShown("Toast2") || level.Session.IsShown("Toast3"));

        // Three taken leaves 4 - 3 = 1, which also exercises the singular wording, "1 chemical",
        // in notice and prompt.
        Use(level, "Chemical2");
        Use(level, "Chemical3");
        Use(level, "LabComputer");
        Assert.Equal("Computer locked: 1 chemical still missing", toasts.TextAt(0));
        Assert.Equal("Locked: 1 chemical missing", level.Session.TextOf("promptText"));
        // The count is kept in the preferences as well as on the HUD, so a saved 3 is expected
        // here.
        Assert.Equal(3, level.Session.Prefs.GetInt(SaveSystem.ChemicalsKey, 0));

        Use(level, "Chemical4");
        Assert.Equal("4/4", level.Session.TextOf("chemicalCount"));
        Assert.Equal(HudAnnouncer.AllChemicals, toasts.TextAt(0));
        GoTo(level, "LabComputer");
        Assert.Equal("Upload the formula", prompt.Shown);
        // Three slots: the oldest notices have gone.
        Assert.Equal(3, toasts.Count);
        // Running a little past the full showing time clears even the newest notice.
        level.Session.RunFor(HudToasts.ShowSeconds + 0.1f);
        Assert.Equal(0, toasts.Count);
    }

    /// <summary>
    /// Each row pairs an object's name with the prompt expected in a fresh level; the computer's
    /// row says 4 because nothing has been taken yet.
    /// </summary>
    public static TheoryData<string, string> Interactables => new()
    {
        { "Chemical1", InteractPrompt.TakeChemical },
        { "LabComputer", "Locked: 4 chemicals missing" },
        { "Door1", InteractPrompt.OpenDoor },
        { "Battery1", InteractPrompt.TakeBattery },
        { "MapPickup", InteractPrompt.TakeMap },
        { "Food1", InteractPrompt.EatFood },
        { "Water2", InteractPrompt.DrinkWater },
    };

    [Theory]
    [MemberData(nameof(Interactables))]
    public void The_prompt_says_what_E_does_to_what_is_aimed_at_within_reach_and_nothing_further_off(string name, string prompt)
    {
        using var level = new LevelHarness();
        var shown = One<InteractPrompt>();
        GoTo(level, name);
        Assert.Equal(prompt, shown.Shown);
        Assert.Equal(prompt, level.Session.TextOf("promptText"));
        Assert.True(level.Session.IsShown("InteractPrompt"));

        // Five metres back along the same line, still looking at it: out of reach.
        var target = Any(level, name);
        var away = level.Player.Transform.Position - target.Transform.Position;
        // Dropping the height leaves a purely horizontal direction of length 1 once normalised, so
        // the new spot is 5 m off along the floor. For example, an offset of (0, 1, 2) becomes (0,
        // 0, 2), then (0, 0, 1), then (0, 0, 5). The player must stand to one side of the target,
        // since a zero vector normalises to NaN.
        away.Y = 0f;
        var back = target.Transform.Position + Vector3.Normalize(away) * 5f;
        // The player's own height is put back, as the target's may be well above or below the
        // floor.
        Assert.True(level.Hooks.Teleport(back with { Y = level.Player.Transform.Position.Y }));
        AimAt(level, target);
        Assert.Null(shown.Shown);
        Assert.False(level.Session.IsShown("InteractPrompt"));

        // Nor on a panel: the pause panel stops play.
        GoTo(level, name);
        // The player is back within reach and aiming, with the prompt due, so only the pause can
        // account for its absence.
        level.Hud.OnClickPauseBtn();
        level.Session.Step(2);
        Assert.Null(shown.Shown);
    }

    [Fact]
    public void A_door_offers_to_open_then_to_close()
    {
        using var level = new LevelHarness();
        // The prompt depends on the door's state, so it is read only after the press has been
        // handled and a few more frames have run.
        Use(level, "Door1");
        level.Session.Step(2);
        Assert.Equal(InteractPrompt.CloseDoor, One<InteractPrompt>().Shown);
    }

    [Theory]
    [InlineData(SupplyKind.Food, "Food1")]
    [InlineData(SupplyKind.Water, "Water2")]
    public void Food_and_water_refill_their_bar_then_come_back_after_their_time_and_a_full_bar_leaves_them(SupplyKind kind, string name)
    {
        using var level = new LevelHarness();
        var toasts = One<HudToasts>();
        // The named object is the item that is aimed at and hidden when taken; the SupplyPickup
        // sits on its parent, which keeps counting while the item is gone.
        var supply = Any(level, name).Transform.Parent!.SceneObject.GetComponent<SupplyPickup>()!;
        // Shortened so that the return can be waited for; the level's own supplies take a minute
        // or more.
        supply.respawnSeconds = 5f;
        float Need() => kind == SupplyKind.Food ? level.Player.Hunger : level.Player.Thirst;

        // The bar is still full on this first use, so the supply is refused with a notice and must
        // stay available.
        Use(level, name);
        Assert.Equal(kind == SupplyKind.Food ? HudAnnouncer.NotHungry : HudAnnouncer.NotThirsty, toasts.TextAt(0));
        Assert.True(supply.Available);

        // Half a bar gone.
        if (kind == SupplyKind.Food) level.Player.HungerPerSecond = 50f;
        else level.Player.ThirstPerSecond = 50f;
        // 50 a second for one second takes about half of a bar of 100.
        level.Session.RunFor(1f);
        // Both drains stop here so that the exact sum checked below is not worn down by the frames
        // that Use steps.
        level.Player.HungerPerSecond = level.Player.ThirstPerSecond = 0f;
        var before = Need();
        // The range also keeps the refill clear of the top of the bar: at most 60 + 40 = 100, so
        // the whole amount shows up in the sum.
        Assert.InRange(before, 40f, 60f);

        Use(level, name);
        Assert.Equal(before + supply.amount, Need(), 0.01f);
        Assert.Equal(kind == SupplyKind.Food ? "Food +40" : "Water +40", toasts.TextAt(0));
        Assert.False(supply.Available);
        Assert.False(level.Session.IsShown(name));
        Assert.Null(One<InteractPrompt>().Shown);

        // The two waits bracket the 5 s return: at about 4.8 s the item is still hidden, at about
        // 5.2 s it is back.
        level.Session.RunFor(4.8f);
        Assert.False(level.Session.IsShown(name));
        level.Session.RunFor(0.4f);
        Assert.True(level.Session.IsShown(name));
        Assert.True(supply.Available);
    }

    [Fact]
    public void Every_supply_of_the_city_is_placed_usable_and_answers_its_need()
    {
        using var level = new LevelHarness();
        var supplies = SceneObject.FindObjectsOfType<SupplyPickup>();
        Assert.Equal(3, supplies.Count(s => s.kind == SupplyKind.Food));
        Assert.Equal(3, supplies.Count(s => s.kind == SupplyKind.Water));
        foreach (var s in supplies)
        {
            Assert.True(s.Available, s.Name);
            // The item, not its parent, must carry the usable tag and a collider, because the item
            // is what the player's look ray has to meet.
            Assert.Equal(FPLayers.UsableTag, s.item!.Tag);
            Assert.NotNull(s.item.GetComponent<Collider>());
            // A minute is the least a supply may take to return, whatever value the level gives
            // it.
            Assert.True(s.respawnSeconds >= 60f, s.Name + " comes back too soon");
        }
    }

    [Fact]
    public void A_low_bar_asks_for_food_and_an_empty_one_says_health_is_draining()
    {
        using var level = new LevelHarness();
        var warning = Any(level, "hungerWarning");
        Assert.False(warning.ActiveSelf);

        // 80 a second leaves about 20 of 100 after the first second, which is low but not empty.
        // The bar runs out early in the next second, and the text then changes to the draining
        // one.
        level.Player.HungerPerSecond = 80f;
        level.Session.RunFor(1f);
        Assert.True(warning.ActiveSelf);
        Assert.Equal(NeedsWarning.Hungry, level.Session.TextOf("hungerWarning"));
        // Each need has its own warning: hunger alone must not raise the one for thirst.
        Assert.False(Any(level, "thirstWarning").ActiveSelf);

        // Read while the bar still has something in it, so that the later comparison spans the
        // whole drain.
        var health = level.Player.HitPoints;
        level.Session.RunFor(1f);
        Assert.Equal(NeedsWarning.Draining, level.Session.TextOf("hungerWarning"));
        Assert.Equal(NeedsWarning.StarvingNotice, One<HudToasts>().TextAt(0));
        level.Session.RunFor(1f);
        Assert.True(level.Player.HitPoints < health);

        // The drain stops before eating; otherwise the bar would start to fall again during the
        // steps that let the warning clear.
        level.Player.HungerPerSecond = 0f;
        level.Player.Eat(100f);
        level.Session.Step(2);
        Assert.False(warning.ActiveSelf);
    }

    [Fact]
    public void The_map_shows_the_chemicals_left_and_the_lab_on_the_minimap_and_the_objective_screen_says_so()
    {
        using var level = new LevelHarness();
        var map = One<MiniMap>();
        Assert.False(Any(level, "MiniMap").ActiveSelf);
        // The hint's text is read through the label itself, so it does not matter that the screen
        // holding it is not open.
        var hint = Any(level, "txt_MapHint").GetComponent<Label>()!;
        Assert.Equal(HudAnnouncer.MapHintBefore, hint.Text);

        Use(level, "MapPickup");
        Assert.True(map.Revealed);
        Assert.True(level.Session.IsShown("MiniMap"));
        Assert.Equal(HudAnnouncer.MapTaken, One<HudToasts>().TextAt(0));
        Assert.Equal(HudAnnouncer.MapHintAfter, hint.Text);
        // All four marks are expected, since no chemical has been taken when the map is picked up.
        for (var i = 1; i <= 4; i++) Assert.True(level.Session.IsShown("MapChemical" + i), "chemical " + i);
        Assert.True(level.Session.IsShown("MapLab"));

        // Each mark sits where its chemical is, north up: the first (north-west) top left, the third (south-east) bottom right.
        var area = level.Session.Find("MapArea")!.GetComponent<RectTransform>()!.GetScreenRect();
        Vector2 Spot(string mark) => level.Session.Find(mark)!.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // Screen Y grows downwards, so a smaller Y is nearer the top, which is north on the map.
        Assert.True(Spot("MapChemical1").X < area.Center.X && Spot("MapChemical1").Y < area.Center.Y);
        Assert.True(Spot("MapChemical3").X > area.Center.X && Spot("MapChemical3").Y > area.Center.Y);
        // The laboratory lies near the middle of the city: its mark may be off the centre by less
        // than a tenth of the map's width.
        Assert.True(Vector2.Distance(Spot("MapLab"), area.Center) < area.Width * 0.1f);

        Use(level, "Chemical1");
        Assert.False(level.Session.IsShown("MapChemical1"));
        Assert.True(level.Session.IsShown("MapChemical2"));

        // The player's arrow turns with the view (a quarter turn left faces west: the arrow points left) and follows the player.
        var player = Spot("MapPlayer");
        level.Player.CameraControl!.Yaw = 90f;
        level.Session.Step();
        Assert.Equal(-90f, level.Session.Find("MapPlayer")!.GetComponent<Image>()!.Rotation);
        // World X grows to the east, so moving 40 along it must shift the arrow to the right on a
        // map with north up.
        Assert.True(level.Hooks.Teleport(level.Player.Transform.Position + new Vector3(40f, 0f, 0f)));
        level.Session.Step(2);
        Assert.True(Spot("MapPlayer").X > player.X);
    }

    [Fact]
    public void Beacons_mark_the_chemicals_left_from_across_the_city_with_their_distance_and_give_way_up_close()
    {
        using var level = new LevelHarness();
        var beacons = One<ChemicalBeacons>();
        var chemical = Any(level, "Chemical1");
        AimAt(level, chemical);
        // Measured from the camera, as the beacon's figure is, then rounded to whole metres: 123.4
        // m reads as 123. Index 0 in the beacons belongs to Chemical1.
        var far = Vector3.Distance(Camera.Main!.Transform.Position, chemical.Transform.Position);
        Assert.True(far > 100f, $"the start is {far} m from the first chemical");
        Assert.Equal(ChemicalBeacons.MetresText((int)MathF.Round(far)), beacons.DistanceShown(0));
        Assert.True(level.Session.IsShown("Beacon1"));
        // Behind the player, none.
        level.Player.CameraControl!.Yaw += 180f;
        level.Session.Step(2);
        Assert.Null(beacons.DistanceShown(0));

        // Close to a chemical that is still there, the beacon shows no distance.
        GoTo(level, "Chemical1");
        Assert.Null(beacons.DistanceShown(0));
        level.Session.Key(Key.E);
        level.Session.Step(2);
        // The player moves away after taking the chemical, so a missing beacon now means that it
        // was taken and not that it is too near.
        Assert.True(level.Hooks.Teleport(new Vector3(-26f, 0f, 58f)));
        AimAt(level, chemical);
        Assert.Null(beacons.DistanceShown(0));
    }

    [Theory]
    [InlineData(false, "New weapon: Striker")]
    [InlineData(true, HudAnnouncer.NoNewWeapon)]
    public void The_battery_announces_the_weapon_it_gives(bool ownedAlready, string notice)
    {
        using var level = new LevelHarness();
        // Ownership is set explicitly in both cases, so the expected notice does not hang on what
        // the level starts the player with.
        var striker = level.Inventory.Weapons.First(w => w.WeaponNumber == LevelTuning.BatteryWeaponNumber);
        striker.Owned = ownedAlready;
        Use(level, "Battery1");
        Assert.Equal(notice, One<HudToasts>().TextAt(0));
    }

    [Fact]
    public void A_chest_presents_its_prize_with_its_name_in_front_of_the_camera_then_hands_it_over()
    {
        using var level = new LevelHarness();
        // Enough cash for the opening, which the press of E pays for.
        level.Session.Prefs.SetInt(GameConfiguration.gameCashKey, 1000);
        var prize = One<PrizeShowcase>();
        var stage = Any(level, "PrizeStage");
        Assert.True(stage.Transform.IsChildOf(Camera.Main!.Transform));
        Assert.Equal(Layers.Weapon, stage.Layer);
        Assert.False(stage.ActiveSelf);

        Assert.True(level.Hooks.TeleportTo(level.Session.Find("ChestBox1")!));
        level.Session.Step(2);
        level.Session.Key(Key.E);
        var waited = 0f;
        // The prize appears only some time after the press, so frames are stepped until it does.
        // The limit of 5 s, about 300 steps of 1/60 s, turns a prize that does not come into a
        // failed assertion instead of an endless loop.
        while (prize.Showing is null && waited < 5f)
        {
            level.Session.Step();
            waited += 1f / 60f;
        }
        var chest = level.Session.Find("ChestBox1")!.GetComponent<ChestBox>()!;
        Assert.NotNull(chest.weaponComponent);
        Assert.Equal(chest.weaponComponent.WeaponName.ToUpperInvariant(), prize.Showing);
        Assert.Equal(prize.Showing, level.Session.TextOf("prizeName"));
        Assert.True(stage.ActiveSelf);
        Assert.NotNull(level.Session.Find("PrizeModel")!.GetComponent<MeshRenderer>()!.Mesh);
        // The weapon is the player's at once; the show is only a show.
        Assert.True(chest.weaponComponent.Owned);

        // The name shows while the lid swings shut and goes the moment it is shut; the prize then drops away.
        level.Session.RunFor(0.2f);
        Assert.True(level.Session.IsShown("PrizeCaption"));
        Assert.True(chest.LidOpen > 0f);
        // At most 120 steps, about 2 s, are given to the lid; the extra step afterwards lets the
        // caption notice that it is shut.
        var shutting = 0;
        while (chest.LidOpen > 0f && shutting++ < 120) level.Session.Step();
        level.Session.Step();
        Assert.False(Any(level, "PrizeCaption").ActiveSelf);
        // The caption and the prize end at different times: the prize is still on show when its
        // name has gone and leaves within OutSeconds.
        Assert.NotNull(prize.Showing);
        level.Session.RunFor(PrizeShowcase.OutSeconds + 0.05f);
        Assert.Null(prize.Showing);
        Assert.False(stage.ActiveSelf);
        Assert.False(level.Session.IsShown("PrizeCaption"));
    }

    [Fact]
    public void The_prize_on_show_is_lit_by_its_own_light_in_its_own_colours()
    {
        using var level = new LevelHarness();
        var prize = One<PrizeShowcase>();
        var material = Any(level, "PrizeModel").GetComponent<MeshRenderer>()!.Material!;
        // No flat glow over the faces: that is what washes a dark gun out to white.
        Assert.Equal((0f, 0f, 0f), (material.Emission.R, material.Emission.G, material.Emission.B));

        var chest = Any(level, "ChestBox1").GetComponent<ChestBox>()!;
        foreach (var gift in chest.weapons)
        {
            var shown = gift.weaponMesh!.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Mesh!;
            var lit = PrizeShowcase.Lit(shown);
            // Lit must hand back the same mesh for the same input, so that repeated shows do not
            // build new ones.
            Assert.Same(lit, PrizeShowcase.Lit(shown));
            Assert.Equal(shown.Colors, lit.Colors);
            var light = lit.BakedLight!;
            // The baked light has one entry for each vertex, which lets At match entry i with
            // normal i.
            Assert.Equal(lit.VertexCount, light.Length);
            // Grey light keeps each colour's hue; tops brighter than sides, sides than undersides.
            Assert.All(light, c => Assert.True(c.R == c.G && c.G == c.B && c.R is > 0.1f and < 0.6f, c.ToString()));
            // Averages the light over the vertices whose normal passes the test; red alone will
            // do, as the line above proves the light grey. If no vertex passes, the average is
            // NaN, every comparison with it is false, and the assertion fails instead of passing
            // on nothing.
            float At(Func<Vector3, bool> facing) => light.Where((_, i) => facing(lit.Normals[i])).Select(c => c.R).DefaultIfEmpty(float.NaN).Average();
            // Up means a normal within about 26 degrees of vertical (Y above 0.9), sideways one
            // within about 6 degrees of level (|Y| below 0.1).
            Assert.True(At(n => n.Y > 0.9f) > At(n => MathF.Abs(n.Y) < 0.1f));
            Assert.True(At(n => MathF.Abs(n.Y) < 0.1f) > At(n => n.Y < -0.9f));
        }
        // Preparing the meshes must not put a prize on show.
        Assert.Null(prize.Showing);
    }
}
