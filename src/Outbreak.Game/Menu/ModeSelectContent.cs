/*
 * Assembles the missions panel once, under the given screen, and wires its labels, buttons and
 * views into the ModeSelect component that later drives them. Build makes the root, the panel body
 * and the component, then runs one builder for each of the three views; each stretches over the
 * same body, so only one may be active at a time. Texts that depend on the day, the save or the
 * records are created empty and written later by ModeSelect.Refresh or RecordLine.Show, while
 * fixed captions are written here. Positions are plain numbers in panel units, so a changed height
 * or offset has to be checked against its neighbours.
 */
using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Game.Art;
using Outbreak.Game.Core;
using static Outbreak.Game.Style.Theme;
using static Outbreak.Game.Ui.SceneKit;

namespace Outbreak.Game.Menu;

/// <summary>
/// Builds the missions panel of the main screen (<see cref="ModeSelect"/>): one panel whose body shows one of three
/// views, the list of modes, the day's challenge before its start, and the records.
/// </summary>
internal static class ModeSelectContent
{
    /// <summary>A mode's row on the list: tall enough for its name and two lines at the smallest readable size.</summary>
    private const float RowHeight = 180f;
    /// <summary>
    /// Exceeds RowHeight by 16, which is the gap between rows: the three rows start at 136, 332 and
    /// 528, and the last ends at 708.
    /// </summary>
    private const float RowStep = 196f;
    private const float FirstRow = 136f;

    /// <summary>Where the text of a row begins, after its picture, and where it must end, before the best.</summary>
    private const float TextLeft = 170f;
    /// <summary>
    /// Text runs from 170 to 1120; the daily tag is sized to end at the same 1120.
    /// </summary>
    private const float TextWidth = 950f;
    private const float BestWidth = 380f;

    /// <summary>
    /// A record row is drawn 2 units shorter than this, so with a step of 46 a thin gap parts the
    /// rows.
    /// </summary>
    private const float LineHeight = 46f;
    private const float LineStep = 46f;
    /// <summary>
    /// Leaves room above for the column heads, which start 44 higher at 240 and end at 280. The
    /// tenth line starts at 284 + 9 * 46 = 698 and ends at 742.
    /// </summary>
    private const float FirstLine = 284f;

    /// <summary>The records' columns: place, name, date (from the left), wave and score (right-aligned ends).</summary>
    private static readonly (float X, float Width, TextAlign Align)[] Columns =
    [
        (10, 80, TextAlign.MiddleCenter),
        (110, 600, TextAlign.MiddleLeft),
        (740, 300, TextAlign.MiddleLeft),
        (1070, 180, TextAlign.MiddleRight),
        (1270, 304, TextAlign.MiddleRight),
    ];

    /// <summary>
    /// Returns the panel's root, which carries both the CanvasGroup and the ModeSelect because
    /// UIMain looks for the two on one object. The panel starts transparent and not blocking, but
    /// its object stays active: UIMain opens and closes it through the group, and ClosePanel reads
    /// BlocksRaycasts to tell whether it is open.
    /// </summary>
    public static SceneObject Build(RectTransform screen, UIMain main)
    {
        var rt = UiFactory.CreateChild(screen, "moreGames").SetAnchorsStretch();
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        rt.AddImage(Palette.MenuScrim);
        var body = Panel(rt, "Panel", new Vector2(0, 60), new Vector2(1680, 900));
        // Solid, so the main screen's bright buttons do not show through the rows and the records.
        body.SceneObject.GetComponent<Image>()!.Color = Palette.Body with { A = 1f };
        // ModeSelect.OnCreate adds click listeners only to buttons already assigned, so the three
        // builders below have to fill the fields before it runs.
        var select = rt.SceneObject.AddComponent<ModeSelect>();
        select.main = main;
        select.heading = Heading(body, "CHOOSE A MODE");
        select.tabOn = Palette.Toxic;
        select.tabOnInk = Palette.Dark;
        select.tabOff = Palette.Slate;
        select.tabOffInk = Palette.Ink;
        // Refresh colours the daily note and the attempt line with these two: open while the
        // scored run is left, played afterwards.
        select.open = Palette.Toxic;
        select.played = Palette.Muted;

        BuildModes(View(body, "view_Modes"), select);
        BuildDaily(View(body, "view_Daily"), select);
        BuildRecords(View(body, "view_Records"), select);
        // Only the list stays active, matching the heading set above. The views must be built
        // first, since the builders assign these fields.
        select.dailyView!.SetActive(false);
        select.recordsView!.SetActive(false);
        return rt.SceneObject;
    }

