/*
 * Tests the calendar through its tiles: captions, status text, badges and button clicks, found by
 * object name in the headless session. Clicks go through the same buttons a player uses, and the
 * results are compared with the rig's recorded events and stored prefs. The view has to follow a
 * claim, a change of date and being shown again, without the test calling Refresh.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Sdk.DailyReward;

namespace Outbreak.Sdk.Tests.DailyReward;

/// <summary>The calendar's tiles as a player (or a QA script) sees and clicks them.</summary>
public class DailyRewardViewTests
{
    /// <summary>
    /// Joins the seven button captions in day order, so one comparison covers the whole row.
    /// </summary>
    private static string Captions(CalendarRig rig) =>
        string.Join(" | ", Enumerable.Range(1, 7).Select(d => rig.Text("btn_ClaimDay" + d)));

    /// <summary>
    /// Reads the badge's own active flag, whatever the state of its parents. A missing tile or
    /// badge throws instead of counting as hidden.
    /// </summary>
    private static bool BadgeShown(CalendarRig rig, int day) =>
        rig.Session.Find("DailyTile" + day)!.Transform.Find("TodayBadge")!.SceneObject.ActiveSelf;

    [Fact]
    public void Tiles_ShowDaysPrizesAndTheOpenDay()
    {
        using var rig = new CalendarRig();
        Assert.Equal("Claim your day 1 reward!", rig.Text("txt_DailyStatus"));
        int[] prizes = [100, 150, 200, 300, 400, 500, 1000];
        for (var d = 1; d <= 7; d++)
        {
            Assert.Equal("Day " + d, rig.Text("txt_Day" + d));
            Assert.Equal(prizes[d - 1].ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Text("txt_Prize" + d));
            // Only the open day has a live button, and it is also the one with the badge.
            Assert.Equal(d == 1, rig.Session.Find("btn_ClaimDay" + d)!.GetComponent<Button>()!.Interactable);
            Assert.Equal(d == 1, BadgeShown(rig, d));
        }
        Assert.Equal("Claim | Locked | Locked | Locked | Locked | Locked | Locked", Captions(rig));

        var coin = DailyRewardArt.Coin;
        // The corner must be transparent, while the centre must be nearly opaque with more red
        // than blue, so the picture is a disc in a warm colour and not a filled square.
        Assert.Equal(0f, coin.GetPixel(0, 0).A);
        var centre = coin.GetPixel(coin.Width / 2, coin.Height / 2);
        Assert.True(centre.A > 0.99f && centre.R > centre.B, $"coin centre {centre}");
    }

    [Fact]
    public void ClaimButton_ClaimsOnce_SoundsFirst_AndLockedDaysDoNothing()
    {
        using var rig = new CalendarRig();

        rig.Session.Click("btn_ClaimDay2"); // locked
        // A locked button gives no click sound either, since the rig would have recorded one.
        Assert.Empty(rig.Events);
        Assert.Equal(1, rig.Calendar.ClaimableDay);

        rig.Session.Click("btn_ClaimDay1");
        // The order is part of the check: the sound is played before the prize is reported.
        Assert.Equal(["click", "prize 100"], rig.Events);
        Assert.Equal((CalendarRig.Date(0), "1"), rig.Stored());
        Assert.Equal("✓ Claimed | Locked | Locked | Locked | Locked | Locked | Locked", Captions(rig));
        Assert.Equal("Come back tomorrow for day 2!", rig.Text("txt_DailyStatus"));
        // The badge marks today's tile, so it stays on day 1 after the claim and moves only when
        // the date changes.
        Assert.True(BadgeShown(rig, 1));

        rig.Session.Click("btn_ClaimDay1"); // claimed: no longer a live button
        rig.Session.Click("btn_ClaimDay2"); // still tomorrow's
        Assert.Equal(["click", "prize 100"], rig.Events);

        // Left open past midnight, the screen moves on by itself.
        rig.NextDay();
        // NextDay moves the clock and steps the session once, and that step is enough to update
        // the view.
        Assert.Equal("Claim your day 2 reward!", rig.Text("txt_DailyStatus"));
        Assert.Equal("✓ Claimed | Claim | Locked | Locked | Locked | Locked | Locked", Captions(rig));
        Assert.False(BadgeShown(rig, 1));
        Assert.True(BadgeShown(rig, 2));

        rig.Session.Click("btn_ClaimDay2");
        Assert.Equal(["click", "prize 100", "click", "prize 150"], rig.Events);
    }

    [Fact]
    public void View_RefreshesWhenShownAgain()
    {
        using var rig = new CalendarRig();
        var panel = rig.Calendar.SceneObject;
        // Hidden first, so the prefs change while the view is inactive. A date of yesterday with
        // streak 4 makes day 5 the open one.
        panel.SetActive(false);
        rig.Prefs.SetString(DailyRewardCalendar.LastClaimKey, CalendarRig.Date(-1));
        rig.Prefs.SetInt(DailyRewardCalendar.StreakKey, 4);
        // No session step follows, so activating the panel must refresh the tiles by itself.
        panel.SetActive(true);

        Assert.Equal("Claim your day 5 reward!", rig.Text("txt_DailyStatus"));
        Assert.Equal("✓ Claimed | ✓ Claimed | ✓ Claimed | ✓ Claimed | Claim | Locked | Locked", Captions(rig));
        Assert.True(BadgeShown(rig, 5));
    }

    [Fact]
    public void FailingHooks_DoNotLoseTheClaimOrLeaveTheViewBehind()
    {
        using var rig = new CalendarRig();
        // Assignment replaces the rig's click recorder, so no "click" appears below. The prize
        // handler is added after the rig's own, which therefore still records the prize before
        // this one throws.
        rig.Calendar.ClickSound = () => throw new InvalidOperationException("no audio device");
        rig.Calendar.PrizeClaimed += _ => throw new InvalidOperationException("popup broke");

        rig.Session.Click("btn_ClaimDay1");

        Assert.Equal(["prize 100"], rig.Events);
        // Both hooks threw, yet the claim is stored and the tile and status text show it.
        Assert.Equal((CalendarRig.Date(0), "1"), rig.Stored());
        Assert.Equal("✓ Claimed", rig.Text("btn_ClaimDay1"));
        Assert.Equal("Come back tomorrow for day 2!", rig.Text("txt_DailyStatus"));
        // The exceptions do not reach the test through Click. Their messages must end up in the
        // session log.
        Assert.True(rig.Session.Log.Contains("no audio device"));
        Assert.True(rig.Session.Log.Contains("popup broke"));
    }
}
