/*
 * Builds the script language as a table of verbs, each made by Instant, OneFrame or Spanning,
 * which differ in how many frames a command takes. A verb's parse delegate copies checked
 * arguments into a ScriptCommand. Its run delegate later plays that command against a
 * ScriptContext and throws what Fail builds when a lookup or an expectation does not hold. Runs
 * are lazy sequences: true asks for another frame, false marks the last, and an empty sequence
 * takes none. Input pressed in one step is released in a later one, so a run has to be stepped to
 * its end. Static initialisation order matters: list, entries, then lookup.
 */
using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Automation;

/// <summary>
/// The script language, one entry per command: verb, usage, how it reads its arguments and how it plays.
/// The parser and the player only look verbs up here; docs/automation.md describes each one for QA.
/// </summary>
public static class ScriptVerbs
{
    // Filled by the entries below as they are built, in file order.
    private static readonly List<ScriptVerb> Entries = [];

    /// <summary>
    /// Slack for float rounding when frame times are taken off a duration. At 1/60 s a frame, 0.05
    /// s is used up by three subtractions, and a tiny positive remainder would otherwise cost a
    /// fourth frame.
    /// </summary>
    private const float Epsilon = 1e-4f;

    /// <summary>
    /// The needsFrame test has to agree with what RunWait yields: for "wait 0" it is false and
    /// RunWait yields nothing, so the command runs between frames.
    /// </summary>
    public static readonly ScriptVerb Wait = Spanning("wait", "SECONDS",
        (a, c) => c with { Seconds = a.Seconds(0, allowZero: true) },
        RunWait,
        needsFrame: c => c.Seconds > 0f);

    /// <summary>
    /// As with Wait, a count of 0 is legal and takes no frame; a negative N is refused when the
    /// script is read.
    /// </summary>
    public static readonly ScriptVerb Frames = Spanning("frames", "N",
        (a, c) => c with { Number = a.Int(0, "N", min: 0) },
        RunFrames,
        needsFrame: c => c.Number > 0);

    public static readonly ScriptVerb Click = Spanning("click", "NAME", ParseName, RunClick);

    /// <summary>
    /// The point is kept in reference coordinates and converted only when the click plays, so the
    /// window size at that moment decides which pixel is hit.
    /// </summary>
    public static readonly ScriptVerb ClickAt = Spanning("click-at", "X Y", ParseClickAt,
        (x, c) => Press(x, SceneQuery.ReferenceToWindow(c.Point, x.Input.WindowSize)));

    public static readonly ScriptVerb Key = Spanning("key", "KEY [SECONDS]", ParseKey, RunKey);

    public static readonly ScriptVerb Type = OneFrame("type", "\"TEXT\"",
        (a, c) => c with { Text = a[0] },
        (x, c) => x.Input.AddTypedText(c.Text));

    public static readonly ScriptVerb Mouse = OneFrame("mouse", "down|up [left|right]", ParseMouse,
        (x, c) => x.Input.SetScriptMouse(c.Button, c.Down));

    public static readonly ScriptVerb Look = OneFrame("look", "DX DY",
        (a, c) => c with { Point = new Vector2(a.Float(0, "DX"), a.Float(1, "DY")) },
        (x, c) => x.Input.AddPointerDelta(c.Point));

    public static readonly ScriptVerb Wheel = OneFrame("wheel", "STEPS",
        (a, c) =>
        {
            var steps = a.Float(0, "STEPS");
            if (steps == 0f) throw a.Error("STEPS must not be 0 (positive turns the wheel away from the player)");
            return c with { FloatValue = steps };
        },
        (x, c) => x.Input.AddWheel(c.FloatValue));

    public static readonly ScriptVerb Teleport = Instant("teleport", "X Y Z",
        (a, c) => c with { Position = new Vector3(a.Float(0, "X"), a.Float(1, "Y"), a.Float(2, "Z")) },
        (x, c) =>
        {
            // The hook reports refusal by returning false; turning that into a failure stops the
            // script from playing on with the player in the wrong place.
            if (!PlayerHooks(c).Teleport(c.Position)) throw Fail(c, $"could not put the player at {Format(c.Position)}");
        },
        actsOnWorld: true);

