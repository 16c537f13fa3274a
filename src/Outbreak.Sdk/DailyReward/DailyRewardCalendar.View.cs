/*
 * Builds a row of seven claim tiles in code and repaints it from the state that Evaluate reads out
 * of the prefs. Build creates the objects, hands the finished part arrays to the component and
 * calls Refresh, which colours, captions and enables each tile. A button press runs through Press
 * to Claim, and a successful Claim calls Refresh again after saving. OnUpdate repaints when the
 * local date changes and pulses the frame of the claimable day. The part arrays are indexed by day
 * minus 1.
 */
using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;

namespace Outbreak.Sdk.DailyReward;

/// <summary>The calendar's row of day tiles; built in code by <see cref="Build"/> and kept in step with the state.</summary>
public sealed partial class DailyRewardCalendar
{
    public const string ClaimCaption = "Claim";
    public const string ClaimedCaption = "✓ Claimed";
    public const string LockedCaption = "Locked";

    private static readonly Color Ink = Color.FromHex("#E8EEF0");
    private static readonly Color Muted = Color.FromHex("#6E7A80");
    private static readonly Color Gold = Color.FromHex("#F2C14E");
    private static readonly Color GoldBright = Color.FromHex("#FFE9A0");
    private static readonly Color PrizeGold = Color.FromHex("#FFD35A");
    private static readonly Color PrizeDim = Color.FromHex("#7D7048");
    private static readonly Color FrameLocked = Color.FromHex("#252D33");
    private static readonly Color FrameClaimed = Color.FromHex("#3E8E4E");
    private static readonly Color BodyLocked = Color.FromHex("#10151A");
    private static readonly Color BodyOpen = Color.FromHex("#1B252D");
    private static readonly Color BodyClaimed = Color.FromHex("#13231A");
    private static readonly Color ButtonOpen = Color.FromHex("#8CF03C");
    private static readonly Color ButtonClaimed = Color.FromHex("#2F6B3A");
    private static readonly Color ButtonLocked = Color.FromHex("#242B30");
    private static readonly Color TextDark = Color.FromHex("#0D1310");
    private static readonly Color CoinDim = new(0.42f, 0.42f, 0.42f);

    // View parts, one entry per day; null until Build made them. Arrays of components so a template copy points at its own.
    private Label? statusLabel;
    private Image[]? tileFrames;
    private Image[]? tileBodies;
    private Label[]? dayLabels;
    private Image[]? coins;
    private Label[]? prizeLabels;
    private Button[]? buttons;
    private Label[]? captions;
    private SceneObject[]? todayBadges;
    /// <summary>
    /// Local date of the last repaint; OnUpdate compares it with the current date to notice a day
    /// change.
    /// </summary>
    private DateOnly shownDate;
    /// <summary>
    /// Claimable day as of the last repaint, or 0 when today's claim is done, which stops the
    /// pulse.
    /// </summary>
    private int pulsingDay;

