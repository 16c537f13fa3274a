/*
 * Keeps a number within two bounds and turns pointer presses, drags and arrow presses into changes
 * of it. Pointer input becomes a 0 to 1 fraction of the slide area and arrow presses become a
 * step; both end in Set, which rounds, clamps, stores and reports. Nothing visible moves at that
 * moment: OnLayout reads the stored value back as a fraction and writes it into the fill and
 * handle anchors. The pointer is measured against the rectangle from an earlier layout, so input
 * does nothing until that has a size.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    TopToBottom,
    BottomToTop,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by clicking or dragging along
/// the slide area (the handle's parent, else the fill's parent, else the slider itself). The fill and
/// handle are placed by their anchors, so give them zero size delta along the slide axis.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    /// <summary>
    /// The bounds may be reversed (minimum above maximum): Set sorts them before clamping, while
    /// NormalizedValue keeps their order.
    /// </summary>
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = Finite(value, nameof(MinValue));
            // Moving a bound can push the current value, so this may raise OnValueChanged; setting
            // both bounds can raise it twice.
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = Finite(value, nameof(MaxValue));
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>Clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change is reported.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue
    {
        // The near-zero check avoids dividing by an empty range. With bounds 10 and 0, a value of
        // 7.5 gives -2.5 / -10 = 0.25.
        get => MathF.Abs(maxValue - minValue) < 1e-12f ? 0f : Mathf.Clamp01((value - minValue) / (maxValue - minValue));
        set => Value = float.Lerp(minValue, maxValue, Mathf.Clamp01(Finite(value, nameof(NormalizedValue))));
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>How far one arrow press moves the value; 0 means a twentieth of the range (one whole number at least with <see cref="WholeNumbers"/>).</summary>
    public float KeyStep { get; set; }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    bool IDragHandler.UsesDragThreshold => false;

    void IDragHandler.OnBeginDrag(PointerEvent e) => FollowPointer(e);

    void IDragHandler.OnDrag(PointerEvent e) => FollowPointer(e);

    void IDragHandler.OnEndDrag(PointerEvent e)
    {
    }

    protected override void PointerDown(PointerEvent e) => FollowPointer(e);

    /// <summary>
    /// Returns false, with the value untouched, for a direction across the slide axis; along it
    /// returns true even when the value is already at its end.
    /// </summary>
    protected override bool Move(NavDirection direction)
    {
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        int sign;
        if (horizontal)
        {
            if (direction is not (NavDirection.Left or NavDirection.Right)) return false;
            sign = direction == NavDirection.Right ? 1 : -1;
            if (Direction == SliderDirection.RightToLeft) sign = -sign;
        }
        else
        {
            if (direction is not (NavDirection.Up or NavDirection.Down)) return false;
            sign = direction == NavDirection.Up ? 1 : -1;
            if (Direction == SliderDirection.TopToBottom) sign = -sign;
        }
        var step = KeyStep > 0f && float.IsFinite(KeyStep) ? KeyStep : MathF.Abs(maxValue - minValue) / 20f;
        // Over 0 to 10 the default step of 0.5 rounds to 0, so the floor of 1 keeps the key
        // working.
        if (wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        // Onto the steps' grid from the minimum, so repeated presses land on round values.
        var to = value + sign * step * (maxValue >= minValue ? 1f : -1f);
        // With minimum 0 and step 0.05, pressing right at 0.52 aims for 0.57, which is 11.4 steps,
        // and lands on 0.55.
        Value = minValue + MathF.Round((to - minValue) / step) * step;
        return true;
    }

    internal override void OnLayout(UiSystem ui)
    {
        var n = NormalizedValue;
        // Anchor Y grows downward, so BottomToTop mirrors n just as RightToLeft does: at 0.25 the
        // fill spans 0.75 to 1.
        var (min, max, point) = Direction switch
        {
            SliderDirection.RightToLeft => (new Vector2(1 - n, 0), Vector2.One, new Vector2(1 - n, 0)),
            SliderDirection.TopToBottom => (Vector2.Zero, new Vector2(1, n), new Vector2(0, n)),
            SliderDirection.BottomToTop => (new Vector2(0, 1 - n), Vector2.One, new Vector2(0, 1 - n)),
            _ => (Vector2.Zero, new Vector2(n, 1), new Vector2(n, 0)),
        };
        if (FillRect.IsAlive())
        {
            FillRect!.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect.IsAlive())
        {
            var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
            HandleRect!.AnchorMin = point;
            // Equal anchors pin the handle on the slide axis, while 0 to 1 stretches it across the
            // other.
            HandleRect.AnchorMax = horizontal ? point with { Y = 1 } : point with { X = 1 };
        }
    }

    private void FollowPointer(PointerEvent e)
    {
        // Checked on each event, so a drag stops having effect once the slider is disabled.
        if (!IsInteractable()) return;
        var area = SlideArea();
        if (area is null) return;
        var r = area.LastScreenRect;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var length = horizontal ? r.Width : r.Height;
        if (length <= 0f) return;
        // A pointer past either end clamps to that end. At X 150 over an area starting at 100 and
        // 200 wide, t is 0.25, or 0.75 once mirrored.
        var t = Mathf.Clamp01(horizontal ? (e.Position.X - r.X) / length : (e.Position.Y - r.Y) / length);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop) t = 1f - t;
        NormalizedValue = t;
    }

    /// <summary>
    /// The handle's parent comes first because the handle's anchors are relative to it, which keeps
    /// the handle under the pointer.
    /// </summary>
    private RectTransform? SlideArea()
    {
        if (HandleRect.IsAlive() && HandleRect!.ParentRectTransform is { } hp) return hp;
        if (FillRect.IsAlive() && FillRect!.ParentRectTransform is { } fp) return fp;
        return RectTransform;
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) throw new ArgumentOutOfRangeException(nameof(v), v, "slider value must be a number");
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        // Clamping follows rounding, so a fractional bound wins: with WholeNumbers and a maximum
        // of 2.5, 3 becomes 2.5.
        v = v < lo ? lo : v > hi ? hi : v;
        if (v == value) return;
        // Stored before the event, so listeners reading Value see the new number.
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }
}
