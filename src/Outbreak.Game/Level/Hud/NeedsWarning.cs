using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.Timing;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// Says on the hunger and thirst bars what their state means: low, a hint to find food or water; empty, that
/// health is draining (the player starves while either is empty), blinking, with a notice the first time.
/// </summary>
public sealed class NeedsWarning : Component
{
    public const string Hungry = "HUNGRY: FIND FOOD";
    public const string Thirsty = "THIRSTY: FIND WATER";
    public const string Draining = "EMPTY: LOSING HEALTH";
    public const string StarvingNotice = "Starving: you lose health until you eat";
    public const string ParchedNotice = "Parched: you lose health until you drink";

    /// <summary>Share of the bar under which it counts as low.</summary>
    public float lowShare = 0.25f;

    public FPPlayer? player;
    public Label? hungerText;
    public Label? thirstText;
    public HudToasts? toasts;

    private Need hunger;
    private Need thirst;
    private float blink;

    private enum Need
    {
        Fine,
        Low,
        Empty,
    }

    protected override void OnCreate()
    {
        hungerText?.SceneObject.SetActive(false);
        thirstText?.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var p = player.IsAlive() ? player : FPPlayer.Current;
        if (p is null) return;
        blink += Time.DeltaTime;
        hunger = Follow(hunger, NeedOf(p.Hunger, p.MaxHunger), hungerText, Hungry, StarvingNotice, HudArt.Food, Palette.Hunger);
        thirst = Follow(thirst, NeedOf(p.Thirst, p.MaxThirst), thirstText, Thirsty, ParchedNotice, HudArt.Drop, Palette.Thirst);
        // Empty bars blink, so the drain is noticed.
        Blink(hunger, hungerText);
        Blink(thirst, thirstText);
    }

    private Need NeedOf(float value, float max) =>
        value <= 0f ? Need.Empty : value <= lowShare * max ? Need.Low : Need.Fine;

    private Need Follow(Need was, Need now, Label? label, string low, string notice, Texture2D icon, Color colour)
    {
        if (now == was) return now;
        if (label is not null)
        {
            label.SceneObject.SetActive(now != Need.Fine);
            label.Text = now == Need.Empty ? Draining : low;
            label.Color = now == Need.Empty ? Palette.Ink : colour;
        }
        if (now == Need.Empty) toasts?.Show(notice, icon, Palette.AlertLight);
        return now;
    }

    private void Blink(Need need, Label? label)
    {
        if (need != Need.Empty || label is null) return;
        label.Color = label.Color.WithAlpha(0.55f + 0.45f * MathF.Cos(blink * MathF.Tau * 1.2f));
    }
}