    /// <summary>
    /// Builds the calendar under <paramref name="parent"/>: a centred 1680x470 panel with the status line
    /// "txt_DailyStatus" over seven tiles, each with "txt_Day"+N, a coin, "txt_Prize"+N and the button
    /// "btn_ClaimDay"+N. The calendar component sits on the panel object, "DailyRewardCalendar".
    /// </summary>
    public static DailyRewardCalendar Build(RectTransform parent, int[]? prizes = null, Func<DateTime>? now = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UiFactory.CreateChild(parent, "DailyRewardCalendar").Place(AnchorPreset.Center, 0, 0, 1680, 470);
        var calendar = root.SceneObject.AddComponent<DailyRewardCalendar>();
        // Stored by reference and set before the final Refresh, so the first paint already shows
        // these amounts. Short arrays and negative entries are handled per day by PrizeOf.
        if (prizes is not null) calendar.prizes = prizes;
        if (now is not null) calendar.now = now;

        var status = UiFactory.CreateChild(root, "txt_DailyStatus").Place(AnchorPreset.StretchTop, 0, 0, 0, 70)
            .AddLabel("", 44f, TextAlign.MiddleCenter, Ink);
        status.Bold = true;
        status.Wrap = false;

        // The status line is 70 high, so starting the row at 90 leaves 20 between them.
        var row = UiFactory.CreateChild(root, "Days").SetAnchorsStretch(top: 90);
        // The parts are gathered in locals and assigned only once full, because Refresh tests the
        // arrays for null but not their entries.
        var frames = new Image[DayCount];
        var bodies = new Image[DayCount];
        var days = new Label[DayCount];
        var coinImages = new Image[DayCount];
        var prizeTexts = new Label[DayCount];
        var claimButtons = new Button[DayCount];
        var claimCaptions = new Label[DayCount];
        var badges = new SceneObject[DayCount];
        for (var i = 0; i < DayCount; i++)
        {
            // Declared inside the loop so that each button's lambda captures its own day;
            // capturing i would give all of them its final value.
            var day = i + 1;
            // Each tile spans a seventh of the row: day 3 runs from 2/7 to 3/7. Without the float
            // casts integer division would collapse the anchors to 0, except the last tile's right
            // edge.
            var tile = UiFactory.CreateChild(row, "DailyTile" + day)
                .SetAnchors(new System.Numerics.Vector2(i / (float)DayCount, 0f), new System.Numerics.Vector2(day / (float)DayCount, 1f));
            // Room above for the "today" badge, a gap between tiles.
            tile.OffsetMin = new System.Numerics.Vector2(8f, 20f);
            tile.OffsetMax = new System.Numerics.Vector2(-8f, 0f);
            frames[i] = Decor(tile.AddImage(FrameLocked), 20f);
            // The body is inset by 5 on each side, so the frame image behind it shows as a thin
            // border that Refresh can recolour.
            bodies[i] = Decor(UiFactory.CreateChild(tile, "Body").SetAnchorsStretch(5, 5, 5, 5).AddImage(BodyLocked), 16f);

            days[i] = Text(UiFactory.CreateChild(tile, "txt_Day" + day).Place(AnchorPreset.StretchTop, 0, 24, -20, 44), "Day " + day, 34f, Ink);
            coinImages[i] = Decor(UiFactory.CreateChild(tile, "Coin").Place(AnchorPreset.TopCenter, 0, 80, 112, 112)
                .AddImage(Color.White, DailyRewardArt.Coin), 0f);
            coinImages[i].PreserveAspect = true;
            prizeTexts[i] = Text(UiFactory.CreateChild(tile, "txt_Prize" + day).Place(AnchorPreset.StretchTop, 0, 194, -20, 50), "", 44f, PrizeGold);
            // Not kept in an array, since this label looks the same in every state.
            Text(UiFactory.CreateChild(tile, "Unit").Place(AnchorPreset.StretchTop, 0, 244, -20, 34), "coins", 22f, Muted).Bold = false;

            var button = UiFactory.CreateButton(tile, "btn_ClaimDay" + day, ClaimCaption, () => calendar.Press(day),
                fontSize: 30f, color: ButtonLocked, textColor: Muted);
            button.RectTransform!.Place(AnchorPreset.StretchBottom, 0, -16, -32, 64);
            button.TargetGraphic!.CornerRadius = 14f;
            // States are shown by our own colours; the default disabled tint would halve them.
            button.DisabledColor = Color.White;
            claimButtons[i] = button;
            claimCaptions[i] = button.GetComponentInChildren<Label>()!;
            claimCaptions[i].Bold = true;
            claimCaptions[i].Wrap = false;

            // Over the tile's top edge, clear of its body.
            var badge = UiFactory.CreateChild(tile, "TodayBadge").Place(AnchorPreset.TopCenter, 0, -30, 124, 34);
            Decor(badge.AddImage(Gold), 18f);
            Text(UiFactory.CreateChild(badge, "Text").SetAnchorsStretch(), "TODAY", 22f, TextDark);
            badge.SceneObject.SetActive(false);
            badges[i] = badge.SceneObject;
        }

        calendar.statusLabel = status;
        calendar.tileFrames = frames;
        calendar.tileBodies = bodies;
        calendar.dayLabels = days;
        calendar.coins = coinImages;
        calendar.prizeLabels = prizeTexts;
        calendar.buttons = claimButtons;
        calendar.captions = claimCaptions;
        calendar.todayBadges = badges;
        // Must come after the assignments above: with any part array still null, Refresh returns
        // without painting.
        calendar.Refresh();
        return calendar;
    }