    public static readonly ScriptVerb TeleportTo = Instant("teleport-to", "NAME", ParseName,
        (x, c) =>
        {
            // The hooks are fetched before the name is looked up, so a scene without a player is
            // reported as such and not as a missing object.
            var hooks = PlayerHooks(c);
            if (!hooks.TeleportTo(Require(x, c))) throw Fail(c, $"could not put the player in front of {Name(c)}");
        },
        actsOnWorld: true);

    public static readonly ScriptVerb AimAt = Instant("aim-at", "NAME", ParseName,
        (x, c) =>
        {
            var hooks = PlayerHooks(c);
            if (!hooks.AimAt(Require(x, c))) throw Fail(c, $"could not aim at {Name(c)}");
        },
        actsOnWorld: true);

    /// <summary>
    /// Without SECONDS the duration is 0, and RunAimAtEnemy still aims for one frame because its
    /// loop tests the time at the end.
    /// </summary>
    public static readonly ScriptVerb AimAtEnemy = Spanning("aim-at-enemy", "[SECONDS]",
        (a, c) => c with { Seconds = a.Count == 1 ? a.Seconds(0, allowZero: false) : 0f },
        RunAimAtEnemy);

    /// <summary>
    /// The lower bound is spelled out as int.MinValue so that negative values can be stored, unlike
    /// the counts above, which start at 0.
    /// </summary>
    public static readonly ScriptVerb PrefInt = Instant("pref-int", "KEY V",
        (a, c) => c with { Name = a.NonEmpty(0, "KEY"), Number = a.Int(1, "V", min: int.MinValue) },
        (x, c) => x.World.Prefs.SetInt(c.Name, c.Number),
        actsOnWorld: true);

    public static readonly ScriptVerb PrefFloat = Instant("pref-float", "KEY V",
        (a, c) => c with { Name = a.NonEmpty(0, "KEY"), FloatValue = a.Float(1, "V") },
        (x, c) => x.World.Prefs.SetFloat(c.Name, c.FloatValue),
        actsOnWorld: true);

    public static readonly ScriptVerb PrefString = Instant("pref-string", "KEY \"V\"",
        (a, c) => c with { Name = a.NonEmpty(0, "KEY"), Text = a[1] },
        (x, c) => x.World.Prefs.SetString(c.Name, c.Text),
        actsOnWorld: true);

    // `absent` stands for a missing key; quoted, it also matches a stored string "absent".
    public static readonly ScriptVerb ExpectPref = Instant("expect-pref", "KEY \"V\"",
        (a, c) => c with { Name = a.NonEmpty(0, "KEY"), Text = a[1], AcceptsAbsent = a[1] == "absent" },
        (x, c) =>
        {
            var present = x.World.Prefs.TryGetText(c.Name, out var text);
            // A stored key is judged by its text alone and a missing one by AcceptsAbsent alone.
            // Expecting "3" fails on a stored "4" and on a missing key; expecting "absent" passes
            // on a missing key and fails on a stored "4".
            if (present ? text != c.Text : !c.AcceptsAbsent)
                throw Fail(c, $"{ScriptText.Escape(c.Name, ScriptText.LongPrefix)}: expected {Quote(c.Text)}, found {(present ? Quote(text) : "absent")}");
        });

    public static readonly ScriptVerb ExpectScene = Instant("expect-scene", "N",
        (a, c) => c with { Number = a.Int(0, "N", min: 0) },
        (x, c) =>
        {
            var active = x.World.Scenes.Active;
            if (active.BuildIndex != c.Number) throw Fail(c, $"expected scene {c.Number}, active is {active.BuildIndex} ({active.Name})");
        });

