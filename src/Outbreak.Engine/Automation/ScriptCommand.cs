using System.Numerics;
using Outbreak.Engine.Inputs;

namespace Outbreak.Engine.Automation;

/// <summary>
/// One parsed script line: its verb (<see cref="ScriptVerbs"/>) and what that verb read. Only the fields
/// its verb uses are set: <see cref="Name"/> holds the object name, preference key or screenshot path;
/// <see cref="Text"/> the quoted text or value.
/// </summary>
public sealed record ScriptCommand(int Line, ScriptVerb Kind)
{
    /// <summary>The verb as written in scripts (wait, click-at, expect-pref ...).</summary>
    public string Verb => Kind.Name;

    /// <summary>The line as the script wrote it (blanks at its ends trimmed); empty for a command made in code.</summary>
    public string Source { get; init; } = "";

    public string Name { get; init; } = "";

    public string Text { get; init; } = "";

    /// <summary>wait, key hold time (0 for a tap).</summary>
    public float Seconds { get; init; }

    /// <summary>frames N, expect-scene N, pref-int V.</summary>
    public int Number { get; init; }

    /// <summary>pref-float V, wheel STEPS.</summary>
    public float FloatValue { get; init; }

    /// <summary>click-at (reference space 1920x1080), look (pixels).</summary>
    public Vector2 Point { get; init; }

    /// <summary>teleport.</summary>
    public Vector3 Position { get; init; }

    public Key Key { get; init; }

    public MouseButton Button { get; init; }

    /// <summary>pad.</summary>
    public GamepadButton PadButton { get; init; }

    /// <summary>stick: the right stick (true) or the left.</summary>
    public bool RightStick { get; init; }

    /// <summary>window: focused afterwards (null leaves it).</summary>
    public bool? Focused { get; init; }

    /// <summary>window: minimised afterwards (null leaves it).</summary>
    public bool? Minimized { get; init; }

    /// <summary>mouse down (true) or up (false).</summary>
    public bool Down { get; init; }

    /// <summary>expect-pref: a missing key satisfies it.</summary>
    public bool AcceptsAbsent { get; init; }

    /// <summary>Reads or writes state without touching this frame's input, so needs no frame of its own.</summary>
    public bool IsImmediate => !Kind.NeedsFrame(this);
}

/// <summary>A script line that cannot be parsed. The message reads <c>script:LINE: reason</c>.</summary>
public sealed class ScriptParseException(int line, string reason) : Exception($"script:{line}: {reason}")
{
    public int Line { get; } = line;

    public string Reason { get; } = reason;
}

/// <summary>A failed expectation or a missing object while playing. The message reads <c>script:LINE: what</c>.</summary>
public sealed class ScriptFailedException(int line, string reason) : Exception($"script:{line}: {reason}")
{
    public int Line { get; } = line;

    public string Reason { get; } = reason;
}
