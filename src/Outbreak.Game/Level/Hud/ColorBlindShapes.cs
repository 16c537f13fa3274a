using Outbreak.Engine.Core;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Game.Art;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Level.Props;
using Outbreak.Game.Options;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// Keeps the level on the colour-blind option, from the start and after every change: with it on, each chemical's
/// beacon, minimap mark, icon and canister carry the chemical's own shape, and the head-shot mark has a shape no
/// other mark has; off, they are as drawn for colour alone.
/// </summary>
public sealed class ColorBlindShapes : Component
{
    /// <summary>The chemicals (their icons and the shapes over their canisters).</summary>
    public CustomObject?[] chemicals = [];

    /// <summary>Each chemical's beacon head and minimap mark, the first chemical's first (they have its colour).</summary>
    public Image?[] beaconHeads = [];
    public Image?[] mapMarks = [];

    public HitMarker? hitMarks;

    /// <summary>What the marks show without shapes.</summary>
    public Texture2D? plainBeaconHead;
    public Texture2D? plainMapMark;
    public Texture2D? plainHeadMark;

    /// <summary>Whether the shapes show now.</summary>
    public bool Shown { get; private set; }

    protected override void OnCreate() => GameOptions.Changed += OnChanged;

    protected override void OnStart() => Apply();

    protected override void OnDestroy() => GameOptions.Changed -= OnChanged;

    private void OnChanged(string key)
    {
        if (key == GameOptions.ColorBlindKey) Apply();
    }

    private void Apply()
    {
        var on = Shown = GameOptions.ColorBlind;
        foreach (var chemical in chemicals)
        {
            if (chemical is null || chemical.IsDestroyed || chemical.id < 1) continue;
            chemical.sprite = PropIcons.ChemicalIcon(chemical.id, on);
            chemical.Transform.Find(ChemicalProp.SymbolName)?.SceneObject.SetActive(on);
        }
        Show(beaconHeads, on, plainBeaconHead);
        Show(mapMarks, on, plainMapMark);
        if (hitMarks?.headMark is { } mark) mark.Texture = on ? FeelArt.HitHeadShaped : plainHeadMark;
    }

    private static void Show(Image?[] images, bool on, Texture2D? plain)
    {
        for (var i = 0; i < images.Length; i++)
            if (images[i] is { } image) image.Texture = on ? HudPictures.Symbol(i + 1) : plain;
    }
}
