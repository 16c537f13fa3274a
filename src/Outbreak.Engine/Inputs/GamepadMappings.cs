using System.Text;

namespace Outbreak.Engine.Inputs;

/// <summary>
/// Controller mappings in the SDL text form ("GUID,name,a:b0,b:b1,...,platform:Linux,"), one a line, checked before
/// they reach the native layer: a line that is not a mapping is set aside with the reason, never handed on.
/// </summary>
public static class GamepadMappings
{
    /// <summary>Sources larger than this are not read: the community database is well under a megabyte.</summary>
    public const int MaxSourceChars = 4 * 1024 * 1024;

    private static readonly HashSet<string> Controls =
    [
        "a", "b", "x", "y", "back", "guide", "start", "leftstick", "rightstick", "leftshoulder", "rightshoulder",
        "dpup", "dpdown", "dpleft", "dpright", "leftx", "lefty", "rightx", "righty", "lefttrigger", "righttrigger",
        "misc1", "misc2", "misc3", "misc4", "misc5", "misc6", "paddle1", "paddle2", "paddle3", "paddle4", "touchpad",
    ];

    /// <summary>Why <paramref name="line"/> is not a mapping, or null when it is one.</summary>
    public static string? Check(string line)
    {
        foreach (var c in line)
            if (char.IsControl(c)) return "it holds a control character";
        var fields = line.Split(',');
        if (fields.Length < 3) return "a mapping is GUID,name,control:input,...";
        var guid = fields[0];
        if (!(guid.Length == 32 && guid.All(char.IsAsciiHexDigit)) && guid != "xinput") return "the GUID must be 32 hex digits";
        if (fields[1].Trim().Length == 0) return "the name is empty";
        var controls = 0;
        for (var i = 2; i < fields.Length; i++)
        {
            var field = fields[i];
            // The database ends every line with a comma.
            if (field.Length == 0 && i == fields.Length - 1) continue;
            var colon = field.IndexOf(':');
            if (colon <= 0) return $"field {i + 1} ({Clip(field)}) is not name:value";
            var name = field[..colon];
            var value = field[(colon + 1)..];
            var control = name.TrimStart('+', '-');
            if (!Controls.Contains(control))
            {
                // platform, crc, hint, sdk>=... carry text the native layer reads for itself.
                if (value.Length == 0) return $"field {i + 1} ({Clip(field)}) has no value";
                continue;
            }
            if (value.Length > 0 && !IsInput(value)) return $"{control} is bound to {Clip(value)}, not a button (b0), axis (a0) or hat (h0.1)";
            controls++;
        }
        return controls == 0 ? "it binds no control" : null;
    }

    /// <summary>
    /// The mappings of one source (the environment variable's value or a file's text): blank lines and
    /// # comments are passed over, each bad line is reported with its 1-based number.
    /// </summary>
    public static SourceResult Read(string? text)
    {
        var taken = new List<string>();
        var bad = new List<(int Line, string Reason)>();
        if (string.IsNullOrEmpty(text)) return new SourceResult(taken, bad);
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (Check(line) is { } reason) bad.Add((number, reason));
            else taken.Add(line);
        }
        return new SourceResult(taken, bad);
    }

    /// <summary>The lines as the native layer takes them: one mapping a line.</summary>
    public static string Join(IEnumerable<string> mappings)
    {
        var sb = new StringBuilder();
        foreach (var m in mappings) sb.Append(m).Append('\n');
        return sb.ToString();
    }

    private static bool IsInput(string value)
    {
        var v = value.AsSpan();
        if (v.Length > 0 && (v[0] == '+' || v[0] == '-')) v = v[1..];
        if (v.Length > 0 && v[^1] == '~') v = v[..^1];
        if (v.Length < 2) return false;
        var digits = v[1..];
        return v[0] switch
        {
            'b' or 'a' => AllDigits(digits),
            'h' => digits.IndexOf('.') is var dot and > 0 && AllDigits(digits[..dot]) && AllDigits(digits[(dot + 1)..]),
            _ => false,
        };
    }

    private static bool AllDigits(ReadOnlySpan<char> s)
    {
        if (s.IsEmpty) return false;
        foreach (var c in s)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static string Clip(string s) => s.Length <= 24 ? s : s[..24] + "…";

    /// <summary>What one source gave: the mappings taken and the lines set aside.</summary>
    public sealed record SourceResult(IReadOnlyList<string> Taken, IReadOnlyList<(int Line, string Reason)> Bad);
}