    public static readonly ScriptVerb ExpectShown = Instant("expect-shown", "NAME", ParseName,
        (x, c) =>
        {
            var alpha = SceneQuery.EffectiveOpacity(Require(x, c));
            // Opacity exactly at ShownAlpha counts as shown. An object that cannot be found has
            // already failed in Require.
            if (alpha < SceneQuery.ShownAlpha) throw Fail(c, $"{Name(c)} has opacity {Format(alpha)}");
        });

    public static readonly ScriptVerb ExpectHidden = Instant("expect-hidden", "NAME", ParseName,
        (x, c) =>
        {
            // Find is used here and not Require, so a missing object goes to IsHidden as null and
            // is judged there. The message below relies on IsHidden being true for null, since it
            // reads the target's opacity.
            var target = SceneQuery.Find(x.World, c.Name);
            if (!SceneQuery.IsHidden(target)) throw Fail(c, $"{Name(c)} is shown (opacity {Format(SceneQuery.EffectiveOpacity(target!))})");
        });

    public static readonly ScriptVerb ExpectText = Instant("expect-text", "NAME \"TEXT\"",
        (a, c) => c with { Name = a.NonEmpty(0, "NAME"), Text = a[1] },
        (x, c) =>
        {
            // A null text means there is no label at all, which is reported apart from a label
            // with the wrong text. The comparison that follows is exact, including case and
            // spaces.
            var text = SceneQuery.TextOf(Require(x, c)) ?? throw Fail(c, $"{Name(c)} has no text label");
            if (text != c.Text) throw Fail(c, $"{Name(c)} reads {Quote(text)}, expected {Quote(c.Text)}");
        });

    public static readonly ScriptVerb ExpectLog = Instant("expect-log", "\"TEXT\"",
        (a, c) => c with { Text = a[0] },
        (x, c) =>
        {
            if (!x.Log.Contains(c.Text)) throw Fail(c, $"no log line contains {Quote(c.Text)}");
        });

    /// <summary>
    /// The verb only leaves the path in the context's ScreenshotRequest and takes a frame; it
    /// writes no image itself.
    /// </summary>
    public static readonly ScriptVerb Screenshot = OneFrame("screenshot", "PATH",
        (a, c) => c with { Name = a.NonEmpty(0, "PATH") },
        (x, c) => x.ScreenshotRequest = c.Name);

    public static readonly ScriptVerb Quit = Instant("quit", "",
        (_, c) => c,
        (x, c) =>
        {
            Log.Info($"script:{c.Line}: quit");
            x.Quit();
        });

    public static readonly ScriptVerb Pad = Spanning("pad", "BUTTON [SECONDS]", ParsePad, RunPad);

    public static readonly ScriptVerb Stick = Spanning("stick", "left|right X Y [SECONDS]", ParseStick, RunStick);

    public static readonly ScriptVerb Window = OneFrame("window", "focus|blur|minimize|restore",
        (a, c) => a[0].ToLowerInvariant() switch
        {
            "focus" => c with { Focused = true },
            "blur" => c with { Focused = false },
            "minimize" => c with { Focused = false, Minimized = true },
            "restore" => c with { Focused = true, Minimized = false },
            _ => throw a.Error($"expected focus, blur, minimize or restore, not '{a[0]}'"),
        },
        (x, c) =>
        {
            // A null in the command means "leave as it is", and the context remembers both states
            // between commands. After "minimize", a "blur" sets only Focused, so the window stays
            // minimised until "restore" clears it.
            x.WindowFocused = c.Focused ?? x.WindowFocused;
            x.WindowMinimized = c.Minimized ?? x.WindowMinimized;
            x.Input.SetScriptWindow(x.WindowFocused, x.WindowMinimized);
        });

    public static readonly ScriptVerb ExpectFocus = Instant("expect-focus", "NAME", ParseName,
        (x, c) =>
        {
            var focused = x.World.GetSystem<UiSystem>()?.Selected;
            // A missing UI system, an empty selection and a selected object that has since been
            // destroyed all count as no focus, so the name is read only from a live object.
            if (focused is null || focused.IsDestroyed) throw Fail(c, $"nothing has the focus, expected '{c.Name}'");
            if (focused.Name != c.Name) throw Fail(c, $"'{focused.Name}' has the focus, expected '{c.Name}'");
        });

