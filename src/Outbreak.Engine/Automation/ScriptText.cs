using System.Globalization;
using System.Text;

namespace Outbreak.Engine.Automation;

/// <summary>
/// Script text as error messages show it: a short prefix, control and format characters escaped, so a
/// bad or hostile line can neither flood the terminal nor drive it.
/// </summary>
public static class ScriptText
{
    public const int ShortPrefix = 40;

    /// <summary>Play failures compare values in full, so show more of them than parse errors do; still escaped.</summary>
    public const int LongPrefix = 200;

    /// <summary>The text in single quotes, cut to <paramref name="max"/> characters with "..." and escaped.</summary>
    public static string Quote(string text, int max = ShortPrefix) => "'" + Escape(text, max) + "'";

    /// <summary>The text cut to <paramref name="max"/> characters with "...", control and format characters as \n, \t, \u001B.</summary>
    public static string Escape(string text, int max = ShortPrefix)
    {
        ArgumentNullException.ThrowIfNull(text);
        var cut = text.Length > max;
        var end = cut ? max : text.Length;
        // Never split a surrogate pair.
        if (cut && end > 0 && char.IsHighSurrogate(text[end - 1])) end--;
        var sb = new StringBuilder(end + 8);
        for (var i = 0; i < end; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    var category = char.GetUnicodeCategory(c);
                    if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (cut) sb.Append("...");
        return sb.ToString();
    }
}
