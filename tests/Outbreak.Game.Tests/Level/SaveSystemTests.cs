/*
 * Checks that a level run is restored from and written to the preferences, and that the objective
 * screen reports the stored progress. The save tests are tables: a theory row carries only names,
 * the test looks up the matching record, builds a fresh rig over prepared preferences, plays the
 * first few steps of a fixed playthrough and runs that record's expectation. Each check therefore
 * has a level of its own, and its step count decides how far play has gone. The screen tests read
 * the objective texts straight after the level opens, then drive the pause and objectives panels
 * by key and click.
 */
using System.Numerics;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game.Tests.Level;

public class SaveSystemTests
{
    /// <summary>
    /// Builds the preferences a rig starts from. A null count or lab flag leaves its key unset,
    /// which is a different case from a stored 0. The position (6, 0, 7) and SavedBefore are
    /// written whatever the arguments, so even a new game has an old save lying beneath it. Only
    /// the listed ids get a PickedItem flag.
    /// </summary>
    private static Action<IPrefsStore> Stored(int? chemicals = null, int? lab = null, int loadGame = 0, params int[] picked) => p =>
    {
        if (chemicals is { } c) p.SetInt("chemicals", c);
        if (lab is { } l) p.SetInt("lab", l);
        p.SetInt("LoadGameSelected", loadGame);
        foreach (var id in picked) p.SetInt("PickedItem" + id, 1);
        p.SetFloat("PosX", 6f);
        p.SetFloat("PosY", 0f);
        p.SetFloat("PosZ", 7f);
        p.SetInt("SavedBefore", 1);
    };

    /// <summary>
    /// Slot i - 1 holds the flag of item i and the last slot is the lab computer, so [1, 0, 1, 0,
    /// 0] means that chemicals 1 and 3 are saved.
    /// </summary>
    private static int[] Flags(LevelLogicRig rig) => [.. Enumerable.Range(1, 5).Select(i => rig.Pref("PickedItem" + i))];

    /// <summary>What a check expects once the first <see cref="Played"/> steps of its game's playthrough are done.</summary>
    private sealed record SaveCheck(string Name, int Played, Action<LevelLogicRig, int[]> Expect);

    /// <summary>A continue from a save point: the chemicals already used (the lab computer is 5), and which loader starts first.</summary>
    private sealed record Continued(string Name, int[] Picked, bool SaveSystemFirst);

    /// <summary>
    /// Each save appears with both start orders because the restored state must not depend on which
    /// loader runs first. The names are lookup keys: a duplicate would make Single throw.
    /// </summary>
    private static readonly Continued[] Saves =
    [
        new("2 and 4 used", [2, 4], false),
        new("2 and 4 used, save system first", [2, 4], true),
        new("all five used", [1, 2, 3, 4, 5], false),
        new("all five used, save system first", [1, 2, 3, 4, 5], true),
    ];

    // A continued game settles, the rest of the chemicals are collected, the lab computer is used, the level starts again.
    private static readonly Action<LevelLogicRig, int[]>[] ContinuedPlay =
    [
        (rig, _) => rig.Session.Step(3),
        (rig, picked) =>
        {
            // With 2 and 4 used this collects 1 and 3; with all five used it collects nothing, and
            // the step passes without an action.
            for (var i = 1; i <= 4; i++)
                if (!picked.Contains(i)) rig.Custom("Chemical" + i).Action();
        },
        (rig, _) => rig.Custom("LabComputer").Action(),
        (rig, _) => rig.Restart(),
    ];

    /// <summary>
    /// The number in each check counts the steps taken from the playthrough: 0 looks at the level
    /// as it opened, 1 after it settled, 2 after the remaining chemicals, 3 after the lab computer,
    /// 4 after the restart. Inserting a step above shifts the meaning of the later numbers.
    /// </summary>
    private static readonly SaveCheck[] ContinuedChecks =
    [
        new("the player stands where the game was saved", 0, (rig, _) =>
        {
            var feet = rig.Player.Transform.Position;
            // Height is left out of the comparison; only the saved X and Z have to come back, to
            // two decimals.
            Assert.Equal((6f, 7f), (MathF.Round(feet.X, 2), MathF.Round(feet.Z, 2)));
        }),
        new("the used chemicals are hidden, the rest shown", 0, (rig, picked) =>
            Assert.Equal([.. Enumerable.Range(1, 4).Select(i => !picked.Contains(i))], Enumerable.Range(1, 4).Select(i => rig.Find("Chemical" + i).ActiveSelf))),
        new("the used chemicals count as obtained", 1, (rig, picked) =>
            Assert.Equal(picked.Count(i => i <= 4), rig.Controller.ObtainedObjectives)),
        // The restore never hides the lab: it is reached once the four are in.
        new("the lab computer shows and is an objective", 1, (rig, _) =>
        {
            var lab = rig.Custom("LabComputer");
            Assert.True(lab.SceneObject.ActiveSelf && lab.Objective);
        }),
        new("the restored flags stay while the rest come in", 2, (rig, picked) =>
            Assert.All(picked, id => Assert.Equal(1, rig.Pref("PickedItem" + id)))),
        new("the lab computer completes every objective", 3, (rig, _) =>
        {
            // The stored count includes the lab computer. One save starts at 2 and the other
            // already at 5, and both must end at exactly 5, so using the lab again may not push
            // the count past it.
            Assert.Equal(5, rig.Pref("chemicals"));
            Assert.Equal(rig.Controller.TotalObjectives, rig.Controller.ObtainedObjectives);
        }),
        new("finished, no save point is left", 3, (rig, _) =>
        {
            Assert.Equal([0, 0, 0, 0, 0], Flags(rig));
            Assert.Equal((0, 0), (rig.Pref("SavedBefore"), rig.Pref("LoadGameSelected")));
        }),
        new("finished, the next start is a new game", 4, (rig, _) =>
        {
            // X alone tells the two starts apart: the save point has 6, the level's own start 0.
            Assert.Equal(0f, rig.Player.Transform.Position.X, 2);
            Assert.All(Enumerable.Range(1, 4), i => Assert.True(rig.Find("Chemical" + i).ActiveSelf));
        }),
    ];