    /// <summary>
    /// Stretched over the whole body, so offsets inside a view are measured from the panel's own
    /// edges.
    /// </summary>
    private static RectTransform View(RectTransform body, string name) => UiFactory.CreateChild(body, name).SetAnchorsStretch();

    // ---- the list of modes ----

    private static void BuildModes(RectTransform view, ModeSelect select)
    {
        select.modesView = view.SceneObject;

        var mission = ModeRow(view, "Mission", 0, MenuIcons.Flag, "MISSION", "Four chemicals, one lab, one formula: the city's story.", "PROGRESS");
        select.btn_ModeMission = mission.Button;
        select.txt_MissionNote = mission.Note;
        select.txt_MissionBest = mission.Best;
        select.txt_MissionBestLine = mission.BestLine;

        // The survival note never changes, so it is written once here and not handed to
        // ModeSelect; Refresh fills only the best.
        var survival = ModeRow(view, "Survival", 1, MenuIcons.Moon, "SURVIVAL", "Endless waves in the city at night.", "BEST");
        survival.Note.Text = "Every run counts for the records.";
        select.btn_ModeSurvival = survival.Button;
        select.txt_SurvivalBest = survival.Best;
        select.txt_SurvivalBestLine = survival.BestLine;

        // The line is left empty because Refresh writes the day's own line into it.
        var daily = ModeRow(view, "Daily", 2, MenuIcons.Calendar, "DAILY CHALLENGE", "", "BEST");
        select.btn_ModeDaily = daily.Button;
        select.txt_DailyLine = daily.Line;
        select.txt_DailyNote = daily.Note;
        select.txt_DailyBest = daily.Best;
        select.txt_DailyBestLine = daily.BestLine;
        // The day's modifier beside the name, as a tag.
        daily.Name.RectTransform!.SizeDelta = new Vector2(520, 58);
        // The name was narrowed to end at 690; the tag starts at 710 and is 410 wide, so the two
        // cannot overlap and the tag ends where the row's text does.
        var tag = UiFactory.CreateChild(daily.Row, "DailyTag").Place(AnchorPreset.TopLeft, TextLeft + 540, 22, TextWidth - 540, 50);
        Decor(tag.AddImage(Palette.Amber), 25);
        select.txt_DailyModifierTag = BoldLine(UiFactory.CreateChild(tag, "txt_DailyModifierTag").SetAnchorsStretch(16, 0, 16, 0)
            .AddLabel("", 28, TextAlign.MiddleCenter, Palette.Dark));

        // Two buttons 380 wide, centred 210 to either side of the middle, leave 40 between them.
        select.btn_ModeRecords = CaptionButton(view, "btn_ModeRecords", "RECORDS", AnchorPreset.BottomCenter, new Vector2(-210, -Spacing.Margin),
            new Vector2(380, 100), Palette.Slate, Palette.Ink, MenuIcons.Star, TextSize.SmallButton);
        select.btn_CloseMoreGames = CaptionButton(view, "btn_CloseMoreGames", "BACK", AnchorPreset.BottomCenter, new Vector2(210, -Spacing.Margin),
            new Vector2(380, 100), Palette.Slate, Palette.Ink, MenuIcons.Back, TextSize.SmallButton);
    }

    /// <summary>
    /// Hands back the labels a caller may fill or resize; the caption above the best is fixed, so
    /// it is left out.
    /// </summary>
    private sealed record ModeRowParts(RectTransform Row, Button Button, Label Name, Label Line, Label Note, Label Best, Label BestLine);

