/*
 * Holds one script line's arguments after tokenizing and turns them into checked values for the
 * verb's parse function. ScriptParser builds it and calls CheckCount first, so a parse function
 * may index every required argument freely but must test Count before an optional one. Each reader
 * converts one argument or throws an exception built by Error.
 */
using System.Globalization;

namespace Outbreak.Engine.Automation;

/// <summary>A script line's arguments as its verb reads them; every error names the line and the verb.</summary>
public sealed class ScriptArgs
{
    private readonly int line;
    private readonly string verb;
    private readonly string[] values;

    internal ScriptArgs(int line, string verb, string[] values)
    {
        this.line = line;
        this.verb = verb;
        this.values = values;
    }

    public int Count => values.Length;

    /// <summary>The argument as written, quotes removed.</summary>
    public string this[int i] => values[i];

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside a switch arm
    /// or conditional.
    /// </summary>
    public ScriptParseException Error(string reason) => new(line, $"{verb}: {reason}");

    internal void CheckCount(ScriptVerb v)
    {
        if (Count >= v.MinArgs && Count <= v.MaxArgs) return;
        throw new ScriptParseException(line, v.Usage.Length == 0
            ? $"{verb} takes no arguments (got {Count})"
            : $"expected '{verb} {v.Usage}', got {Count} argument{(Count == 1 ? "" : "s")}");
    }

    public string NonEmpty(int i, string what) =>
        values[i].Length > 0 ? values[i] : throw Error($"{what} must not be empty");

    public float Float(int i, string what)
    {
        var s = values[i];
        // IsFinite is needed because TryParse also accepts NaN and Infinity and turns an overflow
        // such as 1e99 into infinity.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw Error($"{what} {ScriptText.Quote(s)} is not a number");
        return v;
    }

    public int Int(int i, string what, int min)
    {
        var s = values[i];
        // Only digits with an optional leading sign pass, so 3.0, 1e3 and values beyond int are
        // refused.
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw Error($"{what} {ScriptText.Quote(s)} is not a whole number");
        if (v < min) throw Error($"{what} must be at least {min}, not {v}");
        return v;
    }

    public float Seconds(int i, bool allowZero)
    {
        var v = Float(i, "SECONDS");
        if (v < 0 || (!allowZero && v == 0)) throw Error($"SECONDS must be {(allowZero ? "0 or more" : "more than 0")}, not {ScriptText.Escape(values[i])}");
        return v;
    }
}
