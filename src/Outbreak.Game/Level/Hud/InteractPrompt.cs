using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Level.Props;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// Under the crosshair, what the use key will do to what the player aims at: only within reach (the level
/// controller's for its interactables, the player's use range for usable pickups) and only in play; standing at
/// a mystery chest with nothing else to use, the chest's offer. The plate is sized to the text and the key
/// badge when either changes.
/// </summary>
public sealed class InteractPrompt : Component
{
    public const string TakeChemical = "Take chemical";
    public const string UploadFormula = "Upload the formula";
    public const string OpenDoor = "Open door";
    public const string CloseDoor = "Close door";
    public const string TakeBattery = "Take battery";
    public const string TakeMap = "Take map";
    public const string EatFood = "Eat food";
    public const string DrinkWater = "Drink water";
    public const string TakeAmmo = "Take ammo";
    public const string OpenChest = "Open mystery box";

    /// <summary>The prompt's plate (shown with the prompt); its label and its width follow the text.</summary>
    public RectTransform? plate;
    public Label? text;

    /// <summary>The use key's badge at the plate's left; the text moves over when it widens.</summary>
    public KeyBadge? key;

    /// <summary>Room on the plate besides the text (the key badge as built and the margins), reference units.</summary>
    public float padding = 110f;

    private Collider? aimedCollider;
    private CustomObject? custom;
    private BatteryPickup? battery;
    private MapPickup? map;
    private SupplyPickup? supply;
    private string? shown;
    private int keyVersion = -1;
    private float textLeft = float.NaN;
    private Canvas? canvas;
    private UiSystem? uiSystem;
    private float fittedFactor;
    private float fittedScale;
    private int chestPrice = -1;
    private string chestOffer = "";

    /// <summary>The prompt on show, or null.</summary>
    public string? Shown => shown;

    protected override void OnCreate() => plate?.SceneObject.SetActive(false);

    // After the player's frame, so the look ray is this frame's.
    protected override void OnLateUpdate()
    {
        var player = FPPlayer.Current;
        string? want = null;
        if (player is { IsDead: false, Input.InPlay: true })
        {
            if (player.LookHit is { } hit && hit.Collider is { IsDestroyed: false } collider)
            {
                if (!ReferenceEquals(collider, aimedCollider)) Aim(collider);
                want = TextFor(hit.Distance, player, GameController.instance);
            }
            // The use key opens the chest only when nothing aimed at takes it first.
            if (want is null && GameController.instance is { } game && game.CustomButton is not { ActiveInHierarchy: true }) want = ChestOffer(game);
        }
        Set(want);
        if (shown is not null && (key is not null && key.Version != keyVersion || ScaleChanged())) Fit(shown);
    }

    /// <summary>The offer of the chest the player stands at while its button shows, or null.</summary>
    private string? ChestOffer(GameController game)
    {
        if (game.currentChestBox is not { } chest || game.btn_OpenChestBox is not { SceneObject.ActiveInHierarchy: true }) return null;
        if (chest.openPrice != chestPrice)
        {
            chestPrice = chest.openPrice;
            chestOffer = $"{OpenChest} ({chestPrice.ToString(CultureInfo.InvariantCulture)} cash)";
        }
        return chestOffer;
    }

    /// <summary>The prompt for the aimed object at <paramref name="distance"/>, or null when E would do nothing there.</summary>
    private string? TextFor(float distance, FPPlayer player, GameController? game)
    {
        if (custom is not null)
        {
            if (game is null || distance > game.reach) return null;
            if (custom.Animation) return custom.anim is { } a && a.GetBool("Play") ? CloseDoor : OpenDoor;
            if (!custom.Objective) return null;
            if (!custom.doorOpenClockwise) return TakeChemical;
            return CustomObject.ChemicalsMissing(game) is var missing and > 0 ? CustomObject.LockedPrompt(missing) : UploadFormula;
        }
        if (distance > player.UseRange) return null;
        if (battery is not null) return TakeBattery;
        if (map is not null) return TakeMap;
        if (supply is { Available: true }) return supply.kind switch { SupplyKind.Food => EatFood, SupplyKind.Water => DrinkWater, _ => TakeAmmo };
        return null;
    }

    // What the aimed collider is, looked up once per collider rather than every frame.
    private void Aim(Collider collider)
    {
        aimedCollider = collider;
        var o = collider.SceneObject;
        custom = o.CompareTag(GameController.CustomObjectTag) ? o.GetComponent<CustomObject>() : null;
        var usable = o.CompareTag(FPLayers.UsableTag);
        battery = usable ? o.GetComponentInParent<BatteryPickup>() : null;
        map = usable ? o.GetComponentInParent<MapPickup>() : null;
        supply = usable ? o.GetComponentInParent<SupplyPickup>() : null;
    }

    private void Set(string? want)
    {
        if (ReferenceEquals(want, shown)) return;
        shown = want;
        if (plate is null) return;
        plate.SceneObject.SetActive(want is not null);
        if (want is null || text is null) return;
        text.Text = want;
        Fit(want);
    }

    // A resized window or a new text size changes the room the text takes on the canvas.
    private bool ScaleChanged() =>
        canvas is { } c && c.ScaleFactor != fittedFactor
        || uiSystem is { } ui && ui.TextScale != fittedScale;

    private void Fit(string want)
    {
        if (plate is null || text is null) return;
        var extra = key?.Extra ?? 0f;
        keyVersion = key?.Version ?? -1;
        var rt = text.RectTransform!;
        if (float.IsNaN(textLeft)) textLeft = rt.OffsetMin.X;
        rt.OffsetMin = new Vector2(textLeft + extra, rt.OffsetMin.Y);
        var ui = uiSystem ??= World.GetSystem<UiSystem>();
        canvas ??= plate.SceneObject.GetComponentInParent<Canvas>();
        var factor = canvas is { ScaleFactor: > 0f } c ? c.ScaleFactor : 1f;
        fittedFactor = factor;
        fittedScale = ui?.TextScale ?? 1f;
        float width;
        if (ui is null) width = want.Length * text.FontSize * 0.62f;
        else
        {
            // Measured at the size the label will be drawn at, in window pixels (the player's text size, and
            // never under the readable minimum, which in a small window is larger than the canvas asks for).
            var px = MathF.Max(text.FontSize * factor * ui.TextScale, ui.MinTextPixels);
            width = ui.Measurer.Measure(want, px, text.Bold).X / factor;
        }
        plate.SizeDelta = new Vector2(width + padding + extra, plate.SizeDelta.Y);
    }
}
