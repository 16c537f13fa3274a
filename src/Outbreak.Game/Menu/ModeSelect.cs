using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Platform;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;

namespace Outbreak.Game.Menu;

/// <summary>
/// The missions panel: the modes to play (the mission, survival, the day's challenge), each with what it is and the
/// player's best so far; the day's challenge shows its modifier before it starts; the records list the ten best runs
/// of survival and of the daily challenge. Every start goes through the main screen's own start, so the level loads
/// behind the same loading screen with the same ad request as play.
/// </summary>
public sealed class ModeSelect : Component
{
    /// <summary>The mission's save keys, read here only to tell the player how far the mission got.</summary>
    public const string LabKey = "lab";
    public const string PickedItemKey = "PickedItem";
    public const int Chemicals = 4;

    public const string NoRuns = "No runs yet";

    public UIMain? main;
    public Label? heading;

    // The list of modes.
    public SceneObject? modesView;
    public Button? btn_ModeMission;
    public Button? btn_ModeSurvival;
    public Button? btn_ModeDaily;
    public Button? btn_ModeRecords;
    public Button? btn_CloseMoreGames;
    public Label? txt_MissionNote;
    public Label? txt_MissionBest;
    public Label? txt_MissionBestLine;
    public Label? txt_SurvivalBest;
    public Label? txt_SurvivalBestLine;
    public Label? txt_DailyModifierTag;
    public Label? txt_DailyLine;
    public Label? txt_DailyNote;
    public Label? txt_DailyBest;
    public Label? txt_DailyBestLine;

    // The day's challenge before it starts.
    public SceneObject? dailyView;
    public Button? btn_DailyStart;
    public Button? btn_DailyBack;
    public Label? txt_DailyDate;
    public Label? txt_DailyModifier;
    public Label? txt_DailyModifierLine;
    public Label? txt_DailyAttempt;
    public Label? txt_DailyRecord;

    // The records.
    public SceneObject? recordsView;
    public Button? btn_RecordsSurvival;
    public Button? btn_RecordsDaily;
    public Button? btn_RecordsBack;
    public Label? txt_RecordsEmpty;
    public SceneObject? recordsColumns;
    public RecordLine[] recordLines = [];

    public Color tabOn = Color.White;
    public Color tabOnInk = Color.Black;
    public Color tabOff = Color.White;
    public Color tabOffInk = Color.White;
    public Color open = Color.White;
    public Color played = Color.White;

    /// <summary>Which mode's records are listed.</summary>
    public GameMode RecordsOf { get; private set; } = GameMode.Survival;

    protected override void OnCreate()
    {
        Listen(btn_ModeMission, OnMission);
        Listen(btn_ModeSurvival, OnSurvival);
        Listen(btn_ModeDaily, OnDaily);
        Listen(btn_ModeRecords, OnRecords);
        Listen(btn_CloseMoreGames, () => main?.ClosePanel());
        Listen(btn_DailyStart, OnDailyStart);
        Listen(btn_DailyBack, OnViewBack);
        Listen(btn_RecordsSurvival, () => ShowRecordsOf(GameMode.Survival, sound: true));
        Listen(btn_RecordsDaily, () => ShowRecordsOf(GameMode.Daily, sound: true));
        Listen(btn_RecordsBack, OnViewBack);
    }

    private static void Listen(Button? button, Action action) => button?.OnClick.AddListener(action);

    /// <summary>The panel opens on its list of modes, with the day and the bests read afresh.</summary>
    public void Open()
    {
        Refresh();
        Show(modesView);
        // Each opening starts on the first mode, not on the back button the panel was last left by.
        GetComponent<FocusScope>()?.Forget();
    }

    /// <summary>From the daily challenge or the records back to the list of modes; false on the list itself.</summary>
    public bool Back()
    {
        if (dailyView is { ActiveSelf: true })
        {
            Show(modesView, btn_ModeDaily);
            return true;
        }
        if (recordsView is { ActiveSelf: true })
        {
            Show(modesView, btn_ModeRecords);
            return true;
        }
        return false;
    }

    /// <summary>The mission, exactly as play starts it (the continue question when a save exists).</summary>
    public void OnMission()
    {
        main?.HideMoreMission();
        main?.OnClickPlaySave();
    }

    public void OnSurvival()
    {
        main?.HideMoreMission();
        main?.OnPlaySurvival();
    }

    /// <summary>The day's challenge is not started from the list: its modifier is shown first.</summary>
    public void OnDaily()
    {
        GameConfiguration.PlayButtonSound();
        Refresh();
        Show(dailyView, btn_DailyStart);
    }

    public void OnDailyStart()
    {
        main?.HideMoreMission();
        main?.OnPlayDaily();
    }

    public void OnRecords()
    {
        GameConfiguration.PlayButtonSound();
        Show(recordsView);
        ShowRecordsOf(RecordsOf, sound: false);
    }

    private void OnViewBack()
    {
        GameConfiguration.PlayButtonSound();
        Back();
    }