    /// <summary>Shows the current state: captions, marks, today's highlight and the status line. Does nothing without a view.</summary>
    public void Refresh()
    {
        // Claim and OnEnable call this whether or not Build ran, so a calendar without tiles can
        // still be claimed.
        if (buttons is null || captions is null || tileFrames is null || tileBodies is null || dayLabels is null
            || coins is null || prizeLabels is null || todayBadges is null) return;
        // The date is read once and used for both shownDate and the state, so midnight passing in
        // between cannot pair one day's state with another's date.
        var today = Today();
        shownDate = today;
        var state = Evaluate(today);
        pulsingDay = state.Claimable;
        for (var i = 0; i < DayCount; i++)
        {
            // With day 3 claimed yesterday the state is (4, 3, 4): days 1 to 3 are claimed, day 4
            // is open and marked as today, 5 to 7 are locked. After claiming it is (0, 4, 4), so
            // day 4 is claimed and still today.
            var day = i + 1;
            var claimed = day <= state.ClaimedThrough;
            var open = day == state.Claimable;
            var isToday = day == state.TodayDay;
            var lit = claimed || open;

            buttons[i].Interactable = open;
            buttons[i].TargetGraphic!.Color = open ? ButtonOpen : claimed ? ButtonClaimed : ButtonLocked;
            captions[i].Text = open ? ClaimCaption : claimed ? ClaimedCaption : LockedCaption;
            captions[i].Color = open ? TextDark : claimed ? Ink : Muted;

            // Today wins over claimed, so a tile claimed today keeps its gold frame while its body
            // turns to the claimed colour.
            tileFrames[i].Color = isToday ? Gold : claimed ? FrameClaimed : FrameLocked;
            tileBodies[i].Color = claimed ? BodyClaimed : open ? BodyOpen : BodyLocked;
            dayLabels[i].Color = lit ? Ink : Muted;
            coins[i].Color = lit ? Color.White : CoinDim;
            prizeLabels[i].Text = PrizeOf(day).ToString(CultureInfo.InvariantCulture);
            prizeLabels[i].Color = lit ? PrizeGold : PrizeDim;
            todayBadges[i].SetActive(isToday);
        }
        if (statusLabel is not null)
        {
            // Used only when nothing is claimable, meaning today's claim is done: after day 4 it
            // names day 5, after day 7 it wraps to day 1.
            var next = state.ClaimedThrough >= DayCount ? 1 : state.ClaimedThrough + 1;
            statusLabel.Text = state.Claimable > 0
                ? $"Claim your day {state.Claimable} reward!"
                : $"Come back tomorrow for day {next}!";
        }
    }

    /// <summary>
    /// Catches up with claims or date changes that happened while the component was disabled.
    /// </summary>
    protected override void OnEnable() => Refresh();

    protected override void OnUpdate()
    {
        if (tileFrames is null) return;
        // The screen may stay open past midnight.
        if (Today() != shownDate) Refresh();
        if (pulsingDay is >= 1 and <= DayCount)
        {
            // Maps the sine from -1..1 to 0..1 for the blend; a full pulse takes about 1.57 units
            // of LoopTime (2π / 4).
            var k = 0.5f + 0.5f * MathF.Sin((float)World.Clock.LoopTime * 4f);
            // Overwrites the gold set by Refresh. Claiming repaints the frame and sets pulsingDay
            // to 0, so no half-blended colour stays behind.
            tileFrames[pulsingDay - 1].Color = Color.Lerp(Gold, GoldBright, k);
        }
    }

    private void Press(int day)
    {
        try
        {
            ClickSound?.Invoke();
        }
        catch (Exception ex)
        {
            // A broken sound hook must not cost the player the reward.
            Log.Error($"DailyReward: click sound failed: {ex.Message}");
        }
        // Claim checks the day against the current date again, so a press on an outdated tile
        // changes nothing and the false result can be ignored. An exception from a PrizeClaimed
        // listener still passes out of here.
        Claim(day);
    }

    /// <summary>
    /// Turns off raycasts so that decoration does not take pointer hits; the button's own graphic
    /// is deliberately not passed through here.
    /// </summary>
    private static Image Decor(Image image, float radius)
    {
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Shared style for tile texts: centred, bold and on one line. Callers that differ change the
    /// returned label, as the unit text does.
    /// </summary>
    private static Label Text(RectTransform rt, string text, float size, Color color)
    {
        var label = rt.AddLabel(text, size, TextAlign.MiddleCenter, color);
        label.Bold = true;
        label.Wrap = false;
        return label;
    }
}
