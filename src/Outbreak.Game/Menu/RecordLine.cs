using System.Globalization;
using System.Text;
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;

namespace Outbreak.Game.Menu;

/// <summary>One line of the records: place, name, date, wave and score of a run, or nothing.</summary>
public sealed class RecordLine : Component
{
    /// <summary>The most letters of a name or a date drawn; a stored one longer than that is cut.</summary>
    public const int NameLetters = MenuScene.PlayerNameLimit;

    public const int DateLetters = 10;

    public Label? txt_Place;
    public Label? txt_Name;
    public Label? txt_Date;
    public Label? txt_Wave;
    public Label? txt_Score;

    public void Show(int place, RunRecord run)
    {
        SceneObject.SetActive(true);
        Set(txt_Place, place.ToString(CultureInfo.InvariantCulture));
        Set(txt_Name, Printable(run.Name, NameLetters));
        Set(txt_Date, Printable(run.Date, DateLetters));
        Set(txt_Wave, run.Wave.ToString(CultureInfo.InvariantCulture));
        Set(txt_Score, Score(run.Score));
    }

    public void Clear() => SceneObject.SetActive(false);

    /// <summary>A score as the menu writes it, in groups of three.</summary>
    public static string Score(int score) => score.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Stored text made fit for one short line: control characters become spaces and a text longer than
    /// <paramref name="letters"/> is cut with an ellipsis, so a damaged record cannot stretch its row.
    /// </summary>
    public static string Printable(string? text, int letters)
    {
        if (string.IsNullOrWhiteSpace(text)) return "?";
        var b = new StringBuilder(Math.Min(text.Length, letters + 1));
        foreach (var c in text.Trim())
        {
            if (b.Length == letters)
            {
                b.Length = letters - 1;
                b.Append('…');
                break;
            }
            b.Append(char.IsControl(c) || char.IsSurrogate(c) ? ' ' : c);
        }
        return b.ToString();
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