    public static TheoryData<string, string> ContinuedRows
    {
        get
        {
            // Four saves times eight checks give 32 rows. Rows hold names rather than the records,
            // since a delegate cannot be serialised as test data.
            var rows = new TheoryData<string, string>();
            foreach (var save in Saves)
                foreach (var check in ContinuedChecks) rows.Add(save.Name, check.Name);
            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(ContinuedRows))]
    public void A_continued_game_restores_the_save_point_and_finishing_clears_it(string save, string check)
    {
        var picked = Saves.Single(x => x.Name == save).Picked;
        var first = Saves.Single(x => x.Name == save).SaveSystemFirst;
        var c = ContinuedChecks.Single(x => x.Name == check);
        // The stored count is the number of picked ids, the lab included, so the full save stores
        // 5. The lab flag stays 0 in all the saves, and LoadGameSelected is 1, which is what makes
        // this a continue.
        using var rig = new LevelLogicRig(Stored(picked.Length, 0, 1, picked), new RigSetup { SaveSystemFirst = first });
        foreach (var step in ContinuedPlay.Take(c.Played)) step(rig, picked);
        c.Expect(rig, picked);
    }

    [Fact]
    public void A_damaged_saved_position_leaves_the_player_at_the_start_and_still_restores_the_chemicals()
    {
        var start = Vector3.Zero;
        // The expected start is measured from a new game, not written down as a constant. That rig
        // is disposed before the damaged one is built.
        using (var fresh = new LevelLogicRig(Stored())) start = fresh.Player.Transform.Position;
        // Capture has to begin before the rig is built, because the position is restored, and the
        // error logged, while the level opens.
        using var log = Log.Capture();
        using var rig = new LevelLogicRig(p =>
        {
            // The arguments read: count 2, lab 0, continue, chemicals 1 and 2 used. The NaN must
            // be written after this call, which would otherwise put 6 back into PosX.
            Stored(2, 0, 1, 1, 2)(p);
            p.SetFloat("PosX", float.NaN);
        });
        // Y and Z are still readable, yet one bad coordinate must discard the whole position, not
        // just its own axis.
        Assert.Equal(start, rig.Player.Transform.Position);
        Assert.False(rig.Find("Chemical1").ActiveSelf);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("saved position") && l.Text.Contains("damaged"));
    }

    // A new game over an old save with chemicals 2 to 4 and the lab used: two chemicals collected, then a restart and one more.
    private static readonly Action<LevelLogicRig, int[]>[] NewGamePlay =
    [
        (rig, _) => rig.Custom("Chemical1").Action(),
        (rig, _) => rig.Custom("Chemical3").Action(),
        (rig, _) =>
        {
            rig.Restart();
            rig.Custom("Chemical2").Action();
        },
    ];

    /// <summary>
    /// The steps here come from the new-game playthrough: 1 is after the first chemical, 2 after
    /// the second, 3 after the restart and one more chemical.
    /// </summary>
    private static readonly SaveCheck[] NewGameChecks =
    [
        new("the old save is kept but not restored", 0, (rig, _) =>
        {
            Assert.Equal(Vector3.Zero, rig.Player.Transform.Position with { Y = 0f });
            Assert.All(Enumerable.Range(1, 4), i => Assert.True(rig.Find("Chemical" + i).ActiveSelf));
            Assert.Equal(0, rig.Controller.ObtainedObjectives);
            // The screen shows the stored count, still the old save's 4, while the controller has
            // obtained nothing in this run. The two agree again from the first save point on.
            Assert.EndsWith("4/ 4", ObjectiveScreen._instance!.objective1Text!.Text);
            Assert.Equal(1, rig.Pref("PickedItem5"));
        }),
        new("the first save point clears the old flags", 1, (rig, _) =>
        {
            // Flags 2 to 5 were set before this pickup, so the zeros prove the clearing and the
            // single 1 proves that it happens before the new flag is written. The count likewise
            // restarts at 1 instead of growing from 4 to 5.
            Assert.Equal([1, 0, 0, 0, 0], Flags(rig));
            Assert.Equal(1, rig.Pref("chemicals"));
            Assert.EndsWith("1/ 4", ObjectiveScreen._instance!.objective1Text!.Text);
        }),
        new("later save points add to the new save", 2, (rig, _) => Assert.Equal([1, 0, 1, 0, 0], Flags(rig))),
        new("a restart is a fresh run that clears again", 3, (rig, _) => Assert.Equal([0, 1, 0, 0, 0], Flags(rig))),
    ];

    public static TheoryData<string> NewGameRows => [.. NewGameChecks.Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(NewGameRows))]
    public void A_new_game_keeps_the_old_save_until_its_first_save_point(string check)
    {
        var c = NewGameChecks.Single(x => x.Name == check);
        // Count 4, lab 1, no continue, and items 2 to 5 used. Item 1 is left free so that the
        // first pickup sets a flag the old save did not have.
        using var rig = new LevelLogicRig(Stored(4, 1, 0, 2, 3, 4, 5));
        foreach (var step in NewGamePlay.Take(c.Played)) step(rig, []);
        c.Expect(rig, []);
    }
}

