/*
 * Pins down the script language at the parser: which text becomes which command fields, and what
 * the error says when a line is refused. Whole scripts go through ScriptParser.Parse, where line
 * numbers matter, and single commands through ParseLine, which is handed its line number. Nothing
 * is played, so no session or scene is needed. The last test ties ScriptVerbs.All to the written
 * documentation by searching docs/automation.md for the usage text of the verbs.
 */
using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Inputs;

namespace Outbreak.Engine.Tests.Automation;

public class ScriptParserTests
{
    [Fact]
    public void Parses_every_command_with_its_arguments()
    {
        // The raw string keeps backslashes as they are, so the parser itself has to undo the \"
        // and \\ in the expect-text line. The text has 27 lines; the comment and the blank one
        // yield no command, which leaves 25. Adding a line in the middle shifts the indexes and
        // line numbers asserted below.
        var script = """
            # set-up
            pref-int Coins 5
            pref-float Volume 0.25
            pref-string Name "Ann Lee"

            wait 1.5
            frames 3
            click PlayButton
            click-at 960 540
            key SPACE
            key left_shift 0.5
            type "hello world"
            mouse down
            mouse up right
            look -10 4.5
            teleport 1 2 -3
            teleport-to "Fuel Can"
            aim-at Zombie
            expect-pref Coins "5"
            expect-pref Missing absent
            expect-scene 2
            expect-shown Panel
            expect-hidden Panel
            expect-text Title "Say \"hi\" \\ bye"
            expect-log "scene 1"
            screenshot out/shot.png
            quit
            """;

        var c = ScriptParser.Parse(script);

        Assert.Equal(25, c.Count);
        Assert.Equal((2, ScriptVerbs.PrefInt, "Coins", 5), (c[0].Line, c[0].Kind, c[0].Name, c[0].Number));
        Assert.Equal(0.25f, c[1].FloatValue);
        Assert.Equal("Ann Lee", c[2].Text);
        Assert.Equal((6, 1.5f), (c[3].Line, c[3].Seconds));
        Assert.Equal(3, c[4].Number);
        Assert.Equal("PlayButton", c[5].Name);
        Assert.Equal(new Vector2(960, 540), c[6].Point);
        // A key without SECONDS parses to 0, which stands for a tap; writing the 0 out is an
        // error, as the bad-line cases show.
        Assert.Equal((Key.Space, 0f), (c[7].Key, c[7].Seconds));
        // Key names match in any case and may hold an underscore: left_shift gives Key.LeftShift.
        Assert.Equal((Key.LeftShift, 0.5f), (c[8].Key, c[8].Seconds));
        Assert.Equal("hello world", c[9].Text);
        // The button is optional and falls back to the left one.
        Assert.Equal((true, MouseButton.Left), (c[10].Down, c[10].Button));
        Assert.Equal((false, MouseButton.Right), (c[11].Down, c[11].Button));
        Assert.Equal(new Vector2(-10, 4.5f), c[12].Point);
        Assert.Equal(new Vector3(1, 2, -3), c[13].Position);
        Assert.Equal("Fuel Can", c[14].Name);
        Assert.Equal((false, "5"), (c[16].AcceptsAbsent, c[16].Text));
        // The bare word absent sets a flag of its own, so a missing preference is told apart from
        // one holding some text.
        Assert.True(c[17].AcceptsAbsent);
        Assert.Equal(2, c[18].Number);
        Assert.Equal("Say \"hi\" \\ bye", c[21].Text);
        Assert.Equal("out/shot.png", c[23].Name);
        Assert.Equal((27, ScriptVerbs.Quit), (c[24].Line, c[24].Kind));
    }

    [Theory]
    [InlineData("key A", Key.A)]
    [InlineData("key z", Key.Z)]
    [InlineData("key 0", Key.D0)]
    [InlineData("key 9", Key.D9)]
    [InlineData("key ENTER", Key.Enter)]
    [InlineData("key ESCAPE", Key.Escape)]
    [InlineData("key TAB", Key.Tab)]
    [InlineData("key BACKSPACE", Key.Backspace)]
    [InlineData("key UP", Key.Up)]
    [InlineData("key RIGHT", Key.Right)]
    [InlineData("key F1", Key.F1)]
    [InlineData("key F12", Key.F12)]
    public void Knows_the_key_names(string line, Key key) => Assert.Equal(key, ScriptParser.ParseLine(1, line).Key);

