using System.Globalization;
using System.Numerics;

namespace Outbreak.Engine.Automation;

/// <summary>
/// Plays parsed script commands against a world. The host ticks it once per frame after polling devices
/// and before <see cref="InputState.Commit"/>, so what it writes lands in the script layer of that
/// frame's input. Commands that span frames (wait, click, key ...) keep their state here between ticks.
/// A failure throws <see cref="ScriptFailedException"/> and the player stops.
/// </summary>
public sealed class ScriptPlayer : IDisposable
{
    private const float Epsilon = 1e-4f;

    private readonly IReadOnlyList<ScriptCommand> commands;
    private readonly ILogHistory log;
    private readonly bool ownsLog;
    private int next;
    private IEnumerator<bool>? running;
    private bool runningEndsWithThisFrame;
    private float frameTime;
    private Vector2? pointer;
    private string? screenshotRequest;
    private bool? windowFocused;
    private bool? windowMinimized;

    /// <param name="log">
    /// What expect-log reads; pass one started with the game so it sees everything since start-up (the
    /// host watches just the script's texts, see <see cref="LogWatch"/>). Without one, the player watches
    /// its own from now on.
    /// </param>
    public ScriptPlayer(IReadOnlyList<ScriptCommand> commands, ILogHistory? log = null)
    {
        this.commands = commands;
        ownsLog = log is null;
        this.log = log ?? LogWatch.Start(ExpectedLogTexts(commands));
    }

    /// <summary>The texts the script's expect-log commands look for.</summary>
    public static IEnumerable<string> ExpectedLogTexts(IReadOnlyList<ScriptCommand> commands) =>
        commands.Where(c => c.Kind == ScriptCommandKind.ExpectLog).Select(c => c.Text);

    /// <summary>Every command has run (or the script failed or quit).</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The script asked the game to quit.</summary>
    public bool Quit { get; private set; }

    /// <summary>The command being played, for diagnostics.</summary>
    public ScriptCommand? Current { get; private set; }

    /// <summary>True when every command has been started and the last one needs no frame after the one about to run.</summary>
    public bool DoneAfterThisFrame => IsFinished || (next >= commands.Count && (running is null || runningEndsWithThisFrame));

    /// <summary>A screenshot path asked for this frame; the host saves it after drawing.</summary>
    public string? TakeScreenshotRequest()
    {
        var path = screenshotRequest;
        screenshotRequest = null;
        return path;
    }

    /// <summary>Plays this frame's share of the script. <paramref name="frameTime"/> is the unscaled time this frame will advance.</summary>
    public void Tick(World world, float frameTime)
    {
        if (IsFinished) return;
        this.frameTime = Math.Clamp(float.IsFinite(frameTime) ? frameTime : 0f, 0f, world.Clock.MaxDeltaTime);
        // The device poll has just written the real pointer; while a script drives it, its position wins.
        if (pointer is Vector2 p) world.Input.SetPointer(p);
        Play(world, immediateOnly: false);
    }

    /// <summary>
    /// Runs the commands that need no frame (prefs, expectations, teleports, quit) up to the next one
    /// that does. Test hosts call this between frames so an expectation costs no extra frame.
    /// </summary>
    public void RunImmediate(World world)
    {
        if (IsFinished) return;
        Play(world, immediateOnly: true);
    }

    private void Play(World world, bool immediateOnly)
    {
        while (true)
        {
            if (running is not null && runningEndsWithThisFrame)
            {
                running.Dispose();
                running = null;
            }
            if (running is not null && immediateOnly) return; // mid-command: only a frame moves it on
            if (running is null)
            {
                if (next >= commands.Count)
                {
                    Finish();
                    return;
                }
                if (immediateOnly && !commands[next].IsImmediate) return;
                Current = commands[next++];
                running = Execute(world, Current).GetEnumerator();
                runningEndsWithThisFrame = false;
            }

            bool wantsFrame;
            try
            {
                wantsFrame = running.MoveNext();
            }
            catch (ScriptFailedException)
            {
                Finish();
                throw;
            }
            catch (Exception ex)
            {
                Finish();
                throw new ScriptFailedException(Current!.Line, $"{Current.Verb}: {ex.GetType().Name}: {ScriptText.Escape(ex.Message, LongPrefix)}");
            }

            if (Quit)
            {
                Finish();
                return;
            }
            if (wantsFrame)
            {
                // The command holds this frame; false means this is its last one.
                runningEndsWithThisFrame = !running.Current;
                return;
            }
            running.Dispose();
            running = null;
        }
    }

