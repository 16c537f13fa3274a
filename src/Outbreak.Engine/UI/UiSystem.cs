using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.SceneManagement;

namespace Outbreak.Engine.UI;

/// <summary>
/// Lays out every canvas, routes the pointer and keyboard to widgets, and builds the frame's draw list.
/// A frame: lay out (and collect what takes the pointer) → pointer and keyboard events → lay out again
/// (events may have changed things) while building the draw list. The pointer goes to the topmost
/// raycast target under it that lies inside every clip above it and under no group that lets the pointer
/// through; the event then goes to the nearest component on it or above it that handles that event.
/// While the cursor is locked the pointer does nothing in UI; the focused input field still takes keys.
/// Keyboard and gamepad focus move between the widgets as <see cref="UiNavigator"/> says, with a ring
/// drawn over everything around the focused one.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    /// <summary>Alpha at or below which nothing is drawn.</summary>
    internal const float InvisibleAlpha = 0.001f;

    private readonly List<Canvas> order = [];
    private readonly List<Hit> hits = [];
    private readonly CanvasOrder canvasOrder = new();
    private readonly PointerEvent pointer;
    private Vector2 window;
    private bool inPass;

    private IPointerHoverHandler? hovered;
    private IPointerPressHandler? pressed;
    private IDragHandler? dragTarget;
    private bool buttonHeld;
    private bool dragging;
    private bool eligibleForClick;
    private Vector2 pressPosition;
    private Vector2 lastPointer;
    private bool hasLastPointer;
    private Vector2 pointerMoved;
    private Vector2 lastWindowSize;
    private readonly UiNavigator navigator;
    private long layoutPass;
    private float textScale = 1f;
    private float minTextPixels = DefaultMinTextPixels;

    /// <summary>About 8 px capitals in the shipped font.</summary>
    public const float DefaultMinTextPixels = 11f;

    public UiSystem(ITextMeasurer measurer)
    {
        Measurer = measurer ?? throw new ArgumentNullException(nameof(measurer));
        pointer = new PointerEvent(this);
        navigator = new UiNavigator(this);
    }

    public FramePhase Phase => FramePhase.Ui;

    public ITextMeasurer Measurer { get; set; }

    /// <summary>What to draw this frame, back to front, in window pixels.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>The topmost element under the pointer this frame (null when none, or while the cursor is locked).</summary>
    public SceneObject? ElementUnderPointer { get; private set; }

    /// <summary>The input field that has keyboard focus.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>The widget with keyboard and gamepad focus, if any.</summary>
    public Selectable? Selected => navigator.Selected;

    /// <summary>The focus ring was drawn this frame (keys or a pad in use, the pointer not captured).</summary>
    public bool FocusRingVisible => navigator.RingVisible;

    public Color FocusRingColor
    {
        get => navigator.RingColor;
        set => navigator.RingColor = value;
    }

    /// <summary>
    /// Something takes the raw keys (a control waiting for the key to bind): no navigation, and game code
    /// that reacts to keys should leave them alone too.
    /// </summary>
    public object? KeyCapture { get; set; }

    /// <summary>An input field is being typed into, or <see cref="KeyCapture"/> is set.</summary>
    public bool IsTakingKeys => Focused is not null || KeyCapture is not null;

    /// <summary>
    /// The player's text size, 0.5..2: every label draws at its size times this, but a larger size only
    /// as far as the text still fits its box, so nothing spills onto its neighbours (<see cref="Label.FontPixels"/>).
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : throw new ArgumentOutOfRangeException(nameof(value), "text scale must be a finite number");
    }

    /// <summary>Shows the focus ring as a key would, so the next Enter presses the focused widget (a panel the player did not open).</summary>
    public void ShowFocusRing() => navigator.ShowRing();

    /// <summary>
    /// The smallest text drawn, in window pixels: in a small window the canvas scales every label down, and below
    /// this letters stop being readable. It wins over a label's box, so layouts leave room for it.
    /// </summary>
    public float MinTextPixels
    {
        get => minTextPixels;
        set => minTextPixels = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "the smallest text size must be a finite number, 0 or more");
    }

    /// <summary>Moves the keyboard and gamepad focus to <paramref name="widget"/> (null clears it).</summary>
    public void Select(Selectable? widget) => navigator.Select(widget);

    /// <summary>Where an arrow from <paramref name="from"/> would move the focus by the last layout (null: nowhere); for tests and tools.</summary>
    internal Selectable? NextFocus(Selectable from, NavDirection direction) => navigator.Neighbour(from, direction);

    /// <summary>Every widget the keys can focus now, in reading order; for tests and tools.</summary>
    internal List<Selectable> Focusable() => navigator.Focusable();

    /// <summary>Window pixels the pointer must move with the button held before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Counts draw-list builds (labels remember which one drew them).</summary>
    internal long DrawPass { get; private set; }

    /// <summary>Unscaled time of the frame (caret blinking).</summary>
    internal double Now { get; private set; }

    public void Run(World world)
    {
        Now = world.Clock.UnscaledTimeAsDouble;
        Pass(world, draw: false);
        pointerMoved = Vector2.Zero;
        RoutePointer(world.Input);
        var typing = Focused is not null;
        RouteKeyboard(world.Input);
        navigator.Run(world.Input, Now, typing, pointerMoved, pointer);
        Pass(world, draw: true);
    }

    /// <summary>Lays out every canvas now, without events or drawing (tools, and elements asked for their place before the first frame).</summary>
    public void UpdateLayout(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (inPass) return;
        Pass(world, draw: false);
    }

    /// <summary>The topmost element that takes the pointer at <paramref name="windowPoint"/>, from the last layout.</summary>
    public SceneObject? Raycast(Vector2 windowPoint)
    {
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (h.Rect.Contains(windowPoint) && (!h.Clipped || h.Clip.Contains(windowPoint)) && !h.Object.IsDestroyed) return h.Object;
        }
        return null;
    }

    // ---- focus ----

    internal void Focus(InputField field)
    {
        if (ReferenceEquals(Focused, field)) return;
        if (Focused is not null) EndEdit(Focused);
        Focused = field;
        field.GainFocus(this, Now);
    }

    internal void EndEdit(InputField field)
    {
        if (!ReferenceEquals(Focused, field)) return;
        Focused = null;
        field.LoseFocus();
    }

    private void RouteKeyboard(InputState input)
    {
        var f = Focused;
        if (f is null) return;
        if (!f.IsActiveAndEnabled || !f.IsInteractable())
        {
            EndEdit(f);
            return;
        }
        if (f.TakeKeys(input, Now)) EndEdit(f);
    }

    // ---- pointer ----

    private void RoutePointer(InputState input)
    {
        if (input.CursorLocked)
        {
            CancelPointer();
            ElementUnderPointer = null;
            hasLastPointer = false;
            return;
        }
        var pos = input.PointerPosition;
        // A resized window moves a still pointer across the canvas; that is not the player moving the mouse.
        var resized = input.WindowSize != lastWindowSize;
        lastWindowSize = input.WindowSize;
        var delta = hasLastPointer && !resized ? pos - lastPointer : Vector2.Zero;
        pointerMoved = delta;
        lastPointer = pos;
        hasLastPointer = true;
        var hit = Raycast(pos);
        ElementUnderPointer = hit;
        pointer.Position = pos;
        pointer.Delta = delta;
        pointer.Target = hit;
        pointer.Wheel = input.Wheel;
        pointer.PressPosition = pressPosition;

        if (hovered is not null && !IsLive(hovered)) hovered = null;
        var hover = FindHandler<IPointerHoverHandler>(hit);
        if (!ReferenceEquals(hover, hovered))
        {
            var old = hovered;
            hovered = hover;
            if (old is not null) Call(old, static (h, e) => h.OnPointerExit(e));
            if (hover is not null) Call(hover, static (h, e) => h.OnPointerEnter(e));
        }

        var down = input.IsMouseDown(MouseButton.Left);
        if (input.WasMousePressed(MouseButton.Left))
        {
            if (buttonHeld) ReleaseWithoutClick();
            buttonHeld = true;
            pressPosition = pos;
            pointer.PressPosition = pos;
            var press = FindHandler<IPointerPressHandler>(hit);
            if (Focused is not null && !ReferenceEquals(press, Focused)) EndEdit(Focused);
            navigator.Pointed(press as Selectable);
            pressed = press;
            eligibleForClick = true;
            dragging = false;
            dragTarget = FindHandler<IDragHandler>(hit);
            if (press is not null) Call(press, static (h, e) => h.OnPointerDown(e));
            if (dragTarget is not null && !dragTarget.UsesDragThreshold) BeginDrag(Vector2.Zero);
        }
        else if (buttonHeld && down)
        {
            if (dragTarget is not null && !IsLive(dragTarget))
            {
                dragTarget = null;
                dragging = false;
            }
            if (dragTarget is not null)
            {
                if (!dragging && Vector2.Distance(pos, pressPosition) >= DragThreshold) BeginDrag(pos - pressPosition);
                else if (dragging && delta != Vector2.Zero) Call(dragTarget, static (h, e) => h.OnDrag(e));
            }
        }

        if (buttonHeld && !down)
        {
            buttonHeld = false;
            var p = pressed;
            pressed = null;
            if (p is not null && IsLive(p))
            {
                Call(p, static (h, e) => h.OnPointerUp(e));
                if (eligibleForClick && ReferenceEquals(FindHandler<IPointerPressHandler>(hit), p)) Call(p, static (h, e) => h.OnPointerClick(e));
            }
            EndDrag();
        }

        if (input.Wheel != 0f && FindHandler<IScrollHandler>(hit) is { } scroll) Call(scroll, static (h, e) => h.OnScroll(e));
    }

    private void BeginDrag(Vector2 movedSincePress)
    {
        var target = dragTarget!;
        dragging = true;
        if (pressed is not null && !ReferenceEquals(pressed, target))
        {
            // The drag belongs to something else (a list under a button): the button's press is over.
            var p = pressed;
            pressed = null;
            eligibleForClick = false;
            if (IsLive(p)) Call(p, static (h, e) => h.OnPointerUp(e));
        }
        Call(target, static (h, e) => h.OnBeginDrag(e));
        if (movedSincePress != Vector2.Zero)
        {
            var frameDelta = pointer.Delta;
            pointer.Delta = movedSincePress;
            Call(target, static (h, e) => h.OnDrag(e));
            pointer.Delta = frameDelta;
        }
    }

    private void EndDrag()
    {
        var d = dragTarget;
        var was = dragging;
        dragTarget = null;
        dragging = false;
        if (was && d is not null && IsLive(d)) Call(d, static (h, e) => h.OnEndDrag(e));
    }

    private void CancelPointer()
    {
        var h = hovered;
        hovered = null;
        if (h is not null && IsLive(h)) Call(h, static (x, e) => x.OnPointerExit(e));
        ReleaseWithoutClick();
    }

    /// <summary>Ends a press that will not be a click (the cursor got locked, or its release was never seen).</summary>
    private void ReleaseWithoutClick()
    {
        var p = pressed;
        pressed = null;
        if (p is not null && IsLive(p)) Call(p, static (x, e) => x.OnPointerUp(e));
        EndDrag();
        buttonHeld = false;
    }

    private void Call<T>(T handler, Action<T, PointerEvent> action) where T : class
    {
        try
        {
            action(handler, pointer);
        }
        catch (Exception ex)
        {
            Log.Error($"{(handler as Component)?.Name ?? "?"}: {handler.GetType().Name} pointer handler failed: {ex}");
        }
    }

    private static bool IsLive(object handler) => handler is Component c && c.IsActiveAndEnabled;

    /// <summary>The nearest enabled component implementing <typeparamref name="T"/> on the object or above it.</summary>
    internal static T? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i] is { Enabled: true, IsDestroyed: false }) return h;
        }
        return null;
    }

    // ---- layout, hit list and drawing ----

    private void Pass(World world, bool draw)
    {
        inPass = true;
        try
        {
            window = world.Input.WindowSize;
            hits.Clear();
            if (draw)
            {
                DrawList.Clear();
                DrawPass++;
            }
            else
            {
                navigator.BeginCollect(++layoutPass);
            }
            CollectCanvases(world);
            var root = new Ctx { Alpha = 1f, Interactable = true, Blocks = true };
            for (var i = 0; i < order.Count; i++)
            {
                var canvas = order[i];
                if (canvas.IsDestroyed) continue;
                Visit(canvas.SceneObject, root, canvas, draw);
            }
            if (draw) navigator.DrawRing(DrawList, world.Clock.LoopTime);
        }
        finally
        {
            inPass = false;
        }
    }

    private void CollectCanvases(World world)
    {
        order.Clear();
        foreach (var c in Canvas.RegisteredIn(world))
        {
            if (c.IsDestroyed || !c.Enabled || HasCanvasAbove(c)) continue;
            order.Add(c);
        }
        canvasOrder.Persistent = world.Scenes.Persistent;
        // A handful of canvases: insertion sort, which (unlike List.Sort with a comparer) allocates nothing.
        for (var i = 1; i < order.Count; i++)
        {
            var c = order[i];
            var j = i - 1;
            while (j >= 0 && canvasOrder.Compare(order[j], c) > 0)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = c;
        }
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas { Enabled: true, IsDestroyed: false }) return true;
        }
        return false;
    }

    private void Visit(SceneObject o, in Ctx parent, Canvas? root, bool draw)
    {
        var comps = o.ComponentList;
        RectTransform? rt = null;
        ContentSizeFitter? fitter = null;
        LayoutGroup? group = null;
        ScrollRect? scroll = null;
        var masked = false;
        var target = false;
        var behaviours = 0;
        var ctx = parent;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is RectTransform r)
            {
                rt ??= r;
                continue;
            }
            if (c is not UiBehaviour { Enabled: true } ub) continue;
            behaviours++;
            switch (ub)
            {
                case CanvasGroup g:
                    ctx.Alpha *= g.Alpha;
                    ctx.Interactable &= g.Interactable;
                    ctx.Blocks &= g.BlocksRaycasts;
                    break;
                case ContentSizeFitter f:
                    fitter ??= f;
                    break;
                case LayoutGroup lg:
                    group ??= lg;
                    break;
                case ScrollRect s:
                    scroll ??= s;
                    break;
                case RectMask:
                    masked = true;
                    break;
            }
            if (ub.IsRaycastTarget) target = true;
        }

        UiFrame frame;
        if (root is not null)
        {
            frame = root.RootFrame(window);
            rt?.SetRootFrame(frame);
            ctx.Scroll = null;
        }
        else
        {
            if (fitter is not null && rt is not null) fitter.Fit(rt, parent.Frame.Size, Measurer);
            frame = rt?.Compute(parent.Frame) ?? parent.Frame;
            if (parent.Scroll is not null && rt is not null && ReferenceEquals(parent.Scroll.Content, rt))
            {
                if (parent.Scroll.ClampContent(rt, frame)) frame = rt.Compute(parent.Frame);
                ctx.Scroll = null;
                ctx.InScroll = parent.Scroll;
            }
        }
        if (scroll is not null && scroll.Content.IsAlive()) ctx.Scroll = scroll;
        ctx.Frame = frame;

        if (behaviours > 0)
        {
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is UiBehaviour { Enabled: true, IsDestroyed: false } ub) ub.OnLayout(this);
        }
        if (group is not null && rt is not null) group.Arrange(rt, Measurer);

        var screen = frame.ScreenRect;
        if (target && ctx.Blocks) hits.Add(new Hit(o, screen, parent.Clip, parent.Clipped));
        if (!draw && behaviours > 0)
        {
            var reachable = ctx.Interactable && ctx.Blocks;
            for (var i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Selectable { Enabled: true, IsDestroyed: false, Navigable: true } sel when reachable && ctx.Alpha > 0.1f:
                        navigator.Collect(sel, screen, parent.Clip, parent.Clipped, ctx.InScroll);
                        break;
                    case FocusScope { Enabled: true, IsDestroyed: false } scope:
                        navigator.SeeScope(scope, reachable, ctx.Alpha);
                        break;
                }
            }
        }
        var visible = ctx.Alpha > InvisibleAlpha && (!parent.Clipped || Overlaps(screen, parent.Clip));
        var drawHere = draw && visible && behaviours > 0;
        if (drawHere)
        {
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is UiBehaviour { Enabled: true, IsDestroyed: false } ub) ub.BeforeDraw(ctx.Interactable);
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is UiBehaviour { Enabled: true, IsDestroyed: false } ub) ub.Draw(this, screen, frame.Factor, ctx.Alpha);
        }

        var clipCommands = false;
        if (masked)
        {
            ctx.Clip = parent.Clipped ? screen.Intersect(parent.Clip) : screen;
            ctx.Clipped = true;
            if (draw && ctx.Alpha > InvisibleAlpha)
            {
                clipCommands = true;
                DrawList.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = screen });
            }
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            Visit(child, ctx, null, draw);
        }
        if (clipCommands) DrawList.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });
        if (drawHere)
        {
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is UiBehaviour { Enabled: true, IsDestroyed: false } ub) ub.DrawOverChildren(this, ctx.Alpha);
        }
    }

    private static bool Overlaps(in RectF a, in RectF b) => a.Right > b.Left && a.Left < b.Right && a.Bottom > b.Top && a.Top < b.Bottom;

    private struct Ctx
    {
        public UiFrame Frame;
        public RectF Clip;
        public bool Clipped;
        public float Alpha;
        public bool Interactable;
        public bool Blocks;

        /// <summary>A scroll rect above whose content has not been reached yet.</summary>
        public ScrollRect? Scroll;

        /// <summary>The innermost scroll rect whose content this lies in.</summary>
        public ScrollRect? InScroll;
    }

    private readonly record struct Hit(SceneObject Object, RectF Rect, RectF Clip, bool Clipped);

    /// <summary>Sort order, then hierarchy order (active scene before the kept objects).</summary>
    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public Scene? Persistent { get; set; }

        public int Compare(Canvas? a, Canvas? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            var bySort = a!.SortOrder.CompareTo(b!.SortOrder);
            return bySort != 0 ? bySort : HierarchyOrder(a.Transform, b.Transform);
        }

        private int HierarchyOrder(Transform ta, Transform tb)
        {
            int da = Depth(ta), db = Depth(tb);
            while (da > db)
            {
                ta = ta.Parent!;
                da--;
                if (ReferenceEquals(ta, tb)) return 1;
            }
            while (db > da)
            {
                tb = tb.Parent!;
                db--;
                if (ReferenceEquals(ta, tb)) return -1;
            }
            while (!ReferenceEquals(ta.Parent, tb.Parent))
            {
                ta = ta.Parent!;
                tb = tb.Parent!;
            }
            if (ta.Parent is null)
            {
                var sa = ReferenceEquals(ta.SceneObject.Scene, Persistent) ? 1 : 0;
                var sb = ReferenceEquals(tb.SceneObject.Scene, Persistent) ? 1 : 0;
                if (sa != sb) return sa.CompareTo(sb);
            }
            return ta.GetSiblingIndex().CompareTo(tb.GetSiblingIndex());
        }

        private static int Depth(Transform t)
        {
            var d = 0;
            for (var p = t.Parent; p is not null; p = p.Parent) d++;
            return d;
        }
    }
}