public class ObjectiveScreenTests
{
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Columns are the stored count and lab flag, then the expected count text and the word and
    /// colour of each objective. Counts outside 0 to 4 are clamped for display, so -2 reads 0 and 5
    /// reads 4.
    /// </summary>
    public static TheoryData<int?, int?, string, string, Color, string, Color> Cases => new()
    {
        { null, null, "0/ 4", "Incomplete", Red, "Incomplete", Red },
        { 3, 0, "3/ 4", "Incomplete", Red, "Incomplete", Red },
        { 4, 0, "4/ 4", "Completed", Green, "Incomplete", Red },
        { 4, 1, "4/ 4", "Completed", Green, "Completed", Green },
        // The lab computer makes the stored count 5; the screen still counts the four chemicals only.
        { 5, 1, "4/ 4", "Completed", Green, "Completed", Green },
        { -2, 0, "0/ 4", "Incomplete", Red, "Incomplete", Red },
        // A lab flag out of range leaves its state word as the scene set it.
        { 4, 2, "4/ 4", "Completed", Green, "?", Color.White },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_screen_shows_the_stored_progress(int? chemicals, int? lab, string countText, string status1, Color colour1, string status2, Color colour2)
    {
        using var rig = new LevelLogicRig(p =>
        {
            if (chemicals is { } c) p.SetInt("chemicals", c);
            if (lab is { } l) p.SetInt("lab", l);
        });
        var screen = ObjectiveScreen._instance!;
        Assert.Equal("Find and collect chemicals from locations highlighted in the map.\n Total Collected : " + countText, screen.objective1Text!.Text);
        Assert.Equal("Take all the chemicals to lab and use to computer to make and upload the formula", screen.objective2Text!.Text);
        Assert.Equal((status1, colour1), (screen.objective1Status!.Text, screen.objective1Status.Color));
        Assert.Equal((status2, colour2), (screen.objective2Status!.Text, screen.objective2Status.Color));
    }

    [Fact]
    public void Done_closes_the_objectives_onto_the_whole_pause_panel_from_where_play_resumes()
    {
        using var rig = new HudRig();
        rig.Session.Step(2);
        var input = rig.Player.Input!;
        // The canvas group is held from before the pause, so the check after closing the
        // objectives looks at the very panel that was hidden behind them.
        var pause = rig.Hud.pausePanel!.GetComponent<CanvasGroup>()!;
        rig.Session.Key(Key.Escape);
        rig.Session.Click("btn_Objectives");
        // Clicks are followed by a step so that the panels have changed before visibility is read.
        rig.Session.Step();
        Assert.True(rig.Session.IsShown("ObjectivesPanel"));
        Assert.False(rig.Session.IsShown("btn_Resume"));

        rig.Session.Click("btn_ObjectivesDone");
        rig.Session.Step();
        Assert.False(rig.Session.IsShown("ObjectivesPanel"));
        // Still paused, on a pause panel that shows and takes the pointer again.
        Assert.Equal(0f, rig.TimeScale);
        // Being active is not enough: a panel left transparent, or letting the pointer through,
        // would still stop the player from resuming.
        Assert.Equal((1f, true), (pause.Alpha, pause.BlocksRaycasts));
        Assert.True(rig.Session.IsShown("btn_Resume") && rig.Session.IsShown("btn_Objectives"));
        Assert.True(input.Blocked);

        rig.Session.Click("btn_Resume");
        rig.Session.Step();
        Assert.Equal(1f, rig.TimeScale);
        Assert.False(rig.Session.IsShown("pausePanel"));
        Assert.False(input.Blocked);

        // The screen's object stays, so the objectives open again.
        Assert.True(ObjectiveScreen._instance!.SceneObject.ActiveSelf);
        // A second round through the same key and button shows that closing the objectives did not
        // use up the screen.
        rig.Session.Key(Key.Escape);
        rig.Session.Click("btn_Objectives");
        rig.Session.Step();
        Assert.True(rig.Session.IsShown("ObjectivesPanel"));
    }
}
