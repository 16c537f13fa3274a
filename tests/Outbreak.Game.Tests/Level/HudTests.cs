/*
 * Runs the level's HUD in a headless session and checks it against stored preferences, the game
 * clock and the player's state. HudRig stores the preferences first and then loads the level,
 * since the HUD takes its starting state from them; a test then calls the click handlers or steps
 * frames and reads back labels, panels, preferences and log lines. The rig's properties look up
 * the current HUD, player and enemy at each read, so after a reload they give the new scene's
 * objects, and a test that needs the old one must keep its own reference.
 */
using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Ads;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game.Tests.Level;

/// <summary>Records the time scale at the moment its object is shown.</summary>
internal sealed class TimeScaleProbe : Component
{
    /// <summary>
    /// Null until the object is first shown, so a test that compares it with a number also fails if
    /// the object never appeared.
    /// </summary>
    public float? SeenAtShow;

    protected override void OnEnable() => SeenAtShow = World.Current.Clock.TimeScale;
}

/// <summary>
/// A small level: the player with one owned pistol on a floor, the level's own HUD and panels wired as the level
/// wires them, optionally a zombie 5 units ahead with a hidden reward label as its second child.
/// Scene 2 is the level, scene 1 an empty menu.
/// </summary>
internal sealed class HudRig : IDisposable
{
    public const int Level = 2;

    /// <summary>
    /// The order matters: the scenes are registered, the caller's preferences are stored, and the
    /// level is loaded last, so its components already find those values when they start.
    /// </summary>
    public HudRig(Action<IPrefsStore>? prefs = null, bool zombie = false, bool boss = false, Action? extra = null)
    {
        Session = new HeadlessSession(scenes =>
        {
            scenes.Register(1, "Menu", static () => new SceneObject("MenuRoot"));
            scenes.Register(Level, "Level", () => Build(zombie, boss, extra));
        });
        // Stored before the caller's action runs, so a test can still overwrite it.
        Session.Prefs.SetInt("default", 1);
        prefs?.Invoke(Session.Prefs);
        Session.Load(Level);
    }

    public HeadlessSession Session { get; }

    public IPrefsStore Prefs => Session.Prefs;

    public UIController Hud => UIController.instance ?? throw new InvalidOperationException("no HUD");

    public FPPlayer Player => FPPlayer.Current ?? throw new InvalidOperationException("no player");

    /// <summary>
    /// Null unless the rig was built with a zombie; the members that go through it need that
    /// option.
    /// </summary>
    public EnemyDamage Enemy => SceneObject.FindObjectOfType<EnemyDamage>()!;

    /// <summary>
    /// Build adds the label after Zombies.Create has finished, so index 1 holds only while that
    /// method leaves exactly one child on the zombie.
    /// </summary>
    public SceneObject RewardLabel => Enemy.Transform.Children[1].SceneObject;

    public float TimeScale => Session.World.Clock.TimeScale;

    public T Get<T>(string name) where T : class => Session.Find(name)!.GetComponent<T>()!;

    public void Dispose() => Session.Dispose();

    /// <summary>
    /// Runs at each load of the level, so a restart builds the same objects again from the same
    /// options and calls the extra action once more.
    /// </summary>
    private static void Build(bool withZombie, bool boss, Action? extra)
    {
        var floor = new SceneObject("Floor");
        // The box is 1 high and centred at -0.5, which puts its top at y = 0, where the player and
        // the zombie stand.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        var player = FPRig.CreatePlayer(Vector3.Zero);
        FPRig.AddWeapon(player.Inventory!, new WeaponSetup { Name = "Pistol", Owned = true });
        player.SceneObject.AddComponent<PlayerHudLink>();

        var music = new SceneObject("BGSound").AddComponent<AudioSource>();
        music.Clip = FPSounds.Gunshot;
        music.Loop = true;
        music.PlayOnCreate = true;

        var hud = LevelHud.Build();
        hud.Hud.SceneObject.AddComponent<LevelInputGate>();
        // The loading screen starts switched off, so the probe reads the clock at the moment a
        // button shows the screen.
        hud.Loading.Screen.AddComponent<TimeScaleProbe>();
        LevelHudWiring.Attach(hud, music, player);
        LevelHudWiring.AttachReadouts(hud, player);

        if (withZombie)
        {
            var ai = Zombies.Create("Zombie", new Vector3(0f, 0f, -5f), boss);
            // With its AI off the zombie stays where it was put, which the aim and range tests
            // count on.
            ai.Enabled = false;
            var label = new SceneObject("RewardLabel", ai.Transform);
            label.AddComponent<TextMesh>();
            // Hidden at first, so seeing it active after a kill proves that the kill switched it
            // on.
            label.SetActive(false);
        }
        // Called last, so the action can rely on the player, the HUD and the zombie being there.
        extra?.Invoke();
    }
}

