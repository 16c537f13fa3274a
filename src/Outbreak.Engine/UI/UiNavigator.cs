using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus for the UI system: Tab and Shift+Tab walk the widgets in reading order, the
/// arrows, the D-pad and the left stick move to the nearest one that way (a slider or a choice takes the
/// sideways ones), Enter, Space and the gamepad's A press the focused one. A widget can take the focus
/// when a click at its centre would reach it (a list scrolled out of view counts when its viewport can be
/// reached; the list scrolls to show it). The ring shows while the player uses keys or a pad and hides
/// when the mouse moves; the first key after the mouse only shows where the focus is.
/// </summary>
internal sealed class UiNavigator
{
    /// <summary>Seconds a direction is held before it repeats, then between repeats.</summary>
    private const double RepeatDelay = 0.4;
    private const double RepeatEvery = 0.12;

    /// <summary>Seconds a newly opened scope waits for a widget it can focus.</summary>
    private const double PendingFor = 1.5;

    /// <summary>
    /// After the pointer is released from play it jumps, and the click that brings the window back lands
    /// somewhere; neither is the player taking up the mouse.
    /// </summary>
    private const double SettleAfterUnlock = 0.25;

    private const float StickThreshold = 0.5f;

    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    private readonly UiSystem ui;
    private readonly List<Item> items = [];
    private readonly List<FocusScope> seen = [];
    private readonly List<FocusScope> open = [];
    private readonly List<Item> scratch = [];
    private Selectable? selected;
    private bool selectedValid;
    private FocusScope? pending;
    private Selectable? pendingWidget;
    private Selectable? restored;
    private double restoredAt = double.NegativeInfinity;
    private double pendingSince;
    private bool keyboardMode;
    private NavDirection? held;
    private NavDirection? stickBefore;
    private double nextRepeat;
    private bool wasLocked;
    private double unlockedAt = double.NegativeInfinity;
    private long pass;

    public UiNavigator(UiSystem ui) => this.ui = ui;

    internal struct Item
    {
        public Selectable Widget;
        public RectF Rect;
        public RectF Clip;
        public bool Clipped;
        public ScrollRect? Scroll;
    }

    /// <summary>The widget with the focus (it may be out of reach for a moment, as while a screen fades).</summary>
    public Selectable? Selected => selected.IsAlive() ? selected : null;

    /// <summary>The focus ring is drawn this frame.</summary>
    public bool RingVisible { get; private set; }

    public Color RingColor { get; set; } = new(1f, 0.8f, 0.25f);

    // ---- collected by the layout pass ----

    public void BeginCollect(long passNumber)
    {
        pass = passNumber;
        items.Clear();
        seen.Clear();
    }

    public void Collect(Selectable widget, in RectF rect, in RectF clip, bool clipped, ScrollRect? scroll)
    {
        if (!(rect.Width > 0f) || !(rect.Height > 0f)) return;
        items.Add(new Item { Widget = widget, Rect = rect, Clip = clip, Clipped = clipped, Scroll = scroll });
    }

    public void SeeScope(FocusScope scope, bool takesPointer, float alpha)
    {
        var isOpen = takesPointer && alpha > UiSystem.InvisibleAlpha;
        if (isOpen && scope.OpenWhen is { } rule)
        {
            try
            {
                isOpen = rule();
            }
            catch (Exception ex)
            {
                isOpen = false;
                Log.Error($"{scope.Name}: focus scope rule failed: {ex.Message}");
            }
        }
        else if (isOpen)
        {
            isOpen = alpha > 0.5f;
        }
        scope.SeenPass = pass;
        scope.SeenOpen = isOpen;
        seen.Add(scope);
    }

    /// <summary>A click on a widget moves the focus there, so keys carry on from where the mouse left off.</summary>
    public void Pointed(Selectable? widget)
    {
        if (widget is not null && widget.Navigable && !ReferenceEquals(widget, selected)) SetSelected(widget);
    }

    /// <summary>Keys and pad mode from now on: the ring shows, and the next key acts.</summary>
    public void ShowRing() => keyboardMode = true;

    /// <summary>Puts the focus on <paramref name="widget"/> (null clears it).</summary>
    public void Select(Selectable? widget)
    {
        pending = null;
        pendingWidget = null;
        SetSelected(widget);
        if (widget is not null && Find(widget) is { } item) Reveal(item);
    }

    // ---- the frame ----

