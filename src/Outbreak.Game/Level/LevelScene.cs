using System.Numerics;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Pathfinding;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Ads;
using Outbreak.Game.Art;
using Outbreak.Game.Core;
using Outbreak.Game.Level.City;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Level.Props;
using Outbreak.Game.Level.Survival;
using Outbreak.Game.Options;
using Outbreak.Game.Options.Screens;
using Outbreak.Game.Store;
using Outbreak.Game.Ui;
using static Outbreak.Game.Core.DifficultyTuning;
using static Outbreak.Game.Level.LevelTuning;
using static Outbreak.Game.Store.WeaponCatalogue;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Level;

/// <summary>
/// Scene 2, the mission: the city with its chemicals, lab, chests, doors and pickups; the gameplay root
/// (player, zombies, heads-up display and panels, level controller, save loader), hidden while the intro
/// plays; the cut-scene display and the night music. When the run's plan is survival or the daily challenge, the
/// same city at night holds a survival run instead: no chemicals, lab computer, map, mission text or save, no intro,
/// the waves' pool of zombies, the run's HUD, and the results at the end.
/// </summary>
public static class LevelScene
{
    public const int DefaultZombies = LevelTuning.Zombies;
    public const string MusicObjectName = "BGSound";
    public const string GameplayRootName = "gameController";

    /// <summary>The level at the difficulty in the options, with its crowd.</summary>
    public static void Build() => Build(DifficultyTuning.For(GameOptions.Difficulty).Crowd);