    /// <summary>A mode's row, one button: its picture, name, what it is and a note on the left; its best on the right.</summary>
    private static ModeRowParts ModeRow(RectTransform view, string mode, int index, Texture2D picture, string title, string line, string bestCaption)
    {
        // The index sets the height: row 1 starts at 136 + 196 = 332.
        var row = UiFactory.CreateChild(view, "btn_Mode" + mode).Place(AnchorPreset.StretchTop, 0, FirstRow + index * RowStep, -2 * Spacing.Margin, RowHeight);
        var button = Styled(row.AddButton(color: Palette.Card), Spacing.RowRadius);
        // The radius of 54 is half the side of 108, which makes the well a circle; the icon, inset
        // by 18, is 72 across.
        var well = UiFactory.CreateChild(row, "Picture").Place(AnchorPreset.MiddleLeft, 36, 0, 108, 108);
        Decor(well.AddImage(Palette.Well), 54);
        Decor(UiFactory.CreateChild(well, "Icon").SetAnchorsStretch(18, 18, 18, 18).AddImage(Palette.Toxic, picture), 0);

        // The three texts stack at 18 to 76, 82 to 126 and 128 to 166, inside the row's 180.
        var nameLabel = BoldLine(UiFactory.CreateChild(row, $"txt_{mode}Name").Place(AnchorPreset.TopLeft, TextLeft, 18, TextWidth, 58)
            .AddLabel(title, 46, TextAlign.MiddleLeft, Palette.Ink));
        var lineLabel = OneLine(UiFactory.CreateChild(row, $"txt_{mode}Line").Place(AnchorPreset.TopLeft, TextLeft, 82, TextWidth, 44)
            .AddLabel(line, 32, TextAlign.MiddleLeft, Palette.Ink));
        var note = OneLine(UiFactory.CreateChild(row, $"txt_{mode}Note").Place(AnchorPreset.TopLeft, TextLeft, 128, TextWidth, 38)
            .AddLabel("", TextSize.Hint, TextAlign.MiddleLeft, Palette.Muted));

        BoldLine(UiFactory.CreateChild(row, $"txt_{mode}BestCaption").Place(AnchorPreset.TopRight, -Spacing.Margin, 18, BestWidth, 36)
            .AddLabel(bestCaption, 26, TextAlign.MiddleRight, Palette.Muted));
        // Shows a wave, the mission's progress or "No runs yet"; the line below it stays empty
        // when there is nothing to add.
        var best = BoldLine(UiFactory.CreateChild(row, $"txt_{mode}Best").Place(AnchorPreset.TopRight, -Spacing.Margin, 58, BestWidth, 56)
            .AddLabel("", 42, TextAlign.MiddleRight, Palette.Amber));
        var bestLine = OneLine(UiFactory.CreateChild(row, $"txt_{mode}BestLine").Place(AnchorPreset.TopRight, -Spacing.Margin, 118, BestWidth, 40)
            .AddLabel("", TextSize.Hint, TextAlign.MiddleRight, Palette.Ink));
        return new ModeRowParts(row, button, nameLabel, lineLabel, note, best, bestLine);
    }

    // ---- the day's challenge ----

    private static void BuildDaily(RectTransform view, ModeSelect select)
    {
        select.dailyView = view.SceneObject;
        select.txt_DailyDate = BoldLine(Centred(view, "txt_DailyDate", 160, 50, 34, Palette.Muted));
        // The plate covers 230 to 480, between the date, which ends at 210, and the attempt line
        // at 520. Its texts are placed from the plate's own top.
        var plate = UiFactory.CreateChild(view, "ModifierPlate").Place(AnchorPreset.TopCenter, 0, 230, 1500, 250);
        Decor(plate.AddImage(Palette.Row), Spacing.RowRadius);
        BoldLine(Centred(plate, "txt_ModifierCaption", 18, 40, 28, Palette.Muted)).Text = "TODAY'S MODIFIER";
        select.txt_DailyModifier = BoldLine(Centred(plate, "txt_DailyModifier", 62, 100, 76, Palette.Amber));
        select.txt_DailyModifierLine = OneLine(Centred(plate, "txt_DailyModifierLine", 170, 60, 40, Palette.Ink));
        // The colour here is only a start; Refresh replaces it according to whether the scored run
        // is left.
        select.txt_DailyAttempt = OneLine(Centred(view, "txt_DailyAttempt", 520, 50, TextSize.Body, Palette.Toxic));
        select.txt_DailyRecord = OneLine(Centred(view, "txt_DailyRecord", 585, 50, TextSize.Body, Palette.Ink));

        select.btn_DailyStart = CaptionButton(view, "btn_DailyStart", "START", AnchorPreset.BottomCenter, new Vector2(-210, -Spacing.Margin),
            new Vector2(380, 100), Palette.Toxic, Palette.Dark, MenuIcons.Play, TextSize.Button);
        select.btn_DailyBack = CaptionButton(view, "btn_DailyBack", "BACK", AnchorPreset.BottomCenter, new Vector2(210, -Spacing.Margin),
            new Vector2(380, 100), Palette.Slate, Palette.Ink, MenuIcons.Back, TextSize.Button);
    }

    /// <summary>
    /// The y is counted from the top of the parent, so the same helper serves the view and the
    /// plate. The width of 1400 leaves 50 on each side of the plate's 1500.
    /// </summary>
    private static Label Centred(RectTransform parent, string name, float y, float height, float size, Color color) =>
        UiFactory.CreateChild(parent, name).Place(AnchorPreset.TopCenter, 0, y, 1400, height).AddLabel("", size, TextAlign.MiddleCenter, color);

