/*
 * Drives a small level through LevelLogicRig to check the mystery chest and the gift box: walking
 * in and out, paying, the turning display of weapons and the hand-out. Opening a chest takes the
 * price at once, while the weapon arrives after a drawn number of turns, so tests run the session
 * forward before they look for it. Outcomes are read from the stored cash, the interface objects,
 * the log and the player's inventory.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Ads;
using Outbreak.Game.Level.Mission;


namespace Outbreak.Game.Tests.Level;

public class ChestBoxTests
{
    [Fact]
    public void Standing_in_a_chest_offers_it_and_leaving_takes_the_offer_away()
    {
        using var rig = new LevelLogicRig();
        var button = rig.Find("btn_OpenChestBox");
        var price = rig.Controller.txt_ChestPrice!;
        // The price label is the button's first child, so the text checks below read what the
        // player sees on the button.
        Assert.Same(button.Transform.GetChild(0).SceneObject.GetComponent<Label>(), price);

        rig.WalkTo(LevelLogicRig.ChestSpot);
        Assert.True(button.ActiveSelf);
        Assert.Equal("Open Mystery Box \n[cost: 100]", price.Text);
        Assert.Same(rig.Chest, rig.Controller.currentChestBox);

        // The origin lies outside the chest, so walking there counts as leaving it.
        rig.WalkTo(System.Numerics.Vector3.Zero);
        Assert.False(button.ActiveSelf);
        Assert.Equal("", price.Text);
        Assert.Null(rig.Controller.currentChestBox);

        // A chest marked opened in the scene never offers itself.
        rig.WalkTo(LevelLogicRig.OpenedChestSpot);
        Assert.False(button.ActiveSelf);
        Assert.Null(rig.Controller.currentChestBox);
    }

    [Fact]
    public void Exactly_the_price_buys_a_weapon_that_is_owned_and_taken_up()
    {
        // Exactly the price of 100, the lowest balance that must still be accepted; 99 is refused
        // in the test for too little cash.
        using var rig = new LevelLogicRig(p => p.SetInt("dollars", 100));
        var events = new List<string>();
        // Sink is static, so a test that checks events puts its own list there before acting.
        Analytics.Sink = events.Add;
        rig.WalkTo(LevelLogicRig.ChestSpot);
        rig.Session.Click("btn_OpenChestBox");

        // The cash is gone before the session runs on, so payment does not wait for the weapon.
        Assert.Equal(0, rig.Pref("dollars"));
        Assert.Equal("0", rig.Find("cashText").GetComponent<Label>()!.Text);
        Assert.False(rig.Find("btn_OpenChestBox").ActiveSelf);
        Assert.True(rig.Session.Log.Contains("onOpen") && rig.Session.Log.Contains("havingBox"));
        Assert.Equal(["LootBox Open"], events);
        Assert.True(rig.Chest.animBox!.Enabled);
        Assert.True(rig.Chest.animBox.GetBool("Open"));

        // The longest draw hands out after 0.5 + 22 * 0.15 = 3.8 seconds, so 4 seconds cover any
        // draw.
        rig.Session.RunFor(4f);
        var weapon = rig.Chest.weaponComponent;
        Assert.NotNull(weapon);
        // The gift is drawn at random here, so either of two numbers is accepted.
        Assert.Contains(weapon.WeaponNumber, new[] { 1, 2 });
        Assert.True(weapon.Owned);
        Assert.Same(weapon, rig.Inventory.CurrentWeapon);
        Assert.True(rig.Session.Log.Contains("ChestBox1 gave " + weapon.WeaponName));
        Assert.False(rig.Chest.animBox.GetBool("Open"));
        // The meshes shown while the box turned must be hidden again once the weapon is handed
        // out.
        Assert.All(rig.Chest.weapons, g => Assert.False(g.weaponMesh!.ActiveSelf));
        Assert.False(rig.Find("btn_OpenChestBox").ActiveSelf);
    }

    [Fact]
    public void Too_little_cash_shows_the_notice_for_three_seconds_and_changes_nothing_else()
    {
        using var rig = new LevelLogicRig(p => p.SetInt("dollars", 99));
        var events = new List<string>();
        Analytics.Sink = events.Add;
        rig.WalkTo(LevelLogicRig.ChestSpot);
        rig.Session.Key(Key.E);

        Assert.True(rig.Session.Log.Contains("not opening"));
        // The event reports the attempt, not the purchase: it is sent although the chest stays
        // shut.
        Assert.Equal(["LootBox Open"], events);
        Assert.False(rig.Find("btn_OpenChestBox").ActiveSelf);
        var notice = rig.Find("notCash");
        Assert.True(notice.ActiveSelf);
        // The checks at 2.8 and 3.1 seconds enclose the three-second limit without depending on
        // the exact frame.
        rig.Session.RunFor(2.8f);
        Assert.True(notice.ActiveSelf);
        rig.Session.RunFor(0.3f);
        Assert.False(notice.ActiveSelf);

        // Runs past the longest possible draw, so a weapon handed out late by mistake would still
        // be caught.
        rig.Session.RunFor(4f);
        Assert.Equal(99, rig.Pref("dollars"));
        Assert.False(rig.Chest.animBox!.Enabled);
        Assert.False(rig.Chest.animBox.GetBool("Open"));
        Assert.Null(rig.Chest.weaponComponent);
        Assert.False(rig.Session.Log.Contains("ChestBox1 gave"));
    }

    // The draw sets the number of turns: 2.0 s gives 10, 4.5 s gives 22, at 0.15 s each after a 0.5 s wait.
    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 22)]
    public void A_lone_available_weapon_is_shown_on_every_turn_and_handed_out(bool longestDraw, int turns)
    {
        // Each pair is a weapon number and whether it is available. Numbers start at 1 and the
        // arrays at 0, so weapon 2 is index 1.
        var setup = new RigSetup { Gifts = [(1, false), (2, true), (3, false)] };
        using var rig = new LevelLogicRig(p => p.SetInt("dollars", 500), setup);
        Assert.Equal([rig.Chest.weapons[1]], rig.Chest.availableWeapons);
        rig.WalkTo(LevelLogicRig.ChestSpot);
        // The random source has to be replaced before OpenBox, which makes the draw. EdgeRandom
        // holds the draw at its shortest or longest, so the number of turns is known.
        rig.Session.World.Random = new EdgeRandom(longestDraw);
        rig.Chest.OpenBox(rig.Controller.ResponOnOpen);

        // Ten turns give 0.5 + 1.5 = 2.0 seconds and 22 give 3.8. The checks 0.1 seconds before
        // and after leave room for frame steps.
        var handOut = 0.5f + 0.15f * turns;
        rig.Session.RunFor(handOut - 0.1f);
        Assert.Null(rig.Chest.weaponComponent);
        rig.Session.RunFor(0.2f);
        Assert.Same(rig.Inventory.Weapons[1], rig.Chest.weaponComponent);

        // With one weapon to choose from, each turn shows the same mesh, so its count equals the
        // number of turns.
        Assert.Equal(turns, rig.Chest.weapons[1].weaponMesh!.GetComponent<ShowCounter>()!.Shown);
        // A mesh without a ShowCounter counts as shown zero times.
        Assert.Equal(0, rig.Chest.weapons[0].weaponMesh!.GetComponent<ShowCounter>()?.Shown ?? 0);
        Assert.Equal(0, rig.Chest.weapons[2].weaponMesh!.GetComponent<ShowCounter>()?.Shown ?? 0);
        rig.Session.RunFor(0.5f);
        Assert.Same(rig.Inventory.Weapons[1], rig.Inventory.CurrentWeapon);
        Assert.Equal(400, rig.Pref("dollars"));
    }

    [Fact]
    public void A_second_purchase_can_hand_out_the_same_weapon_again()
    {
        // With weapon 3 the only gift, the second purchase has to repeat the first; owning it does
        // not take it out of the draw.
        var setup = new RigSetup { Gifts = [(3, true)] };
        using var rig = new LevelLogicRig(p => p.SetInt("dollars", 250), setup);
        for (var round = 1; round <= 2; round++)
        {
            rig.WalkTo(LevelLogicRig.ChestSpot);
            rig.Session.Key(Key.E);
            rig.Session.RunFor(4.5f);
            Assert.Same(rig.Inventory.Weapons[2], rig.Inventory.CurrentWeapon);
            // The log runs on across rounds, so the count equals the round number.
            Assert.Equal(round, rig.Session.Log.Count("ChestBox1 gave Shotgun"));
            // Leaving the chest lets the next round enter it anew and get the offer again.
            rig.WalkTo(System.Numerics.Vector3.Zero);
        }
        // Both purchases are charged, the repeated weapon included: 250 - 2 * 100 = 50.
        Assert.Equal(50, rig.Pref("dollars"));
    }

    [Fact]
    public void A_gift_box_shows_its_price_on_entry_and_reveals_one_gift_when_opened()
    {
        using var rig = new LevelLogicRig(p => p.SetInt("dollars", 500));
        var label = rig.Find("PriceLabel");
        Assert.False(label.ActiveSelf);
        rig.WalkTo(LevelLogicRig.LootBoxSpot);
        Assert.True(label.ActiveSelf);
        Assert.Equal("75", label.GetComponent<TextMesh>()!.Text);
        // Walking in shows the price of 75 but takes nothing.
        Assert.Equal(500, rig.Pref("dollars"));

        var box = rig.Find("LootBox").GetComponent<LootBoxSystem>()!;
        Assert.All(box.giftItems, g => Assert.False(g!.ActiveSelf));
        box.OnOpen();
        // Single fails on none as well as on two, and leaves open which gift is revealed.
        Assert.Single(box.giftItems, g => g!.ActiveSelf);
    }
}