    /// <summary>Lists the ten best runs of <paramref name="mode"/> (survival or the daily challenge).</summary>
    public void ShowRecordsOf(GameMode mode, bool sound)
    {
        if (sound) GameConfiguration.PlayButtonSound();
        RecordsOf = mode;
        Tab(btn_RecordsSurvival, mode == GameMode.Survival);
        Tab(btn_RecordsDaily, mode == GameMode.Daily);
        var runs = RunRecords.Of(mode);
        for (var i = 0; i < recordLines.Length; i++)
        {
            if (i < runs.Count) recordLines[i].Show(i + 1, runs[i]);
            else recordLines[i].Clear();
        }
        txt_RecordsEmpty?.SceneObject.SetActive(runs.Count == 0);
        recordsColumns?.SetActive(runs.Count > 0);
        Focus(mode == GameMode.Daily ? btn_RecordsDaily : btn_RecordsSurvival);
    }

    private void Tab(Button? tab, bool on)
    {
        if (tab is null) return;
        if (tab.TargetGraphic is { } face) face.Color = on ? tabOn : tabOff;
        if (tab.GetComponentInChildren<Label>() is { } caption) caption.Color = on ? tabOnInk : tabOffInk;
    }

    /// <summary>Reads the day, the save and the records into every text of the panel.</summary>
    public void Refresh()
    {
        var today = App.Today;
        var day = DailyChallenge.For(today);
        var scoredLeft = DailyChallenge.ScoredAttemptLeft(today);

        var (missionBest, missionLine) = MissionProgress();
        Set(txt_MissionBest, missionBest);
        Set(txt_MissionBestLine, missionLine);
        Set(txt_MissionNote, GameConfiguration.GetIntegerGameKeyValue(UIMain.SavedBeforeKey) == 1
            ? "A saved game waits at your last objective."
            : "Your progress is saved at each objective.");

        var (survivalBest, survivalLine) = BestOf(GameMode.Survival);
        Set(txt_SurvivalBest, survivalBest);
        Set(txt_SurvivalBestLine, survivalLine);

        var (dailyBest, dailyLine) = BestOf(GameMode.Daily);
        Set(txt_DailyModifierTag, day.Name);
        Set(txt_DailyLine, day.Line);
        Set(txt_DailyNote, scoredLeft ? "Today's scored run is still open." : "Played today: more runs are for fun.");
        if (txt_DailyNote is not null) txt_DailyNote.Color = scoredLeft ? open : played;
        Set(txt_DailyBest, dailyBest);
        Set(txt_DailyBestLine, dailyLine);

        Set(txt_DailyDate, today.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture));
        Set(txt_DailyModifier, day.Name);
        Set(txt_DailyModifierLine, day.Line);
        Set(txt_DailyAttempt, scoredLeft ? "This run is scored: one scored run a day." : "Today's scored run is played: this one is for fun.");
        if (txt_DailyAttempt is not null) txt_DailyAttempt.Color = scoredLeft ? open : played;
        Set(txt_DailyRecord, RunRecords.Best(GameMode.Daily) is { } best
            ? $"Best: wave {best.Wave.ToString(CultureInfo.InvariantCulture)}, {RecordLine.Score(best.Score)} points"
            : NoRuns);
    }

    /// <summary>The best run of a survival mode, as a wave and a line of points; "No runs yet" before any.</summary>
    public static (string Best, string Line) BestOf(GameMode mode) => RunRecords.Best(mode) is { } best
        ? ("Wave " + best.Wave.ToString(CultureInfo.InvariantCulture), RecordLine.Score(best.Score) + " points")
        : (NoRuns, "");

    /// <summary>How far the mission got: uploaded once, else the chemicals of the save, else not started.</summary>
    public static (string Best, string Line) MissionProgress()
    {
        if (GameConfiguration.GetIntegerGameKeyValue(LabKey) == 1) return ("Finished", "Formula uploaded");
        if (GameConfiguration.GetIntegerGameKeyValue(UIMain.SavedBeforeKey) != 1) return ("Not started", "");
        var picked = 0;
        for (var i = 1; i <= Chemicals; i++)
            if (GameConfiguration.GetIntegerGameKeyValue(PickedItemKey + i.ToString(CultureInfo.InvariantCulture)) == 1) picked++;
        return (picked.ToString(CultureInfo.InvariantCulture) + " of " + Chemicals.ToString(CultureInfo.InvariantCulture), "chemicals saved");
    }

    /// <summary>Shows one view of the panel, its heading, and puts the focus on <paramref name="focus"/> when given.</summary>
    private void Show(SceneObject? view, Selectable? focus = null)
    {
        foreach (var v in new[] { modesView, dailyView, recordsView })
            v?.SetActive(ReferenceEquals(v, view));
        Set(heading, ReferenceEquals(view, dailyView) ? "DAILY CHALLENGE" : ReferenceEquals(view, recordsView) ? "RECORDS" : "CHOOSE A MODE");
        if (focus is not null) Focus(focus);
    }

    // The panel is one focus scope; a view that replaces another takes the focus with it.
    private void Focus(Selectable? widget)
    {
        if (widget is not null) World.GetSystem<UiSystem>()?.Select(widget);
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
