using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.UI;

/// <summary>
/// Root of a UI tree. Its rectangle is the window, measured in reference units: the reference
/// resolution (1920x1080) is scaled to the window by a log blend of the width and height ratios
/// (<see cref="MatchWidthOrHeight"/> 0 = width only, 1 = height only), so at 16:9 the scale is simply
/// window width / 1920. Canvases draw in <see cref="SortOrder"/>, then in hierarchy order; a canvas
/// inside another canvas is just part of that canvas's tree.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    private Vector2 referenceResolution = new(1920, 1080);
    private float match = 0.5f;

    /// <summary>Higher draws later (on top) and takes the pointer first.</summary>
    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "reference resolution must be positive");
    }

    public float MatchWidthOrHeight
    {
        get => match;
        set => match = Mathf.Clamp01(Finite(value, nameof(MatchWidthOrHeight)));
    }

    /// <summary>
    /// Scale by the smaller of the width and height ratios instead of the blend, so the whole reference resolution
    /// stays in the window: a layout made for 1920x1080 only ever gains room, one way or the other, and never has
    /// its rows pushed together by a window of another shape.
    /// </summary>
    public bool KeepReferenceInView { get; set; }

    /// <summary>Window pixels per reference unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in reference units, from the last layout.</summary>
    public Vector2 Size { get; private set; } = new(1920, 1080);

    /// <summary>The enabled canvases of <paramref name="world"/>.</summary>
    internal static List<Canvas> RegisteredIn(World world) => world.Services.GetOrAdd<LiveCanvases>().List;

    private sealed class LiveCanvases
    {
        public readonly List<Canvas> List = [];
    }

    public static float ComputeScale(Vector2 window, Vector2 reference, float match)
    {
        var sw = MathF.Max(window.X / reference.X, 1e-4f);
        var sh = MathF.Max(window.Y / reference.Y, 1e-4f);
        if (MathF.Abs(sw - sh) < 1e-6f) return sw;
        return MathF.Pow(2f, float.Lerp(MathF.Log2(sw), MathF.Log2(sh), Mathf.Clamp01(match)));
    }

    internal UiFrame RootFrame(Vector2 window)
    {
        var s = KeepReferenceInView
            ? MathF.Max(MathF.Min(window.X / referenceResolution.X, window.Y / referenceResolution.Y), 1e-4f)
            : ComputeScale(window, referenceResolution, match);
        ScaleFactor = s;
        Size = window / s;
        return new UiFrame(Vector2.Zero, new Vector2(s, s), Size);
    }

    protected override void OnCreate()
    {
        if (SceneObject.GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        var live = RegisteredIn(World);
        if (!live.Contains(this)) live.Add(this);
    }

    protected override void OnDisable() => RegisteredIn(World).Remove(this);

    protected override void OnDestroy() => RegisteredIn(World).Remove(this);
}

/// <summary>
/// Opacity and pointer control for a subtree. Alpha multiplies into everything drawn below it;
/// <see cref="BlocksRaycasts"/> false lets the pointer through to what lies underneath; <see cref="Interactable"/>
/// false stops the widgets below from reacting (they still take, and so block, the pointer).
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Mathf.Clamp01(Finite(value, nameof(Alpha)));
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Product of the alphas of the enabled groups on the object and above it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var a = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { Enabled: true, IsDestroyed: false } g) a *= g.alpha;
        }
        return a;
    }

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool IsInteractable(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { Enabled: true, IsDestroyed: false, Interactable: false }) return false;
        }
        return true;
    }
}

/// <summary>Clips the children to this element's rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : UiBehaviour
{
}
