namespace Outbreak.Engine.Automation;

/// <summary>
/// One command of the script language: its verb, its usage, how it reads its arguments and how it plays.
/// Every verb is an entry of <see cref="ScriptVerbs"/>.
/// </summary>
public sealed class ScriptVerb
{
    private readonly Func<ScriptArgs, ScriptCommand, ScriptCommand> parse;
    private readonly Func<ScriptContext, ScriptCommand, IEnumerable<bool>> run;
    private readonly Func<ScriptCommand, bool> needsFrame;

    internal ScriptVerb(
        string name,
        string usage,
        Func<ScriptCommand, bool> needsFrame,
        Func<ScriptArgs, ScriptCommand, ScriptCommand> parse,
        Func<ScriptContext, ScriptCommand, IEnumerable<bool>> run,
        bool actsOnWorld = false)
    {
        Name = name;
        ActsOnWorld = actsOnWorld;
        Usage = usage;
        this.needsFrame = needsFrame;
        this.parse = parse;
        this.run = run;
        var words = usage.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        MaxArgs = words.Length;
        MinArgs = words.Count(w => !w.StartsWith('['));
    }

    /// <summary>The verb as scripts write it (wait, click-at, expect-pref ...).</summary>
    public string Name { get; }

    /// <summary>The arguments as docs and errors show them; each word is one argument, a [WORD] an optional one.</summary>
    public string Usage { get; }

    /// <summary>
    /// The command changes the world itself rather than the frame's input (a teleport, a stored value): a recording
    /// keeps the line, since its input alone would not bring the change about again.
    /// </summary>
    public bool ActsOnWorld { get; }

    public int MinArgs { get; }

    public int MaxArgs { get; }

    /// <summary>
    /// False for a command that only reads or writes state, without touching a frame's input: it runs
    /// between frames, so an expectation costs no frame.
    /// </summary>
    public bool NeedsFrame(ScriptCommand command) => needsFrame(command);

    /// <summary>Reads the checked arguments into <paramref name="blank"/>; bad values throw <see cref="ScriptParseException"/>.</summary>
    public ScriptCommand Parse(ScriptArgs args, ScriptCommand blank) => parse(args, blank);

    /// <summary>
    /// Plays the command: every item hands one frame to the game and says whether the command wants more
    /// frames after it. Nothing runs before the first step.
    /// </summary>
    public IEnumerable<bool> Run(ScriptContext context, ScriptCommand command)
    {
        foreach (var wantsMore in run(context, command)) yield return wantsMore;
    }

    public override string ToString() => Name;
}