    public static readonly ScriptVerb ExpectWindow = Instant("expect-window", "WxH", ParseWindowSize,
        (x, c) =>
        {
            var size = x.Input.WindowSize;
            // Exact float equality is intended: the expected size is parsed from whole numbers, so
            // a window that is off by any amount fails.
            if (size != c.Point) throw Fail(c, $"the window is {Format(size.X)}x{Format(size.Y)}, expected {Format(c.Point.X)}x{Format(c.Point.Y)}");
        });

    public static readonly ScriptVerb Touch = Spanning("touch", "NAME [SECONDS]",
        (a, c) => c with { Name = a.NonEmpty(0, "NAME"), Seconds = a.Count == 2 ? a.Seconds(1, allowZero: false) : 0f },
        RunTouch);

    /// <summary>
    /// Names are matched after upper-casing the script's word, so entries here must be upper case.
    /// The table may stand below the Pad entry because ParsePad reads it only when a script is
    /// parsed, after the static fields are set.
    /// </summary>
    private static readonly (string Name, GamepadButton Button)[] PadNames =
    [
        ("A", GamepadButton.South), ("B", GamepadButton.East), ("X", GamepadButton.West), ("Y", GamepadButton.North),
        ("LB", GamepadButton.LeftBumper), ("RB", GamepadButton.RightBumper), ("BACK", GamepadButton.Back), ("START", GamepadButton.Start),
        ("LS", GamepadButton.LeftStick), ("RS", GamepadButton.RightStick),
        ("UP", GamepadButton.DPadUp), ("DOWN", GamepadButton.DPadDown), ("LEFT", GamepadButton.DPadLeft), ("RIGHT", GamepadButton.DPadRight),
    ];

    /// <summary>Every verb, in the order the docs list them.</summary>
    public static IReadOnlyList<ScriptVerb> All => Entries;

    // After the entries, so it sees them all; two entries of one verb fail here, loudly.
    private static readonly Dictionary<string, ScriptVerb> ByName = Entries.ToDictionary(v => v.Name, StringComparer.Ordinal);

    /// <summary>The verb written exactly so (scripts' verbs are lower-cased before the lookup), or null.</summary>
    public static ScriptVerb? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>A command that only reads or writes state: it runs between frames and takes none.</summary>
    private static ScriptVerb Instant(string name, string usage, Func<ScriptArgs, ScriptCommand, ScriptCommand> parse, Action<ScriptContext, ScriptCommand> act, bool actsOnWorld = false) =>
        Add(new ScriptVerb(name, usage, static _ => false, parse, (x, c) => ActThen(act, x, c, holdFrame: false), actsOnWorld));

    /// <summary>A command that writes one frame's input, so takes that frame.</summary>
    private static ScriptVerb OneFrame(string name, string usage, Func<ScriptArgs, ScriptCommand, ScriptCommand> parse, Action<ScriptContext, ScriptCommand> act) =>
        Add(new ScriptVerb(name, usage, static _ => true, parse, (x, c) => ActThen(act, x, c, holdFrame: true)));

    /// <summary>A command that spans frames (see <see cref="ScriptVerb.Run"/>); by default every one of them takes at least one.</summary>
    private static ScriptVerb Spanning(
        string name,
        string usage,
        Func<ScriptArgs, ScriptCommand, ScriptCommand> parse,
        Func<ScriptContext, ScriptCommand, IEnumerable<bool>> run,
        Func<ScriptCommand, bool>? needsFrame = null) =>
        Add(new ScriptVerb(name, usage, needsFrame ?? (static _ => true), parse, run));

    /// <summary>
    /// Returns the verb so that one field initialiser both registers and stores it. Entries must be
    /// declared above the verbs: static initialisers run in file order, and an earlier verb would
    /// find the list null.
    /// </summary>
    private static ScriptVerb Add(ScriptVerb verb)
    {
        Entries.Add(verb);
        return verb;
    }