    /// <summary>
    /// Leaving out the optional time gives 0 seconds rather than an error.
    /// </summary>
    [Theory]
    [InlineData("aim-at-enemy", 0f)]
    [InlineData("aim-at-enemy 2.5", 2.5f)]
    public void Aiming_at_the_nearest_enemy_may_hold_for_a_while(string line, float seconds)
    {
        var c = ScriptParser.ParseLine(1, line);
        Assert.Equal((ScriptVerbs.AimAtEnemy, seconds), (c.Kind, c.Seconds));
    }

    [Theory]
    [InlineData("touch btn_Pause", "btn_Pause", 0f)]
    [InlineData("touch shootBtn 0.5", "shootBtn", 0.5f)]
    public void A_touch_names_its_element_and_how_long_the_finger_stays(string line, string name, float seconds)
    {
        var c = ScriptParser.ParseLine(1, line);
        Assert.Equal((ScriptVerbs.Touch, name, seconds), (c.Kind, c.Name, c.Seconds));
    }

    [Fact]
    public void Blank_lines_comments_crlf_and_a_byte_order_mark_are_skipped()
    {
        var c = ScriptParser.Parse("\uFEFFwait 1\r\n\r\n   # indented comment\r\n\tframes 2 \r\n");
        Assert.Equal([(1, ScriptVerbs.Wait), (4, ScriptVerbs.Frames)], c.Select(x => (x.Line, x.Kind)));
    }

    [Fact]
    public void Quoted_empty_argument_and_tabs_between_arguments()
    {
        // An empty pair of quotes still counts as one argument, otherwise type would be refused
        // for having none. The two tabs act as a single separator, while the two blanks inside the
        // quotes are kept.
        var c = ScriptParser.Parse("type \"\"\nexpect-text\tTitle\t\"a  b\"");
        Assert.Equal("", c[0].Text);
        Assert.Equal(("Title", "a  b"), (c[1].Name, c[1].Text));
    }

