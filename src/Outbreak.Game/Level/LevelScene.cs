using System.Numerics;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level;

/// <summary>
/// Scene 2, the mission: the city with its chemicals, lab, chests, doors and pickups; the gameplay root
/// (player, zombies, heads-up display and panels, level controller, save loader), hidden while the intro
/// plays; the cut-scene display and the night music.
/// </summary>
public static class LevelScene
{
    public const int DefaultZombies = 25;
    public const string MusicObjectName = "BGSound";
    public const string GameplayRootName = "gameController";

    /// <summary>Mystery chest prices in cash.</summary>
    public const int Chest1Price = 400;
    public const int Chest2Price = 750;

    /// <summary>The weapon the battery hands out (the submachine gun).</summary>
    public const int BatteryWeaponNumber = 5;

    public static void Build() => Build(DefaultZombies);

    /// <summary>The level with <paramref name="zombies"/> ordinary zombies besides the boss (the bench asks for more).</summary>
    public static void Build(int zombies)
    {
        SceneKit.AddConfiguration();
        SceneKit.AddButtonClick();

        var city = CityBuilder.Build();
        new SceneObject("BannerManager").AddComponent<BannerManager>();
        var music = Music();

        // Everything that plays waits under one root until the intro is over.
        var root = new SceneObject(GameplayRootName);
        root.SetActive(false);
        var player = Player(city, root.Transform);
        var inventory = player.Inventory!;

        var director = new SceneObject("ZombieDirector", root.Transform).AddComponent<ZombieDirector>();
        var crowd = new SceneObject("Zombies", root.Transform);
        director.Populate(city.ZombieSpawns, zombies, crowd.Transform);
        foreach (var z in director.Zombies) AddRewardLabel(z);

        var hud = LevelHud.Build();
        hud.Hud.Transform.SetParent(root.Transform, false);
        hud.HudPanels.Transform.SetParent(root.Transform, false);
        Hud(hud, music, player);
        foreach (var z in director.Zombies)
            if (z.Transform.Children[1].SceneObject.GetComponent<RewardLabel>() is { } reward) reward.keepClearOf = hud.Widgets;

        var props = Props(city, inventory);

        var game = root.AddComponent<GameController>();
        game.fpsPlayerWeapons = inventory;
        game.CustomButton = hud.CustomButton.SceneObject;
        game.weapons = [.. inventory.Weapons];
        game.missionStatement = hud.MissionStatement;
        game.btn_OpenChestBox = hud.BtnOpenChestBox;
        game.notCash = hud.NotCash;

        var save = root.AddComponent<SaveSystem>();
        save.fpsPlayer = player.Transform;
        save.chemicals = props.Chemicals;

        root.AddComponent<LevelInputGate>();
        root.AddComponent<LevelTools>().Player = player;
        var readout = hud.Hud.SceneObject.AddComponent<AmmoReadout>();
        readout.ammoText = hud.AmmoText;
        readout.weaponNameText = hud.WeaponNameText;
        readout.crosshair = hud.Crosshair;
        readout.player = player;
        if (hud.MissionStatement.Transform.Parent?.SceneObject.GetComponent<Image>() is { } band)
        {
            var follow = hud.Hud.SceneObject.AddComponent<BackingFollowsText>();
            follow.label = hud.MissionStatement;
            follow.backing = band;
        }
        var hurt = hud.Hud.SceneObject.AddComponent<DamageFlash>();
        hurt.flash = hud.DamageFlash;
        hurt.player = player;

        Cutscenes(root);
    }

    private static AudioSource Music()
    {
        var music = new SceneObject(MusicObjectName).AddComponent<AudioSource>();
        music.Clip = Synth.MenuTheme;
        music.Loop = true;
        music.Volume = 0.3f;
        music.Pitch = 0.8f;
        music.Spatial = 0f;
        music.PlayOnCreate = true;
        music.SceneObject.AddComponent<LevelMusic>();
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
        HitEffects.Prewarm();
        player.SceneObject.AddComponent<LookRayRelay>();
        player.SceneObject.AddComponent<PlayerHudLink>();
        return player;
    }