public sealed class HudTests
{
    // Without it the player's auto-shoot would take the zombie ahead down on its own.
    private static void Manual(IPrefsStore p) => p.SetString(GameConfiguration.ManualShootKey, "YES");

    /// <summary>
    /// Only the exact text "YES" means manual fire; a missing key, "NO" and an unknown word such as
    /// "maybe" all start in auto-shoot.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("NO", false)]
    [InlineData("maybe", false)]
    [InlineData("YES", true)]
    public void Fire_mode_at_start_follows_the_stored_choice_and_the_buttons_switch_it(string? stored, bool manual)
    {
        using var rig = new HudRig(p =>
        {
            // The key is removed rather than set to an empty text, so this case covers a player
            // who has never chosen.
            if (stored is null) p.DeleteKey(GameConfiguration.ManualShootKey);
            else p.SetString(GameConfiguration.ManualShootKey, stored);
        });
        // The button on show is the one that leads to the other mode: in manual fire it is the
        // auto-shoot-on button, together with the shoot button itself.
        void Expect(bool isManual)
        {
            Assert.Equal(isManual, rig.Hud.autoShootOnBtn!.ActiveSelf);
            Assert.Equal(!isManual, rig.Hud.autoShootOffBtn!.ActiveSelf);
            Assert.Equal(isManual, rig.Hud.shootBtn!.ActiveSelf);
        }

        Expect(manual);
        Assert.True(rig.Session.Log.Contains(manual ? "auto-shoot off" : "auto-shoot on"));

        // The handlers are called directly, so this works even in the case that starts in manual
        // fire, where the button is hidden; the stored choice then simply stays "YES".
        rig.Hud.OnClickAutoShootOffBtn();
        Assert.Equal("YES", rig.Prefs.GetString(GameConfiguration.ManualShootKey));
        Expect(true);
        rig.Hud.OnClickAutoShootOnBtn();
        Assert.Equal("NO", rig.Prefs.GetString(GameConfiguration.ManualShootKey));
        Expect(false);
    }

    [Fact]
    public void Pause_stops_time_resume_starts_it_and_the_menu_button_restores_it_before_loading()
    {
        using var rig = new HudRig();
        var events = new List<string>();
        // Set once the level is loaded, so the list compared at the end holds what the clicks
        // send.
        Analytics.Sink = events.Add;
        rig.Session.Step();

        rig.Hud.OnClickPauseBtn();
        Assert.Equal(0f, rig.TimeScale);
        Assert.True(rig.Hud.pausePanel!.ActiveSelf);
        Assert.True(rig.Session.Log.Contains("time scale 0"));
        rig.Hud.OnClickResumeBtn();
        Assert.Equal(1f, rig.TimeScale);
        Assert.False(rig.Hud.pausePanel.ActiveSelf);
        Assert.True(rig.Session.Log.Contains("time scale 1"));

        // Paused again so that the clock stands at 0 when the menu button is clicked; otherwise
        // the probe's 1 would prove nothing.
        rig.Hud.OnClickPauseBtn();
        rig.Hud.OnClickMainMenuBtn();
        // The probe would have kept 0 if the loading screen had been shown before the time scale
        // was restored.
        Assert.Equal(1f, rig.Hud.loadingScreen!.GetComponent<TimeScaleProbe>()!.SeenAtShow);
        Assert.True(rig.Hud.pausePanel.ActiveSelf);
        Assert.Equal(["Main Menu Button"], events);
    }

    [Fact]
    public void Restart_from_pause_loads_the_level_again_at_full_speed()
    {
        using var rig = new HudRig();
        var events = new List<string>();
        Analytics.Sink = events.Add;
        rig.Session.Step();
        // Kept because rig.Hud gives the new controller after the reload; the old one is needed to
        // show that it was replaced and destroyed.
        var before = rig.Hud;

        before.OnClickPauseBtn();
        before.OnClickRestartBtn();
        // The click only asks for the load; these frames let the scene be swapped before the
        // checks.
        rig.Session.Step(2);

        Assert.Equal(1f, rig.TimeScale);
        Assert.NotSame(before, rig.Hud);
        Assert.True(before.IsDestroyed);
        Assert.Equal("Level", rig.Session.World.Scenes.Active!.Name);
        Assert.Equal(["Restart Button"], events);
    }

