/*
 * Runs click, touch, type and expect commands against a small canvas in a headless session. Build
 * lays out the widgets when Start loads scene 0, and button listeners write a tag to the static
 * Clicks list, which Start empties first. The tests then compare that list, or the text a widget
 * shows, with what the script should have caused.
 */
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.UI;


namespace Outbreak.Engine.Tests.Automation;

/// <summary>Scripts against real widgets: lookup, clicks through the UI system, text and opacity.</summary>
public class ScriptUiTests
{
    private static readonly List<string> Clicks = [];

    private static SceneObject Widget(string name, Transform parent, float x, float y, float w = 300, float h = 100)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(AnchorPreset.TopLeft, x, y, w, h);
        return o;
    }

    /// <summary>
    /// The tag tells apart buttons that share one name. The Image gives the button an area to hit;
    /// Cover below blocks clicks with nothing but an Image.
    /// </summary>
    private static Button ButtonAt(string name, string tag, Transform parent, float x, float y)
    {
        var o = Widget(name, parent, x, y);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.OnClick.AddListener(() => Clicks.Add(tag));
        return b;
    }

    private static void Build()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var root = canvas.Transform;

        // Three objects named Play: a faded one, a disabled one and the live one, in that order.
        var faded = Widget("Faded", root, 0, 0, 1920, 1080);
        // The opacity is set on the parent, so finding the right Play means looking at the groups
        // above a button, not just at the button.
        faded.AddComponent<CanvasGroup>().Alpha = 0f;
        ButtonAt("Play", "faded", faded.Transform, 0, 0);
        ButtonAt("Play", "disabled", root, 400, 0).Interactable = false;
        ButtonAt("Play", "live", root, 800, 0);

        // A button with a panel drawn over it takes no clicks of its own.
        ButtonAt("Under", "under", root, 0, 300);
        // Must be created after Under, because later siblings are drawn on top. It spans 0..600 x
        // 300..500 and so hides the whole button at 0..300 x 300..400.
        Widget("Cover", root, 0, 300, 600, 200).AddComponent<Image>();

        var title = Widget("Title", root, 0, 600);
        // Title has no label of its own, so expect-text has to find the one on its child.
        Widget("Caption", title.Transform, 0, 0).AddComponent<Label>().Text = "Outbreak";

        var field = Widget("NameField", root, 0, 800);
        field.AddComponent<Image>();
        var input = field.AddComponent<InputField>();
        var shown = Widget("Shown", field.Transform, 0, 0).AddComponent<Label>();
        input.TextComponent = shown;
    }

    private static HeadlessSession Start()
    {
        Clicks.Clear();
        var s = new HeadlessSession(scenes => scenes.Register(0, "Ui", Build));
        s.Load(0);
        return s;
    }

    [Fact]
    public void Click_finds_the_shown_interactable_one_and_goes_through_the_ui()
    {
        using var s = Start();
        // Clicking Under does not fail the script: the click lands at its position and the widget
        // on top receives it. Faded counts as hidden through its zero opacity although it is still
        // active.
        s.Run("click Play\nclick Under\nexpect-shown Play\nexpect-hidden Faded");
        // The cover took the second click.
        Assert.Equal(["live"], Clicks);
    }

    [Fact]
    public void A_touch_taps_through_the_touch_input_and_the_finger_is_lifted_after()
    {
        using var s = Start();
        s.Run("touch Play\ntouch Under 0.5");
        // The cover took the second tap.
        Assert.Equal(["live"], Clicks);
        // No finger is left on the screen, and the last device proves that the taps did not go
        // through the mouse.
        Assert.Equal((0, InputDevice.Touch), (s.World.Input.TouchCount, s.World.Input.LastDevice));
        Assert.Throws<ScriptFailedException>(() => s.Run("touch Nowhere"));
    }

    [Fact]
    public void Click_at_maps_the_reference_space_to_the_window()
    {
        using var s = Start();
        // The point is the button's centre: 800 + 300 / 2 = 950 and 100 / 2 = 50.
        s.Run("click-at 950 50"); // inside the live button (800..1100 x 0..100) at any window size
        Assert.Equal(["live"], Clicks);
    }

    [Fact]
    public void Text_of_a_label_child_and_of_a_field_typed_into()
    {
        using var s = Start();
        // The click comes first because typed text goes to the field that has focus.
        s.Run("expect-text Title \"Outbreak\"\nclick NameField\ntype \"Ann Lee\"\nexpect-text NameField \"Ann Lee\"");
        var ex = Assert.Throws<ScriptFailedException>(() => s.Run("expect-text Title \"Outbreak!\""));
        Assert.Equal("script:1: expect-text: 'Title' reads \"Outbreak\", expected \"Outbreak!\"", ex.Message);
    }
}