    /// <summary>The level with <paramref name="zombies"/> ordinary zombies besides the boss (the bench asks for more); a survival run's waves bring their own.</summary>
    public static void Build(int zombies)
    {
        var plan = RunSetup.Current;
        var survival = plan.Mode != GameMode.Mission;
        if (survival) plan = SurvivalLevel.Fresh(plan);
        var difficulty = LevelDifficulty.Start(GameOptions.Difficulty);
        SceneKit.AddConfiguration();
        SceneKit.AddButtonClick();

        var city = CityBuilder.Build();
        new SceneObject("BannerManager").AddComponent<BannerManager>();
        var music = Music();

        // Everything that plays waits under one root until the intro is over (a survival run has none).
        var root = new SceneObject(GameplayRootName);
        if (!survival) root.SetActive(false);
        var player = Player(city, root.Transform);
        var inventory = player.Inventory!;

        var director = new SceneObject("ZombieDirector", root.Transform).AddComponent<ZombieDirector>();
        director.Difficulty = difficulty;
        var crowd = new SceneObject("Zombies", root.Transform);
        var run = survival ? AddSurvivalRun(root, plan, city, director, inventory, music) : null;
        if (run is not null) director.PopulatePool(city.ZombieSpawns, SurvivalLevel.FirstBodies(run, city.ZombieSpawns), crowd.Transform);
        else director.Populate(city.ZombieSpawns, zombies, crowd.Transform);
        foreach (var z in director.Zombies) AddRewardLabel(z);

        var hud = LevelHud.Build();
        hud.Hud.Transform.SetParent(root.Transform, false);
        hud.Panels.Transform.SetParent(root.Transform, false);
        var ui = LevelHudWiring.Attach(hud, music, player);
        Options(hud, ui);
        var slots = SlotBar(hud, player);

        var props = Props(city, inventory, mission: run is null);
        RectTransform[] keepClear;
        MissionHudRefs? mission = null;
        InteractPrompt prompt;
        if (run is not null)
        {
            var runHud = SurvivalHud.Build(new SurvivalHudInput(hud, root.Transform, player, run, run.drop!, props.Chests, ui));
            prompt = runHud.Prompt;
            var bar = BossHealthBar.Build(hud.Hud.RectTransform!, director.Boss, player, runHud.Toasts);
            keepClear = [.. hud.Widgets, .. runHud.Widgets, slots.GetComponent<RectTransform>()!, bar.panel!];
            runHud.Beacons.keepClearOf = keepClear;
            // The pool grows as the waves do: each new body gets its reward label too.
            director.Made += z =>
            {
                AddRewardLabel(z);
                if (z.Transform.Children[1].SceneObject.GetComponent<RewardLabel>() is { } reward) reward.keepClearOf = keepClear;
            };
        }
        else
        {
            mission = MissionHud.Build(new MissionHudInput(hud, root.Transform, player, props.Chemicals, city.LabTerminal.Position, city.Buildings, props.Chests));
            prompt = mission.Prompt;
            var bossBar = BossHealthBar.Build(hud.Hud.RectTransform!, director.Boss, player, mission.Toasts);
            keepClear = [.. hud.Widgets, .. mission.Widgets, slots.GetComponent<RectTransform>()!, bossBar.panel!];
            mission.Beacons.keepClearOf = keepClear;
        }
        foreach (var z in director.Zombies)
            if (z.Transform.Children[1].SceneObject.GetComponent<RewardLabel>() is { } reward) reward.keepClearOf = keepClear;

        var game = root.AddComponent<GameController>();
        game.fpsPlayerWeapons = inventory;
        game.CustomButton = hud.Action.Button.SceneObject;
        game.weapons = [.. inventory.Weapons];
        // A run has no mission to type out.
        game.missionStatement = run is null ? hud.Mission : null;
        game.btn_OpenChestBox = hud.Chest.Button;
        game.notCash = hud.NotCash;
        hud.NotCash.AddComponent<ShowSound>().clip = FeelSounds.Toast;

        if (mission is not null)
        {
            var pace = root.AddComponent<MissionPace>();
            pace.director = director;
            pace.music = music.GetComponent<LevelMusic>();
            pace.computer = props.Computer;
            pace.hordeSting = PaceSounds.Horde;
            pace.lastStandSting = PaceSounds.LastStand;
            pace.quietSting = PaceSounds.Quiet;
            mission.Announcer.pace = pace;

            // A run never touches the mission's save point.
            var save = root.AddComponent<SaveSystem>();
            save.fpsPlayer = player.Transform;
            save.chemicals = props.Chemicals;
        }

        root.AddComponent<LevelInputGate>();
        root.AddComponent<LevelTools>().Player = player;
        var readout = LevelHudWiring.AttachReadouts(hud, player);
        var marker = CrosshairFeedbackHud.BuildHitMarker(hud.Crosshair);
        marker.player = player;
        // A run has no chemicals, but its head-shot mark takes the colour-blind shape too.
        var shapes = mission?.Shapes ?? root.AddComponent<ColorBlindShapes>();
        shapes.hitMarks = marker;
        shapes.plainHeadMark = marker.headMark?.Texture;
        CrosshairFeedbackHud.BuildReloadMeter(hud.Crosshair).player = player;
        var crosshair = hud.Crosshair.SceneObject.AddComponent<CrosshairStyle>();
        crosshair.crosshair = hud.Crosshair;
        crosshair.readout = readout;
        HudKeyHints.Build(hud, player.Input, prompt.key);

        if (mission is not null) Cutscenes(root, mission.Result);
        else if (AdsManager.Instance is { } ads) ads.HideLargeBanner();
    }

    /// <summary>A survival run on the gameplay root: its plan and seed, where it starts, the director as its crowd, its supply drop and its guns.</summary>
    private static SurvivalRun AddSurvivalRun(SceneObject root, RunSetup.Plan plan, CityLayout city, ZombieDirector director, WeaponInventory inventory,
        AudioSource music)
    {
        var run = root.AddComponent<SurvivalRun>();
        run.plan = plan;
        run.seed = SurvivalLevel.SeedOf(plan);
        run.start = city.PlayerSpawn.Position;
        run.crowd = director;
        run.drop = SurvivalLevel.BuildDrop(root.Transform, LevelDifficulty.Current.Supplies);
        // The sidearm everyone has keeps its endless rounds, so a run never leaves the player unarmed.
        run.countedGuns = [.. inventory.Weapons.Where(w => WeaponCatalogue.Find(w.WeaponName) is { ForSale: true })];
        if (music.GetComponent<LevelMusic>() is { } tune) run.sting = tune.PlaySting;
        run.waveSting = PaceSounds.Horde;
        run.clearedSting = PaceSounds.Quiet;
        return run;
    }