    public void Run(InputState input, double now, bool keysTaken, Vector2 pointerDelta, PointerEvent pointerEvent)
    {
        UpdateScopes(now);
        var locked = input.CursorLocked;
        if ((wasLocked && !locked) || input.FocusGained) unlockedAt = now;
        wasLocked = locked;

        selectedValid = selected.IsAlive() && IsCandidate(selected!);
        if (!selectedValid && pending is null && pendingWidget is null) selectedValid = HandOff();
        var wasShowing = keyboardMode && selectedValid;
        UpdateMode(input, now, locked, pointerDelta);
        if (pending is not null) ResolvePending(now);
        else if (pendingWidget is not null) ResolvePendingWidget(now);
        if (!selectedValid && pending is null && selected is not null && !selected.IsAlive()) SetSelected(null);

        if (locked)
        {
            held = null;
            ShowRing(false);
            return;
        }
        if (keysTaken || ui.IsTakingKeys)
        {
            held = null;
            ShowRing(keyboardMode && selectedValid);
            return;
        }

        var submit = input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || input.WasGamepadPressed(GamepadButton.South);
        var tab = input.WasKeyPressed(Key.Tab);
        var direction = DirectionThisFrame(input, now);
        if (submit || tab || direction is not null)
        {
            if (!wasShowing)
            {
                // The first key after the mouse shows where the focus is (or puts it somewhere).
                if (!selectedValid) SelectDefault();
            }
            else if (submit)
            {
                selected!.SubmitByKey(pointerEvent);
            }
            else if (tab)
            {
                Step(input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift) ? -1 : 1);
            }
            else if (direction is NavDirection d && !selected!.MoveByKey(d))
            {
                Towards(d);
            }
        }
        ShowRing(keyboardMode && selectedValid);
    }

    /// <summary>The focus ring, over everything, around the focused widget.</summary>
    public void DrawRing(UiDrawList list, double now)
    {
        if (!RingVisible || selected is not { } s || s.RectTransform is not { LaidOut: true } rt) return;
        var r = rt.LastScreenRect;
        var f = MathF.Max(0.25f, MathF.Min(MathF.Abs(rt.Frame.Factor.X), MathF.Abs(rt.Frame.Factor.Y)));
        var gap = 6f * f;
        var thick = MathF.Max(2f, 4f * f);
        var radius = (s.TargetGraphic is { } g ? g.CornerRadius * f : 0f) + gap;
        var pulse = 0.8f + 0.2f * MathF.Sin((float)(now * 5.0));
        // A dark edge around the bright ring, so it reads on light and dark faces alike.
        Ring(list, r, gap - f, thick + 3f * f, radius - f, new Color(0f, 0f, 0f, 0.6f));
        Ring(list, r, gap, thick, radius, RingColor with { A = RingColor.A * pulse });
    }

    private static void Ring(UiDrawList list, RectF r, float outset, float thickness, float radius, Color color) =>
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Outline,
            Rect = new RectF(r.X - outset, r.Y - outset, r.Width + 2f * outset, r.Height + 2f * outset),
            Color = color,
            Thickness = thickness,
            CornerRadius = radius,
        });

    // ---- scopes ----

    private void UpdateScopes(double now)
    {
        for (var i = 0; i < seen.Count; i++)
        {
            var scope = seen[i];
            if (scope.SeenOpen == scope.IsOpen) continue;
            scope.IsOpen = scope.SeenOpen;
            if (scope.IsOpen)
            {
                open.Remove(scope);
                open.Add(scope);
                scope.ReturnTo = selected.IsAlive() && !IsUnder(selected!, scope) ? selected : null;
                // A screen coming back just after the focus went back to where a screen was opened from
                // (the top bar's profile button) leaves it there.
                if (selected is not null && ReferenceEquals(selected, restored) && now - restoredAt < PendingFor && !IsUnder(selected, scope) && IsCandidate(selected)) continue;
                pending = scope;
                pendingWidget = null;
                pendingSince = now;
            }
            else
            {
                Closed(scope, now);
            }
        }
        // Scopes switched off or destroyed were not visited at all.
        for (var i = open.Count - 1; i >= 0; i--)
        {
            var scope = open[i];
            if (scope.SeenPass == pass && !scope.IsDestroyed) continue;
            scope.IsOpen = false;
            Closed(scope, now);
        }
    }

    private void Closed(FocusScope scope, double now)
    {
        open.Remove(scope);
        var inside = selected is null || !selected.IsAlive() || IsUnder(selected, scope);
        if (ReferenceEquals(pending, scope)) pending = null;
        if (!inside) return;
        var back = scope.ReturnTo;
        scope.ReturnTo = null;
        pendingSince = now;
        if (back.IsAlive())
        {
            // The widget the scope was opened from, once it can be reached again (a dimmer may still fade,
            // a screen may still be on its way in; a scope that opens meanwhile takes over).
            pendingWidget = back;
            pending = null;
            return;
        }
        pendingWidget = null;
        pending = null;
        for (var i = open.Count - 1; i >= 0 && pending is null; i--)
            if (FirstIn(open[i]) is not null) pending = open[i];
    }

    private void ResolvePending(double now)
    {
        var scope = pending!;
        if (scope.IsDestroyed || !scope.IsOpen || now - pendingSince > PendingFor)
        {
            pending = null;
            return;
        }
        var target = scope.RememberLast && scope.LastSelected is { } last && last.IsAlive() && IsUnder(last, scope) && IsCandidate(last)
            ? last
            : FirstIn(scope);
        if (target is null) return;
        pending = null;
        SetSelected(target);
        selectedValid = true;
        if (Find(target) is { } item) Reveal(item);
    }

    private void ResolvePendingWidget(double now)
    {
        var widget = pendingWidget!;
        if (!widget.IsAlive() || now - pendingSince > PendingFor)
        {
            pendingWidget = null;
            return;
        }
        if (!IsCandidate(widget)) return;
        pendingWidget = null;
        SetSelected(widget);
        selectedValid = true;
        restored = widget;
        restoredAt = now;
    }

    /// <summary>
    /// A focused widget that stops taking the focus where it stands (a Buy button that now reads Equipped) hands it
    /// to the widget around it, else to the nearest one, so the ring stays where the player was.
    /// </summary>
    private bool HandOff()
    {
        if (!selected.IsAlive() || selected!.Interactable || Find(selected) is not { } gone) return false;
        Candidates(null);
        Item? around = null, near = null;
        float aroundArea = float.MaxValue, nearDistance = float.MaxValue;
        foreach (var item in scratch)
        {
            if (Encloses(item.Rect, gone.Rect))
            {
                var area = item.Rect.Width * item.Rect.Height;
                if (area < aroundArea)
                {
                    aroundArea = area;
                    around = item;
                }
            }
            else if (Vector2.Distance(item.Rect.Center, gone.Rect.Center) is var distance && distance < nearDistance)
            {
                nearDistance = distance;
                near = item;
            }
        }
        if ((around ?? near) is not { } next) return false;
        SetSelected(next.Widget);
        return true;
    }

    private static bool IsUnder(Selectable widget, Component scope)
    {
        for (var t = widget.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, scope.SceneObject)) return true;
        return false;
    }

    // ---- choosing ----

    private void SelectDefault()
    {
        Selectable? target = null;
        for (var i = open.Count - 1; i >= 0 && target is null; i--)
        {
            var scope = open[i];
            target = scope.RememberLast && scope.LastSelected is { } last && last.IsAlive() && IsCandidate(last) ? last : FirstIn(scope);
        }
        if (target is null)
        {
            Candidates(null);
            if (scratch.Count > 0) target = scratch[0].Widget;
        }
        if (target is null) return;
        Select(target);
        selectedValid = true;
    }

    private Selectable? FirstIn(FocusScope scope)
    {
        if (scope.First is { } first && first.IsAlive() && IsUnder(first, scope) && IsCandidate(first)) return first;
        Candidates(scope);
        return scratch.Count > 0 ? scratch[0].Widget : null;
    }

    private void Step(int by)
    {
        Candidates(null);
        if (scratch.Count == 0) return;
        var at = scratch.FindIndex(c => ReferenceEquals(c.Widget, selected));
        var next = at < 0 ? 0 : ((at + by) % scratch.Count + scratch.Count) % scratch.Count;
        var item = scratch[next];
        SetSelected(item.Widget);
        Reveal(item);
    }

    private void Towards(NavDirection d)
    {
        if (Find(selected!) is not { } from || Nearest(from, d) is not { } best) return;
        SetSelected(best.Widget);
        Reveal(best);
    }

    /// <summary>Where a move from <paramref name="from"/> would put the focus by the last layout (null: nowhere); changes nothing.</summary>
    internal Selectable? Neighbour(Selectable from, NavDirection d) => Find(from) is { } item && Nearest(item, d) is { } best ? best.Widget : null;

    /// <summary>Every widget the keys can focus now, in reading order (what Tab walks).</summary>
    internal List<Selectable> Focusable()
    {
        Candidates(null);
        return scratch.ConvertAll(c => c.Widget);
    }

    /// <summary>
    /// The nearest widget wholly that way. One in line (overlapping across the move) wins sideways; up and down
    /// it wins unless one off the line ends before it begins, so a list's next row beats a far button above it.
    /// A widget inside another (a buy button on a list row) is reached from the outer one towards the side it
    /// sits on, before anything outside; the outer one is reached back from inside when nothing else lies that way.
    /// </summary>
    private Item? Nearest(in Item from, NavDirection d)
    {
        Candidates(null);
        var vertical = d is NavDirection.Up or NavDirection.Down;
        var a = from.Rect;
        Item? inLine = null, offLine = null, inner = null, outer = null;
        float inLineAlong = float.MaxValue, offLineScore = float.MaxValue, offLineFar = 0f, innerAlong = float.MaxValue, outerArea = float.MaxValue;
        foreach (var item in scratch)
        {
            if (ReferenceEquals(item.Widget, from.Widget)) continue;
            var r = item.Rect;
            if (Encloses(a, r) || Encloses(r, a))
            {
                var towards = Ahead(a.Center, r.Center, d);
                if (Encloses(a, r))
                {
                    // Inside: it counts once its centre is in the outer widget's last quarter that way.
                    if (towards > (vertical ? a.Height : a.Width) / 4f && towards < innerAlong)
                    {
                        innerAlong = towards;
                        inner = item;
                    }
                }
                else if (towards > 0f && r.Width * r.Height < outerArea)
                {
                    outerArea = r.Width * r.Height;
                    outer = item;
                }
                continue;
            }
            // Edge to edge along the move (a little overlap still counts as beyond), and to the far edge.
            var (along, far, slack) = d switch
            {
                NavDirection.Down => (r.Y - a.Bottom, r.Bottom - a.Bottom, MathF.Min(a.Height, r.Height) * 0.25f),
                NavDirection.Up => (a.Y - r.Bottom, a.Y - r.Y, MathF.Min(a.Height, r.Height) * 0.25f),
                NavDirection.Right => (r.X - a.Right, r.Right - a.Right, MathF.Min(a.Width, r.Width) * 0.25f),
                _ => (a.X - r.Right, a.X - r.X, MathF.Min(a.Width, r.Width) * 0.25f),
            };
            if (along < -slack || far <= 0f) continue;
            along = MathF.Max(0f, along);
            var across = vertical ? Gap(a.X, a.Right, r.X, r.Right) : Gap(a.Y, a.Bottom, r.Y, r.Bottom);
            if (across <= 0f)
            {
                if (along < inLineAlong)
                {
                    inLineAlong = along;
                    inLine = item;
                }
            }
            else if (along + across < offLineScore)
            {
                offLineScore = along + across;
                offLine = item;
                offLineFar = far;
            }
        }
        if (inner is not null) return inner;
        return (inLine is not null && (!vertical || offLine is null || inLineAlong <= offLineFar) ? inLine : offLine) ?? outer;
    }

    private static bool Encloses(in RectF outer, in RectF inner) =>
        inner.X >= outer.X && inner.Right <= outer.Right && inner.Y >= outer.Y && inner.Bottom <= outer.Bottom;

    /// <summary>How far <paramref name="to"/> lies beyond <paramref name="from"/> in direction <paramref name="d"/> (negative: behind).</summary>
    private static float Ahead(Vector2 from, Vector2 to, NavDirection d) => d switch
    {
        NavDirection.Down => to.Y - from.Y,
        NavDirection.Up => from.Y - to.Y,
        NavDirection.Right => to.X - from.X,
        _ => from.X - to.X,
    };

    private static float Gap(float a0, float a1, float b0, float b1) => b0 > a1 ? b0 - a1 : a0 > b1 ? a0 - b1 : 0f;

    /// <summary>Fills <see cref="scratch"/> with the reachable widgets (under <paramref name="scope"/> when given) in reading order.</summary>
    private void Candidates(FocusScope? scope)
    {
        scratch.Clear();
        foreach (var item in items)
        {
            if (item.Widget.IsDestroyed || !item.Widget.IsInteractable()) continue;
            if (scope is not null && !IsUnder(item.Widget, scope)) continue;
            if (!Reachable(item)) continue;
            // Insertion in reading order: rows from the top, then from the left.
            var i = scratch.Count;
            while (i > 0 && ReadsAfter(scratch[i - 1].Rect, item.Rect)) i--;
            scratch.Insert(i, item);
        }
    }

    private static bool ReadsAfter(in RectF a, in RectF b)
    {
        var tolerance = MathF.Min(a.Height, b.Height) / 2f;
        var dy = a.Center.Y - b.Center.Y;
        if (MathF.Abs(dy) > tolerance) return dy > 0f;
        return a.Center.X > b.Center.X;
    }

    private Item? Find(Selectable widget)
    {
        foreach (var item in items)
            if (ReferenceEquals(item.Widget, widget)) return item;
        return null;
    }

    private bool IsCandidate(Selectable widget) => widget.IsInteractable() && Find(widget) is { } item && Reachable(item);

    private bool Reachable(in Item item)
    {
        var centre = item.Rect.Center;
        if (item.Scroll is { } scroll && item.Clipped && !item.Clip.Contains(centre))
        {
            // Scrolled out of view: reachable when its list is, and the list scrolls to it.
            if (scroll.IsDestroyed || scroll.ViewportOrSelf is not { LaidOut: true } viewport) return false;
            var hit = ui.Raycast(viewport.LastScreenRect.Center);
            for (var t = hit?.Transform; t is not null; t = t.Parent)
                if (ReferenceEquals(t.SceneObject, scroll.SceneObject)) return true;
            return false;
        }
        return ReferenceEquals(UiSystem.FindHandler<IPointerPressHandler>(ui.Raycast(centre)), item.Widget);
    }

    private static void Reveal(in Item item)
    {
        if (item.Scroll is { IsDestroyed: false } scroll) scroll.Reveal(item.Rect);
    }

    private void SetSelected(Selectable? widget)
    {
        if (ReferenceEquals(widget, selected)) return;
        if (selected.IsAlive()) selected!.IsSelected = false;
        selected = widget;
        if (widget is null) return;
        for (var t = widget.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<FocusScope>() is { } scope) scope.LastSelected = widget;
    }

    private void ShowRing(bool show)
    {
        RingVisible = show;
        if (selected.IsAlive()) selected!.IsSelected = show;
    }

    // ---- input ----

    private void UpdateMode(InputState input, double now, bool locked, Vector2 pointerDelta)
    {
        if (!locked && now - unlockedAt > SettleAfterUnlock)
        {
            if (pointerDelta.LengthSquared() > 1f || input.WasMousePressed(MouseButton.Left) || input.WasMousePressed(MouseButton.Right))
                keyboardMode = false;
        }
        if (input.AnyKeyPressed || AnyPadPressed(input) || StickDirection(input) is not null) keyboardMode = true;
    }

    private static bool AnyPadPressed(InputState input)
    {
        foreach (var b in PadButtons)
            if (input.WasGamepadPressed(b)) return true;
        return false;
    }

    private NavDirection? DirectionThisFrame(InputState input, double now)
    {
        NavDirection? pressed = null;
        if (input.WasKeyPressed(Key.Up) || input.WasGamepadPressed(GamepadButton.DPadUp)) pressed = NavDirection.Up;
        else if (input.WasKeyPressed(Key.Down) || input.WasGamepadPressed(GamepadButton.DPadDown)) pressed = NavDirection.Down;
        else if (input.WasKeyPressed(Key.Left) || input.WasGamepadPressed(GamepadButton.DPadLeft)) pressed = NavDirection.Left;
        else if (input.WasKeyPressed(Key.Right) || input.WasGamepadPressed(GamepadButton.DPadRight)) pressed = NavDirection.Right;
        var stick = StickDirection(input);
        if (pressed is null && stick is not null && stick != stickBefore) pressed = stick;
        stickBefore = stick;

        if (pressed is not null)
        {
            held = pressed;
            nextRepeat = now + RepeatDelay;
            return pressed;
        }
        var down = HeldDirection(input) ?? stick;
        if (down is null || down != held)
        {
            held = down is null ? null : held;
            return null;
        }
        if (now < nextRepeat) return null;
        nextRepeat = now + RepeatEvery;
        return down;
    }

    private static NavDirection? HeldDirection(InputState input)
    {
        if (input.IsKeyDown(Key.Up) || input.IsGamepadDown(GamepadButton.DPadUp)) return NavDirection.Up;
        if (input.IsKeyDown(Key.Down) || input.IsGamepadDown(GamepadButton.DPadDown)) return NavDirection.Down;
        if (input.IsKeyDown(Key.Left) || input.IsGamepadDown(GamepadButton.DPadLeft)) return NavDirection.Left;
        if (input.IsKeyDown(Key.Right) || input.IsGamepadDown(GamepadButton.DPadRight)) return NavDirection.Right;
        return null;
    }

    private static NavDirection? StickDirection(InputState input)
    {
        var x = input.GetAxis(GamepadAxis.LeftX);
        var y = input.GetAxis(GamepadAxis.LeftY);
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold) return null;
        if (MathF.Abs(x) > MathF.Abs(y)) return x > 0f ? NavDirection.Right : NavDirection.Left;
        return y > 0f ? NavDirection.Down : NavDirection.Up;
    }
}
