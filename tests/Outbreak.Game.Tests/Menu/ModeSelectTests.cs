/*
 * Plays the missions panel of a headless menu and checks what it shows and which run it starts. A
 * test usually opens the panel through Open, which writes stored preferences before the menu scene
 * loads and fixes the day, so neither old records nor the clock decide the outcome. It then clicks
 * or presses keys by object name and reads back texts, visibility and focus. A start is judged by
 * RunSetup.Current, the static plan that the menu fills in, and by the loading screen, the log and
 * the scene that follows.
 */
using System.Globalization;
using System.Text.Json;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Menu;
using Outbreak.Game.Ui;

namespace Outbreak.Game.Tests.Menu;

/// <summary>The missions panel as the mode select: its three modes, the day's challenge before its start, the records, and every start.</summary>
public sealed class ModeSelectTests
{
    /// <summary>
    /// The day the menu believes it is unless a test passes another one. The daily challenge
    /// depends on the date, so a fixed day keeps the results the same whenever the tests run.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 3, 14);

    /// <summary>
    /// Writes the runs as one JSON array, the form the records are stored in. The order given here
    /// is kept, so a test can store runs out of order and see the panel sort them.
    /// </summary>
    private static string Stored(params RunRecord[] runs) => JsonSerializer.Serialize(runs.ToList());

    /// <summary>
    /// Fills only what the records show: name, date, wave and score. The last three arguments are
    /// fixed fillers that no assertion here looks at.
    /// </summary>
    private static RunRecord Run(string name, int wave, int score, string date = "2026-03-01") => new(name, date, wave, score, 10, 2, 300);

    /// <summary>
    /// Opens the menu and then the missions panel. The callback runs before the scene loads, so the
    /// panel is built from the preferences it wrote. The caller owns the harness and must dispose
    /// it.
    /// </summary>
    private static MenuHarness Open(Action<IPrefsStore>? before = null, DateOnly? date = null)
    {
        var m = new MenuHarness(before, date: date ?? Day);
        m.Click("btn_Missions", 0.1f);
        return m;
    }

    [Fact]
    public void The_missions_panel_lists_the_three_modes_with_what_each_is_and_the_best_so_far()
    {
        // Nothing is stored, so the rows show their empty states: the mission not started, the
        // other two without runs.
        using var m = Open();
        foreach (var row in new[] { "btn_ModeMission", "btn_ModeSurvival", "btn_ModeDaily", "btn_ModeRecords", "btn_CloseMoreGames" })
            Assert.True(m.Session.IsShown(row), row);
        Assert.Equal("CHOOSE A MODE", m.Text("txt_Heading"));
        Assert.Equal(("MISSION", "Not started"), (m.Text("txt_MissionName"), m.Text("txt_MissionBest")));
        Assert.Equal(("SURVIVAL", "Endless waves in the city at night.", ModeSelect.NoRuns), (m.Text("txt_SurvivalName"), m.Text("txt_SurvivalLine"), m.Text("txt_SurvivalBest")));
        Assert.Equal(("DAILY CHALLENGE", ModeSelect.NoRuns), (m.Text("txt_DailyName"), m.Text("txt_DailyBest")));
    }

    /// <summary>
    /// Items 1 and 3 are marked as picked in all three cases, and the two flags decide whether that
    /// counts. Without a save the picks are ignored and the row reads "Not started"; with one they
    /// make "2 of 4"; with the lab flag as well the row reads "Finished" and the count is gone.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Not started", "")]
    [InlineData(1, 0, "2 of 4", "chemicals saved")]
    [InlineData(1, 1, "Finished", "Formula uploaded")]
    public void The_mission_row_tells_how_far_the_mission_got(int saved, int lab, string best, string line)
    {
        using var m = Open(p =>
        {
            p.SetInt(UIMain.SavedBeforeKey, saved);
            p.SetInt(ModeSelect.LabKey, lab);
            p.SetInt(ModeSelect.PickedItemKey + "1", 1);
            p.SetInt(ModeSelect.PickedItemKey + "3", 1);
        });
        Assert.Equal((best, line), (m.Text("txt_MissionBest"), m.Text("txt_MissionBestLine")));
    }

