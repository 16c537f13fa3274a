using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Rendering;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;

namespace Outbreak.Game;

/// <summary>
/// Paints the game's procedural pictures and sounds on a worker thread while the start screen waits: the
/// menu's first, then the level's. Every one of them is made once on first use (and a caller that comes while
/// one is being made waits for that one), so whatever is done by the time a scene is built costs it nothing.
/// </summary>
public static class ArtWarmup
{
    private static int started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var thread = new Thread(Run) { IsBackground = true, Name = "art warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void Run()
    {
        try
        {
            // The menu: backgrounds, icons, the store's pictures, its music.
            _ = MenuArt.Skyline;
            foreach (var make in new Func<Texture2D>[]
            {
                () => MenuIcons.Back, () => MenuIcons.Play, () => MenuIcons.Gold, () => MenuIcons.Cash, () => MenuIcons.Crosshair,
                () => MenuIcons.SoundOn, () => MenuIcons.SoundOff, () => MenuIcons.MusicOn, () => MenuIcons.MusicOff, () => MenuIcons.Flag,
                () => MenuIcons.Tick, () => MenuIcons.Star, () => MenuIcons.Power, () => MenuIcons.NoAds, () => MenuIcons.Lock,
                () => MenuIcons.Grid, () => MenuIcons.Gift, () => MenuIcons.Gear,
            }) _ = make();
            for (var i = 0; i < MenuIcons.AvatarCount; i++) _ = MenuIcons.Avatar(i);
            _ = Sounds.MenuTheme;
            _ = Sounds.UiClick;
            foreach (var shape in Enum.GetValues<WeaponShape>()) _ = WeaponIcons.For(shape);
            for (var stacks = 1; stacks <= 3; stacks++)
            {
                _ = WeaponIcons.CashBundle(stacks);
                _ = WeaponIcons.CashBundle(stacks, withGold: true);
            }

            // The level: the city's and the props' atlases, the HUD, effects, sounds, the cut-scenes.
            _ = CityArt.Atlas;
            _ = PropArt.Atlas;
            foreach (var make in new Func<Texture2D>[]
            {
                () => HudArt.Heart, () => HudArt.Food, () => HudArt.Drop, () => HudArt.Pause, () => HudArt.Restart, () => HudArt.Crosshair,
                () => HudArt.Fire, () => HudArt.Bullets, () => HudArt.Skull, () => HudArt.Chest, () => HudArt.Hand, () => HudArt.Ring,
                () => HudArt.Flask, () => HudArt.TopShade, () => HudArt.BottomShade, () => HudArt.SoftBand, () => HudArt.Vignette,
                () => EffectTextures.Flash, () => EffectTextures.Splat, () => EffectTextures.Hole,
                () => PropIcons.ComputerIcon, () => PropIcons.DoorIcon,
            }) _ = make();
            for (var id = 1; id <= 4; id++) _ = PropIcons.ChemicalIcon(id);
            foreach (var clip in new Func<AudioClip>[] { () => FPSounds.Gunshot, () => FPSounds.Impact, () => FPSounds.ZombieGroan, () => Sounds.Tone }) _ = clip();
            // Then the rest of the catalogue (the cut-scenes' pictures among it).
            var catalogue = GameCatalogue.Shared;
            foreach (var name in catalogue.Names) _ = catalogue.Get<object>(name);
        }
        catch (Exception ex)
        {
            // Whatever failed here is made again, and reported, where it is first used.
            Log.Info($"art warm-up stopped early: {ex.Message}");
        }
    }
}
