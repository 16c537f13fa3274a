using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// The minimap the city map gives: the whole city from above, north up, with the chemicals still to find, the
/// lab and the player as an arrow turning with the view. Hidden until the map is taken; a new level run starts
/// without it (the map is not saved).
/// </summary>
public sealed class MiniMap : Component
{
    /// <summary>The map's panel, shown once revealed.</summary>
    public SceneObject? panel;

    /// <summary>The picture of the city; markers are placed inside its rectangle.</summary>
    public RectTransform? area;
    public RectTransform? player;
    public Image? playerArrow;
    public RectTransform?[] chemicalMarks = [];
    public SceneObject?[] chemicals = [];
    public RectTransform? labMark;
    public Vector3 labPosition;

    /// <summary>Metres from the middle of the city to the picture's edge.</summary>
    public float half = 140f;

    public bool Revealed { get; private set; }

    protected override void OnCreate() => panel?.SetActive(false);

    public void Reveal()
    {
        if (Revealed) return;
        Revealed = true;
        panel?.SetActive(true);
        if (labMark is not null) labMark.AnchoredPosition = ToMap(labPosition);
        for (var i = 0; i < chemicalMarks.Length && i < chemicals.Length; i++)
            if (chemicalMarks[i] is { } mark && chemicals[i] is { } c) mark.AnchoredPosition = ToMap(c.Transform.Position);
        Log.Info("minimap shown");
    }

    /// <summary>Where a point of the world lies on the picture, from its top-left, in reference units.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        var size = area?.SizeDelta ?? Vector2.One;
        var u = Math.Clamp((world.X + half) / (2f * half), 0f, 1f);
        var v = Math.Clamp((world.Z + half) / (2f * half), 0f, 1f);
        return new Vector2(u * size.X, v * size.Y);
    }

    protected override void OnLateUpdate()
    {
        if (!Revealed) return;
        for (var i = 0; i < chemicalMarks.Length; i++)
        {
            if (chemicalMarks[i] is not { } mark) continue;
            var left = i < chemicals.Length && chemicals[i] is { IsDestroyed: false, ActiveInHierarchy: true };
            if (mark.SceneObject.ActiveSelf != left) mark.SceneObject.SetActive(left);
        }
        if (FPPlayer.Current is not { } p || player is null) return;
        player.AnchoredPosition = ToMap(p.Transform.Position);
        // The view's yaw turns anticlockwise seen from above; the picture's rotation turns clockwise on screen.
        if (playerArrow is not null && p.CameraControl is { } view) playerArrow.Rotation = -view.Yaw;
    }
}