    private static AudioSource Music()
    {
        var music = new SceneObject(MusicObjectName).AddComponent<AudioSource>();
        music.Clip = Sounds.MenuTheme;
        music.Loop = true;
        music.Volume = 0.3f;
        music.Pitch = 0.8f;
        music.Spatial = 0f;
        music.PlayOnCreate = true;
        music.Channel = AudioChannel.Music;
        var sting = new SceneObject("MusicSting", music.Transform).AddComponent<AudioSource>();
        sting.Spatial = 0f;
        sting.Volume = 0.8f;
        sting.Channel = AudioChannel.Music;
        music.SceneObject.AddComponent<LevelMusic>().sting = sting;
        return music;
    }

    private static FPPlayer Player(CityLayout city, Transform parent)
    {
        var spawn = city.PlayerSpawn;
        var forward = spawn.Forward;
        var yaw = MathF.Atan2(-forward.X, -forward.Z) * Mathf.Rad2Deg;
        var player = FPRig.CreatePlayer(spawn.Position, yaw, parent: parent);
        if (player.CameraControl?.SceneObject.GetComponent<Camera>() is { } cam)
        {
            cam.ClearColor = city.SkyColor;
            cam.Far = 300f;
            // A torch: the streets are dark, and what comes at the player must be seen. Held close, so a wall
            // right in front is lit across, not in one spot.
            var torch = new SceneObject("Torch", cam.Transform);
            torch.Transform.LocalPosition = new Vector3(0.3f, -0.2f, -0.35f);
            var light = torch.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.93f, 0.8f);
            light.Range = 13f;
            light.Intensity = 1.1f;
        }
        LevelArsenal.Fill(player.Inventory!);
        player.Controller!.FootstepSound = FeelSounds.Footstep;
        HitEffects.Prewarm();
        player.SceneObject.AddComponent<LookRayRelay>();
        player.SceneObject.AddComponent<PlayerHudLink>();
        player.SceneObject.AddComponent<PlayerOptions>();
        player.SceneObject.AddComponent<PadRumble>();
        return player;
    }

    /// <summary>The cash label a kill shows ("+$24"): the enemy's second child, with a 3D text label.</summary>
    private static void AddRewardLabel(ZombieAI zombie)
    {
        var label = new SceneObject("RewardLabel", zombie.Transform);
        label.Transform.LocalPosition = new Vector3(0f, zombie.IsBoss ? 2.2f : 1.45f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.Prefix = "+$";
        text.Color = Palette.Cash;
        text.CharacterSize = zombie.IsBoss ? 0.4f : 0.25f;
        text.Bold = true;
        label.AddComponent<RewardLabel>();
        label.SetActive(false);
        label.Transform.SetSiblingIndex(1);
    }

    /// <summary>The options panel over the settings panel, below the loading screen; the panels keep the keyboard's focus inside.</summary>
    private static void Options(LevelHudRefs hud, UIController ui)
    {
        var options = OptionsContent.BuildPanel(hud.Panels.RectTransform!);
        // Takes the loading screen's place among its siblings, which moves that screen one further
        // on. With loading at 5, options becomes 5 and loading 6, so loading is still drawn on
        // top.
        options.Transform.SetSiblingIndex(hud.Loading.Screen.Transform.GetSiblingIndex());
        ui.optionsPanel = options.SceneObject;
        // The settings body is found by the names Frame and Body. If either is renamed in the
        // panel, the options entry is left out without an error.
        if (hud.Settings.Panel.Transform.Find("Frame")?.Find("Body")?.SceneObject.GetComponent<RectTransform>() is { } settingsBody)
            OptionsContent.AddEntry(settingsBody).OnClick.AddListener(() =>
            {
                GameConfiguration.PlayButtonSound();
                options.SceneObject.SetActive(true);
            });
        // Reads the stored sensitivity back into the settings slider when the options close, so
        // the slider does not show an old value. Setting it without notifying keeps the slider's
        // own change listeners from running.
        options.OnClosed.AddListener(() => hud.Settings.Sensitivity.SetValueWithoutNotify(GameConfiguration.GetSensitivity()));
        foreach (var panel in new[] { hud.Pause.Panel, hud.GameOver.Panel, hud.Objectives.Panel, hud.Settings.Panel })
            panel.AddComponent<FocusScope>();
    }

    /// <summary>
    /// The number of slots is fixed here from the inventory's count, so the inventory must already
    /// be full. A weapon with no catalogue entry gets a null icon.
    /// </summary>
    private static WeaponSlotBar SlotBar(LevelHudRefs hud, FPPlayer player)
    {
        var bar = WeaponSlotBarHud.Build(hud.Hud.RectTransform!, player.Inventory!.Weapons.Count);
        bar.player = player;
        bar.iconFor = w => WeaponCatalogue.Find(w.WeaponName) is { } entry ? WeaponIcons.For(entry.Shape) : null;
        return bar;
    }

    private sealed record PropSet(SceneObject?[] Chemicals, ChestBox[] Chests, CustomObject? Computer);

    /// <summary>The city's props; the chemicals, the lab computer and the map are the mission's alone.</summary>
    private static PropSet Props(CityLayout city, WeaponInventory inventory, bool mission)
    {
        var chemicals = new SceneObject?[mission ? LevelTuning.ObjectIds.Chemicals : 0];
        for (var i = 0; i < chemicals.Length; i++)
        {
            var spot = city.ChemicalSpots[i];
            var id = LevelTuning.ObjectIds.FirstChemical + i;
            var prop = LevelProps.Chemical(id, spot.Position);
            prop.Chemical.Tag = GameController.CustomObjectTag;
            var item = prop.Chemical.AddComponent<CustomObject>();
            item.Objective = true;
            item.id = id;
            item.sprite = PropIcons.ChemicalIcon(id);
            item.useSound = FeelSounds.Pickup;
            prop.Chemical.AddComponent<Rotate>();
            // The beacon stands still and would stretch the chemical's bounds up into the sky; it goes with the chemical.
            if (prop.Chemical.Transform.Find("Beacon") is { } beacon)
            {
                beacon.SetParent(prop.Stand.Transform, true);
                prop.Chemical.AddComponent<ShowWith>().followers = [beacon.SceneObject];
            }
            // The city's own canister table at the spot makes way for the chemical's pedestal.
            foreach (var child in spot.Children.ToArray()) child.SceneObject.SetActive(false);
            chemicals[i] = prop.Chemical;
        }

        var terminal = mission ? Computer(city) : null;

        Door("Door1", city, 0);
        Door("Door2", city, 1);

        ChestBox[] chests = [.. LevelTuning.Chests.Select(c => Chest(c.Name, city.ChestSpots[c.Spot], c.Price, inventory, c.Weapons))];

        var battery = LevelProps.Battery("Battery1", LevelTuning.From(city.PlayerSpawn, LevelTuning.Battery));
        battery.Tag = FPLayers.UsableTag;
        var cell = battery.AddComponent<BatteryPickup>();
        cell.weaponNumber = LevelTuning.BatteryWeaponNumber;
        cell.pickupSound = FeelSounds.Pickup;

        if (mission)
        {
            var map = LevelProps.MapPickup(LevelTuning.From(city.PlayerSpawn, LevelTuning.Map));
            map.Map.Tag = FPLayers.UsableTag;
            map.Map.AddComponent<MapPickup>().pickupSound = FeelSounds.Pickup;
        }

        var dog = LevelProps.StrayDog(city.PlayerSpawn.Position + city.PlayerSpawn.Forward * LevelTuning.StrayDog.Ahead);
        var legs = dog.GetComponent<NavAgent>() ?? dog.AddComponent<NavAgent>();
        legs.Speed = LevelTuning.StrayDog.Speed;
        var wander = dog.AddComponent<RandomWandering>();
        wander.wanderRadius = LevelTuning.StrayDog.WanderRadius;
        wander.wanderTimer = LevelTuning.StrayDog.WanderTimer;

        var plenty = LevelDifficulty.Current.Supplies;
        for (var i = 0; i < city.FoodSpots.Count; i++) Supply(SupplyKind.Food, i + 1, city.FoodSpots[i], plenty);
        for (var i = 0; i < city.WaterSpots.Count; i++) Supply(SupplyKind.Water, i + 1, city.WaterSpots[i], plenty);

        EdgeClimb(city);
        return new PropSet(chemicals, chests, terminal);
    }

    /// <summary>The lab's own terminal is the computer: a use collider over its screen, its front towards the room.</summary>
    private static CustomObject Computer(CityLayout city)
    {
        var computer = new SceneObject("LabComputer", city.Lab.Transform);
        computer.Transform.Position = city.LabTerminal.Position;
        computer.Transform.Rotation = Mathf.Euler(0f, YawOf(city.Lab.Transform.Forward) + 180f, 0f);
        var screen = computer.AddComponent<BoxCollider>();
        screen.Size = new Vector3(1.5f, 0.9f, 0.25f);
        computer.Tag = GameController.CustomObjectTag;
        var terminal = computer.AddComponent<CustomObject>();
        terminal.doorOpenClockwise = true;
        terminal.Objective = true;
        terminal.id = LevelTuning.ObjectIds.Computer;
        terminal.sprite = PropIcons.ComputerIcon;
        terminal.useSound = FeelSounds.Pickup;
        return terminal;
    }

    private static void Door(string name, CityLayout city, int which)
    {
        // Door1 fills the lab's doorway (2.6 m by 2.8 m in its south wall) and opens inwards; Door2 is the
        // garage's side door on its west wall, next to the ladder, and opens out into the street.
        var lab = city.Lab.Transform;
        // The lab door is placed in the lab's local space and follows it if the lab moves or
        // turns. The garage door is offset from the ladder along world axes with a fixed yaw of
        // 90, facing negative X, so it follows the ladder's position but not its rotation.
        var (pos, yaw, scale) = which == 0
            ? (lab.TransformPoint(new Vector3(0f, CityBuilder.KerbHeight, 5.85f)), YawOf(lab.Forward) + 180f, new Vector3(2.1f, 1.24f, 1f))
            : (city.EdgeClimbSpot.Position + new Vector3(0.7f, 0f, -3f), 90f, new Vector3(2.1f, 1.15f, 1f));
        var door = LevelProps.Door(name, pos, yaw, opensOutwards: which == 1);
        door.Transform.LocalScale = scale;
        door.Tag = GameController.CustomObjectTag;
        var item = door.AddComponent<CustomObject>();
        item.Animation = true;
        // Door1 passes 0 and gets id 10, Door2 passes 1 and gets 11. The save keys use these ids,
        // so the order of the doors matters.
        item.id = LevelTuning.ObjectIds.FirstDoor + which;
        item.sprite = PropIcons.DoorIcon;
    }

    private static void Supply(SupplyKind kind, int number, Transform spot, float plenty)
    {
        var prop = LevelProps.Supply(kind, number, spot.Position, YawOf(spot.Forward));
        prop.Item.Tag = FPLayers.UsableTag;
        var supply = prop.Spot.AddComponent<SupplyPickup>();
        supply.kind = kind;
        supply.item = prop.Item;
        supply.pickupSound = FeelSounds.Pickup;
        // An easier city gives more back and sooner.
        supply.amount *= plenty;
        supply.respawnSeconds /= plenty;
    }

    /// <summary>
    /// Builds the chest's models and its gifts from the same list of names. The shown list, the
    /// numbers and the display models are matched by index, so all must keep the order of
    /// weaponNames.
    /// </summary>
    private static ChestBox Chest(string name, Transform spot, int price, WeaponInventory inventory, IReadOnlyList<string> weaponNames)
    {
        var shown = new List<(string WeaponName, WeaponModel Model, Color Color)>();
        var numbers = new List<int>();
        foreach (var weaponName in weaponNames)
        {
            // A misspelt name stops the level from building. A catalogue weapon missing from the
            // inventory does the same, through First below.
            var entry = WeaponCatalogue.Find(weaponName) ?? throw new InvalidOperationException($"no weapon named {weaponName}");
            var h = LevelArsenal.Handling(entry.Shape);
            shown.Add((entry.Name, h.Model, h.Color));
            numbers.Add(inventory.Weapons.First(w => w.WeaponName == entry.Name).WeaponNumber);
        }
        var prop = LevelProps.ChestBox(name, spot.Position, YawOf(spot.Forward), shown);
        var chest = prop.Chest.AddComponent<ChestBox>();
        chest.openPrice = price;
        chest.revealSound = FeelSounds.ChestReveal;
        chest.animBox = prop.Chest.GetComponent<Animator>();
        // The gift's index is the weapon number plus one: weapon number 5 is stored as 6.
        chest.weapons = [.. shown.Select((w, i) => new WeaponGift
        {
            name = w.WeaponName,
            weaponMesh = prop.DisplayModels[i],
            weaponIndex = numbers[i] + 1,
            weaponammo = 0,
            isAvailable = true,
        })];
        return chest;
    }

    private static void EdgeClimb(CityLayout city)
    {
        // Walking up to the ladder switches on the climb volume in front of it.
        var spot = city.EdgeClimbSpot;
        var climb = new SceneObject("EdgeClimb");
        climb.Transform.Position = spot.Position;
        climb.Transform.Rotation = spot.Rotation;
        var volume = climb.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, 1f, 0f);
        volume.Size = new Vector3(2f, 2f, 2f);
        // Stays off until the wide trigger below, which holds a reference to it, switches it on.
        // That trigger reaches 3 m to each side of the spot, this volume only 1 m.
        volume.Enabled = false;
        var edge = climb.AddComponent<ClimbEdge>();
        // Top is stored in the climb object's local space, so position and rotation must be set
        // before this conversion. With an unrotated spot at (10, 0, 0), an edge top at (10, 6, -1)
        // becomes (0, 6, -1).
        edge.Top = climb.Transform.InverseTransformPoint(city.EdgeTop);

        var near = new SceneObject("EdgeClimbTrigger");
        near.Transform.Position = spot.Position;
        var wide = near.AddComponent<BoxCollider>();
        wide.IsTrigger = true;
        wide.Center = new Vector3(0f, 1f, 0f);
        wide.Size = new Vector3(6f, 2f, 6f);
        near.AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = volume;
    }

    /// <summary>
    /// Neither the canvas nor the script is put under the gameplay root, which is inactive at this
    /// point; there they would be switched off with it.
    /// </summary>
    private static void Cutscenes(SceneObject root, MissionResult result)
    {
        var canvas = UiFactory.CreateCanvas("Cutscene", 40);
        var refs = CutsceneKit.Build(canvas);
        var script = new SceneObject("VideoPlayerScript").AddComponent<VideoPlayerScript>();
        // Takes the whole gameplay root object, not the GameController component on it.
        script.gameController = root;
        script.CanvasObj = refs.CanvasObj;
        script.EndingClip = refs.Ending;
        script.vp = refs.Player;
        script.skipBtn = refs.SkipButton;
        script.resultScreen = result;
    }

    /// <summary>
    /// Yaw in degrees of a direction, ignoring its height, with 0 along negative Z. For (-1, 0, 0)
    /// it is atan2(1, 0), which gives 90; for (1, 0, 0) it gives -90. Adding 180 to the result, as
    /// the computer and lab door do, faces the opposite way.
    /// </summary>
    private static float YawOf(Vector3 forward) => MathF.Atan2(-forward.X, -forward.Z) * Mathf.Rad2Deg;
}