    /// <summary>
    /// Zed is stored first but Ana has the higher wave and score, so Ana must come first both on
    /// the row and in the list. The two modes keep their runs under separate keys, which is why Kim
    /// turns up only under the daily tab.
    /// </summary>
    [Fact]
    public void Stored_records_show_as_the_best_and_in_the_records_best_first()
    {
        using var m = Open(p =>
        {
            p.SetString(RunRecords.KeyFor(GameMode.Survival), Stored(Run("Zed", 12, 34560), Run("Ana", 14, 50000, "2026-03-02")));
            p.SetString(RunRecords.KeyFor(GameMode.Daily), Stored(Run("Kim", 3, 900)));
        });
        Assert.Equal(("Wave 14", "50,000 points"), (m.Text("txt_SurvivalBest"), m.Text("txt_SurvivalBestLine")));
        Assert.Equal(("Wave 3", "900 points"), (m.Text("txt_DailyBest"), m.Text("txt_DailyBestLine")));

        m.Click("btn_ModeRecords", 0.1f);
        Assert.Equal("RECORDS", m.Text("txt_Heading"));
        Assert.Equal("1|Ana|2026-03-02|14|50,000", Line(m, 1));
        Assert.Equal("2|Zed|2026-03-01|12|34,560", Line(m, 2));
        // Only two runs are stored, so the third line is hidden rather than shown blank, and the
        // note for an empty list stays away.
        Assert.False(m.Session.IsShown("Record3"));
        Assert.False(m.Session.IsShown("txt_RecordsEmpty"));

        m.Click("btn_RecordsDaily", 0.1f);
        Assert.Equal("1|Kim|2026-03-01|3|900", Line(m, 1));
        Assert.False(m.Session.IsShown("Record2"));
    }

    /// <summary>A line of the records as its five cells read, joined by "|".</summary>
    private static string Line(MenuHarness m, int place) =>
        string.Join("|", new[] { "Place", "Name", "Date", "Wave", "Score" }.Select(c => m.Text($"txt_Record{place}{c}")));

    /// <summary>
    /// Twelve runs go in with waves 1 to 12. Best first, wave 12 takes place 1 and wave 3 takes
    /// place 10, so P1 and P2 drop off the end.
    /// </summary>
    [Fact]
    public void The_records_keep_ten_runs_and_cut_what_would_not_fit_a_line()
    {
        var runs = Enumerable.Range(1, 12).Select(i => Run(i == 12 ? "A\u0007very long name indeed, far too long" : "P" + i, i, i * 100, i == 12 ? "2026-03-01 and more" : "2026-03-01")).ToArray();
        using var m = Open(p => p.SetString(RunRecords.KeyFor(GameMode.Survival), Stored(runs)));
        m.Click("btn_ModeRecords", 0.1f);
        // The control character in the name comes out as a space. The name is cut to 15 characters
        // and an ellipsis, the date to 9 and an ellipsis; a plain date such as 2026-03-01 has
        // exactly 10 characters and stays whole.
        Assert.Equal("1|A very long nam…|2026-03-0…|12|1,200", Line(m, 1));
        Assert.True(m.Session.IsShown("Record10"));
        Assert.Equal("P3", m.Text("txt_Record10Name"));
    }

    /// <summary>
    /// The damage comes in different depths: text that is no JSON, JSON of the wrong shape, a
    /// record with null and negative fields, a wave too big for a 32-bit integer, and a plain null,
    /// which parses without an error but gives no list.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Name\":\"Zed\"}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("[{\"Name\":null,\"Date\":null,\"Wave\":-1,\"Score\":-5}]")]
    [InlineData("[{\"Name\":\"Zed\",\"Wave\":99999999999}]")]
    [InlineData("null")]
    public void Damaged_records_read_as_no_runs_and_the_panel_still_works(string damaged)
    {
        using var m = Open(p => p.SetString(RunRecords.KeyFor(GameMode.Survival), damaged));
        Assert.Equal(ModeSelect.NoRuns, m.Text("txt_SurvivalBest"));
        m.Click("btn_ModeRecords", 0.1f);
        Assert.True(m.Session.IsShown("txt_RecordsEmpty"));
        Assert.False(m.Session.IsShown("Record1"));
        // Going back and starting a run proves that the damage stops at the list and does not
        // block the mode itself.
        m.Click("btn_RecordsBack", 0.1f);
        m.Click("btn_ModeSurvival");
        Assert.Equal(GameMode.Survival, RunSetup.Current.Mode);
        // Nothing is lost: the damaged text stays for a look.
        Assert.Equal(damaged, m.Prefs.GetString(RunRecords.KeyFor(GameMode.Survival)));
    }