    /// <summary>
    /// Being an iterator, it calls act only when the caller takes the first step. An Instant verb
    /// therefore has to be stepped once even though it yields nothing; a OneFrame verb yields a
    /// single false, its only frame.
    /// </summary>
    private static IEnumerable<bool> ActThen(Action<ScriptContext, ScriptCommand> act, ScriptContext x, ScriptCommand c, bool holdFrame)
    {
        act(x, c);
        if (holdFrame) yield return false;
    }

    private static ScriptCommand ParseName(ScriptArgs a, ScriptCommand c) => c with { Name = a.NonEmpty(0, "NAME") };

    private static ScriptCommand ParseClickAt(ScriptArgs a, ScriptCommand c)
    {
        var x = a.Float(0, "X");
        var y = a.Float(1, "Y");
        // Both edges are allowed, so 0 0 and the full reference width and height are valid points.
        if (x < 0 || x > ScriptParser.ReferenceWidth || y < 0 || y > ScriptParser.ReferenceHeight)
            throw a.Error($"{x.ToString(CultureInfo.InvariantCulture)} {y.ToString(CultureInfo.InvariantCulture)} is outside the {ScriptParser.ReferenceWidth}x{ScriptParser.ReferenceHeight} reference space");
        return c with { Point = new Vector2(x, y) };
    }

