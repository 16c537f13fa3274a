/*
 * Builds a small headless scene with the level's props and checks their names, colliders and
 * moving parts. Build registers and loads that scene, then returns the session together with the
 * chest; both tests start from it. The first test inspects the props at rest. The second sets the
 * animators' bool parameters, lets time run and measures the hinges with Angle.
 */
using System.Numerics;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.FirstPerson;
using Outbreak.Game.Level.Props;

namespace Outbreak.Game.Tests.Level;

public sealed class LevelPropsTests
{
    /// <summary>
    /// The caller owns the returned session and has to dispose it, which the tests do through
    /// "using var _".
    /// </summary>
    private static (HeadlessSession Session, ChestProp Chest) Build()
    {
        // Filled in by the scene callback, so it stays null until the scene has been loaded.
        ChestProp? chest = null;
        var session = new HeadlessSession(scenes => scenes.Register(2, "Props", () =>
        {
            // The chemicals stand at x = 3, 6, 9 and 12, clear of the rows at z = 20, 30 and 40.
            for (var id = 1; id <= 4; id++) LevelProps.Chemical(id, new Vector3(id * 3f, 0f, 0f));
            LevelProps.Door("Door1", new Vector3(0f, 0f, 20f), 0f);
            LevelProps.Door("Door2", new Vector3(5f, 0f, 20f), 180f);
            chest = LevelProps.ChestBox("ChestBox1", new Vector3(0f, 0f, 30f), 45f,
                [("Pistol", WeaponModel.Pistol, Color.White), ("Rifle", WeaponModel.Rifle, Color.White), ("Shotgun", WeaponModel.Shotgun, Color.White)]);
            LevelProps.Battery("Battery1", new Vector3(0f, 0f, 40f));
            LevelProps.MapPickup(new Vector3(4f, 0f, 40f));
            LevelProps.StrayDog(new Vector3(8f, 0f, 40f));
        }));
        session.Load(2);
        session.Step();
        return (session, chest!);
    }

    [Fact]
    public void Every_prop_is_named_with_the_collider_the_level_aims_at_or_walks_into()
    {
        var (session, chest) = Build();
        using var _ = session;
        foreach (var name in new[] { "Chemical1", "Chemical2", "Chemical3", "Chemical4", "Door1", "Door2", "Battery1", "MapPickup" })
        {
            // The null-conditional call lets a missing object and a missing collider both end in
            // the named failure message below.
            var box = session.Find(name)?.GetComponent<BoxCollider>();
            Assert.True(box is { IsTrigger: false }, $"{name} has no solid box collider");
        }
        // The chest's root carries a wide trigger zone to walk into, while the solid box that
        // blocks the player sits on its Body part.
        Assert.True(session.Find("ChestBox1")!.GetComponent<BoxCollider>() is { IsTrigger: true, Size.X: >= 2.5f });
        Assert.Contains(chest.Chest.Transform.Find("Body")!.SceneObject.GetComponents<BoxCollider>(), b => !b.IsTrigger);
        Assert.Null(session.Find("StrayDog")!.GetComponentInChildren<Collider>(true));
        // Ids start at 1, so 0 has to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelProps.Chemical(0, Vector3.Zero));

        Assert.Equal(["Pistol", "Rifle", "Shotgun"], chest.DisplayModels.Select(m => m.Name));
        Assert.All(chest.DisplayModels, m => Assert.False(m.ActiveSelf));
        // The Rifle model exists but is inactive, so a search by name must not return it.
        Assert.Null(session.Find("Rifle"));
    }

    [Fact]
    public void Door_play_and_chest_open_swing_their_parts_and_back_and_the_door_collider_follows()
    {
        var (session, chest) = Build();
        using var _ = session;
        var door = session.Find("Door1")!;
        var anim = door.GetComponent<Animator>()!;
        var leaf = door.Transform.Find("Hinge")!;
        var box = door.GetComponent<BoxCollider>()!;
        var shutCentre = box.Center;
        anim.SetBool("Oin", true);
        session.RunFor(1f);
        // A dot product of 0.9999 corresponds to a turn of about 1.6 degrees, so "Oin" on its own
        // has to leave the leaf practically still.
        Assert.True(Quaternion.Dot(leaf.LocalRotation, Quaternion.Identity) > 0.9999f, "Oin moved the door");

        anim.SetBool("Play", true);
        // Sampled in mid-swing to show that the door turns gradually instead of jumping to its end
        // position.
        session.RunFor(0.3f);
        var halfway = Angle(leaf);
        Assert.InRange(halfway, 5f, 95f);
        session.RunFor(1f);
        Assert.Equal(LevelProps.DoorOpenDegrees, Angle(leaf), 1f);
        // Open, the collider has left the doorway (x from -0.5 to 0.5) for the hinge side.
        Assert.True(box.Center.X + box.Size.X / 2f < -0.4f, $"collider still in the doorway: {box.Center} {box.Size}");
        anim.SetBool("Play", false);
        session.RunFor(1f);
        Assert.Equal(0f, Angle(leaf), 1f);
        // Compared exactly: the collider has to return to its shut place without drift.
        Assert.Equal(shutCentre, box.Center);

        var lid = chest.Chest.Transform.Find("Lid")!;
        var chestAnim = chest.Chest.GetComponent<Animator>()!;
        chestAnim.SetBool("Open", true);
        session.RunFor(1f);
        Assert.Equal(LevelProps.LidOpenDegrees, Angle(lid), 1f);
        chestAnim.SetBool("Open", false);
        session.RunFor(1f);
        Assert.Equal(0f, Angle(lid), 1f);
    }

    /// <summary>
    /// Gives the size of a rotation in degrees, from 0 to 180, without its direction. W is the
    /// cosine of half the angle: W = 0.7071 gives 45 degrees, doubled to 90. The absolute value
    /// treats q and -q as the same rotation, and the clamp keeps rounding errors from making Acos
    /// return NaN.
    /// </summary>
    private static float Angle(Transform t)
    {
        var q = t.LocalRotation;
        return 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;
    }
}