    /// <summary>
    /// The expected name and line come from DailyChallenge.For with the same day the menu is given.
    /// The test therefore holds the row and the confirm to the challenge of that day, not to a
    /// particular modifier, and a change to the modifiers does not break it.
    /// </summary>
    [Theory]
    [InlineData("2026-03-14")]
    [InlineData("2026-03-15")]
    [InlineData("2026-07-01")]
    [InlineData("2027-01-01")]
    public void The_daily_row_and_its_confirm_show_the_days_modifier(string date)
    {
        var day = DateOnly.ParseExact(date, DailyChallenge.DayFormat, CultureInfo.InvariantCulture);
        var challenge = DailyChallenge.For(day);
        using var m = Open(date: day);
        Assert.Equal((challenge.Name, challenge.Line), (m.Text("txt_DailyModifierTag"), m.Text("txt_DailyLine")));
        Assert.Equal("Today's scored run is still open.", m.Text("txt_DailyNote"));

        m.Click("btn_ModeDaily", 0.1f);
        Assert.Equal("DAILY CHALLENGE", m.Text("txt_Heading"));
        Assert.Equal((challenge.Name, challenge.Line), (m.Text("txt_DailyModifier"), m.Text("txt_DailyModifierLine")));
        Assert.Equal(day.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture), m.Text("txt_DailyDate"));
        Assert.Equal("This run is scored: one scored run a day.", m.Text("txt_DailyAttempt"));
        Assert.True(m.Session.IsShown("btn_DailyStart"));
        // The confirm replaces the list inside the same panel, so the rows must be gone while it
        // shows.
        Assert.False(m.Session.IsShown("btn_ModeDaily"));
    }

    /// <summary>
    /// The scored run is remembered as a day, not as a yes or no: the same stored 2026-03-14 closes
    /// the scored run on that day and leaves it open on the 15th. The first menu is disposed before
    /// the second is built, since both use static state such as UIManager.Instance.
    /// </summary>
    [Fact]
    public void A_day_whose_scored_attempt_was_taken_says_later_runs_are_for_fun_and_the_next_day_is_open_again()
    {
        void Played(IPrefsStore p) => p.SetString(DailyChallenge.ScoredDayKey, "2026-03-14");
        using (var m = Open(Played))
        {
            Assert.Equal("Played today: more runs are for fun.", m.Text("txt_DailyNote"));
            m.Click("btn_ModeDaily", 0.1f);
            Assert.Equal("Today's scored run is played: this one is for fun.", m.Text("txt_DailyAttempt"));
            m.Click("btn_DailyStart");
            // A second run on the same day still starts as the daily challenge; only its Scored
            // flag is off.
            Assert.Equal((GameMode.Daily, false), (RunSetup.Current.Mode, RunSetup.Current.Scored));
        }
        using (var m = Open(Played, Day.AddDays(1)))
            Assert.Equal("Today's scored run is still open.", m.Text("txt_DailyNote"));
    }

    // The row, then what the start leads to: the plan's mode, the analytics event, the loading screen's tip.
    [Theory]
    [InlineData("btn_ModeSurvival", GameMode.Survival, "Survival Button", LoadingTip.SurvivalTip)]
    [InlineData("btn_ModeMission", GameMode.Mission, "Play Button", LoadingTip.MissionTip)]
    public void A_mode_starts_the_level_behind_the_same_loading_screen_as_play(string row, GameMode mode, string analytics, string tip)
    {
        using var m = Open();
        // No settle time here: the loading screen has to be seen before the level replaces the
        // menu, which the 1.5 seconds further down allow for.
        m.Click(row);
        Assert.Equal(mode, RunSetup.Current.Mode);
        Assert.True(m.Session.IsShown("loadingGO"));
        Assert.Equal(tip, m.Text("txt_Tip"));
        Assert.False(m.Session.IsShown("moreGames"));
        Assert.True(m.Session.Log.Contains("analytics: " + analytics));
        m.Session.RunFor(1.5f);
        Assert.Equal(GameScenes.Level, m.Session.World.Scenes.Active.BuildIndex);
    }

    /// <summary>
    /// Opening the confirm must not choose anything yet: the plan is still the mission and no
    /// loading screen shows. Only the start button puts the daily mode, its day and the scored flag
    /// into the plan.
    /// </summary>
    [Fact]
    public void The_daily_challenge_starts_from_its_confirm_with_the_days_plan()
    {
        using var m = Open();
        m.Click("btn_ModeDaily", 0.1f);
        Assert.Equal(GameMode.Mission, RunSetup.Current.Mode);
        Assert.False(m.Session.IsShown("loadingGO"));
        m.Click("btn_DailyStart");
        var plan = RunSetup.Current;
        Assert.Equal((GameMode.Daily, Day, true), (plan.Mode, plan.Daily?.Date, plan.Scored));
        Assert.True(m.Session.IsShown("loadingGO"));
        Assert.Equal(LoadingTip.DailyTip, m.Text("txt_Tip"));
        Assert.True(m.Session.Log.Contains("analytics: Daily Challenge Button"));
    }

    /// <summary>
    /// With the saved flag set, the mission row leads to the continue panel in place of the
    /// missions panel, and loading waits for the player's answer.
    /// </summary>
    [Fact]
    public void The_mission_with_a_save_asks_continue_or_new_as_play_does()
    {
        using var m = Open(p => p.SetInt(UIMain.SavedBeforeKey, 1));
        m.Click("btn_ModeMission");
        Assert.True(m.Session.IsShown("continuePanel"));
        Assert.False(m.Session.IsShown("moreGames"));
        Assert.False(m.Session.IsShown("loadingGO"));
    }

    [Theory]
    [InlineData("btn_Play")]
    [InlineData("btn_ModeMission")]
    public void After_a_survival_run_play_and_the_mission_play_the_mission(string start)
    {
        using var m = new MenuHarness();
        // Leaves the static plan as a survival run would. Both ways into the mission have to
        // overwrite it, or the player would land in survival again.
        RunSetup.ChooseSurvival();
        // Play sits on the main screen; the mission row can be clicked only once its panel is
        // open.
        if (start != "btn_Play") m.Click("btn_Missions", 0.1f);
        m.Click(start);
        Assert.Equal(GameMode.Mission, RunSetup.Current.Mode);
    }

    [Theory]
    [InlineData("btn_ModeDaily", "btn_DailyStart")]
    [InlineData("btn_ModeRecords", "btn_RecordsSurvival")]
    public void Back_from_a_view_returns_to_the_list_on_the_row_it_came_from_then_closes_the_panel(string row, string viewFocus)
    {
        using var m = Open();
        var ui = m.Session.World.GetSystem<UiSystem>()!;
        string? Focused() => ui.Selected?.SceneObject.Name;
        // By keys alone: the first key shows the focus on the first mode, then down to the row and Enter.
        m.Session.Key(Key.Down);
        Assert.Equal("btn_ModeMission", Focused());
        while (Focused() != row)
        {
            var before = Focused();
            m.Session.Key(Key.Down);
            // If Down no longer moves the focus, the test fails here instead of looping forever on
            // a row it cannot reach.
            Assert.NotEqual(before, Focused());
        }
        m.Session.Key(Key.Enter);
        m.Session.Step();
        Assert.Equal(viewFocus, Focused());

        m.Session.Key(Key.Escape);
        m.Session.Step();
        Assert.True(m.Session.IsShown(row));
        // The focus returns to the row the view was opened from, not to the top of the list.
        Assert.Equal(row, Focused());
        Assert.Equal("CHOOSE A MODE", m.Text("txt_Heading"));

        // The pad's B is the same step.
        m.Session.Pad(GamepadButton.East);
        // Closing the panel takes a moment, so some time passes before it is looked for. The focus
        // then belongs on the button that opened it.
        m.Session.RunFor(0.3f);
        Assert.False(m.Session.IsShown("moreGames"));
        Assert.Equal(UIScreenType.Main, m.Active);
        Assert.Equal("btn_Missions", Focused());

        // Opened again, it starts on the first mode.
        m.Session.Key(Key.Enter);
        m.Session.RunFor(0.1f);
        Assert.Equal("btn_ModeMission", Focused());
    }
}