    private void Finish()
    {
        IsFinished = true;
        pointer = null;
        running?.Dispose();
        running = null;
    }

    // Each command is an iterator: every yield hands one frame to the game; the value says whether
    // it wants more frames after this one.
    private IEnumerable<bool> Execute(World world, ScriptCommand c)
    {
        var input = world.Input;
        switch (c.Kind)
        {
            case ScriptCommandKind.Wait:
            {
                var remaining = c.Seconds;
                while (remaining > Epsilon)
                {
                    remaining -= frameTime;
                    yield return remaining > Epsilon;
                }
                break;
            }
            case ScriptCommandKind.Frames:
                for (var i = 0; i < c.Number; i++) yield return i < c.Number - 1;
                break;
            case ScriptCommandKind.Click:
            {
                var target = Require(world, c);
                if (SceneQuery.ScreenCentre(target) is not Vector2 centre)
                    throw Fail(c, $"{Name(c)} is not a UI element");
                foreach (var frame in Press(input, centre)) yield return frame;
                break;
            }
            case ScriptCommandKind.ClickAt:
                foreach (var frame in Press(input, SceneQuery.ReferenceToWindow(c.Point, input.WindowSize))) yield return frame;
                break;
            case ScriptCommandKind.Key:
            {
                input.SetScriptKey(c.Key, true);
                var remaining = c.Seconds;
                do
                {
                    remaining -= frameTime;
                    yield return true;
                }
                while (remaining > Epsilon);
                input.SetScriptKey(c.Key, false);
                yield return false;
                break;
            }
            case ScriptCommandKind.Type:
                input.AddTypedText(c.Text);
                yield return false;
                break;
            case ScriptCommandKind.Mouse:
                input.SetScriptMouse(c.Button, c.Down);
                yield return false;
                break;
            case ScriptCommandKind.Look:
                input.AddPointerDelta(c.Point);
                yield return false;
                break;
            case ScriptCommandKind.Wheel:
                input.AddWheel(c.FloatValue);
                yield return false;
                break;
            case ScriptCommandKind.Teleport:
                if (!PlayerHooks(c).Teleport(c.Position))
                    throw Fail(c, $"could not put the player at {Format(c.Position)}");
                break;
            case ScriptCommandKind.TeleportTo:
            {
                var hooks = PlayerHooks(c);
                if (!hooks.TeleportTo(Require(world, c))) throw Fail(c, $"could not put the player in front of {Name(c)}");
                break;
            }
            case ScriptCommandKind.AimAt:
            {
                var hooks = PlayerHooks(c);
                if (!hooks.AimAt(Require(world, c))) throw Fail(c, $"could not aim at {Name(c)}");
                break;
            }
            case ScriptCommandKind.PrefInt:
                world.Prefs.SetInt(c.Name, c.Number);
                break;
            case ScriptCommandKind.PrefFloat:
                world.Prefs.SetFloat(c.Name, c.FloatValue);
                break;
            case ScriptCommandKind.PrefString:
                world.Prefs.SetString(c.Name, c.Text);
                break;
            case ScriptCommandKind.ExpectPref:
            {
                var present = world.Prefs.TryGetText(c.Name, out var text);
                if (present ? text != c.Text : !c.AcceptsAbsent)
                    throw Fail(c, $"{ScriptText.Escape(c.Name, LongPrefix)}: expected {Quote(c.Text)}, found {(present ? Quote(text) : "absent")}");
                break;
            }
            case ScriptCommandKind.ExpectScene:
            {
                var active = world.Scenes.Active;
                if (active.BuildIndex != c.Number)
                    throw Fail(c, $"expected scene {c.Number}, active is {active.BuildIndex} ({active.Name})");
                break;
            }
            case ScriptCommandKind.ExpectShown:
            {
                var target = Require(world, c);
                var alpha = SceneQuery.EffectiveOpacity(target);
                if (alpha < SceneQuery.ShownAlpha) throw Fail(c, $"{Name(c)} has opacity {Format(alpha)}");
                break;
            }
            case ScriptCommandKind.ExpectHidden:
            {
                var target = SceneQuery.Find(world, c.Name);
                if (!SceneQuery.IsHidden(target)) throw Fail(c, $"{Name(c)} is shown (opacity {Format(SceneQuery.EffectiveOpacity(target!))})");
                break;
            }
            case ScriptCommandKind.ExpectText:
            {
                var target = Require(world, c);
                var text = SceneQuery.TextOf(target) ?? throw Fail(c, $"{Name(c)} has no text label");
                if (text != c.Text) throw Fail(c, $"{Name(c)} reads {Quote(text)}, expected {Quote(c.Text)}");
                break;
            }
            case ScriptCommandKind.ExpectLog:
                if (!log.Contains(c.Text)) throw Fail(c, $"no log line contains {Quote(c.Text)}");
                break;
            case ScriptCommandKind.Screenshot:
                screenshotRequest = c.Name;
                yield return false;
                break;
            case ScriptCommandKind.Pad:
            {
                input.SetScriptGamepadButton(c.PadButton, true);
                var remaining = c.Seconds;
                do
                {
                    remaining -= frameTime;
                    yield return true;
                }
                while (remaining > Epsilon);
                input.SetScriptGamepadButton(c.PadButton, false);
                yield return false;
                break;
            }
            case ScriptCommandKind.Stick:
            {
                var (ax, ay) = c.RightStick ? (GamepadAxis.RightX, GamepadAxis.RightY) : (GamepadAxis.LeftX, GamepadAxis.LeftY);
                input.SetScriptGamepadAxis(ax, c.Point.X);
                input.SetScriptGamepadAxis(ay, c.Point.Y);
                var remaining = c.Seconds;
                do
                {
                    remaining -= frameTime;
                    yield return true;
                }
                while (remaining > Epsilon);
                input.SetScriptGamepadAxis(ax, null);
                input.SetScriptGamepadAxis(ay, null);
                yield return false;
                break;
            }
            case ScriptCommandKind.Window:
                windowFocused = c.Focused ?? windowFocused;
                windowMinimized = c.Minimized ?? windowMinimized;
                input.SetScriptWindow(windowFocused, windowMinimized);
                yield return false;
                break;
            case ScriptCommandKind.ExpectFocus:
            {
                var focused = world.GetSystem<UiSystem>()?.Selected;
                if (focused is null || focused.IsDestroyed) throw Fail(c, $"nothing has the focus, expected '{c.Name}'");
                if (focused.Name != c.Name) throw Fail(c, $"'{focused.Name}' has the focus, expected '{c.Name}'");
                break;
            }
            case ScriptCommandKind.Quit:
                Log.Info($"script:{c.Line}: quit");
                Quit = true;
                world.RequestQuit();
                break;
        }
    }

