using System.Numerics;

namespace Outbreak.Game.Tests.Level;

public class SaveSystemTests
{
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

    [Theory]
    [InlineData(new[] { 2, 4 }, false)]
    [InlineData(new[] { 2, 4 }, true)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, false)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, true)]
    public void Continue_moves_the_player_hides_the_used_chemicals_and_counts_them(int[] picked, bool saveSystemFirst)
    {
        using var rig = new LevelLogicRig(Stored(picked.Length, 0, 1, picked), new RigSetup { SaveSystemFirst = saveSystemFirst });
        var feet = rig.Player.Transform.Position;
        Assert.Equal(6f, feet.X, 2);
        Assert.Equal(7f, feet.Z, 2);
        for (var i = 1; i <= 4; i++) Assert.Equal(!picked.Contains(i), rig.Find("Chemical" + i).ActiveSelf);
        var count = picked.Count(i => i <= 4);
        rig.Session.Step(3);
        Assert.Equal(count, rig.Controller.ObtainedObjectives);

        // The lab is never hidden by the restore and is reached once the four are in.
        var lab = rig.Custom("LabComputer");
        Assert.True(lab.SceneObject.ActiveSelf && lab.Objective);
        for (var i = 1; i <= 4; i++)
            if (!picked.Contains(i)) rig.Custom("Chemical" + i).Action();
        // A continued game keeps the flags it restored from.
        Assert.All(picked, id => Assert.Equal(1, rig.Pref("PickedItem" + id)));
        lab.Action();
        Assert.Equal(5, rig.Pref("chemicals"));
        Assert.Equal(rig.Controller.TotalObjectives, rig.Controller.ObtainedObjectives);
        // Finished: no save point is left, and the next level start is a new game.
        Assert.All(Enumerable.Range(1, 5), id => Assert.Equal(0, rig.Pref("PickedItem" + id)));
        Assert.Equal((0, 0), (rig.Pref("SavedBefore"), rig.Pref("LoadGameSelected")));
        rig.Restart();
        Assert.Equal(0f, rig.Player.Transform.Position.X, 2);
        Assert.All(Enumerable.Range(1, 4), i => Assert.True(rig.Find("Chemical" + i).ActiveSelf));
    }

    [Fact]
    public void A_damaged_saved_position_leaves_the_player_at_the_start_and_still_restores_the_chemicals()
    {
        var start = Vector3.Zero;
        using (var fresh = new LevelLogicRig(Stored())) start = fresh.Player.Transform.Position;
        using var log = Log.Capture();
        using var rig = new LevelLogicRig(p =>
        {
            Stored(2, 0, 1, 1, 2)(p);
            p.SetFloat("PosX", float.NaN);
        });
        Assert.Equal(start, rig.Player.Transform.Position);
        Assert.False(rig.Find("Chemical1").ActiveSelf);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("saved position") && l.Text.Contains("damaged"));
    }

    [Fact]
    public void A_new_game_keeps_the_old_save_until_its_first_save_point_then_clears_the_old_flags()
    {
        using var rig = new LevelLogicRig(Stored(4, 1, 0, 2, 3, 4, 5));
        Assert.Equal(Vector3.Zero, rig.Player.Transform.Position with { Y = 0f });
        Assert.All(Enumerable.Range(1, 4), i => Assert.True(rig.Find("Chemical" + i).ActiveSelf));
        Assert.Equal(0, rig.Controller.ObtainedObjectives);
        Assert.EndsWith("4/ 4", ObjectiveScreen._instance!.objective1Text!.Text);
        Assert.Equal(1, rig.Pref("PickedItem5"));

        rig.Custom("Chemical1").Action();
        Assert.Equal([1, 0, 0, 0, 0], Enumerable.Range(1, 5).Select(i => rig.Pref("PickedItem" + i)));
        Assert.Equal(1, rig.Pref("chemicals"));
        Assert.EndsWith("1/ 4", ObjectiveScreen._instance.objective1Text.Text);

        rig.Custom("Chemical3").Action();
        Assert.Equal([1, 0, 1, 0, 0], Enumerable.Range(1, 5).Select(i => rig.Pref("PickedItem" + i)));

        // A restart of the new game is a fresh run: its first save clears again.
        rig.Restart();
        rig.Custom("Chemical2").Action();
        Assert.Equal([0, 1, 0, 0, 0], Enumerable.Range(1, 5).Select(i => rig.Pref("PickedItem" + i)));
    }
}

public class ObjectiveScreenTests
{
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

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
        var pause = rig.Hud.pausePanel!.GetComponent<CanvasGroup>()!;
        rig.Session.Key(Key.Escape);
        rig.Session.Click("btn_Objectives");
        rig.Session.Step();
        Assert.True(rig.Session.IsShown("ObjectivesPanel"));
        Assert.False(rig.Session.IsShown("btn_Resume"));

        rig.Session.Click("btn_ObjectivesDone");
        rig.Session.Step();
        Assert.False(rig.Session.IsShown("ObjectivesPanel"));
        // Still paused, on a pause panel that shows and takes the pointer again.
        Assert.Equal(0f, rig.TimeScale);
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
        rig.Session.Key(Key.Escape);
        rig.Session.Click("btn_Objectives");
        rig.Session.Step();
        Assert.True(rig.Session.IsShown("ObjectivesPanel"));
    }
}
