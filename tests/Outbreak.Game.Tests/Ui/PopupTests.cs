/*
 * Opens popups through the manager, lets headless time run, and then reads texts, scale, position
 * and the effect of clicks. xUnit makes a new instance of the class for each test, so the menu and
 * the list of pressed buttons start fresh. The waits matter: half a second lets an opening finish
 * and 1.2 seconds a dismissal, and reading earlier would catch the animation midway.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.Game.Ui;


namespace Outbreak.Game.Tests.Ui;

public sealed class PopupTests : IDisposable
{
    private readonly MenuFixture menu = new();
    private readonly List<string> pressed = [];

    public void Dispose() => menu.Dispose();

    private UIPopup Popup => menu.Manager.Popup!;

    /// <summary>
    /// Buttons(2) gives B1 and B2, each adding its own caption to the list when clicked, so the
    /// list tells which actions ran and in what order.
    /// </summary>
    private PopupButton[] Buttons(int n) =>
        Enumerable.Range(1, n).Select(i => new PopupButton("B" + i, () => pressed.Add("B" + i))).ToArray();

    [Fact]
    public void A_two_button_popup_with_three_entries_ignores_the_third_and_hides_button_three()
    {
        // Three entries go to a two-button type on purpose: the type, not the length of the array,
        // decides how many buttons show.
        menu.Manager.ShowPopup(UIPopupType.TwoButtonPopup, "Confirmation", "Sure?", Buttons(3));
        menu.Session.RunFor(0.5f);
        Assert.NotNull(Popup.title);
        Assert.Equal("Confirmation", Popup.title!.Text);
        Assert.Equal("Confirmation", menu.Session.TextOf("Title"));
        Assert.Equal("Sure?", menu.Session.TextOf("Description"));
        Assert.True(menu.Session.IsShown("Button1"));
        Assert.True(menu.Session.IsShown("Button2"));
        // The fixture builds Button3 in every menu, so null means the popup has put it out of
        // reach of the search.
        Assert.Null(menu.Session.Find("Button3"));
        menu.Session.Click("Button2");
        Assert.Equal(["B2"], pressed);
    }

    [Fact]
    public void A_loading_popup_has_no_button_row_and_stays_until_dismissed()
    {
        menu.Manager.ShowPopup(UIPopupType.LoadingPopup, "Loading", "Please wait", []);
        // Four times the usual opening wait, so a popup that closed by itself would be caught.
        menu.Session.RunFor(2f);
        Assert.Null(menu.Session.Find("Buttons"));
        Assert.Equal(1f, Popup.Transform.LocalScale.X);

        menu.Manager.DismissPopup();
        menu.Session.RunFor(1.2f);
        Assert.Equal(0f, Popup.Transform.LocalScale.X);
    }

    [Fact]
    public void Reopening_after_a_dismissal_shows_every_button_again_without_old_actions()
    {
        // The one-button popup comes first because it hides the other two buttons, which the next
        // opening has to bring back.
        menu.Manager.ShowPopup(UIPopupType.OneButtonPopup, "Message", "One", Buttons(1));
        menu.Session.RunFor(0.5f);
        menu.Manager.DismissPopup();
        menu.Session.RunFor(1.2f);

        menu.Manager.ShowPopup(UIPopupType.ThreeButtonPopup, "Message", "Three", [
            new PopupButton("X", () => pressed.Add("X")), new PopupButton("Y", () => pressed.Add("Y")), new PopupButton("Z", () => pressed.Add("Z"))]);
        menu.Session.RunFor(0.5f);
        Assert.True(menu.Session.IsShown("Button2"));
        Assert.True(menu.Session.IsShown("Button3"));
        menu.Session.Click("Button1");
        // Had the first popup's action stayed on the button, B1 would be in the list as well.
        Assert.Equal(["X"], pressed);
        Assert.Equal("X", menu.Session.TextOf("Button1"));
    }

    /// <summary>
    /// The two numbers are signs multiplied by the canvas size: on a canvas 1920 wide, Left expects
    /// a start at -1920,0. Top is negative in Y and Bottom positive.
    /// </summary>
    [Theory]
    [InlineData(PopupInEffects.Left, -1, 0)]
    [InlineData(PopupInEffects.Right, 1, 0)]
    [InlineData(PopupInEffects.Top, 0, -1)]
    [InlineData(PopupInEffects.Bottom, 0, 1)]
    public void A_slide_in_starts_one_canvas_away_on_its_side_and_comes_to_rest(PopupInEffects side, int sx, int sy)
    {
        var canvas = SceneObject.FindObjectOfType<Canvas>()!;
        menu.Manager.ShowPopup(side, UIPopupType.OneButtonPopup, "T", "D", Buttons(1));
        // Read before any step, so the start position and the full scale must be set within
        // ShowPopup itself.
        var start = Popup.uiCom!.startPos;
        Assert.Equal(sx * canvas.Size.X, start.X, 1);
        Assert.Equal(sy * canvas.Size.Y, start.Y, 1);
        Assert.Equal(1f, Popup.Transform.LocalScale.X);

        menu.Session.RunFor(0.5f);
        var rect = Popup.GetComponent<RectTransform>()!;
        Assert.Equal(0f, rect.AnchoredPosition.X, 1);
        Assert.Equal(0f, rect.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_fade_overlay_catches_every_click_while_a_popup_is_open_and_lets_them_through_after()
    {
        menu.Session.Click("btn_Under");
        Assert.Equal(1, menu.Clicks);

        menu.Manager.ShowPopup(UIPopupType.OneButtonPopup, "Message", "Blocked", Buttons(1));
        menu.Session.RunFor(0.5f);
        // Neither a click at a bare point nor one aimed at the button may raise the count, which
        // stays at the 1 from before the popup.
        menu.Session.ClickAt(960, 900);
        menu.Session.Click("btn_Under");
        Assert.Equal(1, menu.Clicks);

        menu.Manager.DismissPopup();
        menu.Session.RunFor(1.2f);
        menu.Session.Click("btn_Under");
        Assert.Equal(2, menu.Clicks);
    }
}
