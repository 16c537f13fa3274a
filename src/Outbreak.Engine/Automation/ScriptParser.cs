using System.Globalization;
using System.Numerics;
using System.Text;

namespace Outbreak.Engine.Automation;

/// <summary>
/// Reads automation scripts: one command per line, blank lines and lines starting with # ignored,
/// arguments split on blanks, double quotes around an argument with blanks (\" and \\ inside quotes).
/// The whole script is checked before anything runs, so a typo on line 40 never plays lines 1-39.
/// </summary>
public static class ScriptParser
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    private static readonly (string Verb, ScriptCommandKind Kind)[] Verbs =
    [
        ("wait", ScriptCommandKind.Wait),
        ("frames", ScriptCommandKind.Frames),
        ("click", ScriptCommandKind.Click),
        ("click-at", ScriptCommandKind.ClickAt),
        ("key", ScriptCommandKind.Key),
        ("type", ScriptCommandKind.Type),
        ("mouse", ScriptCommandKind.Mouse),
        ("look", ScriptCommandKind.Look),
        ("wheel", ScriptCommandKind.Wheel),
        ("teleport", ScriptCommandKind.Teleport),
        ("teleport-to", ScriptCommandKind.TeleportTo),
        ("aim-at", ScriptCommandKind.AimAt),
        ("pref-int", ScriptCommandKind.PrefInt),
        ("pref-float", ScriptCommandKind.PrefFloat),
        ("pref-string", ScriptCommandKind.PrefString),
        ("expect-pref", ScriptCommandKind.ExpectPref),
        ("expect-scene", ScriptCommandKind.ExpectScene),
        ("expect-shown", ScriptCommandKind.ExpectShown),
        ("expect-hidden", ScriptCommandKind.ExpectHidden),
        ("expect-text", ScriptCommandKind.ExpectText),
        ("expect-log", ScriptCommandKind.ExpectLog),
        ("screenshot", ScriptCommandKind.Screenshot),
        ("quit", ScriptCommandKind.Quit),
        ("pad", ScriptCommandKind.Pad),
        ("stick", ScriptCommandKind.Stick),
        ("window", ScriptCommandKind.Window),
        ("expect-focus", ScriptCommandKind.ExpectFocus),
    ];

    private static readonly (string Name, GamepadButton Button)[] PadNames =
    [
        ("A", GamepadButton.South), ("B", GamepadButton.East), ("X", GamepadButton.West), ("Y", GamepadButton.North),
        ("LB", GamepadButton.LeftBumper), ("RB", GamepadButton.RightBumper), ("BACK", GamepadButton.Back), ("START", GamepadButton.Start),
        ("LS", GamepadButton.LeftStick), ("RS", GamepadButton.RightStick),
        ("UP", GamepadButton.DPadUp), ("DOWN", GamepadButton.DPadDown), ("LEFT", GamepadButton.DPadLeft), ("RIGHT", GamepadButton.DPadRight),
    ];

    private readonly record struct Token(string Value, bool Quoted);

    public static string VerbOf(ScriptCommandKind kind) => Verbs.First(v => v.Kind == kind).Verb;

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
            if (i == 0) line = line.TrimStart('\uFEFF');
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            commands.Add(ParseLine(i + 1, line));
        }
        return commands;
    }

    /// <summary>Parses one non-blank, non-comment line.</summary>
    public static ScriptCommand ParseLine(int lineNumber, string line)
    {
        var tokens = Tokenize(lineNumber, line);
        var verb = tokens[0].Value.ToLowerInvariant();
        var found = Array.FindIndex(Verbs, v => v.Verb == verb);
        if (found < 0 || tokens[0].Quoted) throw new ScriptParseException(lineNumber, $"unknown command {ScriptText.Quote(tokens[0].Value)}");
        var kind = Verbs[found].Kind;
        var args = tokens.Skip(1).ToArray();
        var p = new LineParser(lineNumber, verb, args);
        var c = new ScriptCommand(lineNumber, kind);

        switch (kind)
        {
            case ScriptCommandKind.Wait:
                p.Count(1, "SECONDS");
                return c with { Seconds = p.Seconds(0, allowZero: true) };
            case ScriptCommandKind.Frames:
                p.Count(1, "N");
                return c with { Number = p.Int(0, "N", min: 0) };
            case ScriptCommandKind.Click:
            case ScriptCommandKind.TeleportTo:
            case ScriptCommandKind.AimAt:
            case ScriptCommandKind.ExpectShown:
            case ScriptCommandKind.ExpectHidden:
                p.Count(1, "NAME");
                return c with { Name = p.NonEmpty(0, "NAME") };
            case ScriptCommandKind.ClickAt:
            {
                p.Count(2, "X Y");
                var x = p.Float(0, "X");
                var y = p.Float(1, "Y");
                if (x < 0 || x > ReferenceWidth || y < 0 || y > ReferenceHeight)
                    throw p.Error($"{x.ToString(CultureInfo.InvariantCulture)} {y.ToString(CultureInfo.InvariantCulture)} is outside the {ReferenceWidth}x{ReferenceHeight} reference space");
                return c with { Point = new Vector2(x, y) };
            }
            case ScriptCommandKind.Key:
            {
                p.Range(1, 2, "KEY [SECONDS]");
                if (!KeyNames.TryParse(args[0].Value, out var key))
                    throw p.Error($"unknown key {ScriptText.Quote(args[0].Value)} (A-Z, 0-9, SPACE, ENTER, ESCAPE, TAB, BACKSPACE, LEFT_SHIFT, UP, DOWN, LEFT, RIGHT, F1-F12)");
                return c with { Key = key, Seconds = args.Length == 2 ? p.Seconds(1, allowZero: false) : 0f };
            }
            case ScriptCommandKind.Type:
                p.Count(1, "\"TEXT\"");
                return c with { Text = args[0].Value };
            case ScriptCommandKind.Mouse:
            {
                p.Range(1, 2, "down|up [left|right]");
                var down = args[0].Value.ToLowerInvariant() switch
                {
                    "down" => true,
                    "up" => false,
                    _ => throw p.Error($"expected down or up, not {ScriptText.Quote(args[0].Value)}"),
                };
                var button = args.Length < 2 ? MouseButton.Left : args[1].Value.ToLowerInvariant() switch
                {
                    "left" => MouseButton.Left,
                    "right" => MouseButton.Right,
                    "middle" => MouseButton.Middle,
                    _ => throw p.Error($"expected left or right, not {ScriptText.Quote(args[1].Value)}"),
                };
                return c with { Down = down, Button = button };
            }
            case ScriptCommandKind.Look:
                p.Count(2, "DX DY");
                return c with { Point = new Vector2(p.Float(0, "DX"), p.Float(1, "DY")) };
            case ScriptCommandKind.Wheel:
            {
                p.Count(1, "STEPS");
                var steps = p.Float(0, "STEPS");
                if (steps == 0f) throw p.Error("STEPS must not be 0 (positive turns the wheel away from the player)");
                return c with { FloatValue = steps };
            }
            case ScriptCommandKind.Teleport:
                p.Count(3, "X Y Z");
                return c with { Position = new Vector3(p.Float(0, "X"), p.Float(1, "Y"), p.Float(2, "Z")) };
            case ScriptCommandKind.PrefInt:
                p.Count(2, "KEY V");
                return c with { Name = p.NonEmpty(0, "KEY"), Number = p.Int(1, "V", min: int.MinValue) };
            case ScriptCommandKind.PrefFloat:
                p.Count(2, "KEY V");
                return c with { Name = p.NonEmpty(0, "KEY"), FloatValue = p.Float(1, "V") };
            case ScriptCommandKind.PrefString:
                p.Count(2, "KEY \"V\"");
                return c with { Name = p.NonEmpty(0, "KEY"), Text = args[1].Value };
            case ScriptCommandKind.ExpectPref:
                p.Count(2, "KEY \"V\"");
                // `absent` stands for a missing key; quoted, it also matches a stored string "absent".
                return c with
                {
                    Name = p.NonEmpty(0, "KEY"),
                    Text = args[1].Value,
                    AcceptsAbsent = args[1].Value == "absent",
                };
            case ScriptCommandKind.ExpectScene:
                p.Count(1, "N");
                return c with { Number = p.Int(0, "N", min: 0) };
            case ScriptCommandKind.ExpectText:
                p.Count(2, "NAME \"TEXT\"");
                return c with { Name = p.NonEmpty(0, "NAME"), Text = args[1].Value };
            case ScriptCommandKind.ExpectLog:
                p.Count(1, "\"TEXT\"");
                return c with { Text = args[0].Value };
            case ScriptCommandKind.Screenshot:
                p.Count(1, "PATH");
                return c with { Name = p.NonEmpty(0, "PATH") };
            case ScriptCommandKind.Quit:
                p.Count(0, "");
                return c;
            case ScriptCommandKind.Pad:
            {
                p.Range(1, 2, "BUTTON [SECONDS]");
                var name = args[0].Value.ToUpperInvariant();
                var pad = Array.FindIndex(PadNames, n => n.Name == name);
                if (pad < 0) throw p.Error($"unknown gamepad button '{args[0].Value}' ({string.Join(", ", PadNames.Select(n => n.Name))})");
                return c with { PadButton = PadNames[pad].Button, Seconds = args.Length == 2 ? p.Seconds(1, allowZero: false) : 0f };
            }
            case ScriptCommandKind.Stick:
            {
                p.Range(3, 4, "left|right X Y [SECONDS]");
                var right = args[0].Value.ToLowerInvariant() switch
                {
                    "left" => false,
                    "right" => true,
                    _ => throw p.Error($"expected left or right, not '{args[0].Value}'"),
                };
                var x = p.Float(1, "X");
                var y = p.Float(2, "Y");
                if (x < -1f || x > 1f || y < -1f || y > 1f) throw p.Error("X and Y go from -1 to 1");
                return c with { RightStick = right, Point = new Vector2(x, y), Seconds = args.Length == 4 ? p.Seconds(3, allowZero: false) : 0f };
            }
            case ScriptCommandKind.Window:
            {
                p.Count(1, "focus|blur|minimize|restore");
                return args[0].Value.ToLowerInvariant() switch
                {
                    "focus" => c with { Focused = true },
                    "blur" => c with { Focused = false },
                    "minimize" => c with { Focused = false, Minimized = true },
                    "restore" => c with { Focused = true, Minimized = false },
                    _ => throw p.Error($"expected focus, blur, minimize or restore, not '{args[0].Value}'"),
                };
            }
            case ScriptCommandKind.ExpectFocus:
                p.Count(1, "NAME");
                return c with { Name = p.NonEmpty(0, "NAME") };
            default:
                throw new ScriptParseException(lineNumber, $"unknown command {ScriptText.Quote(verb)}");
        }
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

    private readonly struct LineParser(int line, string verb, Token[] args)
    {
        public ScriptParseException Error(string reason) => new(line, $"{verb}: {reason}");

        public void Count(int n, string usage)
        {
            if (args.Length != n) throw Usage(usage);
        }

        public void Range(int min, int max, string usage)
        {
            if (args.Length < min || args.Length > max) throw Usage(usage);
        }

        private ScriptParseException Usage(string usage) =>
            new(line, usage.Length == 0
                ? $"{verb} takes no arguments (got {args.Length})"
                : $"expected '{verb} {usage}', got {args.Length} argument{(args.Length == 1 ? "" : "s")}");

        public string NonEmpty(int i, string what) =>
            args[i].Value.Length > 0 ? args[i].Value : throw Error($"{what} must not be empty");

        public float Float(int i, string what)
        {
            var s = args[i].Value;
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Error($"{what} {ScriptText.Quote(s)} is not a number");
            return v;
        }

        public int Int(int i, string what, int min)
        {
            var s = args[i].Value;
            if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                throw Error($"{what} {ScriptText.Quote(s)} is not a whole number");
            if (v < min) throw Error($"{what} must be at least {min}, not {v}");
            return v;
        }

        public float Seconds(int i, bool allowZero)
        {
            var v = Float(i, "SECONDS");
            if (v < 0 || (!allowZero && v == 0)) throw Error($"SECONDS must be {(allowZero ? "0 or more" : "more than 0")}, not {ScriptText.Escape(args[i].Value)}");
            return v;
        }
    }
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
            if (name.Length == 2 && name[0] == 'D' && char.IsDigit(name[1])) name = name[1..];
            map[name] = key;
        }
        return map;
    }

    public static bool TryParse(string name, out Key key) => ByName.TryGetValue(name.Replace("_", "", StringComparison.Ordinal), out key);
}