    /// <summary>Button down on this frame and up on the next, at the same spot, so hover and press both land there.</summary>
    private IEnumerable<bool> Press(InputState input, Vector2 at)
    {
        pointer = at;
        input.SetPointer(at);
        input.SetScriptMouse(MouseButton.Left, true);
        yield return true;
        input.SetPointer(at);
        input.SetScriptMouse(MouseButton.Left, false);
        yield return false;
    }

    private static SceneObject Require(World world, ScriptCommand c) =>
        SceneQuery.Find(world, c.Name) ?? throw Fail(c, $"no active object named {Name(c)}");

    private static IPlayerAutomation PlayerHooks(ScriptCommand c) =>
        AutomationHooks.Player ?? throw Fail(c, "no player in this scene");

    private static ScriptFailedException Fail(ScriptCommand c, string what) => new(c.Line, $"{c.Verb}: {what}");

    // Values are compared in full, so failures show more of them than parse errors do; still escaped.
    private const int LongPrefix = 200;

    private static string Quote(string s) => $"\"{ScriptText.Escape(s, LongPrefix)}\"";

    private static string Name(ScriptCommand c) => ScriptText.Quote(c.Name, LongPrefix);

    private static string Format(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Format(Vector3 v) => $"{Format(v.X)} {Format(v.Y)} {Format(v.Z)}";

    public void Dispose()
    {
        running?.Dispose();
        if (ownsLog) ((IDisposable)log).Dispose();
    }
}