    // ---- the records ----

    private static void BuildRecords(RectTransform view, ModeSelect select)
    {
        select.recordsView = view.SceneObject;
        // Both tabs start in the off colours; ShowRecordsOf recolours the face and the child label
        // each time a mode is chosen.
        select.btn_RecordsSurvival = CaptionButton(view, "btn_RecordsSurvival", "SURVIVAL", AnchorPreset.TopCenter, new Vector2(-270, 136),
            new Vector2(500, 84), Palette.Slate, Palette.Ink, null, TextSize.SmallButton);
        select.btn_RecordsDaily = CaptionButton(view, "btn_RecordsDaily", "DAILY CHALLENGE", AnchorPreset.TopCenter, new Vector2(270, 136),
            new Vector2(500, 84), Palette.Slate, Palette.Ink, null, TextSize.SmallButton);

        // Holds the heads only. ModeSelect hides it when there are no runs, while each record line
        // is hidden by its own Clear.
        var columns = UiFactory.CreateChild(view, "RecordColumns").Place(AnchorPreset.StretchTop, 0, FirstLine - 44, -2 * Spacing.Margin, 40);
        // Matched to Columns by position: a missing head would fail in the loop below, and an
        // extra one would not be drawn.
        string[] heads = ["#", "NAME", "DATE", "WAVE", "SCORE"];
        for (var c = 0; c < Columns.Length; c++)
            BoldLine(Cell(columns, "Head" + c, c, 40).AddLabel(heads[c], 26, Columns[c].Align, Palette.Muted));
        select.recordsColumns = columns.SceneObject;

        // One line for each run the records keep; ShowRecordsOf fills them from the top and clears
        // the rest.
        var lines = new RecordLine[RunRecords.Kept];
        for (var i = 0; i < lines.Length; i++)
        {
            var row = UiFactory.CreateChild(view, "Record" + (i + 1).ToString(CultureInfo.InvariantCulture)).Place(AnchorPreset.StretchTop, 0, FirstLine + i * LineStep, -2 * Spacing.Margin, LineHeight - 2);
            Decor(row.AddImage(i % 2 == 0 ? Palette.Row : Palette.Card), 12);
            var line = row.SceneObject.AddComponent<RecordLine>();
            var cell = "txt_Record" + (i + 1).ToString(CultureInfo.InvariantCulture);
            // The numbers 0 to 4 are indexes into Columns, so reordering that table means changing
            // these calls and the heads too. First place alone is amber.
            line.txt_Place = RecordCell(row, cell + "Place", 0, i == 0 ? Palette.Amber : Palette.Muted);
            line.txt_Name = RecordCell(row, cell + "Name", 1, Palette.Ink);
            line.txt_Date = RecordCell(row, cell + "Date", 2, Palette.Muted);
            line.txt_Wave = RecordCell(row, cell + "Wave", 3, Palette.Ink);
            line.txt_Score = RecordCell(row, cell + "Score", 4, Palette.Toxic);
            lines[i] = line;
        }
        select.recordLines = lines;
        // Lies at 420 to 480, over the fourth and fifth lines, which works because it shows only
        // when every line is cleared.
        select.txt_RecordsEmpty = OneLine(Centred(view, "txt_RecordsEmpty", 420, 60, 40, Palette.Muted));
        select.txt_RecordsEmpty.Text = ModeSelect.NoRuns;

        select.btn_RecordsBack = CaptionButton(view, "btn_RecordsBack", "BACK", AnchorPreset.BottomCenter, new Vector2(0, -Spacing.Margin),
            new Vector2(340, 90), Palette.Slate, Palette.Ink, MenuIcons.Back, TextSize.SmallButton);
    }

    /// <summary>
    /// Heads and record rows share the same side margins, so one X from the table lines up in both.
    /// </summary>
    private static RectTransform Cell(RectTransform row, string name, int column, float height) =>
        UiFactory.CreateChild(row, name).Place(AnchorPreset.TopLeft, Columns[column].X, 0, Columns[column].Width, height);

    private static Label RecordCell(RectTransform row, string name, int column, Color color)
    {
        var label = OneLine(Cell(row, name, column, LineHeight - 2).AddLabel("", 32, Columns[column].Align, color));
        // Name and score are the bold columns.
        label.Bold = column is 1 or 4;
        return label;
    }

    /// <summary>A line that never wraps: a long text is drawn smaller, never onto the next line.</summary>
    private static Label OneLine(Label label)
    {
        label.Wrap = false;
        return label;
    }
}
