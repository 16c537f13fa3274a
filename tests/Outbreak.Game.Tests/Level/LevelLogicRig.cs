/*
 * Builds a compact level for testing the mission logic: interactables, chests, a loot box and the
 * save system around the player. The constructor stores the setup and the preferences and then
 * calls Restart, which loads the scene through Build; later calls to Restart rebuild it in the
 * same session, so saved preferences carry over while the objects are new. Tests move the player
 * with WalkTo to enter the trigger volumes and turn the view with AimAt to select an interactable.
 * Two small helpers at the end count showings and force random draws to their limits.
 */
using System.Numerics;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game.Tests.Level;

/// <summary>Scene settings a test may change before the rig's scene is built.</summary>
internal sealed class RigSetup
{
    /// <summary>The chest's gifts: (inventory weapon number + 1, available).</summary>
    public (int WeaponIndex, bool Available)[] Gifts { get; set; } = [(2, true), (3, true)];

    /// <summary>
    /// Applies to both chests and is read during Build, so it must be set before the rig is
    /// constructed or restarted.
    /// </summary>
    public int ChestPrice { get; set; } = 100;

    /// <summary>Creates the continue loader before the level controller.</summary>
    public bool SaveSystemFirst { get; set; }
}

/// <summary>
/// A small level: a floor, the player with three weapons (only "Pistol" owned) looking along -Z, four
/// chemicals, the lab computer and a door in a ring at eye height around it, two chests off to the
/// sides (the second marked opened), a gift box behind, and the HUD pieces the level controller drives.
/// </summary>
internal sealed class LevelLogicRig : IDisposable
{
    public const int SceneIndex = 2;
    /// <summary>
    /// Distance from the player's start to each interactable, measured on the ground plane.
    /// </summary>
    public const float Ring = 3f;
    /// <summary>
    /// The chests and the loot box lie 20 units out, so a player at the origin is well outside
    /// their volumes, which reach 1.5 units from the centre; the floor reaches 40.
    /// </summary>
    public static readonly Vector3 ChestSpot = new(20f, 0f, 0f);
    public static readonly Vector3 OpenedChestSpot = new(-20f, 0f, 0f);
    public static readonly Vector3 LootBoxSpot = new(0f, 0f, 20f);
    /// <summary>
    /// The order is the inventory order, and gifts refer to it counting from one: weapon index 2 is
    /// "Rifle".
    /// </summary>
    public static readonly string[] WeaponNames = ["Pistol", "Rifle", "Shotgun"];

    /// <summary>
    /// Kept in a field because Build runs at each load, not only at the first.
    /// </summary>
    private readonly RigSetup setup;

    public LevelLogicRig(Action<IPrefsStore>? before = null, RigSetup? setup = null)
    {
        // Must be set before Restart, as Build reads it during the load.
        this.setup = setup ?? new RigSetup();
        Session = new HeadlessSession(scenes => scenes.Register(SceneIndex, "LevelLogic", Build));
        before?.Invoke(Session.Prefs);
        Restart();
    }

    public HeadlessSession Session { get; }

    public GameController Controller => GameController.instance!;

    public FPPlayer Player => FPPlayer.Current!;

    public WeaponInventory Inventory => Player.Inventory!;

    public ChestBox Chest => Session.Find("ChestBox1")!.GetComponent<ChestBox>()!;

    public CustomObject Custom(string name) => Find(name).GetComponent<CustomObject>()!;

    /// <summary>
    /// Searches inactive objects too, so hidden buttons and gifts can be found before they are
    /// shown. The first match wins, and a missing name throws with that name in the message.
    /// </summary>
    public SceneObject Find(string name) =>
        Session.World.Scenes.AllObjects(includeInactive: true).FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException("no object " + name);

    /// <summary>
    /// A key that was never written reads as 0, the same as a stored 0.
    /// </summary>
    public int Pref(string key) => Session.Prefs.GetInt(key, 0);

    /// <summary>Loads the level (again) and lets it settle a frame.</summary>
    public void Restart()
    {
        Session.Load(SceneIndex);
        Session.Step();
    }

    /// <summary>Turns the view onto the object and lets the look ray find it.</summary>
    public void AimAt(string name)
    {
        // For the interactables the position is also the centre of their collider, so the ray
        // meets the box in the middle.
        Player.CameraControl!.LookAt(Find(name).Transform.Position);
        Session.Step();
    }

    public void AimAtSky()
    {
        // Steeply upwards, far above the ring at height 1.6, so the look ray finds nothing and a
        // selection can be seen to end.
        Player.CameraControl!.Pitch = 80f;
        Session.Step();
    }

