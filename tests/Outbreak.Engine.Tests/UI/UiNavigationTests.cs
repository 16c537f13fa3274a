/*
 * Drives the UI with scripted keys, pad buttons and pointer moves, and checks which widget holds
 * the focus, whether its ring is drawn and which buttons were clicked. Most tests lay out buttons,
 * run a frame so that the UI knows their places, and then tap a key. While the ring is hidden, the
 * first key just shows the focus, so tests spend one Tab before the key they mean to check.
 * Buttons log their names in a shared list, and Focused reads the selected object's name. The last
 * test covers text scaling instead.
 */
using System.Numerics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Tests.UI;

/// <summary>Keyboard and gamepad focus: which widget has it, where keys move it, what presses it.</summary>
public sealed class UiNavigationTests
{
    /// <summary>
    /// Null when nothing is selected, so it can be compared with a name without a check first.
    /// </summary>
    private static string? Focused(UiRig rig) => rig.Ui.Selected?.Name;

    /// <summary>
    /// Holds the button for one frame and lets go in the next, so that a second call with the same
    /// button counts as a new press.
    /// </summary>
    private static void Pad(UiRig rig, GamepadButton button)
    {
        rig.Frame(i => i.SetScriptGamepadButton(button, true));
        rig.Frame(i => i.SetScriptGamepadButton(button, false));
    }

    /// <summary>A 2x2 grid (a b / c d) and a wide button e under it.</summary>
    private static List<string> Grid(UiRig rig)
    {
        var clicks = new List<string>();
        rig.Button("a", 100, 100, 200, 100, clicks);
        rig.Button("b", 400, 100, 200, 100, clicks);
        rig.Button("c", 100, 300, 200, 100, clicks);
        rig.Button("d", 400, 300, 200, 100, clicks);
        rig.Button("e", 100, 500, 500, 100, clicks);
        rig.Frame();
        return clicks;
    }

    /// <summary>
    /// From no focus, the first Tab lands on "a" without moving past it. Five more Tabs go through
    /// the other four widgets and wrap back to "a".
    /// </summary>
    [Fact]
    public void The_first_key_shows_the_focus_then_tab_walks_in_reading_order_and_wraps()
    {
        using var rig = new UiRig();
        Grid(rig);
        Assert.Null(rig.Ui.Selected);

        rig.Tap(Key.Tab);
        Assert.Equal("a", Focused(rig));
        Assert.True(rig.Ui.FocusRingVisible);
        Assert.Contains(rig.Ui.DrawList.Commands, c => c.Kind == UiDrawKind.Outline);

        var walked = new List<string?>();
        for (var i = 0; i < 5; i++)
        {
            rig.Tap(Key.Tab);
            walked.Add(Focused(rig));
        }
        Assert.Equal(["b", "c", "d", "e", "a"], walked);

        // Shift is held in a frame of its own around the tap, so Tab goes backwards; from "a" that
        // wraps to "e".
        rig.Frame(i => i.SetScriptKey(Key.LeftShift, true));
        rig.Tap(Key.Tab);
        rig.Frame(i => i.SetScriptKey(Key.LeftShift, false));
        Assert.Equal("e", Focused(rig));
    }

    [Fact]
    public void The_focus_ring_pulses_unless_looping_decorations_are_held_still()
    {
        using var rig = new UiRig();
        Grid(rig);
        rig.Tap(Key.Tab);
        // Reads the ring as drawn in the latest frame. Last throws if no outline was drawn, so the
        // ring has to be showing.
        float RingAlpha() => rig.Ui.DrawList.Commands.Last(c => c.Kind == UiDrawKind.Outline).Color.A;

        var alphas = new HashSet<float>();
        // Takes 12 samples three frames apart. More than six different values are required, not
        // 12, because a pulse may pass the same opacity twice.
        for (var i = 0; i < 12; i++)
        {
            rig.Frames(3);
            alphas.Add(RingAlpha());
        }
        Assert.True(alphas.Count > 6, $"{alphas.Count} ring opacities over 36 frames");

        // With loops held the ring must still be drawn, but at one opacity for all 12 samples.
        rig.World.Clock.HoldLoops = true;
        alphas.Clear();
        for (var i = 0; i < 12; i++)
        {
            rig.Frames(3);
            alphas.Add(RingAlpha());
        }
        Assert.Single(alphas);
    }

