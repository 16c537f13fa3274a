using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.FirstPerson;

/// <summary>
/// Builds the player's rig the way the framework expects it:
/// <c>Player</c> (layer 8, tag "Player": mover, input, walker, player) →
/// <c>MainCamera</c> (camera tagged "MainCamera", camera control, listener) →
/// <c>WeaponRoot</c> (inventory) → weapons, with a weapon camera that draws only the view models.
/// </summary>
public static class FPRig
{
    // Process-wide, like all generated art: every world's player shares them.
    private static readonly Dictionary<Color, Material> Materials = [];

    // Hands, sleeves and small coloured bits carry their colour in the mesh; a faint glow like the guns'.
    private static readonly Material TintedMaterial = new(Color.White) { Name = "weapon tinted", Emission = new Color(0.07f, 0.06f, 0.055f) };

    public const float CapsuleRadius = 0.4f;
    public const float CapsuleHeight = 1.8f;

    /// <summary>The player with its feet at <paramref name="feet"/>, facing <paramref name="yawDegrees"/> (0 looks along -Z).</summary>
    public static FPPlayer CreatePlayer(Vector3 feet, float yawDegrees = 0f, string name = FPLayers.PlayerName, Transform? parent = null)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.Player, Tag = FPLayers.PlayerTag };
        o.Transform.Position = feet;
        o.Transform.Rotation = Mathf.Euler(0f, yawDegrees, 0f);
        var mover = o.AddComponent<CharacterMover>();
        mover.Radius = CapsuleRadius;
        mover.Height = CapsuleHeight;
        mover.Center = new Vector3(0f, CapsuleHeight / 2f, 0f);
        mover.StepOffset = 0.4f;
        var input = o.AddComponent<FPInput>();
        var controller = o.AddComponent<FPController>();

        var camObj = new SceneObject("MainCamera", o.Transform) { Tag = Camera.MainCameraTag, Layer = Layers.Player };
        var eye = 1.6f;
        camObj.Transform.LocalPosition = new Vector3(0f, eye, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 65f;
        cam.Near = 0.05f;
        cam.Far = 400f;
        cam.CullingMask = ~(1 << Layers.Weapon);
        camObj.AddComponent<AudioListener>();
        var look = camObj.AddComponent<FPCamera>();
        look.EyeHeight = eye;
        look.Player = o;

        var weaponCamObj = new SceneObject("WeaponCamera", camObj.Transform) { Layer = Layers.Weapon };
        var weaponCam = weaponCamObj.AddComponent<Camera>();
        weaponCam.Depth = 1f;
        weaponCam.ClearMode = CameraClear.DepthOnly;
        weaponCam.CullingMask = 1 << Layers.Weapon;
        weaponCam.FieldOfView = 55f;
        weaponCam.Near = 0.01f;
        weaponCam.Far = 10f;

        var root = new SceneObject("WeaponRoot", camObj.Transform) { Layer = Layers.Weapon };
        var inventory = root.AddComponent<WeaponInventory>();
        look.WeaponRoot = root;

        var player = o.AddComponent<FPPlayer>();
        player.Input = input;
        player.Controller = controller;
        player.CameraControl = look;
        player.Inventory = inventory;
        inventory.Owner = player;
        return player;
    }

    /// <summary>Adds a weapon (with a generated model) at the end of the inventory's list.</summary>
    public static Weapon AddWeapon(WeaponInventory inventory, WeaponSetup setup)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(setup);
        var o = new SceneObject(setup.Name, inventory.Transform) { Layer = Layers.Weapon };
        o.Transform.LocalPosition = new Vector3(0.17f, -0.17f, -0.36f);
        var weapon = o.AddComponent<Weapon>();
        weapon.WeaponName = setup.Name;
        weapon.Damage = setup.Damage;
        weapon.RoundsPerClip = setup.RoundsPerClip;
        weapon.Range = setup.Range;
        weapon.FireRate = setup.FireRate;
        weapon.ReloadTime = setup.ReloadTime;
        weapon.Owned = setup.Owned;
        weapon.SlotOrder = setup.SlotOrder;
        weapon.NonReloadable = setup.NonReloadable;
        weapon.Pellets = setup.Pellets;
        weapon.SpreadDegrees = setup.SpreadDegrees;
        var (model, muzzle) = BuildViewModel(o.Transform, setup.Model, setup.Color);
        weapon.ViewModel = model;
        weapon.Muzzle = muzzle;
        if (setup.Model is WeaponModel.Shotgun or WeaponModel.Heavy or WeaponModel.Sniper)
        {
            weapon.RecoilKick = new Vector3(0f, 0.03f, 0.12f);
            weapon.RecoilTurn = new Vector3(12f, 0f, 0f);
        }
        // Slow, heavy shots kick hard; quick ones a little each, so a burst climbs without leaving the target.
        (weapon.ViewKick, weapon.FireShake) = setup.Model switch
        {
            WeaponModel.Shotgun or WeaponModel.Sniper => (3f, 0.4f),
            WeaponModel.Revolver => (2.2f, 0.3f),
            WeaponModel.Heavy => (0.9f, 0.28f),
            WeaponModel.Smg or WeaponModel.Rifle => (0.6f, 0.14f),
            _ => (1.2f, 0.15f),
        };
        inventory.Weapons.Add(weapon);
        inventory.Renumber();
        return weapon;
    }

    /// <summary>
    /// A gun with the hands and sleeves holding it, under <paramref name="holder"/>, on the view-model layer:
    /// one merged mesh per material (metal, dark parts, wood or polymer, skin and cloth), shared by every
    /// weapon of the same kind and colour. Returns the model's root (posed by the animator) and its muzzle.
    /// </summary>
    public static (Transform Model, Transform Muzzle) BuildViewModel(Transform holder, WeaponModel kind, Color color)
    {
        var layer = Layers.Weapon;
        var model = new SceneObject("ViewModel", holder) { Layer = layer }.Transform;
        var set = ViewModelMeshes.For(kind, color);
        var materials = new[]
        {
            MaterialFor(color),
            MaterialFor(new Color(color.R * 0.5f, color.G * 0.5f, color.B * 0.5f)),
            MaterialFor(set.Furniture),
            TintedMaterial,
        };
        for (var i = 0; i < set.Meshes.Length; i++)
        {
            if (set.Meshes[i] is not Mesh mesh) continue;
            var part = new SceneObject(((GunLook)i).ToString(), model) { Layer = layer };
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = materials[i];
        }

        var muzzle = new SceneObject("Muzzle", model) { Layer = layer }.Transform;
        muzzle.LocalPosition = set.Muzzle;
        return (model, muzzle);
    }

    private static Material MaterialFor(Color color)
    {
        // A little of its own light keeps the held gun readable in the dark streets.
        lock (Materials)
        {
            if (!Materials.TryGetValue(color, out var m)) Materials[color] = m = new Material(color) { Name = "weapon", Emission = color.Scaled(0.35f) };
            return m;
        }
    }
}
