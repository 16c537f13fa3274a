using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Runtime;

namespace Outbreak.Engine.Automation;

/// <summary>
/// Plays parsed script commands against a world. The host ticks it once per frame after polling devices
/// and before <see cref="InputState.Commit"/>, so what it writes lands in the script layer of that
/// frame's input. Each command plays as its verb says (<see cref="ScriptVerbs"/>); one that spans frames
/// (wait, click, key ...) keeps its state here between ticks.
/// A failure throws <see cref="ScriptFailedException"/> and the player stops.
/// </summary>
public sealed class ScriptPlayer : IFrameScript, IDisposable
{
    private readonly IReadOnlyList<ScriptCommand> commands;
    private readonly ScriptContext context;
    private readonly bool ownsLog;
    private int next;
    private IEnumerator<bool>? running;
    private bool runningEndsWithThisFrame;

    /// <param name="log">
    /// What expect-log reads; pass one started with the game so it sees everything since start-up (the
    /// host watches just the script's texts, see <see cref="LogWatch"/>). Without one, the player watches
    /// its own from now on.
    /// </param>
    public ScriptPlayer(IReadOnlyList<ScriptCommand> commands, ILogHistory? log = null)
    {
        this.commands = commands;
        ownsLog = log is null;
        context = new ScriptContext(log ?? LogWatch.Start(ExpectedLogTexts(commands)));
    }

    /// <summary>The texts the script's expect-log commands look for.</summary>
    public static IEnumerable<string> ExpectedLogTexts(IReadOnlyList<ScriptCommand> commands) =>
        commands.Where(c => c.Kind == ScriptVerbs.ExpectLog).Select(c => c.Text);

    /// <summary>Told each command that acted on the world itself (<see cref="ScriptVerb.ActsOnWorld"/>) once it has, for a recording.</summary>
    public event Action<ScriptCommand>? ActedOnWorld;

    /// <summary>Every command has run (or the script failed or quit).</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The script asked the game to quit.</summary>
    public bool Quit => context.QuitRequested;

    /// <summary>The command being played, for diagnostics.</summary>
    public ScriptCommand? Current { get; private set; }

    /// <summary>True when every command has been started and the last one needs no frame after the one about to run.</summary>
    public bool DoneAfterThisFrame => IsFinished || (next >= commands.Count && (running is null || runningEndsWithThisFrame));

    public bool ScreenshotPending => context.ScreenshotRequest is not null;

    /// <summary>A screenshot path asked for this frame; the host saves it after drawing.</summary>
    public string? TakeScreenshotRequest()
    {
        var path = context.ScreenshotRequest;
        context.ScreenshotRequest = null;
        return path;
    }

    /// <summary>Plays this frame's share of the script. <paramref name="frameTime"/> is the unscaled time this frame will advance.</summary>
    public void Tick(World world, float frameTime)
    {
        if (IsFinished) return;
        context.World = world;
        context.FrameTime = Math.Clamp(float.IsFinite(frameTime) ? frameTime : 0f, 0f, world.Clock.MaxDeltaTime);
        // The device poll has just written the real pointer; while a script drives it, its position wins.
        if (context.Pointer is Vector2 p) world.Input.SetPointer(p);
        Play(immediateOnly: false);
    }

    /// <summary>
    /// Runs the commands that need no frame (prefs, expectations, teleports, quit) up to the next one
    /// that does. Test hosts call this between frames so an expectation costs no extra frame.
    /// </summary>
    public void RunImmediate(World world)
    {
        if (IsFinished) return;
        context.World = world;
        Play(immediateOnly: true);
    }

    private void Play(bool immediateOnly)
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
                running = Current.Kind.Run(context, Current).GetEnumerator();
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
                throw new ScriptFailedException(Current!.Line, $"{Current.Verb}: {ex.GetType().Name}: {ScriptText.Escape(ex.Message, ScriptText.LongPrefix)}");
            }

            if (!wantsFrame && Current!.Kind.ActsOnWorld) ActedOnWorld?.Invoke(Current);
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
        context.Pointer = null;
        running?.Dispose();
        running = null;
    }

    public void Dispose()
    {
        running?.Dispose();
        if (ownsLog) ((IDisposable)context.Log).Dispose();
    }
}
