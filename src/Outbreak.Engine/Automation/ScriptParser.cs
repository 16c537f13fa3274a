/*
 * Turns script text into a list of commands, and key names into engine keys. Parse cuts the text
 * into lines and hands each one that is neither blank nor a comment to ParseLine, which splits it
 * into tokens, looks up the verb from the first and lets that verb read the rest. The first bad
 * line throws with its line number, so callers get either the whole list or nothing. The key table
 * is built once and only read afterwards.
 */
using System.Text;
using Outbreak.Engine.Inputs;

namespace Outbreak.Engine.Automation;

/// <summary>
/// Reads automation scripts: one command per line, blank lines and lines starting with # ignored,
/// arguments split on blanks, double quotes around an argument with blanks (\" and \\ inside quotes).
/// The whole script is checked before anything runs, so a typo on line 40 never plays lines 1-39.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// SceneQuery.ReferenceToWindow divides by these to scale script points: x 960 in a
    /// 1280-pixel-wide window becomes 960 * 1280 / 1920 = 640.
    /// </summary>
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>
    /// Quoted is kept because the value alone no longer shows it, and ParseLine refuses a quoted
    /// verb.
    /// </summary>
    private readonly record struct Token(string Value, bool Quoted);

    /// <summary>Reads (see <see cref="ScriptFile"/>) and parses a file; I/O errors are left to the caller, parse errors throw <see cref="ScriptParseException"/>.</summary>
    public static IReadOnlyList<ScriptCommand> ParseFile(string path) => Parse(ScriptFile.Read(path));

    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            // Trim does not count U+FEFF as white space, so a leading byte order mark would stick
            // to the first verb or hide a first-line #.
            if (i == 0) line = line.TrimStart('\uFEFF');
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            // Skipped lines still count, so numbers match the script as written; the untrimmed
            // line keeps error columns right for indented lines.
            commands.Add(ParseLine(i + 1, line));
        }
        return commands;
    }

    /// <summary>Parses one non-blank, non-comment line.</summary>
    public static ScriptCommand ParseLine(int lineNumber, string line)
    {
        // The line must hold at least one token, or tokens[0] fails; Parse ensures this by
        // skipping blank lines.
        var tokens = Tokenize(lineNumber, line);
        var verb = tokens[0].Quoted ? null : ScriptVerbs.Find(tokens[0].Value.ToLowerInvariant());
        if (verb is null) throw new ScriptParseException(lineNumber, $"unknown command {ScriptText.Quote(tokens[0].Value)}");
        var args = new ScriptArgs(lineNumber, verb.Name, tokens.Skip(1).Select(t => t.Value).ToArray());
        args.CheckCount(verb);
        return verb.Parse(args, new ScriptCommand(lineNumber, verb) { Source = line.Trim() });
    }

    private static List<Token> Tokenize(int lineNumber, string line)
    {
        var tokens = new List<Token>();
        var i = 0;
        while (true)
        {
            while (i < line.Length && IsBlank(line[i])) i++;
            if (i >= line.Length) break;
            if (line[i] == '"')
            {
                var start = i + 1;
                var sb = new StringBuilder();
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    var ch = line[i];
                    // Only \" and \\ are escapes. A backslash before any other character is kept,
                    // so "a\n" yields a, backslash, n.
                    if (ch == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\')
                    {
                        sb.Append(line[i + 1]);
                        i += 2;
                        continue;
                    }
                    if (ch == '"')
                    {
                        closed = true;
                        i++;
                        break;
                    }
                    sb.Append(ch);
                    i++;
                }
                if (!closed) throw new ScriptParseException(lineNumber, $"unterminated quote starting at column {start}");
                if (i < line.Length && !IsBlank(line[i]))
                    throw new ScriptParseException(lineNumber, $"a closing quote must be followed by a blank (column {i + 1})");
                // Added even when empty, so "" counts as an argument.
                tokens.Add(new Token(sb.ToString(), true));
            }
            else
            {
                var start = i;
                while (i < line.Length && !IsBlank(line[i]))
                {
                    if (line[i] == '"')
                        throw new ScriptParseException(lineNumber, $"a quote inside a word (column {i + 1}); quote the whole argument");
                    i++;
                }
                tokens.Add(new Token(line[start..i], false));
            }
        }
        return tokens;
    }

    private static bool IsBlank(char c) => c is ' ' or '\t';
}

/// <summary>Key names as scripts write them: A-Z, 0-9, SPACE, LEFT_SHIFT, F1 ... (any engine key, underscores optional).</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Key> ByName = Build();

    private static Dictionary<string, Key> Build()
    {
        var map = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var name = key.ToString();
            // Digit keys are named D0 to D9 in the enum, so D7 is stored as 7; the letter D, one
            // character long, keeps its name.
            if (name.Length == 2 && name[0] == 'D' && char.IsDigit(name[1])) name = name[1..];
            map[name] = key;
        }
        return map;
    }

    /// <summary>
    /// LEFT_SHIFT becomes LEFTSHIFT, which matches LeftShift because the table ignores case.
    /// </summary>
    public static bool TryParse(string name, out Key key) => ByName.TryGetValue(name.Replace("_", "", StringComparison.Ordinal), out key);
}
