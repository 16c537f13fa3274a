using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;
using static Outbreak.Game.Style.Theme;
using static Outbreak.Game.Ui.SceneKit;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// The boss's name and hit points at the foot of the screen, while it fights the player: it fades in once the boss
/// is after a player within <see cref="range"/>, and out when it gives up, the player leaves, or a moment after it
/// dies. A lighter stretch trails behind the bar for a moment to show the last blows' worth. In the boss's second
/// phase the bar burns brighter and says so, and a notice tells the player.
/// </summary>
public sealed class BossHealthBar : Component
{
    /// <summary>The boss's name on the HUD (its object stays "ZombieBoss" for the scripts).</summary>
    public const string DisplayName = "The Butcher";

    public const string EnragedTag = "ENRAGED";

    public const string EnragedNotice = "The Butcher is enraged: keep your distance";

    private const float FadeRate = 4f;
    private const float ChipDelay = 0.45f;
    private const float ChipRate = 0.6f;
    private const float LingerSeconds = 1.5f;

    private static readonly Color Calm = Color.FromHex("#C8321E");
    private static readonly Color Rage = Color.FromHex("#FF5A1E");

    public ZombieAI? boss;
    public FPPlayer? player;
    public RectTransform? panel;
    public CanvasGroup? group;
    public Image? fill;
    public Image? chip;
    public Label? phase;
    public HudToasts? toasts;

    /// <summary>Within this many metres of the player a boss that is after them shows its bar.</summary>
    public float range = 45f;

    private float opacity;
    private float shownFill = 1f;
    private float chipHold;
    private float deadFor = -1f;
    private bool enraged;
    private ZombieAI? subscribed;

    /// <summary>How far the bar shows the boss's hit points, 0 to 1.</summary>
    public float Fill => shownFill;

    /// <summary>Builds the bar onto <paramref name="hud"/>, hidden, following <paramref name="boss"/>.</summary>
    public static BossHealthBar Build(RectTransform hud, ZombieAI? boss, FPPlayer? player, HudToasts? toasts)
    {
        ArgumentNullException.ThrowIfNull(hud);
        // One low strip at the foot of the screen over the weapon slots: the top belongs to the mission text and the
        // head-shot banner, and a kill's reward label needs the room under the crosshair to rise through.
        var rt = UiFactory.CreateChild(hud, "BossHealthBar").Place(AnchorPreset.BottomCenter, 0, -116, 880, 56);
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        Decor(rt.AddImage(Palette.Plate), 20);
        Decor(UiFactory.CreateChild(rt, "Icon").Place(AnchorPreset.MiddleLeft, 14, 0, 40, 40).AddImage(Color.White, HudArt.Skull), 0);
        var name = UiFactory.CreateChild(rt, "bossName").Place(AnchorPreset.MiddleLeft, 62, 0, 258, 48).AddLabel(DisplayName.ToUpperInvariant(), 30, TextAlign.MiddleLeft, Palette.Ink);
        name.Bold = true;
        name.Wrap = false;
        var track = UiFactory.CreateChild(rt, "Track").Place(AnchorPreset.MiddleLeft, 330, 0, 390, 22);
        Decor(track.AddImage(Color.FromHex("#1A0B0AE0")), 8);
        var chip = Decor(UiFactory.CreateChild(track, "Chip").SetAnchorsStretch().AddImage(Color.FromHex("#F2D0A0D0")), 8);
        var fill = Decor(UiFactory.CreateChild(track, "bossHealth").SetAnchorsStretch().AddImage(Calm), 8);
        var phase = UiFactory.CreateChild(rt, "bossPhase").Place(AnchorPreset.MiddleRight, -14, 0, 132, 48).AddLabel("", 24, TextAlign.MiddleRight, Palette.AlertLight);
        phase.Bold = true;
        phase.Wrap = false;
        rt.SceneObject.SetActive(false);
        // On the HUD itself, not on the panel it hides.
        var bar = hud.SceneObject.AddComponent<BossHealthBar>();
        bar.boss = boss;
        bar.player = player;
        bar.panel = rt;
        bar.group = group;
        bar.fill = fill;
        bar.chip = chip;
        bar.phase = phase;
        bar.toasts = toasts;
        return bar;
    }

    protected override void OnCreate()
    {
        if (boss is not null)
        {
            boss.Enraged += OnEnraged;
            subscribed = boss;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.Enraged -= OnEnraged;
    }

    protected override void OnUpdate()
    {
        var dt = World.Current.Clock.DeltaTime;
        if (dt <= 0f) return;
        var health = HealthShare();
        // The bar shows what is left at once; the trail behind it waits, then runs down to it.
        if (health < shownFill) chipHold = ChipDelay;
        else if (health > shownFill && chip is not null) chip.FillAmount = health;
        shownFill = health;
        if (chipHold > 0f) chipHold -= dt;
        else if (chip is not null && chip.FillAmount > shownFill) chip.FillAmount = MathF.Max(shownFill, chip.FillAmount - ChipRate * dt);
        if (fill is not null) fill.FillAmount = shownFill;

        var target = Fighting(dt) ? 1f : 0f;
        opacity = target > opacity ? MathF.Min(target, opacity + FadeRate * dt) : MathF.Max(target, opacity - FadeRate * dt);
        if (group is not null) group.Alpha = opacity;
        if (panel is not null && panel.SceneObject.ActiveSelf != opacity > 0f) panel.SceneObject.SetActive(opacity > 0f);
        ShowPhase(boss is { IsEnraged: true } && health > 0f);
    }

    private bool Fighting(float dt)
    {
        if (boss is null || !boss.IsAlive() || !boss.SceneObject.ActiveInHierarchy) return false;
        if (boss.IsDead)
        {
            if (deadFor < 0f) deadFor = opacity > 0f ? 0f : LingerSeconds;
            deadFor += dt;
            return deadFor < LingerSeconds;
        }
        deadFor = -1f;
        var p = player.IsAlive() ? player : FPPlayer.Current;
        if (p is null || p.IsDead) return false;
        var engaged = boss.Mode is not (ZombieState.Wander or ZombieState.Notice);
        return engaged && System.Numerics.Vector3.DistanceSquared(boss.Transform.Position, p.Transform.Position) <= range * range;
    }

    private float HealthShare()
    {
        if (boss?.Damage is not { } d || d.MaxHitPoints <= 0f) return 0f;
        return Math.Clamp(d.HitPoints / d.MaxHitPoints, 0f, 1f);
    }

    private void ShowPhase(bool on)
    {
        if (on == enraged) return;
        enraged = on;
        if (phase is not null) phase.Text = on ? EnragedTag : "";
        if (fill is not null) fill.Color = on ? Rage : Calm;
    }

    private void OnEnraged(ZombieAI _) => toasts?.Show(EnragedNotice, HudArt.Skull, Palette.AlertLight);
}
