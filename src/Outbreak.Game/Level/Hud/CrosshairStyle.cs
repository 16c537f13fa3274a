/*
 * Applies the stored crosshair colour and size at start and again when either option changes,
 * scaling from the size recorded in OnCreate.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;
using Outbreak.Game.Options;

namespace Outbreak.Game.Level.Hud;

/// <summary>On the crosshair: its colour (over an enemy it still turns red, or white when red is chosen) and size follow the stored options.</summary>
public sealed class CrosshairStyle : Component
{
    public AmmoReadout? readout;
    public Image? crosshair;
    private Vector2 baseSize;

    protected override void OnCreate()
    {
        if (crosshair?.RectTransform is { } rt) baseSize = rt.SizeDelta;
        GameOptions.Changed += OnChanged;
    }

    protected override void OnStart() => Apply();

    protected override void OnDestroy() => GameOptions.Changed -= OnChanged;

    private void OnChanged(string key)
    {
        if (key is GameOptions.CrosshairColorKey or GameOptions.CrosshairSizeKey) Apply();
    }

    private void Apply()
    {
        var index = GameOptions.CrosshairColor;
        var (name, colour) = GameOptions.CrosshairColors[index];
        // With a readout, both normal and enemy colours go through it; the image is coloured
        // directly only without one.
        if (readout is not null) readout.SetColours(colour, name == "Red" ? new Color(1f, 1f, 1f, 0.95f) : AmmoReadout.EnemyColour);
        else if (crosshair is not null) crosshair.Color = colour;
        // Scaling the recorded size stops changes compounding: 40 at 1.5, then at 2, gives 60,
        // then 80, not 120. A zero base leaves the size alone.
        if (crosshair?.RectTransform is { } rt && baseSize != Vector2.Zero) rt.SizeDelta = baseSize * GameOptions.CrosshairSize;
    }
}