    /// <summary>The cash label a kill shows: the enemy's second child, with a 3D text label.</summary>
    private static void AddRewardLabel(ZombieAI zombie)
    {
        var label = new SceneObject("RewardLabel", zombie.Transform);
        label.Transform.LocalPosition = new Vector3(0f, zombie.IsBoss ? 2.2f : 1.45f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.Color = new Color(0.55f, 1f, 0.35f);
        text.CharacterSize = zombie.IsBoss ? 0.4f : 0.25f;
        text.Bold = true;
        label.AddComponent<RewardLabel>();
        label.SetActive(false);
        label.Transform.SetSiblingIndex(1);
    }

    private static void Hud(LevelHudRefs hud, AudioSource music, FPPlayer player)
    {
        var ui = hud.Hud.SceneObject.AddComponent<UIController>();
        ui.gameFailedPanel = hud.GameFailedPanel;
        ui.pausePanel = hud.PausePanel;
        ui.loadingScreen = hud.LoadingScreen;
        ui.healthSlider = hud.HealthSlider;
        ui.thirstSlider = hud.ThirstSlider;
        ui.hungerSlider = hud.HungerSlider;
        ui.cashText = hud.CashText;
        ui.goldText = hud.GoldText;
        ui.bgMusic = music;
        ui.settingsPanel = hud.SettingsPanel;
        ui.headShot = hud.HeadShot;
        ui.objScreen = hud.ObjScreen;
        ui.autoShootOnBtn = hud.AutoShootOnBtn.SceneObject;
        ui.autoShootOffBtn = hud.AutoShootOffBtn.SceneObject;
        ui.shootBtn = hud.ShootBtn.SceneObject;

        hud.BtnPause.OnClick.AddListener(ui.OnClickPauseBtn);
        hud.BtnResume.OnClick.AddListener(ui.OnClickResumeBtn);
        hud.BtnMainMenu.OnClick.AddListener(ui.OnClickMainMenuBtn);
        hud.BtnRestart.OnClick.AddListener(ui.OnClickRestartBtn);
        hud.BtnObjectives.OnClick.AddListener(ui.OnClickObjBtn);
        hud.BtnSettings.OnClick.AddListener(ui.OnClickSettingsBtn);
        hud.AutoShootOnBtn.OnClick.AddListener(ui.OnClickAutoShootOnBtn);
        hud.AutoShootOffBtn.OnClick.AddListener(ui.OnClickAutoShootOffBtn);
        hud.BtnGameOverRestart.OnClick.AddListener(ui.OnClickRestartBtn);
        hud.BtnGameOverMenu.OnClick.AddListener(ui.OnClickMainMenuBtn);
        hud.ShootBtn.SceneObject.AddComponent<ShootButtonHold>().Input = player.Input;
        hud.HeadShot.AddComponent<HeadShot>();

        var loading = hud.LoadingScreen.AddComponent<Loading>();
        loading.buildIndex = GameScenes.Menu;
        loading.loadingSlider = hud.LoadingSlider;
        hud.LoadingScreen.AddComponent<DummyLoading>();

        var settings = hud.SettingsPanel.AddComponent<UISettingPause>();
        settings.btn_Music = hud.BtnMusic;
        settings.btn_Sound = hud.BtnSound;
        settings.btn_Done = hud.BtnDone;
        settings.spr_MusicOn = hud.spr_MusicOn;
        settings.spr_MusicOff = hud.spr_MusicOff;
        settings.spr_SoundOn = hud.spr_SoundOn;
        settings.spr_SoundOff = hud.spr_SoundOff;
        hud.SliderSensitivity.Value = GameConfiguration.GetSensitivity();
        hud.SliderSensitivity.OnValueChanged.AddListener(settings.OnSensitivity);

        var objectives = hud.ObjScreen.AddComponent<ObjectiveScreen>();
        objectives.objective1Text = hud.Objective1Text;
        objectives.objective1Status = hud.Objective1Status;
        objectives.objective2Text = hud.Objective2Text;
        objectives.objective2Status = hud.Objective2Status;
        hud.BtnObjectivesDone.OnClick.AddListener(objectives.OnClickDoneBtn);
    }

    private sealed record PropSet(SceneObject?[] Chemicals);

    private static PropSet Props(CityLayout city, WeaponInventory inventory)
    {
        var chemicals = new SceneObject?[4];
        for (var i = 0; i < 4; i++)
        {
            var spot = city.ChemicalSpots[i];
            var id = i + 1;
            var prop = LevelProps.Chemical(id, spot.Position);
            prop.Chemical.Tag = GameController.CustomObjectTag;
            var item = prop.Chemical.AddComponent<CustomObject>();
            item.Objective = true;
            item.id = id;
            item.sprite = PropIcons.ChemicalIcon(id);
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

        // The lab's own terminal is the computer: a use collider over its screen, its front towards the room.
        var computer = new SceneObject("LabComputer", city.Lab.Transform);
        computer.Transform.Position = city.LabTerminal.Position;
        computer.Transform.Rotation = Mathf.Euler(0f, YawOf(city.Lab.Transform.Forward) + 180f, 0f);
        var screen = computer.AddComponent<BoxCollider>();
        screen.Size = new Vector3(1.5f, 0.9f, 0.25f);
        computer.Tag = GameController.CustomObjectTag;
        var terminal = computer.AddComponent<CustomObject>();
        terminal.doorOpenClockwise = true;
        terminal.Objective = true;
        terminal.id = 5;
        terminal.sprite = PropIcons.ComputerIcon;

        Door("Door1", city, 0);
        Door("Door2", city, 1);

        Chest("ChestBox1", city.ChestSpots[0], Chest1Price, inventory, ["Viper", "Striker", "Magnum"]);
        Chest("ChestBox2", city.ChestSpots[1], Chest2Price, inventory, ["Striker", "Magnum", "Viper"]);

        var battery = LevelProps.Battery("Battery1", city.PlayerSpawn.Position + city.PlayerSpawn.Forward * 6f + city.PlayerSpawn.Right * 2.5f);
        battery.Tag = FPLayers.UsableTag;
        var cell = battery.AddComponent<BatteryPickup>();
        cell.weaponNumber = BatteryWeaponNumber;
        cell.pickupSound = Synth.Tone;

        var map = LevelProps.MapPickup(city.PlayerSpawn.Position + city.PlayerSpawn.Forward * 4f - city.PlayerSpawn.Right * 2.5f);
        map.Map.Tag = FPLayers.UsableTag;
        map.Map.AddComponent<MapPickup>();

        var dog = LevelProps.StrayDog(city.PlayerSpawn.Position + city.PlayerSpawn.Forward * 14f);
        var legs = dog.GetComponent<NavAgent>() ?? dog.AddComponent<NavAgent>();
        legs.Speed = 1.6f;
        var wander = dog.AddComponent<RandomWandering>();
        wander.wanderRadius = 12f;
        wander.wanderTimer = 6f;

        EdgeClimb(city);
        return new PropSet(chemicals);
    }

    private static void Door(string name, CityLayout city, int which)
    {
        // Door1 fills the lab's doorway (2.6 m by 2.8 m in its south wall) and opens inwards; Door2 is the
        // garage's side door on its west wall, next to the ladder, and opens out into the street.
        var lab = city.Lab.Transform;
        var (pos, yaw, scale) = which == 0
            ? (lab.TransformPoint(new Vector3(0f, CityBuilder.KerbHeight, 5.85f)), YawOf(lab.Forward) + 180f, new Vector3(2.1f, 1.24f, 1f))
            : (city.EdgeClimbSpot.Position + new Vector3(0.7f, 0f, -3f), 90f, new Vector3(2.1f, 1.15f, 1f));
        var door = LevelProps.Door(name, pos, yaw, opensOutwards: which == 1);
        door.Transform.LocalScale = scale;
        door.Tag = GameController.CustomObjectTag;
        var item = door.AddComponent<CustomObject>();
        item.Animation = true;
        item.id = 10 + which;
        item.sprite = PropIcons.DoorIcon;
    }

    private static void Chest(string name, Transform spot, int price, WeaponInventory inventory, string[] weaponNames)
    {
        var shown = new List<(string WeaponName, WeaponModel Model, Color Color)>();
        var numbers = new List<int>();
        foreach (var weaponName in weaponNames)
        {
            var entry = WeaponCatalogue.Find(weaponName) ?? throw new InvalidOperationException($"no weapon named {weaponName}");
            var h = LevelArsenal.Handling(entry.Shape);
            shown.Add((entry.Name, h.Model, h.Color));
            numbers.Add(inventory.Weapons.First(w => w.WeaponName == entry.Name).WeaponNumber);
        }
        var prop = LevelProps.ChestBox(name, spot.Position, YawOf(spot.Forward), shown);
        var chest = prop.Chest.AddComponent<ChestBox>();
        chest.openPrice = price;
        chest.animBox = prop.Chest.GetComponent<Animator>();
        chest.weapons = [.. shown.Select((w, i) => new WeaponGift
        {
            name = w.WeaponName,
            weaponMesh = prop.DisplayModels[i],
            weaponIndex = numbers[i] + 1,
            weaponammo = 0,
            isAvailable = true,
        })];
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
        volume.Enabled = false;
        var edge = climb.AddComponent<ClimbEdge>();
        edge.Top = climb.Transform.InverseTransformPoint(city.EdgeTop);

        var near = new SceneObject("EdgeClimbTrigger");
        near.Transform.Position = spot.Position;
        var wide = near.AddComponent<BoxCollider>();
        wide.IsTrigger = true;
        wide.Center = new Vector3(0f, 1f, 0f);
        wide.Size = new Vector3(6f, 2f, 6f);
        near.AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = volume;
    }

    private static void Cutscenes(SceneObject root)
    {
        var canvas = UiFactory.CreateCanvas("Cutscene", 40);
        var refs = CutsceneKit.Build(canvas);
        var script = new SceneObject("VideoPlayerScript").AddComponent<VideoPlayerScript>();
        script.gameController = root;
        script.CanvasObj = refs.CanvasObj;
        script.EndingClip = refs.Ending;
        script.vp = refs.Player;
        script.skipBtn = refs.SkipButton;
    }

    private static float YawOf(Vector3 forward) => MathF.Atan2(-forward.X, -forward.Z) * Mathf.Rad2Deg;
}
