/*
 * Checks through clicks that a daily prize is paid a single time: the test starts from a known
 * balance, claims, tries again, reloads the menu and tries once more. The stored balance and the
 * popup's scale tell whether a claim went through.
 */
namespace Outbreak.Game.Tests.Menu;

public sealed class DailyBonusTests
{
    [Fact]
    public void Claiming_today_pays_the_prize_once_refreshes_the_bar_and_congratulates()
    {
        using var m = new MenuHarness(p =>
        {
            // These values are in the store before the menu loads, so the sum is fixed: 300 plus
            // 100 gives 400.
            p.SetInt("default", 1);
            p.SetInt("dollars", 300);
        });
        m.Click("btn_DailyBonus", MenuHarness.ScreenChange);
        m.Click("btn_ClaimDay1", MenuHarness.PopupChange);

        Assert.Equal(400, m.Prefs.GetInt("dollars"));
        Assert.Equal("400", m.Text("txt_UserCashInHand"));
        var texts = m.PopupTexts();
        Assert.Equal(("Congratulation", "You got 100 coins!"), (texts.Title, texts.Description));
        Assert.Equal("OK", texts.Buttons);

        m.Click("Button1", MenuHarness.PopupChange);
        Assert.True(m.PopupClosed);
        m.Click("btn_ClaimDay1", MenuHarness.PopupChange);
        m.Click("btn_ClaimDay2", MenuHarness.PopupChange);
        // An unchanged balance and a closed popup show both clicks had no effect.
        Assert.Equal(400, m.Prefs.GetInt("dollars"));
        Assert.True(m.PopupClosed);

        // Coming back to the menu the same day pays nothing more.
        m.Reload();
        m.Click("btn_DailyBonus", MenuHarness.ScreenChange);
        m.Click("btn_ClaimDay1", MenuHarness.PopupChange);
        Assert.Equal(400, m.Prefs.GetInt("dollars"));
    }
}