    // From, key, to: the nearest widget that way, with side-by-side widgets counted as straight ahead.
    [Theory]
    [InlineData("a", Key.Right, "b")]
    [InlineData("a", Key.Down, "c")]
    [InlineData("d", Key.Down, "e")]
    [InlineData("e", Key.Up, "c")]
    [InlineData("b", Key.Left, "a")]
    [InlineData("b", Key.Right, "b")]
    [InlineData("a", Key.Up, "a")]
    public void Arrows_move_to_the_nearest_widget_that_way(string from, Key key, string to)
    {
        using var rig = new UiRig();
        Grid(rig);
        // Uses up the key that merely shows the ring, so that the key under test really moves the
        // focus.
        rig.Tap(Key.Tab);
        // Puts the focus on the case's starting widget, found by name.
        rig.Ui.Select(rig.World.Scenes.AllObjects(includeInactive: false).First(o => o.Name == from).GetComponent<Button>());
        rig.Tap(key);
        // Where nothing lies that way the focus stays put, as with Right from "b" or Up from "a".
        // From "e", both "c" and "d" are straight above with centres 150 to either side, and "c"
        // is expected.
        Assert.Equal(to, Focused(rig));
    }

    // Two list rows, each a button with a buy button inside on its right, and a button "side" beside the first row.
    [Theory]
    [InlineData("row1", Key.Right, "buy1")]
    [InlineData("buy1", Key.Right, "side")]
    [InlineData("buy1", Key.Left, "row1")]
    [InlineData("row1", Key.Down, "row2")]
    [InlineData("buy1", Key.Down, "row2")]
    [InlineData("buy2", Key.Up, "row1")]
    [InlineData("buy2", Key.Left, "row2")]
    [InlineData("side", Key.Left, "row1")]
    public void A_button_inside_a_list_row_is_reached_from_the_row_and_leads_back_to_it(string from, Key key, string to)
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        for (var i = 1; i <= 2; i++)
        {
            // Rows start at y 100 and 300 and span x 100 to 900.
            var row = rig.Button("row" + i, 100, 100 + (i - 1) * 200, 800, 160, clicks);
            // Parented to the row, so its place is relative: "buy1" covers x 620 to 870 on screen,
            // inside the row's own rectangle. A plain search for the nearest edge would not settle
            // moves between the two.
            rig.Button("buy" + i, 520, 80, 250, 70, clicks, row.RectTransform);
        }
        // Starts at x 1000. Going left, the row's edge at 900 comes before the buy button's at
        // 870, so the row is expected.
        rig.Button("side", 1000, 120, 200, 100, clicks);
        rig.Frame();
        rig.Tap(Key.Tab);
        rig.Ui.Select(rig.World.Scenes.AllObjects(includeInactive: false).First(o => o.Name == from).GetComponent<Button>());
        rig.Tap(key);
        Assert.Equal(to, Focused(rig));
    }

    // A button that stops taking the focus where it stands gives it to the row around it, else to the nearest widget.
    [Theory]
    [InlineData("buy", "row")]
    [InlineData("far", "near")]
    public void A_focused_button_turned_off_hands_the_focus_on_and_the_ring_stays(string off, string to)
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var row = rig.Button("row", 100, 100, 800, 160, clicks);
        // Lies inside "row", which makes the row its fallback. "far" has no button around it, so
        // its focus goes to "near", 60 above it, and not to the row further up.
        var buy = rig.Button("buy", 520, 80, 250, 70, clicks, row.RectTransform);
        rig.Button("near", 100, 400, 200, 100, clicks);
        var far = rig.Button("far", 100, 560, 200, 100, clicks);
        rig.Frame();
        rig.Tap(Key.Tab);
        var button = off == "buy" ? buy : far;
        rig.Ui.Select(button);
        // Lets a frame pass with the button focused and usable, so that what follows is a loss of
        // focus and not a refused selection.
        rig.Frame();
        button.Interactable = false;
        rig.Frame();
        Assert.Equal(to, Focused(rig));
        Assert.True(rig.Ui.FocusRingVisible);
    }

    [Fact]
    public void Enter_space_and_the_pads_A_press_the_focused_button_and_the_d_pad_moves()
    {
        using var rig = new UiRig();
        var clicks = Grid(rig);
        // The first press shows the focus on "a" and does not move down. Had it moved to "c", the
        // Right press after it would end on "d" instead of "b".
        Pad(rig, GamepadButton.DPadDown);
        Assert.Empty(clicks);
        Pad(rig, GamepadButton.DPadRight);
        Assert.Equal("b", Focused(rig));
        rig.Tap(Key.Enter);
        rig.Tap(Key.Space);
        Pad(rig, GamepadButton.South);
        // One click for each of Enter, Space and South.
        Assert.Equal(["b", "b", "b"], clicks);
    }

    [Fact]
    public void The_mouse_hides_the_ring_and_a_click_moves_the_focus_where_keys_carry_on()
    {
        using var rig = new UiRig();
        var clicks = Grid(rig);
        rig.Tap(Key.Tab);
        // Both points are empty space below and right of the grid, so the ring goes because of the
        // movement and not because a widget is hovered.
        rig.MoveTo(new Vector2(900, 900));
        rig.MoveTo(new Vector2(950, 900));
        Assert.False(rig.Ui.FocusRingVisible);
        Assert.DoesNotContain(rig.Ui.DrawList.Commands, c => c.Kind == UiDrawKind.Outline);

        // The point lies in "d", which covers (400, 300) to (600, 400). The click both presses it
        // and leaves the focus there.
        rig.Click(new Vector2(500, 350));
        Assert.Equal("d", Focused(rig));
        // The first key only shows the ring; Enter then presses what the mouse left.
        rig.Tap(Key.Enter);
        rig.Tap(Key.Enter);
        // One entry from the mouse and one from the second Enter; a press on the first Enter would
        // make three.
        Assert.Equal(["d", "d"], clicks);
    }

    [Fact]
    public void A_resized_window_under_a_still_pointer_keeps_the_ring()
    {
        using var rig = new UiRig();
        Grid(rig);
        // Gives the pointer a known position before Tab shows the ring, so the later jump to (960,
        // 960) is a real change of coordinates.
        rig.MoveTo(new Vector2(900, 900));
        rig.Tap(Key.Tab);
        // The window grows and the pointer's window position with it, but the player never touched the mouse.
        rig.Frame(i =>
        {
            // Size and pointer change within the same frame. That pairing is what separates this
            // from a mouse move, which would hide the ring.
            i.WindowSize = new Vector2(1366, 768);
            i.SetPointer(new Vector2(960, 960));
        });
        Assert.True(rig.Ui.FocusRingVisible);
    }

    [Fact]
    public void A_slider_takes_left_and_right_and_passes_up_and_down_on()
    {
        using var rig = new UiRig();
        var slider = UiFactory.CreateSlider(rig.Root, "slider", 0f, 10f, 5f);
        slider.RectTransform!.Place(AnchorPreset.TopLeft, 100, 100, 400, 40);
        var clicks = new List<string>();
        rig.Button("below", 100, 300, 200, 100, clicks);
        rig.Frame();
        rig.Tap(Key.Tab);
        Assert.Equal("slider", Focused(rig));

        rig.Tap(Key.Right);
        rig.Tap(Key.Right);
        rig.Tap(Key.Left);
        // Two steps up and one down leave one step of 0.5, a twentieth of the 0 to 10 range.
        Assert.Equal(5.5f, slider.Value, 3);
        // The slider has no use for Down, so the key moves the focus to the button beneath it.
        rig.Tap(Key.Down);
        Assert.Equal("below", Focused(rig));
    }

    [Fact]
    public void Widgets_under_a_covering_panel_or_hidden_group_are_never_focused()
    {
        using var rig = new UiRig();
        var clicks = Grid(rig);
        var hidden = rig.Box("hidden", 1000, 100, 400, 400);
        var group = hidden.SceneObject.AddComponent<CanvasGroup>();
        // Zero alpha and no raycasts make the group's contents both unseen and unreachable by the
        // pointer; "ghost" must not take the focus.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        rig.Button("ghost", 0, 0, 200, 100, clicks, hidden);
        // Added after the grid and as large as the canvas, so it lies over all of it. Its image is
        // half transparent, yet what lies beneath must still be skipped.
        var cover = rig.Box("cover", 0, 0, 1920, 1080);
        cover.AddImage(Color.Black.WithAlpha(0.5f));
        rig.Button("ok", 800, 500, 300, 100, clicks, cover);
        rig.Frame();

        rig.Tap(Key.Tab);
        // A set, so that five Tabs which keep landing on "ok" leave one entry, and any other
        // widget would show up as a second.
        var seen = new HashSet<string?> { Focused(rig) };
        for (var i = 0; i < 4; i++)
        {
            rig.Tap(Key.Tab);
            seen.Add(Focused(rig));
        }
        Assert.Equal(["ok"], seen);
    }

    [Fact]
    public void A_scope_that_opens_takes_the_focus_and_gives_it_back_where_it_was_when_it_closes()
    {
        using var rig = new UiRig();
        var clicks = Grid(rig);
        rig.Tap(Key.Tab);
        // Down to "c" and Right to "d": a place other than the default first widget, so that
        // coming back to it proves it was remembered.
        rig.Tap(Key.Down);
        rig.Tap(Key.Right);
        Assert.Equal("d", Focused(rig));

        var panel = rig.Box("panel", 0, 0, 1920, 1080);
        panel.AddImage(Color.Black);
        // Once a frame has run, the scope takes the focus to "yes", the first of its widgets in
        // reading order. The ring stays since keys were in use.
        panel.SceneObject.AddComponent<FocusScope>();
        rig.Button("yes", 700, 500, 200, 100, clicks, panel);
        rig.Button("no", 1000, 500, 200, 100, clicks, panel);
        rig.Frame();
        Assert.Equal("yes", Focused(rig));
        Assert.True(rig.Ui.FocusRingVisible);

        // Deactivating the panel is what closes the scope; the next frame gives the focus back.
        panel.SceneObject.SetActive(false);
        rig.Frame();
        Assert.Equal("d", Focused(rig));
    }

    [Fact]
    public void A_scope_with_a_first_widget_opens_on_it_and_tab_walks_on_from_there()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var panel = rig.Box("panel", 0, 0, 1920, 1080);
        panel.AddImage(Color.Black);
        var scope = panel.SceneObject.AddComponent<FocusScope>();
        rig.Button("choice", 700, 300, 200, 100, clicks, panel);
        var play = rig.Button("play", 700, 500, 200, 100, clicks, panel);
        rig.Button("more", 700, 700, 200, 100, clicks, panel);
        // Without this the topmost button, "choice", would be the natural start. It is set before
        // the first frame, when the scope opens.
        scope.First = play;
        rig.Frame();
        // The first key shows where the focus went.
        rig.Tap(Key.Tab);
        Assert.Equal("play", Focused(rig));
        rig.Tap(Key.Tab);
        Assert.Equal("more", Focused(rig));
        rig.Tap(Key.Up);
        rig.Tap(Key.Up);
        // Up from "more" passes "play" and reaches "choice", so First sets the start and does not
        // limit the moves.
        Assert.Equal("choice", Focused(rig));
    }

    [Fact]
    public void Keys_being_taken_by_a_field_or_a_capture_do_not_move_the_focus()
    {
        using var rig = new UiRig();
        var clicks = Grid(rig);
        rig.Tap(Key.Tab);
        // The test object itself serves as the holder. While one is set, Tab and Enter are kept
        // from the focus; null hands the keys back.
        rig.Ui.KeyCapture = this;
        rig.Tap(Key.Tab);
        rig.Tap(Key.Enter);
        Assert.Equal("a", Focused(rig));
        Assert.Empty(clicks);
        Assert.True(rig.Ui.IsTakingKeys);
        rig.Ui.KeyCapture = null;
        rig.Tap(Key.Tab);
        Assert.Equal("b", Focused(rig));
    }

    [Fact]
    public void A_widget_scrolled_out_of_view_is_reached_and_its_list_scrolls_to_show_it()
    {
        using var rig = new UiRig();
        var view = rig.Box("view", 100, 100, 400, 300);
        view.AddImage(Color.Gray);
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UiFactory.CreateChild(view, "content").Place(AnchorPreset.TopLeft, 0, 0, 400, 1200);
        scroll.Content = content;
        var clicks = new List<string>();
        // Items are 120 apart in a view 300 high, so "item6" spans 720 to 820 in the content, well
        // below what is visible at first.
        for (var i = 0; i < 10; i++) rig.Button("item" + i, 0, i * 120, 400, 100, clicks, content);
        rig.Frame();

        rig.Tap(Key.Tab);
        // The Tab lands on "item0" and six Downs lead to "item6", though most of those items start
        // out clipped.
        for (var i = 0; i < 6; i++) rig.Tap(Key.Down);
        Assert.Equal("item6", Focused(rig));
        rig.Frame();
        var item = rig.World.Scenes.AllObjects(includeInactive: false).First(o => o.Name == "item6").GetComponent<RectTransform>()!.GetScreenRect();
        var viewport = view.GetScreenRect();
        // The whole item must be inside the view, which takes at least 820 - 300 = 520 of
        // scrolling. Half a pixel is allowed for rounding.
        Assert.True(item.Y >= viewport.Y - 0.5f && item.Bottom <= viewport.Bottom + 0.5f, $"{item} outside {viewport}");
        rig.Tap(Key.Enter);
        Assert.Equal(["item6"], clicks);
    }

    [Fact]
    public void Larger_text_grows_only_as_far_as_its_box_allows_and_smaller_text_shrinks()
    {
        using var rig = new UiRig();
        var roomy = rig.Box("roomy", 0, 0, 1200, 200).AddLabel("Room", 40);
        var tight = rig.Box("tight", 0, 300, 120, 60).AddLabel("Tight fit", 40);
        tight.Wrap = false;
        // With wrapping and shrinking both off, the label keeps its size even where the text is
        // wider than its box.
        tight.ShrinkToFit = false;
        // Finds the drawn size by the text itself, so the labels in this test need different
        // texts.
        float Px(Label l) => rig.Ui.DrawList.Commands.Last(c => c.Kind == UiDrawKind.Text && c.Text == l.Text).FontSize;
        rig.Frame();
        var (roomyBase, tightBase) = (Px(roomy), Px(tight));

        rig.Ui.TextScale = 1.3f;
        rig.Frame();
        Assert.Equal(roomyBase * 1.3f, Px(roomy), 2);
        // The text already fills its 120 wide box at normal scale, so 1.3 must not enlarge it,
        // while "Room" grows by the full factor.
        Assert.Equal(tightBase, Px(tight), 2);

        rig.Ui.TextScale = 0.9f;
        rig.Frame();
        // Shrinking is not held back by the box, so the tight label follows 0.9 in full.
        Assert.Equal(tightBase * 0.9f, Px(tight), 2);
    }
}