    private static ScriptCommand ParseWindowSize(ScriptArgs a, ScriptCommand c)
    {
        var parts = a[0].Split('x');
        // NumberStyles.None admits digits only, so signs and spaces are refused, and the split is
        // on a lower-case x. "1280x720" gives 1280 and 720; "1280X720" stays one part and fails,
        // and "0x720" fails the minimum of 1.
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 1 || h < 1)
            throw a.Error($"expected a size such as 1280x720, not {ScriptText.Quote(a[0])}");
        return c with { Point = new Vector2(w, h) };
    }

    private static ScriptCommand ParseKey(ScriptArgs a, ScriptCommand c)
    {
        if (!KeyNames.TryParse(a[0], out var key))
            throw a.Error($"unknown key {ScriptText.Quote(a[0])} (A-Z, 0-9, SPACE, ENTER, ESCAPE, TAB, BACKSPACE, LEFT_SHIFT, UP, DOWN, LEFT, RIGHT, F1-F12)");
        // SECONDS is optional in the usage, so two arguments mean it was given. A written 0 is
        // refused, which leaves 0 to mean "not given": the shortest press, held for one frame.
        return c with { Key = key, Seconds = a.Count == 2 ? a.Seconds(1, allowZero: false) : 0f };
    }

    private static ScriptCommand ParseMouse(ScriptArgs a, ScriptCommand c)
    {
        var down = a[0].ToLowerInvariant() switch
        {
            "down" => true,
            "up" => false,
            _ => throw a.Error($"expected down or up, not {ScriptText.Quote(a[0])}"),
        };
        // The button may be left out, and the left one is then meant; the count is tested first
        // because a[1] exists only when it was written.
        var button = a.Count < 2 ? MouseButton.Left : a[1].ToLowerInvariant() switch
        {
            "left" => MouseButton.Left,
            "right" => MouseButton.Right,
            "middle" => MouseButton.Middle,
            _ => throw a.Error($"expected left or right, not {ScriptText.Quote(a[1])}"),
        };
        return c with { Down = down, Button = button };
    }

    private static ScriptCommand ParsePad(ScriptArgs a, ScriptCommand c)
    {
        var name = a[0].ToUpperInvariant();
        // FindIndex gives -1 for an unknown name, which cannot be confused with a real button as a
        // default tuple could.
        var pad = Array.FindIndex(PadNames, n => n.Name == name);
        if (pad < 0) throw a.Error($"unknown gamepad button '{a[0]}' ({string.Join(", ", PadNames.Select(n => n.Name))})");
        return c with { PadButton = PadNames[pad].Button, Seconds = a.Count == 2 ? a.Seconds(1, allowZero: false) : 0f };
    }

    private static ScriptCommand ParseStick(ScriptArgs a, ScriptCommand c)
    {
        var right = a[0].ToLowerInvariant() switch
        {
            "left" => false,
            "right" => true,
            _ => throw a.Error($"expected left or right, not '{a[0]}'"),
        };
        var x = a.Float(1, "X");
        var y = a.Float(2, "Y");
        // The limits themselves are allowed, and each axis is checked on its own, so 1 1 is
        // accepted although its length is above 1.
        if (x < -1f || x > 1f || y < -1f || y > 1f) throw a.Error("X and Y go from -1 to 1");
        return c with { RightStick = right, Point = new Vector2(x, y), Seconds = a.Count == 4 ? a.Seconds(3, allowZero: false) : 0f };
    }

    /// <summary>
    /// Holds the button for at least one frame, then spends one more frame on the release. With no
    /// SECONDS that is two frames; with 0.05 s at 1/60 s a frame it is three held and one released,
    /// four in all.
    /// </summary>
    private static IEnumerable<bool> RunPad(ScriptContext x, ScriptCommand c)
    {
        var input = x.Input;
        input.SetScriptGamepadButton(c.PadButton, true);
        var remaining = c.Seconds;
        do
        {
            // FrameTime is read on every pass, so the hold is measured in elapsed frame time and
            // not in a frame count fixed at the start.
            remaining -= x.FrameTime;
            yield return true;
        }
        while (remaining > Epsilon);
        input.SetScriptGamepadButton(c.PadButton, false);
        yield return false;
    }

    private static IEnumerable<bool> RunStick(ScriptContext x, ScriptCommand c)
    {
        var input = x.Input;
        // Picks the axis pair once, so the press and the release below are sure to address the
        // same stick.
        var (ax, ay) = c.RightStick ? (GamepadAxis.RightX, GamepadAxis.RightY) : (GamepadAxis.LeftX, GamepadAxis.LeftY);
        input.SetScriptGamepadAxis(ax, c.Point.X);
        input.SetScriptGamepadAxis(ay, c.Point.Y);
        var remaining = c.Seconds;
        do
        {
            remaining -= x.FrameTime;
            yield return true;
        }
        while (remaining > Epsilon);
        // The release passes null and not 0, because 0 is itself a position a script may hold the
        // stick at. As in RunPad, it takes a frame of its own.
        input.SetScriptGamepadAxis(ax, null);
        input.SetScriptGamepadAxis(ay, null);
        yield return false;
    }

    // Each frame anew, so the aim follows whichever enemy is nearest as they come and fall.
    private static IEnumerable<bool> RunAimAtEnemy(ScriptContext x, ScriptCommand c)
    {
        var remaining = c.Seconds;
        do
        {
            // The hooks are fetched again on each pass, so a player that goes away part-way fails
            // the command on that frame.
            PlayerHooks(c).AimAtNearestEnemy();
            remaining -= x.FrameTime;
            // There is no input to release, so the last aiming frame is also the last frame: the
            // yield uses the loop's own test and says false just before the loop ends.
            yield return remaining > Epsilon;
        }
        while (remaining > Epsilon);
    }

    private static IEnumerable<bool> RunWait(ScriptContext x, ScriptCommand c)
    {
        var remaining = c.Seconds;
        // The test comes first, unlike in the press loops, so a zero wait yields nothing. For 0.05
        // s at 1/60 s a frame it yields true, true, false.
        while (remaining > Epsilon)
        {
            remaining -= x.FrameTime;
            yield return remaining > Epsilon;
        }
    }

    private static IEnumerable<bool> RunFrames(ScriptContext x, ScriptCommand c)
    {
        // Only the last frame says false: 3 yields true, true, false, 1 yields a single false, and
        // 0 yields nothing.
        for (var i = 0; i < c.Number; i++) yield return i < c.Number - 1;
    }

    /// <summary>
    /// Not an iterator itself, so the lookup happens as soon as the delegate is called;
    /// ScriptVerb.Run puts that off until its first step. The object is thus looked up when the
    /// click plays, and its centre is taken once for both frames.
    /// </summary>
    private static IEnumerable<bool> RunClick(ScriptContext x, ScriptCommand c)
    {
        if (SceneQuery.ScreenCentre(Require(x, c)) is not Vector2 centre) throw Fail(c, $"{Name(c)} is not a UI element");
        return Press(x, centre);
    }

    private static IEnumerable<bool> RunTouch(ScriptContext x, ScriptCommand c)
    {
        if (SceneQuery.ScreenCentre(Require(x, c)) is not Vector2 centre) throw Fail(c, $"{Name(c)} is not a UI element");
        var input = x.Input;
        // The pointer stays where the finger lifts, so the lift lands on what was touched.
        x.Pointer = centre;
        // The touch stays at the centre measured at the start; an element that moves during the
        // hold is not followed.
        input.SetScriptTouch(centre);
        var remaining = c.Seconds;
        do
        {
            remaining -= x.FrameTime;
            yield return true;
        }
        while (remaining > Epsilon);
        // Null lifts the finger, and the false that follows gives the lift its own frame after the
        // held ones.
        input.SetScriptTouch(null);
        yield return false;
    }

    /// <summary>
    /// Same timing as RunPad: one held frame at the least, then a frame for the release, so the
    /// game sees the key down and up in different frames.
    /// </summary>
    private static IEnumerable<bool> RunKey(ScriptContext x, ScriptCommand c)
    {
        var input = x.Input;
        input.SetScriptKey(c.Key, true);
        var remaining = c.Seconds;
        do
        {
            remaining -= x.FrameTime;
            yield return true;
        }
        while (remaining > Epsilon);
        input.SetScriptKey(c.Key, false);
        yield return false;
    }

    /// <summary>Button down on this frame and up on the next, at the same spot, so hover and press both land there.</summary>
    private static IEnumerable<bool> Press(ScriptContext x, Vector2 at)
    {
        var input = x.Input;
        // The context keeps the spot for later, while SetPointer gives it to the input of the
        // current frame; the second step has to repeat only the latter.
        x.Pointer = at;
        input.SetPointer(at);
        input.SetScriptMouse(MouseButton.Left, true);
        yield return true;
        input.SetPointer(at);
        input.SetScriptMouse(MouseButton.Left, false);
        yield return false;
    }

    /// <summary>
    /// Finds the command's target by name at the moment of the call, and fails the script when
    /// there is none, so callers never handle null.
    /// </summary>
    private static SceneObject Require(ScriptContext x, ScriptCommand c) =>
        SceneQuery.Find(x.World, c.Name) ?? throw Fail(c, $"no active object named {Name(c)}");

    /// <summary>
    /// Reads the static hook at each call and keeps no copy, so a command sees the player that is
    /// registered at that moment.
    /// </summary>
    private static IPlayerAutomation PlayerHooks(ScriptCommand c) =>
        AutomationHooks.Player ?? throw Fail(c, "no player in this scene");

    /// <summary>
    /// Builds the exception without throwing it, so callers can write "throw Fail(...)" inside a ??
    /// expression and the compiler knows that path ends there.
    /// </summary>
    private static ScriptFailedException Fail(ScriptCommand c, string what) => new(c.Line, $"{c.Verb}: {what}");

    private static string Quote(string s) => $"\"{ScriptText.Escape(s, ScriptText.LongPrefix)}\"";

    private static string Name(ScriptCommand c) => ScriptText.Quote(c.Name, ScriptText.LongPrefix);

    /// <summary>
    /// At most three decimals and always a point, whatever the machine's culture: 0.98765 reads
    /// 0.988 and 1280 reads 1280.
    /// </summary>
    private static string Format(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Format(Vector3 v) => $"{Format(v.X)} {Format(v.Y)} {Format(v.Z)}";
}
