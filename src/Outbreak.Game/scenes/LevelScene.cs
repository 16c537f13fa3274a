/*
 * Builds the level in one pass, each step using what earlier ones made. The city supplies the
 * spawn, sky colour and zombie positions; the player placed there gets a torch and weapons, then
 * is handed to the heads-up display and the LevelController. From then on the controller runs
 * pausing and death through the two panels.
 */
using System.Numerics;
using Outbreak.Engine;
using Outbreak.FirstPerson;
using Outbreak.Game.Level;

namespace Outbreak.Game.Content;

/// <summary>
/// Scene 2, the zombie city: the city, the player at its spawn with the arsenal's weapons, the zombies and
/// their boss, night music, the plain heads-up display and the pause and death panels.
/// </summary>
public static class LevelScene
{
    public const int DefaultZombies = 25;
    /// <summary>
    /// UISettingPause looks this object up through its own constant with the same text, so the two
    /// must change together.
    /// </summary>
    public const string MusicObjectName = "BGSound";

    public static void Build() => Build(DefaultZombies);

    /// <summary>The level with <paramref name="zombies"/> ordinary zombies besides the boss (the bench asks for more).</summary>
    public static void Build(int zombies)
    {
        SceneKit.AddConfiguration();
        SceneKit.AddButtonClick();
        // Set before LevelArsenal.Fill, so the hook is in place when the player's weapons are
        // added.
        Weapon.InitHook = LevelWeapon.InitStats;

        var city = CityBuilder.Build();

        var spawn = city.PlayerSpawn;
        var forward = spawn.Forward;
        // Yaw 0 faces -Z, hence both negations: forward (0, 0, -1) gives 0 degrees and (-1, 0, 0)
        // gives 90.
        var yaw = MathF.Atan2(-forward.X, -forward.Z) * Mathf.Rad2Deg;
        var player = FPRig.CreatePlayer(spawn.Position, yaw);
        if (player.CameraControl?.SceneObject.GetComponent<Camera>() is { } cam)
        {
            cam.ClearColor = city.SkyColor;
            cam.Far = 300f;
            // A torch: the streets are dark, and what comes at the player must be seen.
            var torch = new SceneObject("Torch", cam.Transform);
            // Relative to the camera, so the light turns with the view; negative Z puts it ahead
            // of the player.
            torch.Transform.LocalPosition = new Vector3(0.3f, -0.2f, -1.2f);
            var light = torch.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.93f, 0.8f);
            light.Range = 13f;
            light.Intensity = 1.1f;
        }
        LevelArsenal.Fill(player.Inventory!);
        HitEffects.Prewarm();

        var director = new SceneObject("ZombieDirector").AddComponent<ZombieDirector>();
        var crowd = new SceneObject("Zombies");
        director.Populate(city.ZombieSpawns, zombies, crowd.Transform);

        var music = new SceneObject(MusicObjectName).AddComponent<AudioSource>();
        music.Clip = Synth.MenuTheme;
        music.Loop = true;
        music.Volume = 0.3f;
        music.Pitch = 0.8f;
        music.Spatial = 0f;
        // A stored 0 means music is on, so any other value starts the source muted.
        music.Mute = GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameMusicKey) != 0;
        music.PlayOnCreate = true;

        FPHud.Create(player);
        var panels = UiFactory.CreateCanvas("LevelPanels", 20);
        new SceneObject("BannerManager").AddComponent<Outbreak.Game.Ads.BannerManager>();
        var controller = new SceneObject("LevelController").AddComponent<LevelController>();
        // LevelController.OnCreate subscribes to the player's events and hides both panels, so all
        // three properties must be set before it runs.
        controller.Player = player;
        controller.PausePanel = Panel(panels, "PausePanel", "PAUSED", "Press Escape to resume  ·  M for the menu");
        controller.DeathPanel = Panel(panels, "DeathPanel", "YOU ARE DEAD", "Press Enter to try again  ·  M for the menu");
    }

    /// <summary>
    /// The panel is returned still active; LevelController hides it and later shows it with
    /// SetActive.
    /// </summary>
    private static SceneObject Panel(Canvas canvas, string name, string title, string hint)
    {
        var root = canvas.CreateChild(name).SetAnchorsStretch();
        root.AddImage(new Color(0f, 0f, 0f, 0.6f));
        var t = UiFactory.CreateChild(root, "Title").Place(AnchorPreset.Center, 0f, -60f, 1400f, 140f)
            .AddLabel(title, 110f, TextAlign.MiddleCenter, new Color(0.75f, 0.95f, 0.35f));
        t.Bold = true;
        UiFactory.CreateChild(root, "Hint").Place(AnchorPreset.Center, 0f, 70f, 1600f, 70f)
            .AddLabel(hint, 44f, TextAlign.MiddleCenter, Color.White);
        return root.SceneObject;
    }
}