    [Theory]
    [InlineData(false, 10, 49)]
    [InlineData(true, 100, 149)]
    public void A_kill_by_several_hits_pays_once_in_range_and_both_labels_change(bool boss, int min, int max)
    {
        using var rig = new HudRig(p => { p.SetInt("dollars", 1000); p.SetInt("goldBar", 7); Manual(p); }, zombie: true, boss: boss);
        rig.Session.Step();
        Assert.Equal("1000", rig.Hud.cashText!.Text);
        // Changed behind the HUD's back: the gold label can read 8 after the kill only if the
        // payout reads the stored balance again.
        rig.Prefs.SetInt("goldBar", 8);

        var enemy = rig.Enemy;
        // Each hit takes 1/3.5 of full health, so three hits leave a seventh and the fourth kills.
        // The bound of 100 ends the loop if the enemy never dies.
        var hits = 0;
        while (!enemy.IsDead && hits++ < 100) enemy.ApplyDamage(enemy.MaxHitPoints / 3.5f, null, null);
        // A hit on the dead body must not pay again; the single "Kill reward" log line below
        // checks that.
        enemy.ApplyDamage(50f, null, null);

        var paid = rig.Prefs.GetInt("dollars") - 1000;
        Assert.InRange(paid, min, max);
        Assert.True(hits > 1);
        Assert.Equal(rig.Prefs.GetInt("dollars").ToString(), rig.Hud.cashText.Text);
        Assert.Equal("8", rig.Hud.goldText!.Text);
        Assert.True(rig.RewardLabel.ActiveSelf);
        Assert.Equal(paid.ToString(), rig.RewardLabel.GetComponent<TextMesh>()!.Text);
        Assert.Single(rig.Session.Log.Lines, l => l.Text.StartsWith("Kill reward ", StringComparison.Ordinal));
        Assert.True(rig.Session.Log.Contains("Kill reward " + paid));
    }

    [Fact]
    public void The_kill_reward_sticks_at_the_largest_balance()
    {
        // The balance starts 5 below the limit and the smallest ordinary reward is 10, so any
        // payout passes it; plain int addition would wrap round to a negative balance.
        using var rig = new HudRig(p => { p.SetInt("dollars", int.MaxValue - 5); Manual(p); }, zombie: true);
        rig.Session.Step();
        rig.Enemy.ApplyDamage(1000f, null, null);
        Assert.Equal(int.MaxValue, rig.Prefs.GetInt("dollars"));
        Assert.Equal(int.MaxValue.ToString(), rig.Hud.cashText!.Text);
    }

    [Fact]
    public void A_head_shot_kill_shows_the_banner_which_hides_itself_when_its_animation_ends()
    {
        using var rig = new HudRig(Manual, zombie: true);
        rig.Session.Step();
        var head = rig.Enemy.GetComponent<ZombieModel>()!.HeadZone!;
        // Far more damage than the zombie has health, so this one hit on the head zone is also the
        // killing one.
        head.TakeHit(10000f, head.Transform.Position, null);
        Assert.True(rig.Hud.headShot!.ActiveSelf);

        // The two checks bracket the end of the animation: the banner is still up after 0.6
        // seconds and gone by 1.4 seconds in total.
        rig.Session.RunFor(0.6f);
        Assert.True(rig.Hud.headShot.ActiveSelf);
        rig.Session.RunFor(0.8f);
        Assert.False(rig.Hud.headShot.ActiveSelf);
    }

    [Fact]
    public void With_music_off_the_level_music_is_disabled_before_the_first_frame()
    {
        // The stored 1 under "music" is what switches the music off here.
        using var rig = new HudRig(p => { p.SetInt("music", 1); p.SetInt("sound", 0); });
        // Checked before any step, since a source disabled only in the first frame could already
        // have begun to play.
        Assert.False(rig.Hud.bgMusic!.Enabled);
        rig.Session.Step();
        Assert.False(rig.Hud.bgMusic.IsPlaying);
    }

    [Fact]
    public void Sliders_follow_the_player_rounded_halves_to_even_and_death_shows_the_game_over_panel()
    {
        using var rig = new HudRig();
        rig.Session.Step();
        Assert.Equal(100f, rig.Hud.healthSlider!.Value);
        Assert.Equal(MathF.Round(rig.Player.Thirst), rig.Hud.thirstSlider!.Value);

        // 100 - 13.5 = 86.5 rounds to the even 86, and one more point gives 85.5, which rounds up
        // to 86 as well. Rounding halves away from zero would show 87 first.
        rig.Player.ApplyDamage(13.5f, Vector3.Zero);
        Assert.Equal(86f, rig.Hud.healthSlider.Value);
        rig.Player.ApplyDamage(1f, Vector3.Zero);
        Assert.Equal(86f, rig.Hud.healthSlider.Value);
        // Long enough for hunger to fall by more than half a point, so that the rounded slider
        // value moves below 100.
        rig.Session.RunFor(30f);
        Assert.Equal(MathF.Round(rig.Player.Hunger), rig.Hud.hungerSlider!.Value);
        Assert.True(rig.Hud.hungerSlider.Value < 100f);

        rig.Player.Kill();
        Assert.True(rig.Hud.gameFailedPanel!.ActiveSelf);
        // Unlike the pause panel, the game over panel leaves the clock running.
        Assert.Equal(1f, rig.TimeScale);
        rig.Session.Step();
        Assert.True(rig.Player.Input!.Blocked);
    }

