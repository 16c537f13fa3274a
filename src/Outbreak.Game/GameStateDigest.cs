using System.Globalization;
using System.Text;
using Outbreak.Engine.Core;
using Outbreak.Engine.Replay;
using Outbreak.FirstPerson;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game;

/// <summary>
/// The game's state as a recording keeps it: the engine's share (scene, time, stored values) and the player's
/// position, aim, health and needs, the weapon in hand and its rounds, the objectives, the kills and every live
/// zombie. Frame by frame as a checksum; at the end as text. The host records sessions with it and plays them back.
/// </summary>
public sealed class GameStateDigest : EngineStateDigest
{
    public override uint Checksum(World world)
    {
        var h = base.Checksum(world);
        using var entered = world.Enter();
        if (FPPlayer.Current is { } player)
        {
            h = Add(h, player.Transform.Position);
            h = Add(h, player.Transform.Rotation);
            h = Add(h, player.HitPoints);
            h = Add(h, player.Hunger);
            h = Add(h, player.Thirst);
            h = Add(h, player.IsDead);
            if (player.CameraControl is { } view) h = Add(Add(h, view.Yaw), view.Pitch);
            if (player.Inventory?.CurrentWeapon is { } weapon) h = Add(Add(Add(h, weapon.WeaponNumber), weapon.AmmoInClip), weapon.SpareAmmo);
        }
        if (GameController.instance is { } game) h = Add(h, game.ObtainedObjectives);
        var zombies = ZombieAI.All;
        h = Add(h, zombies.Count);
        for (var i = 0; i < zombies.Count; i++)
        {
            var z = zombies[i];
            h = Add(h, z.Transform.Position);
            h = Add(h, (int)z.Mode);
            if (z.Damage is { } d) h = Add(h, d.HitPoints);
        }
        return h;
    }

    protected override void DescribeGame(World world, StringBuilder text)
    {
        using var entered = world.Enter();
        if (FPPlayer.Current is { } player)
        {
            text.Append(CultureInfo.InvariantCulture, $"player at {Format(player.Transform.Position)}");
            if (player.CameraControl is { } view) text.Append(CultureInfo.InvariantCulture, $" yaw {Format(view.Yaw)} pitch {Format(view.Pitch)}");
            text.Append('\n');
            text.Append(CultureInfo.InvariantCulture, $"player health {Format(player.HitPoints)} hunger {Format(player.Hunger)} thirst {Format(player.Thirst)}{(player.IsDead ? " dead" : "")}\n");
            if (player.Inventory?.CurrentWeapon is { } weapon)
                text.Append(CultureInfo.InvariantCulture, $"weapon {weapon.WeaponName} rounds {weapon.AmmoInClip} spare {weapon.SpareAmmo}\n");
        }
        if (GameController.instance is { } game) text.Append(CultureInfo.InvariantCulture, $"objectives {game.ObtainedObjectives} of {game.TotalObjectives}\n");
        if (SceneObject.FindObjectOfType<MissionStats>() is { } stats)
            text.Append(CultureInfo.InvariantCulture, $"kills {stats.Kills} head shots {stats.HeadShots} cash earned {stats.CashEarned} xp earned {stats.XpEarned}\n");
        var zombies = ZombieAI.All;
        if (zombies.Count > 0)
        {
            var hunting = 0;
            foreach (var z in zombies)
                if (z.Mode != ZombieState.Wander) hunting++;
            text.Append(CultureInfo.InvariantCulture, $"zombies {zombies.Count} alive, {hunting} not wandering\n");
        }
    }
}