    public void WalkTo(Vector3 feet)
    {
        // A refused move would leave the player outside the volume and make later checks fail for
        // the wrong reason, so it stops the test at once.
        if (!AutomationHooks.Player!.Teleport(feet)) throw new InvalidOperationException("teleport refused");
        // Gives the trigger volumes time to notice the player at the new place.
        Session.Step(2);
    }

    public void Dispose() => Session.Dispose();

    private void Build()
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);

        var player = FPRig.CreatePlayer(Vector3.Zero);
        player.SceneObject.AddComponent<LookRayRelay>();
        // The HUD buttons are clicked in tests; a captured pointer never reaches them.
        player.Input!.CaptureCursor = false;
        // Added in the order of WeaponNames, which the gifts' weapon numbers depend on.
        foreach (var name in WeaponNames)
            FPRig.AddWeapon(player.Inventory!, new WeaponSetup { Name = name, Owned = name == "Pistol" });

        var canvas = UiFactory.CreateCanvas("HUD");
        var root = canvas.CreateChild("HUDRoot").SetAnchorsStretch();
        var action = UiFactory.CreateChild(root, "CustomButton").Place(AnchorPreset.Center, 300f, 200f, 160f, 160f);
        action.AddButton();
        // The action button, the chest button and the cash warning all start hidden, so a test
        // that sees one knows that the level logic showed it.
        action.SceneObject.SetActive(false);
        var open = UiFactory.CreateButton(root, "btn_OpenChestBox", "");
        open.SceneObject.GetComponent<RectTransform>()!.Place(AnchorPreset.Center, -300f, 200f, 300f, 120f);
        open.SceneObject.SetActive(false);
        var notCash = UiFactory.CreateChild(root, "notCash").Place(AnchorPreset.Center, 0f, -200f, 500f, 80f);
        notCash.AddLabel("Not enough cash");
        notCash.SceneObject.SetActive(false);
        var mission = UiFactory.CreateChild(root, "missionStatement").Place(AnchorPreset.StretchTop, 0f, 0f, 0f, 100f).AddLabel("");
        var cash = UiFactory.CreateChild(root, "cashText").Place(AnchorPreset.TopLeft, 10f, 10f, 200f, 60f).AddLabel("");

        var hud = new SceneObject("UIController").AddComponent<UIController>();
        hud.cashText = cash;

        var screen = UiFactory.CreateChild(root, "ObjectiveScreen");
        var objectives = screen.SceneObject.AddComponent<ObjectiveScreen>();
        var panel = UiFactory.CreateChild(screen, "ObjectivesPanel");
        // The status labels begin with a white "?", so a change of text or colour made by the
        // level can be told from the starting state.
        objectives.objective1Text = UiFactory.CreateChild(panel, "objective1Text").AddLabel("");
        objectives.objective1Status = UiFactory.CreateChild(panel, "objective1Status").AddLabel("?", color: Color.White);
        objectives.objective2Text = UiFactory.CreateChild(panel, "objective2Text").AddLabel("");
        objectives.objective2Status = UiFactory.CreateChild(panel, "objective2Status").AddLabel("?", color: Color.White);

        var chemicals = new SceneObject?[4];
        // The ids run from 1 to 4 at 0, 60, 120 and 180 degrees; the computer at 240 and the door
        // at 300 complete six even steps, so no object stands in front of another.
        for (var i = 1; i <= 4; i++) chemicals[i - 1] = Interactable("Chemical" + i, 60f * (i - 1), o => { o.Objective = true; o.id = i; });
        Interactable("LabComputer", 240f, o => { o.Objective = true; o.doorOpenClockwise = true; o.id = 5; });
        Interactable("Door1", 300f, o => o.Animation = true, animated: true);

        // The loader is created either before or after the controller, so tests can check that
        // continuing a game works in both start orders.
        if (setup.SaveSystemFirst) AddSaveSystem(player, chemicals);
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        controller.fpsPlayerWeapons = player.Inventory;
        controller.CustomButton = action.SceneObject;
        controller.btn_OpenChestBox = open;
        controller.notCash = notCash.SceneObject;
        controller.missionStatement = mission;
        // A new collection with the same weapon objects in inventory order.
        controller.weapons = [.. player.Inventory!.Weapons];
        if (!setup.SaveSystemFirst) AddSaveSystem(player, chemicals);

        AddChest("ChestBox1", ChestSpot, opened: false);
        AddChest("ChestBox2", OpenedChestSpot, opened: true);
        AddLootBox();
    }

    private static void AddLootBox()
    {
        var o = new SceneObject("LootBox");
        o.Transform.Position = LootBoxSpot;
        var volume = o.AddComponent<BoxCollider>();
        // With the centre at 1.6 and a height of 3 the volume spans 0.1 to 3.1, which leaves a gap
        // above the floor's top at 0.
        volume.Size = new Vector3(3f, 3f, 3f);
        // Clear of the floor: anything at all entering counts.
        volume.Center = new Vector3(0f, 1.6f, 0f);
        volume.IsTrigger = true;
        var label = new SceneObject("PriceLabel", o.Transform);
        label.AddComponent<TextMesh>();
        label.SetActive(false);
        var box = o.AddComponent<LootBoxSystem>();
        box.amountToOpen = 75;
        // The gifts are created hidden and after the price label, so they are the box's second to
        // fourth children.
        box.giftItems = [.. Enumerable.Range(1, 3).Select(i =>
        {
            var gift = new SceneObject("Gift" + i, o.Transform);
            gift.SetActive(false);
            return gift;
        })];
    }

    private static void AddSaveSystem(FPPlayer player, SceneObject?[] chemicals)
    {
        // Receives the same chemicals array that the ring was built from, with id 1 at index 0.
        var save = new SceneObject("SaveSystem").AddComponent<SaveSystem>();
        save.fpsPlayer = player.Transform;
        save.chemicals = chemicals;
    }

    /// <summary>
    /// The callback runs last, once the collider, the optional animator and the picture are in
    /// place, so it can override any setting made here.
    /// </summary>
    private static SceneObject Interactable(string name, float degrees, Action<CustomObject> set, bool animated = false)
    {
        var o = new SceneObject(name) { Tag = GameController.CustomObjectTag };
        var a = degrees * Mathf.Deg2Rad;
        // 0 degrees lies straight ahead on -Z at (0, 1.6, -3), and growing angles turn towards +X:
        // 60 degrees gives about (2.6, 1.6, -1.5).
        o.Transform.Position = new Vector3(Ring * MathF.Sin(a), 1.6f, -Ring * MathF.Cos(a));
        o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        if (animated) o.AddComponent<Animator>();
        var custom = o.AddComponent<CustomObject>();
        // Each object gets its own texture, so a test can tell whose picture the action button
        // shows.
        custom.sprite = new Texture2D(2, 2, name);
        set(custom);
        return o;
    }

    private void AddChest(string name, Vector3 at, bool opened)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var volume = o.AddComponent<BoxCollider>();
        volume.Size = new Vector3(3f, 3f, 3f);
        // Half the height of 3, so the volume starts at floor level and a player walking in is
        // inside it from the feet up.
        volume.Center = new Vector3(0f, 1.5f, 0f);
        volume.IsTrigger = true;
        var chest = o.AddComponent<ChestBox>();
        chest.animBox = o.AddComponent<Animator>();
        // The animator starts disabled, so the lid does not play before the chest is opened.
        chest.animBox.Enabled = false;
        chest.openPrice = setup.ChestPrice;
        chest.isOpened = opened;
        // Each chest gets its own hidden meshes, named after chest and weapon: the gift (2, true)
        // in the first chest becomes "ChestBox1_Rifle".
        chest.weapons = [.. setup.Gifts.Select(g =>
        {
            var mesh = new SceneObject($"{name}_{WeaponNames[g.WeaponIndex - 1]}", o.Transform);
            mesh.AddComponent<ShowCounter>();
            mesh.SetActive(false);
            return new WeaponGift { name = WeaponNames[g.WeaponIndex - 1], weaponMesh = mesh, weaponIndex = g.WeaponIndex, isAvailable = g.Available };
        })];
    }
}

/// <summary>Counts how often its object was shown.</summary>
internal sealed class ShowCounter : Component
{
    /// <summary>
    /// Starts again from 0 after a restart, since Build creates a new counter for each mesh.
    /// </summary>
    public int Shown { get; private set; }

    protected override void OnEnable() => Shown++;
}

/// <summary>Every draw of a whole number comes out at the lowest or the highest end.</summary>
internal sealed class EdgeRandom(bool highest) : Random
{
    /// <summary>
    /// The upper bound is exclusive, hence the minus one: a draw from 10 to 50 gives 49 or 10. Only
    /// this overload is replaced; other draws stay random.
    /// </summary>
    public override int Next(int minValue, int maxValue) => highest ? maxValue - 1 : minValue;
}
