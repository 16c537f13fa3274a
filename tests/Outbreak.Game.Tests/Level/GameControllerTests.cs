/*
 * Runs the mission logic of a level through LevelLogicRig: the gold grant, the action button under
 * the look ray, chemicals and the lab computer, an animated door, and the typed mission text. A
 * test builds its own rig, aims or walks the player, presses E or clicks CustomButton, then reads
 * the result back from saved preferences, the controller's counters and the UI. Stored preferences
 * can be seeded before the level starts, and a restart keeps them, so order matters within a test
 * but not between tests.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game.Tests.Level;

public class GameControllerTests
{
    /// <summary>
    /// A start adds 20: 5 becomes 25, then 45 after the restart. From int.MaxValue - 10 the same
    /// grant would overflow, so the balance must stop at int.MaxValue and stay there on the next
    /// start.
    /// </summary>
    [Theory]
    [InlineData(5, 25, 45)]
    [InlineData(int.MaxValue - 10, int.MaxValue, int.MaxValue)]
    public void Gold_is_granted_on_every_start_and_sticks_at_the_largest_balance(int stored, int afterFirst, int afterRestart)
    {
        using var rig = new LevelLogicRig(p => p.SetInt("goldBar", stored));
        Assert.Equal(afterFirst, rig.Pref("goldBar"));
        rig.Restart();
        Assert.Equal(afterRestart, rig.Pref("goldBar"));
    }

    [Fact]
    public void The_action_button_follows_the_look_ray_with_one_handler()
    {
        using var rig = new LevelLogicRig();
        var button = rig.Find("CustomButton");
        // The same event is held through the whole loop, so a handler added again for a new
        // target, or left behind by the previous one, would raise the count above one.
        var click = button.GetComponent<Button>()!.OnClick;
        foreach (var name in new[] { "Chemical3", "Door1", "LabComputer" })
        {
            rig.AimAt(name);
            rig.Session.Step(3);
            Assert.True(button.ActiveSelf, name);
            Assert.Same(rig.Custom(name).sprite, button.GetComponent<Image>()!.Texture);
            Assert.Equal(1, click.ListenerCount);
        }
        // With nothing under the ray the button hides but keeps its single listener; hiding must
        // not unsubscribe it.
        rig.AimAtSky();
        Assert.Null(rig.Controller.hit.Collider);
        Assert.False(button.ActiveSelf);
        Assert.Equal(1, click.ListenerCount);
    }

    [Fact]
    public void Only_an_interactable_within_reach_of_the_camera_is_offered()
    {
        using var rig = new LevelLogicRig();
        Assert.Equal(3f, rig.Controller.reach);
        var button = rig.Find("CustomButton");
        // Outside the ring beyond Chemical1, looking back at it: 5 units off, still under the look ray.
        rig.WalkTo(new Vector3(0f, 0f, -8f));
        rig.AimAt("Chemical1");
        // The ray does hit the chemical here, so it is the distance (5 against a reach of 3) that
        // keeps the button hidden and makes E do nothing.
        Assert.Equal("Chemical1", rig.Controller.hit.Collider?.Name);
        Assert.False(button.ActiveSelf);
        rig.Session.Key(Key.E);
        Assert.True(rig.Find("Chemical1").ActiveSelf);
        Assert.Equal(0, rig.Pref("chemicals"));

        // From the origin the same chemical is within reach, so the same aim and key now take it.
        rig.WalkTo(Vector3.Zero);
        rig.AimAt("Chemical1");
        Assert.True(button.ActiveSelf);
        rig.Session.Key(Key.E);
        Assert.False(rig.Find("Chemical1").ActiveSelf);
        Assert.Equal(1, rig.Pref("chemicals"));
    }

    [Fact]
    public void A_chemical_taken_by_click_or_by_E_is_counted_saved_and_hidden()
    {
        using var rig = new LevelLogicRig();
        rig.AimAt("Chemical2");
        // One chemical goes by click and the other by key, so both inputs have to lead to the same
        // pickup.
        rig.Session.Click("CustomButton");
        rig.AimAt("Chemical4");
        rig.Session.Key(Key.E);

        Assert.Equal(2, rig.Controller.ObtainedObjectives);
        Assert.Equal(2, rig.Pref("chemicals"));
        Assert.True(rig.Session.Log.Contains("chemicals 1") && rig.Session.Log.Contains("chemicals 2"));
        foreach (var (name, picked) in new[] { ("Chemical1", 0), ("Chemical2", 1), ("Chemical3", 0), ("Chemical4", 1) })
        {
            Assert.Equal(picked == 0, rig.Find(name).ActiveSelf);
            // The last character of the name is the item's number, so Chemical2 is checked against
            // PickedItem2.
            Assert.Equal(picked, rig.Pref("PickedItem" + name[^1]));
        }
        Assert.Equal(1, rig.Pref("SavedBefore"));
        var feet = rig.Player.Transform.Position;
        // The NaN default makes a position that was never saved fail the comparison; a default of
        // zero could pass by chance near the origin.
        Assert.Equal(feet.X, rig.Session.Prefs.GetFloat("PosX", float.NaN), 3);
        Assert.Equal(feet.Y, rig.Session.Prefs.GetFloat("PosY", float.NaN), 3);
        Assert.Equal(feet.Z, rig.Session.Prefs.GetFloat("PosZ", float.NaN), 3);
        Assert.EndsWith("Total Collected : 2/ 4", ObjectiveScreen._instance!.objective1Text!.Text);
        // Gone from the ray: the button goes with it, and E on nothing does nothing.
        rig.Session.Key(Key.E);
        Assert.False(rig.Find("CustomButton").ActiveSelf);
        Assert.Equal(2, rig.Pref("chemicals"));
    }

    [Fact]
    public void The_lab_computer_waits_for_four_chemicals_then_ends_the_objectives()
    {
        using var rig = new LevelLogicRig();
        var lab = rig.Custom("LabComputer");
        // Calling Action directly skips aiming and reach, which other tests cover, and leaves the
        // count one short of what the computer needs.
        for (var i = 1; i <= 3; i++) rig.Custom("Chemical" + i).Action();
        rig.AimAt("LabComputer");
        rig.Session.Key(Key.E);
        Assert.True(rig.Session.Log.Contains("LabComputer: needs 4 chemicals"));
        // A refused use must leave the computer still an open objective, with neither the count
        // nor its own PickedItem5 changed.
        Assert.True(lab.Objective);
        Assert.Equal(3, rig.Pref("chemicals"));
        Assert.Equal(0, rig.Pref("PickedItem5"));

        rig.Custom("Chemical4").Action();
        // Four chemicals alone don't finish the mission: the computer is itself the fifth
        // objective.
        Assert.NotEqual(rig.Controller.TotalObjectives, rig.Controller.ObtainedObjectives);
        rig.AimAt("LabComputer");
        rig.Session.Key(Key.E);
        Assert.False(lab.Objective);
        Assert.Equal(rig.Controller.TotalObjectives, rig.Controller.ObtainedObjectives);
        // The saved count includes the computer, hence 5, while the objective text counts only
        // chemicals and stays at 4/ 4. Unlike a chemical, the computer remains in the scene after
        // use.
        Assert.Equal(5, rig.Pref("chemicals"));
        Assert.True(lab.SceneObject.ActiveSelf);
        Assert.EndsWith("4/ 4", ObjectiveScreen._instance!.objective1Text!.Text);
        Assert.Equal("Completed", ObjectiveScreen._instance.objective1Status!.Text);
        // The finished mission leaves nothing to continue.
        Assert.Equal([0, 0, 0, 0, 0], Enumerable.Range(1, 5).Select(i => rig.Pref("PickedItem" + i)));
        Assert.Equal(0, rig.Pref("SavedBefore"));
        Assert.Equal(0, rig.Pref("LoadGameSelected"));
    }

    [Fact]
    public void An_animated_prop_flips_Play_once_per_press_and_saves_nothing()
    {
        using var rig = new LevelLogicRig();
        var door = rig.Custom("Door1");
        Assert.True(door.anim!.GetBool("Oin"));
        rig.AimAt("Door1");
        // The expected values alternate from the first press, so a press that toggled twice, or a
        // held state read again on the second step, would break the sequence.
        foreach (var expected in new[] { true, false, true })
        {
            rig.Session.Key(Key.E);
            rig.Session.Step(2);
            Assert.Equal(expected, door.anim.GetBool("Play"));
        }
        // The click continues the same alternation, taking Play from true back to false.
        rig.Session.Click("CustomButton");
        Assert.False(door.anim.GetBool("Play"));
        Assert.Equal(0, rig.Pref("SavedBefore"));
        Assert.Equal(0, rig.Controller.ObtainedObjectives);
    }

    [Fact]
    public void The_mission_text_is_typed_letter_by_letter_then_cleared()
    {
        using var rig = new LevelLogicRig();
        var label = rig.Find("missionStatement").GetComponent<Label>()!;
        // Letters come half a second apart, the first at once: at 1.3 s those of 0, 0.5 and 1.0 s
        // are up and the fourth is due at 1.5 s.
        rig.Session.RunFor(0.5f * 3 - 0.2f);
        Assert.Equal("You", label.Text);
        // For a text of L letters this reaches about 0.5 L + 0.8 s, after the last letter's wait
        // has ended but before the clearing at 0.5 L + 2 s.
        rig.Session.RunFor(0.5f * (GameController.FirstMission.Length - 3) + 1f);
        Assert.Equal(GameController.FirstMission, label.Text);
        // Two seconds after the last letter's wait the label is cleared and the second text begins.
        rig.Session.RunFor(1.5f);
        Assert.Equal("F", label.Text);
        // Long enough to type the whole second text and clear it, with nothing typed after it.
        rig.Session.RunFor(0.5f * GameController.SecondMission.Length + 1f);
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void Game_over_stops_the_mission_text_and_clears_it()
    {
        using var rig = new LevelLogicRig();
        var label = rig.Find("missionStatement").GetComponent<Label>()!;
        rig.Session.RunFor(0.5f * 3 - 0.2f);
        Assert.Equal("You", label.Text);
        FPPlayer.Current!.Kill();
        rig.Session.Step();
        Assert.Equal("", label.Text);
        // This runs past the moment the second text would have begun, so it shows that neither
        // text resumes after the death.
        rig.Session.RunFor(0.5f * GameController.FirstMission.Length + 3f);
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void Typing_carries_on_after_text_written_into_the_mission_label_meanwhile()
    {
        using var rig = new LevelLogicRig();
        var label = rig.Find("missionStatement").GetComponent<Label>()!;
        rig.Session.RunFor(0.5f * 3 - 0.2f);
        label.Text = "Hi";
        // Letters are appended to whatever the label holds. The two due at 1.5 and 2.0 s are the
        // space and the "a" after "You", so "Hi" becomes "Hi a".
        rig.Session.RunFor(0.5f * 2);
        Assert.Equal("Hi a", label.Text);
    }
}
