using Outbreak.Engine.Audio;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Ads;
using Outbreak.Game.Core;
using Outbreak.Game.Desktop;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Ui;
using static Outbreak.Game.Level.Hud.LevelHudRefs;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// Puts the level's HUD components on a built <see cref="LevelHudRefs"/> and wires its buttons. The level and
/// the HUD tests both come through here, so what the tests drive is what the player gets.
/// </summary>
public static class LevelHudWiring
{
    /// <summary>Attaches the HUD's components for <paramref name="player"/>, with <paramref name="music"/> as the level's music.</summary>
    public static UIController Attach(LevelHudRefs hud, AudioSource music, FPPlayer player)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(player);
        var ui = hud.Hud.SceneObject.AddComponent<UIController>();
        ui.gameFailedPanel = hud.GameOver.Panel;
        ui.pausePanel = hud.Pause.Panel;
        ui.loadingScreen = hud.Loading.Screen;
        ui.healthSlider = hud.Bars.Health;
        ui.thirstSlider = hud.Bars.Thirst;
        ui.hungerSlider = hud.Bars.Hunger;
        ui.cashText = hud.Balances.Cash;
        ui.goldText = hud.Balances.Gold;
        ui.bgMusic = music;
        ui.settingsPanel = hud.Settings.Panel;
        ui.headShot = hud.HeadShot;
        ui.objScreen = hud.Objectives.Screen;
        ui.autoShootOnBtn = hud.Fire.AutoOn.SceneObject;
        ui.autoShootOffBtn = hud.Fire.AutoOff.SceneObject;
        ui.shootBtn = hud.Fire.Shoot.SceneObject;

        hud.PauseButton.OnClick.AddListener(ui.OnClickPauseBtn);
        hud.Pause.Resume.OnClick.AddListener(ui.OnClickResumeBtn);
        hud.Pause.MainMenu.OnClick.AddListener(ui.OnClickMainMenuBtn);
        hud.Pause.Restart.OnClick.AddListener(ui.OnClickRestartBtn);
        hud.Pause.Objectives.OnClick.AddListener(ui.OnClickObjBtn);
        hud.Pause.Settings.OnClick.AddListener(ui.OnClickSettingsBtn);
        hud.Pause.Report.OnClick.AddListener(() => BugReportKey.Send(ui.World));
        hud.Fire.AutoOn.OnClick.AddListener(ui.OnClickAutoShootOnBtn);
        hud.Fire.AutoOff.OnClick.AddListener(ui.OnClickAutoShootOffBtn);
        hud.GameOver.Restart.OnClick.AddListener(ui.OnClickRestartBtn);
        hud.GameOver.MainMenu.OnClick.AddListener(ui.OnClickMainMenuBtn);
        hud.Fire.Shoot.SceneObject.AddComponent<ShootButtonHold>().Input = player.Input;
        hud.HeadShot.AddComponent<HeadShot>();

        var loading = hud.Loading.Screen.AddComponent<Loading>();
        loading.buildIndex = SceneIndex.Menu;
        loading.loadingSlider = hud.Loading.Progress;
        hud.Loading.Screen.AddComponent<DummyLoading>();

        var s = hud.Settings;
        var settings = s.Panel.AddComponent<UISettingPause>();
        settings.btn_Music = s.Music;
        settings.btn_Sound = s.Sound;
        settings.btn_Done = s.Done;
        settings.spr_MusicOn = s.MusicOn;
        settings.spr_MusicOff = s.MusicOff;
        settings.spr_SoundOn = s.SoundOn;
        settings.spr_SoundOff = s.SoundOff;
        s.Sensitivity.Value = GameConfiguration.GetSensitivity();
        s.Sensitivity.OnValueChanged.AddListener(settings.OnSensitivity);

        var objectives = hud.Objectives.Screen.AddComponent<ObjectiveScreen>();
        objectives.objective1Text = hud.Objectives.First.Text;
        objectives.objective1Status = hud.Objectives.First.Status;
        objectives.objective2Text = hud.Objectives.Second.Text;
        objectives.objective2Status = hud.Objectives.Second.Status;
        hud.Objectives.Done.OnClick.AddListener(objectives.OnClickDoneBtn);
        return ui;
    }

    /// <summary>
    /// Attaches what follows <paramref name="player"/> frame by frame: the ammo readout and crosshair, the mission
    /// text's backing and the red flash of a blow. Apart from <see cref="Attach"/> so the level can add these after
    /// its own controller, which keeps their place in the frame.
    /// </summary>
    public static AmmoReadout AttachReadouts(LevelHudRefs hud, FPPlayer player)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(player);
        var readout = hud.Hud.SceneObject.AddComponent<AmmoReadout>();
        readout.ammoText = hud.Weapon.Ammo;
        readout.weaponNameText = hud.Weapon.Name;
        readout.crosshair = hud.Crosshair;
        readout.player = player;
        if (hud.Mission.Transform.Parent?.SceneObject.GetComponent<Image>() is { } band)
        {
            var follow = hud.Hud.SceneObject.AddComponent<BackingFollowsText>();
            follow.label = hud.Mission;
            follow.backing = band;
        }
        var hurt = hud.Hud.SceneObject.AddComponent<DamageFlash>();
        hurt.flash = hud.DamageFlash;
        hurt.player = player;
        return readout;
    }
}