    /// <summary>
    /// The cases cover the command word, argument count, number format, range, quoting and fixed
    /// word choices. 99999999999 is refused as a whole number because it does not fit an int. An
    /// optional time must be more than 0 when given, whereas wait only refuses negative values.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("\"wait\" 1", "unknown command")]
    [InlineData("wait", "expected 'wait SECONDS', got 0 arguments")]
    [InlineData("wait 1 2", "got 2 arguments")]
    [InlineData("wait soon", "SECONDS 'soon' is not a number")]
    [InlineData("wait -1", "SECONDS must be 0 or more")]
    [InlineData("wait NaN", "is not a number")]
    [InlineData("frames 1.5", "N '1.5' is not a whole number")]
    [InlineData("frames -2", "N must be at least 0")]
    [InlineData("click", "expected 'click NAME'")]
    [InlineData("click \"\"", "NAME must not be empty")]
    [InlineData("click-at 2000 10", "outside the 1920x1080 reference space")]
    [InlineData("click-at 10", "expected 'click-at X Y'")]
    [InlineData("key", "expected 'key KEY [SECONDS]'")]
    [InlineData("touch", "expected 'touch NAME [SECONDS]'")]
    [InlineData("touch btn_Pause 0", "SECONDS must be more than 0")]
    [InlineData("aim-at-enemy 0", "SECONDS must be more than 0")]
    [InlineData("aim-at-enemy Zombie01", "SECONDS 'Zombie01' is not a number")]
    [InlineData("key HYPER", "unknown key 'HYPER'")]
    [InlineData("key A 0", "SECONDS must be more than 0")]
    [InlineData("key A 1 2", "got 3 arguments")]
    [InlineData("type hello world", "got 2 arguments")]
    [InlineData("type \"hello", "unterminated quote")]
    [InlineData("type \"a\"b", "closing quote must be followed by a blank")]
    [InlineData("type a\"b\"", "quote inside a word")]
    [InlineData("mouse sideways", "expected down or up")]
    [InlineData("mouse down thumb", "expected left or right")]
    [InlineData("look 1", "expected 'look DX DY'")]
    [InlineData("wheel", "expected 'wheel STEPS'")]
    [InlineData("wheel 0", "STEPS must not be 0")]
    [InlineData("teleport 1 2", "expected 'teleport X Y Z'")]
    [InlineData("teleport 1 2 z", "Z 'z' is not a number")]
    [InlineData("pref-int Coins many", "V 'many' is not a whole number")]
    [InlineData("pref-int Coins 99999999999", "is not a whole number")]
    [InlineData("pref-float Volume loud", "V 'loud' is not a number")]
    [InlineData("pref-string Name", "expected 'pref-string KEY \"V\"'")]
    [InlineData("expect-pref Coins", "expected 'expect-pref KEY \"V\"'")]
    [InlineData("expect-scene menu", "N 'menu' is not a whole number")]
    [InlineData("expect-text Title", "expected 'expect-text NAME \"TEXT\"'")]
    [InlineData("screenshot", "expected 'screenshot PATH'")]
    [InlineData("quit now", "quit takes no arguments")]
    public void Bad_lines_name_their_line_and_the_fault(string bad, string reason)
    {
        // The bad line is the fourth: a valid command, a comment and a blank line come first, so a
        // parser that counted only commands would report 2.
        var ex = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse($"wait 1\n# note\n\n{bad}\nquit"));
        Assert.Equal(4, ex.Line);
        Assert.StartsWith("script:4: ", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    [Theory]
    [InlineData("key \u001b[2J\u001b[31mRED", "unknown key '\\u001B[2J\\u001B[31mRED'")]
    [InlineData("wait \u202Eevil", "SECONDS '\\u202Eevil' is not a number")]
    [InlineData("frames 12345678901234567890123456789012345678901234567890", "N '1234567890123456789012345678901234567890...' is not a whole number")]
    public void Error_messages_quote_a_short_escaped_prefix_of_the_bad_text(string bad, string expected)
    {
        var ex = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(bad));
        Assert.Contains(expected, ex.Message);
        // U+202E is a format character, which char.IsControl does not report, so it is tested for
        // separately.
        Assert.DoesNotContain(ex.Message, c => char.IsControl(c) || c == '\u202E');
    }

    [Fact]
    public void A_huge_bad_line_costs_a_short_message()
    {
        // With the 40-character cut the message is 10 + 17 + 40 + 3 + 1 = 71 characters: line
        // prefix, wording, quoted text, dots and closing quote.
        var ex = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse("jump" + new string('x', 100_000)));
        Assert.True(ex.Message.Length < 100, ex.Message);
        Assert.EndsWith("...'", ex.Message);
    }

    /// <summary>
    /// A verb added to ScriptVerbs.All, or a changed Usage, fails here until the docs hold the same
    /// text between backticks.
    /// </summary>
    [Fact]
    public void Every_verb_is_in_the_script_docs_as_written()
    {
        // Markdown tables need a pipe written as \|, so the escape is undone before comparing with
        // Usage.
        var docs = File.ReadAllText(DocsFile("automation.md")).Replace("\\|", "|", StringComparison.Ordinal);
        var missing = ScriptVerbs.All.Select(v => v.Usage.Length == 0 ? v.Name : $"{v.Name} {v.Usage}").Where(u => !docs.Contains($"`{u}`", StringComparison.Ordinal));
        Assert.Empty(missing);
    }

    /// <summary>
    /// Climbs from the test output folder towards the root and takes the nearest docs folder
    /// holding the file, so the build's output depth does not matter. Parent is null at the root,
    /// which ends the loop and leads to the exception.
    /// </summary>
    private static string DocsFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "docs", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"docs/{name} not found above {AppContext.BaseDirectory}");
    }
}
