/*
 * Checks the crosshair's hit marks by firing a real weapon at a zombie's torso or head, and by
 * calling HitMarker directly for the case of two hits at once. The shot goes through aiming, Fire
 * and one session step before the marks and their sound are read.
 */
using Outbreak.Engine.Audio;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;
using Outbreak.Game.Level.Hud;

namespace Outbreak.Game.Tests.Level;

public sealed class HitMarkerTests
{
    private static readonly string[] Marks = ["HitMarkerBody", "HitMarkerHead", "HitMarkerKill"];

    [Theory]
    [InlineData("TorsoMesh", 20, "HitMarkerBody")]
    [InlineData("Head", 10, "HitMarkerHead")]
    [InlineData("TorsoMesh", 500, "HitMarkerKill")]
    [InlineData("Head", 500, "HitMarkerKill")]
    public void The_crosshair_marks_a_body_hit_a_head_hit_and_a_kill_each_its_own_way_then_clears(string part, int damage, string mark)
    {
        using var level = new LevelHarness();
        var zombie = level.Session.Find("Zombie01")!.GetComponent<ZombieAI>()!;
        // A switched-off zombie doesn't walk out of the aim between the teleport and the shot.
        zombie.Enabled = false;
        Assert.True(level.Hooks.TeleportTo(zombie.SceneObject));
        Assert.True(level.Hooks.AimAt(zombie.Transform.FindDeep(part)!.SceneObject));
        var weapon = level.Inventory.CurrentWeapon!;
        // The damage decides the case: 10 or 20 leaves the zombie alive, so the part hit picks the
        // mark, while 500 kills and overrides it even on the head.
        weapon.Damage = damage;
        Assert.True(weapon.Fire());
        level.Session.Step();

        // Comparing whole rows of flags, such as true, false, false for a body hit, also proves
        // that the other two marks stay hidden.
        Assert.Equal(Marks.Select(m => m == mark), Marks.Select(level.Session.IsShown));
        var voice = level.Hud.SceneObject.GetComponentInChildren<HitMarker>()!.voice!;
        Assert.True(voice.IsPlaying);
        Assert.Same(mark == "HitMarkerKill" ? FeelSounds.Kill : FeelSounds.Hit, voice.Clip);
        level.Session.RunFor(0.8f);
        Assert.All(Marks, m => Assert.False(level.Session.IsShown(m)));
    }

    [Fact]
    public void A_kill_mark_is_not_replaced_by_a_weaker_hit_while_it_shows()
    {
        using var level = new LevelHarness();
        var marker = level.Hud.SceneObject.GetComponentInChildren<HitMarker>()!;
        marker.Show(HitKind.Kill);
        // Both calls come before the step, so the weaker hit arrives while the kill mark is still
        // up.
        marker.Show(HitKind.Body);
        level.Session.Step();
        Assert.Equal(HitKind.Kill, marker.Showing);
        Assert.True(level.Session.IsShown("HitMarkerKill"));
        Assert.False(level.Session.IsShown("HitMarkerBody"));
    }
}