    /// <summary>
    /// The last three values keep the enemy straight ahead and each take away one other condition
    /// for firing: the mode, the first-person view or the weapon's reach.
    /// </summary>
    public enum Aim { Enemy, Nothing, Wall, EnemyButManual, EnemyButThirdPerson, EnemyBeyondRange }

    [Theory]
    [InlineData(Aim.Enemy, true)]
    [InlineData(Aim.Nothing, false)]
    [InlineData(Aim.Wall, false)]
    [InlineData(Aim.EnemyButManual, false)]
    [InlineData(Aim.EnemyButThirdPerson, false)]
    [InlineData(Aim.EnemyBeyondRange, false)]
    public void Auto_shoot_holds_fire_only_while_an_enemy_is_in_the_aim(Aim aim, bool fires)
    {
        using var rig = new HudRig(
            p => p.SetString(GameConfiguration.ManualShootKey, aim == Aim.EnemyButManual ? "YES" : "NO"),
            zombie: true,
            extra: () =>
            {
                var wall = new SceneObject("Wall");
                // Behind the player, who looks along -Z at yaw 0, so it comes into the aim only
                // when the view turns by 180 degrees.
                wall.Transform.Position = new Vector3(0f, 1.5f, 5f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
            });
        // Enough health to outlast all the shooting; a dead zombie would leave the aim and end the
        // fire before the checks.
        rig.Enemy.MaxHitPoints = 1e9f;
        var view = rig.Player.CameraControl!;
        view.Yaw = aim switch { Aim.Nothing => 90f, Aim.Wall => 180f, _ => 0f };
        // Low on the body, so the recoil keeps the aim on it.
        view.Pitch = -8f;
        view.ThirdPerson = aim == Aim.EnemyButThirdPerson;
        // The zombie stands 5 m off: a gun that carries 4 m cannot reach it.
        if (aim == Aim.EnemyBeyondRange) rig.Player.Inventory!.Weapons[0].Range = 4f;
        // The ammunition is read after these frames, so the comparison covers only the 30 that
        // follow, with the view already settled.
        rig.Session.Step(20);
        var weapon = rig.Player.Inventory!.CurrentWeapon!;
        var ammo = weapon.AmmoInClip;

        rig.Session.Step(30);
        // Three signs must agree in each case: the held trigger, the rounds spent and the log
        // line. That way a trigger held without effect does not pass.
        Assert.Equal(fires, rig.Player.Input!.FireHold);
        Assert.Equal(fires, weapon.AmmoInClip < ammo);
        Assert.Equal(fires, rig.Session.Log.Contains("auto-fire: enemy in aim"));
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_an_open_panel_blocks_play()
    {
        using var rig = new HudRig();
        rig.Session.Step(2);
        var input = rig.Player.Input!;
        Assert.False(input.Blocked);

        rig.Session.Key(Key.Escape);
        Assert.Equal(0f, rig.TimeScale);
        Assert.True(rig.Hud.pausePanel!.ActiveSelf);
        Assert.True(input.Blocked);

        // Escape on the settings goes back to the pause panel; the next one plays on.
        rig.Hud.OnClickSettingsBtn();
        rig.Session.Key(Key.Escape);
        Assert.Equal(0f, rig.TimeScale);
        Assert.True(rig.Hud.pausePanel.ActiveSelf);
        // The settings panel is hidden through its group's alpha and not by being switched off, so
        // ActiveSelf would say nothing here.
        Assert.Equal(0f, rig.Hud.settingsPanel!.GetComponent<CanvasGroup>()!.Alpha);
        rig.Session.Key(Key.Escape);
        Assert.Equal(1f, rig.TimeScale);
        Assert.False(rig.Hud.pausePanel.ActiveSelf);
        // The block is lifted a frame after the panel closes, so the check needs this step.
        rig.Session.Step();
        Assert.False(input.Blocked);

        rig.Hud.OnClickObjBtn();
        rig.Session.Step();
        Assert.True(input.Blocked);
    }
}
