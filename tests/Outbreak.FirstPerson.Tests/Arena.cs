/*
 * Builds the level that the first-person tests share and runs it in a headless session. The
 * constructor stores the options, registers Build as a scene, lets the caller fill the
 * preferences, then loads the scene and steps one frame, so a test starts with a player that has
 * already lived one frame. Tests drive it through Session, Step and RunFor, and add their own
 * objects through the build callback.
 */
using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Pathfinding;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Rendering;

namespace Outbreak.FirstPerson.Tests;

/// <summary>
/// A small level: a 40 x 40 floor (top at y = 0), a wall 6 units in front of the player (across -Z), a
/// navigation grid over it, the player at the origin facing the wall with three weapons (Pistol and Rifle
/// owned, Shotgun not) and, when asked, one zombie facing the player.
/// </summary>
internal sealed class Arena : IDisposable
{
    public const int SceneIndex = 2;

    /// <summary>
    /// The options are stored before the load because Build reads them. Preferences are written
    /// before it too, so that code starting with the scene finds them. An owned array needs at
    /// least three entries, one per weapon.
    /// </summary>
    public Arena(Vector3? zombieAt = null, Action<IPrefsStore>? prefs = null, Action<Arena>? build = null, bool[]? owned = null)
    {
        ZombieAt = zombieAt;
        Owned = owned ?? [true, true, false];
        Extra = build;
        Session = new HeadlessSession(sm => sm.Register(SceneIndex, "Arena", Build));
        prefs?.Invoke(Session.Prefs);
        Session.Load(SceneIndex);
        Session.Step();
    }

    public HeadlessSession Session { get; }

    public World World => Session.World;

    public FPPlayer Player { get; private set; } = null!;

    public WeaponInventory Inventory => Player.Inventory!;

    public List<Weapon> Weapons { get; } = [];

    public ZombieAI? Zombie { get; private set; }

    public SceneObject Wall { get; private set; } = null!;

    private Vector3? ZombieAt { get; }

    private bool[] Owned { get; }

    private Action<Arena>? Extra { get; }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        // The size goes into the local scale, so under a scaled parent it is multiplied by the
        // parent's scale.
        o.Transform.LocalScale = size;
        var c = o.AddComponent<BoxCollider>();
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(PrimitiveType.Cube);
        return c;
    }

    public void Step(int frames = 1) => Session.Step(frames);

    public void RunFor(float seconds) => Session.RunFor(seconds);

    /// <summary>
    /// Throws when no player is registered, for instance after the player has been destroyed.
    /// </summary>
    public IPlayerAutomation Hooks => AutomationHooks.Player ?? throw new InvalidOperationException("no player hooks registered");

    public void Dispose() => Session.Dispose();

    private void Build()
    {
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        Wall = Box("Wall", new Vector3(0f, 1.5f, -6f), new Vector3(8f, 3f, 0.5f)).SceneObject;
        // Baked after the floor and wall exist, since it reads the world's colliders. Objects from
        // the build callback come later and are not in the grid.
        Navigation.Grid = NavGrid.Bake(new Bounds(new Vector3(0f, 1f, 0f), new Vector3(18f, 2f, 18f)), 0.5f, 0.4f, 1.8f, FPLayers.WorldMask);

        Player = FPRig.CreatePlayer(Vector3.Zero);
        var inv = Player.Inventory!;
        Weapons.Add(FPRig.AddWeapon(inv, new WeaponSetup { Name = "Pistol", Damage = 20, RoundsPerClip = 12, Range = 80f, FireRate = 4f, Owned = Owned[0] }));
        Weapons.Add(FPRig.AddWeapon(inv, new WeaponSetup { Name = "Rifle", Damage = 30, RoundsPerClip = 30, Range = 150f, FireRate = 10f, Owned = Owned[1], Model = WeaponModel.Rifle }));
        Weapons.Add(FPRig.AddWeapon(inv, new WeaponSetup { Name = "Shotgun", Damage = 15, RoundsPerClip = 6, Range = 30f, Pellets = 6, SpreadDegrees = 4f, Owned = Owned[2], Model = WeaponModel.Shotgun }));

        if (ZombieAt is { } at)
        {
            Zombie = Zombies.Create("Zombie01", at);
            var toPlayer = -at;
            toPlayer.Y = 0f;
            // The zombie turns towards the origin, where the player stands: from (8, 0, 4) it
            // faces (-8, 0, -4). Placed on the origin there is no direction to normalise, so it
            // keeps its default rotation.
            if (toPlayer.LengthSquared() > 1e-6f) Zombie.Transform.Rotation = Mathf.LookRotation(toPlayer);
        }
        // Runs last, so the callback can use the player, the weapons, the wall and the zombie.
        Extra?.Invoke(this);
    }
}
