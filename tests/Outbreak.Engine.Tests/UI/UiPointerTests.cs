/*
 * Checks which element receives the pointer and what a press, drag or wheel turn then does. Each
 * test puts buttons on a UiRig, plays pointer input at fixed points and compares the list of
 * clicked names, so both wrong targets and extra clicks show. The first tests settle who is on top
 * or blocks, the next ones press, hover and cursor lock, and the later ones clipping and scrolling
 * through the list built by ListOfTen. The last two cover a UI built by a scene and a handler that
 * throws.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Tests.UI;

public sealed class UiPointerTests
{
    /// <summary>
    /// Lies in both the square from 400 to 600 and the one from 500 to 700, so drawing order
    /// decides who gets it.
    /// </summary>
    private static readonly Vector2 Overlap = new(550, 550);

    [Fact]
    public void TopmostElementGetsTheClick()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        rig.Button("lower", 400, 400, 200, 200, clicks);
        rig.Button("upper", 500, 500, 200, 200, clicks);
        rig.Click(Overlap);
        // Outside "upper", which begins at 500, so "lower" takes this one.
        rig.Click(new Vector2(450, 450));
        Assert.Equal(["upper", "lower"], clicks);
    }

    [Fact]
    public void HigherSortOrderCanvasIsOnTopWhateverTheHierarchy()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        // The second canvas is created later but has order 0 against 5, so it stays underneath
        // until it is raised to 10.
        rig.Canvas.SortOrder = 5;
        rig.Button("first canvas", 400, 400, 200, 200, clicks);
        var second = UiFactory.CreateCanvas("Second", sortOrder: 0);
        rig.Button("second canvas", 400, 400, 200, 200, clicks, second.RectTransform);
        rig.Click(Overlap);
        second.SortOrder = 10;
        rig.Click(Overlap);
        Assert.Equal(["first canvas", "second canvas"], clicks);
    }

    [Fact]
    public void FullScreenRaycastImageBlocksClicksEvenWhenTransparent()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        rig.Button("button", 400, 400, 200, 200, clicks);
        // Added last, so it lies over the button. Its alpha of 0 makes it invisible, but it still
        // takes the pointer.
        var overlay = UiFactory.CreateChild(rig.Root, "fade").SetAnchorsStretch().AddImage(Color.Black.WithAlpha(0));
        rig.Click(Overlap);
        Assert.Empty(clicks);
        Assert.Same(overlay.SceneObject, rig.Ui.ElementUnderPointer);

        // RaycastTarget decides, not visibility: turned off, the same click reaches the button.
        overlay.RaycastTarget = false;
        rig.Click(Overlap);
        Assert.Equal(["button"], clicks);
    }

    [Fact]
    public void GroupThatDoesNotBlockLetsClicksThrough()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        rig.Button("button", 400, 400, 200, 200, clicks);
        var panel = UiFactory.CreateChild(rig.Root, "panel").SetAnchorsStretch();
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        // Set on the parent, it must also hold for the image below it, which covers everything and
        // would otherwise take the click.
        group.BlocksRaycasts = false;
        UiFactory.CreateChild(panel, "cover").SetAnchorsStretch().AddImage(Color.White);
        rig.Click(Overlap);
        Assert.Equal(["button"], clicks);
    }

    [Fact]
    public void NonInteractableGroupStopsItsButtonsButStillBlocks()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        rig.Button("below", 400, 400, 200, 200, clicks);
        var panel = rig.Box("panel", 0, 0, 1920, 1080);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        // Unlike BlocksRaycasts, this leaves the group's elements in the pointer's way: "dead"
        // takes the click and does nothing, and "below" gets none.
        group.Interactable = false;
        group.Alpha = 0.3f;
        var dead = rig.Button("dead", 400, 400, 200, 200, clicks, panel);
        rig.Click(Overlap);
        Assert.Empty(clicks);
        Assert.Same(dead.SceneObject, rig.Ui.ElementUnderPointer);
        Assert.Equal(SelectionState.Disabled, dead.CurrentState);
        Assert.False(CanvasGroup.IsInteractable(dead.SceneObject));
        // The button has no group of its own, so both values come from its parent's.
        Assert.Equal(0.3f, CanvasGroup.EffectiveAlpha(dead.SceneObject), 5);

        group.Interactable = true;
        rig.Click(Overlap);
        Assert.Equal(["dead"], clicks);
    }

    [Fact]
    public void InactiveObjectsTakeNothingAndDisabledButtonsStillBlockWithTheirImage()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        rig.Button("behind", 0, 0, 1920, 1080, clicks);
        var front = rig.Button("front", 400, 400, 200, 200, clicks);

        front.SceneObject.SetActive(false);
        rig.Click(Overlap);
        front.SceneObject.SetActive(true);
        // Disables the button component and not the object, so the image stays and still covers
        // "behind".
        front.Enabled = false;
        rig.Click(Overlap);
        front.Enabled = true;
        front.Interactable = false;
        rig.Click(Overlap);

        // Of three clicks, the first alone gets through, while "front" is inactive. The other two
        // end at its image.
        Assert.Equal(["behind"], clicks);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOverTheSameButton()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        rig.Button("a", 0, 0, 200, 200, clicks);
        rig.Button("b", 300, 0, 200, 200, clicks);
        rig.Press(new Vector2(100, 100));
        rig.MoveTo(new Vector2(400, 100));
        // Pressed on "a" and released on "b": neither may count it as a click.
        rig.Release(new Vector2(400, 100));
        Assert.Empty(clicks);

        rig.Press(new Vector2(100, 100));
        // Moving 50 units both ways within the button does not spoil the click.
        rig.MoveTo(new Vector2(150, 150));
        rig.Release(new Vector2(150, 150));
        Assert.Equal(["a"], clicks);
    }

    [Fact]
    public void LockedCursorDoesNothingInUi()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        rig.Button("a", 0, 0, 200, 200, clicks);
        rig.Input.CursorLocked = true;
        rig.Click(new Vector2(100, 100));
        Assert.Empty(clicks);
        // While the cursor is locked nothing counts as hovered either, so the UI gives no target
        // at all.
        Assert.Null(rig.Ui.ElementUnderPointer);

        rig.Input.CursorLocked = false;
        rig.Click(new Vector2(100, 100));
        Assert.Equal(["a"], clicks);
    }

    [Fact]
    public void HoverAndPressTintTheButtonsImage()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var button = rig.Button("a", 0, 0, 200, 200, clicks);
        // Pure red leaves a single channel to follow: the highlight multiplies it by 0.96 and the
        // zeros stay zero.
        button.TargetGraphic!.Color = new Color(1, 0, 0);
        rig.MoveTo(new Vector2(100, 100));
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        // Single also requires that this button's image is the one rectangle drawn.
        Assert.Equal(new Color(0.96f, 0, 0), rig.Ui.DrawList.Commands.Single(c => c.Kind == UiDrawKind.Rect).Color);
        rig.Press(new Vector2(100, 100));
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        rig.Release(new Vector2(100, 100));
        // The pointer has to leave, since after the release it is still over the button. The
        // colour must then be back at full red, so the tint is not kept.
        rig.MoveTo(new Vector2(900, 900));
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        Assert.Equal(new Color(1, 0, 0), rig.Ui.DrawList.Commands.Single(c => c.Kind == UiDrawKind.Rect).Color);
    }

    /// <summary>A 400x300 list at (100,100) of ten 100-high buttons over a full-screen "behind" button.</summary>
    private static (ScrollRect Scroll, RectTransform[] Items) ListOfTen(UiRig rig, List<string> clicks)
    {
        // Created first, so it lies under the list and records clicks that the list does not take.
        rig.Button("behind", 0, 0, 1920, 1080, clicks);
        var scroll = UiFactory.CreateScrollView(rig.Root, "list", spacing: 0);
        scroll.RectTransform!.Place(AnchorPreset.TopLeft, 100, 100, 400, 300);
        var items = new RectTransform[10];
        for (var i = 0; i < items.Length; i++)
        {
            // A new variable on each pass, so each button's lambda keeps its own name; capturing i
            // would give them all the final value.
            var name = $"item{i}";
            items[i] = UiFactory.CreateChild(scroll.Content!, name);
            items[i].SizeDelta = new Vector2(0, 100);
            items[i].AddButton(() => clicks.Add(name));
        }
        // Lays out the items, so that callers can read their rectangles. Content is 1000 high in a
        // view of 300, which leaves 700 to scroll.
        rig.Frame();
        return (scroll, items);
    }

    [Fact]
    public void ItemsClippedByTheViewportCannotBeClicked()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var (_, items) = ListOfTen(rig, clicks);
        var hiddenCentre = items[5].GetScreenRect().Center;
        // 100 + 5 * 100 + 50 = 650, well past the list's lower edge at 400. The item has a
        // rectangle there, but the viewport cuts it off.
        Assert.Equal(650, hiddenCentre.Y, 2);

        rig.Click(items[1].GetScreenRect().Center);
        rig.Click(hiddenCentre);
        Assert.Equal(["item1", "behind"], clicks);
    }

    [Fact]
    public void WheelScrollsClampedAndRevealsItems()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var (scroll, items) = ListOfTen(rig, clicks);
        var inList = new Vector2(300, 250);

        rig.Wheel(inList, -5);
        // Five notches move the content by 300, so one is worth 60. Scrolling down makes the
        // position negative.
        Assert.Equal(-300, scroll.Content!.AnchoredPosition.Y, 2);
        Assert.Equal(300f / 700f, scroll.NormalizedPosition.Y, 4);
        // Y 150 is 50 below the list's top; with 300 scrolled away that is 350 in the content,
        // inside "item3".
        rig.Click(new Vector2(300, 150));
        Assert.Equal(["item3"], clicks);

        // A hundred notches would be 6000, but the position stops at -700, where the last item
        // touches the lower edge: 100 + 900 - 700 = 300.
        rig.Wheel(inList, -100);
        Assert.Equal(-700, scroll.Content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 4);
        RectAssert.Near(new RectF(100, 300, 400, 100), items[9].GetScreenRect());

        rig.Wheel(inList, 100);
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 2);

        // Setting the position from code works on the same range: half of 700 is 350.
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        rig.Frame();
        Assert.Equal(-350, scroll.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void DraggingTheListScrollsItAndDoesNotClickTheItem()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var (scroll, _) = ListOfTen(rig, clicks);
        rig.Press(new Vector2(300, 350));
        rig.MoveTo(new Vector2(300, 340));
        // The content follows by the full 100 since the press, including the first 10. The pointer
        // is therefore still over "item2" at release, and the drag is what keeps it from being
        // clicked.
        rig.MoveTo(new Vector2(300, 250));
        Assert.True(scroll.IsDragging);
        rig.Release(new Vector2(300, 250));
        Assert.Empty(clicks);
        Assert.Equal(-100, scroll.Content!.AnchoredPosition.Y, 2);
        Assert.False(scroll.IsDragging);

        rig.Press(new Vector2(300, 250));
        // Pulls down by 1750, far more than the 100 scrolled, so the content stops at 0.
        rig.MoveTo(new Vector2(300, 2000));
        rig.Release(new Vector2(300, 2000));
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void UiBuiltByASceneTakesClicksOnItsFirstFrame()
    {
        using var rig = new UiRig(1280, 720);
        var clicks = new List<string>();
        rig.World.Scenes.Register(1, "menu", () =>
        {
            var canvas = UiFactory.CreateCanvas("Menu Canvas");
            var column = UiFactory.CreateChild(canvas.RectTransform!, "column").Place(AnchorPreset.Center, 0, 0, 400, 400);
            column.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 20;
            UiFactory.CreateButton(column, "Play", "Play", () => clicks.Add("Play")).RectTransform!.SizeDelta = new Vector2(400, 100);
            UiFactory.CreateButton(column, "Quit", "Quit", () => clicks.Add("Quit")).RectTransform!.SizeDelta = new Vector2(400, 100);
        });
        // Runs the builder at once, which is why "Quit" can be looked up on the next line.
        rig.World.Scenes.SwitchNow(1);
        var quit = SceneObject.Find("Quit")!.GetComponent<RectTransform>()!;
        var k = 720f / 1080f;
        // The column is centred, so it starts at (760, 340) in canvas units. "Quit" follows "Play"
        // and one gap, at 340 + 100 + 20 = 460, and k turns that into pixels.
        RectAssert.Near(new RectF(760 * k, 460 * k, 400 * k, 100 * k), quit.GetScreenRect());

        rig.Click(quit);
        Assert.Equal(["Quit"], clicks);
        // CreateButton must leave the button tinting the image on its own object.
        Assert.Same(quit.GetComponent<Image>(), quit.GetComponent<Button>()!.TargetGraphic);
    }

    [Fact]
    public void ThrowingHandlerIsLoggedAndRoutingGoesOn()
    {
        using var rig = new UiRig();
        using var log = Log.Capture();
        var clicks = new List<string>();
        var button = rig.Button("a", 0, 0, 200, 200, clicks);
        // Added after the listener that records the click, so "a" is recorded before this one
        // throws.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        rig.Click(new Vector2(100, 100));
        rig.Click(new Vector2(100, 100));
        Assert.Equal(["a", "a"], clicks);
        // Logged once per click. The second click shows that the button still works after the
        // first exception.
        Assert.Equal(2, log.Count("boom"));
    }
}
