using System.Globalization;

namespace Outbreak.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Error,
}

public readonly record struct LogLine(DateTime Time, LogLevel Level, string Text)
{
    public override string ToString() =>
        $"{Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {(Level == LogLevel.Error ? "ERROR" : "INFO ")} {Text}";
}

public interface ILogSink
{
    void Write(in LogLine line);
}

/// <summary>
/// The engine log. Callable from any thread; sinks are called under one lock so lines never interleave.
/// </summary>
/// <remarks>
/// A sink hears the code that added it: the calling flow (the host's run, one test) and whatever that flow starts
/// afterwards (threads, tasks, pool work). Runs side by side in one process, as tests are, so each hear only their
/// own lines. Code that leaves the flow on purpose (an unsafe pool queue) writes to no sink.
/// </remarks>
public static class Log
{
    private static readonly object Gate = new();

    // The flow's sinks in the order they were added; an array per flow, so adding one never changes another flow's.
    private static readonly AsyncLocal<Entry[]?> Flow = new();

    // Every added sink's entries, so removing one reaches the flows that hold it.
    private static readonly Dictionary<ILogSink, List<Entry>> Added = new(ReferenceEqualityComparer.Instance);

    private sealed class Entry(ILogSink sink)
    {
        public readonly ILogSink Sink = sink;
        public bool Removed;
    }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var sinks = Flow.Value;
        if (sinks is null) return;
        var line = new LogLine(DateTime.Now, level, text);
        lock (Gate)
        {
            foreach (var entry in sinks)
            {
                if (entry.Removed) continue;
                try
                {
                    entry.Sink.Write(line);
                }
                catch (Exception)
                {
                    // Logging must never take the game down; the file sink reports its own failures.
                }
            }
        }
    }

    /// <summary>Adds a sink for the lines of the calling flow and of the work it starts from now on.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var entry = new Entry(sink);
        lock (Gate)
        {
            if (!Added.TryGetValue(sink, out var entries)) Added[sink] = entries = [];
            entries.Add(entry);
            Flow.Value = [.. (Flow.Value ?? []).Where(e => !e.Removed), entry];
        }
    }

    /// <summary>Stops the sink hearing any flow it was added to.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            if (!Added.Remove(sink, out var entries)) return;
            foreach (var e in entries) e.Removed = true;
        }
    }

    /// <summary>Collects the lines written until disposed (tests); with a capacity, only the newest that many.</summary>
    public static LogCapture Capture(int? capacity = null)
    {
        var capture = new LogCapture(capacity);
        AddSink(capture);
        return capture;
    }
}

/// <summary>What a script's expect-log asks: whether a line since the start contained a text.</summary>
public interface ILogHistory
{
    bool Contains(string text);
}

public sealed class LogCapture : ILogSink, ILogHistory, IDisposable
{
    private readonly Queue<LogLine> lines;
    private readonly int capacity;

    /// <param name="capacity">Keep only the newest this many lines; null keeps all (tests that read every line).</param>
    public LogCapture(int? capacity = null)
    {
        if (capacity is <= 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        this.capacity = capacity ?? int.MaxValue;
        // A capped capture has its room from the start, so it never grows while it runs.
        lines = capacity is int c ? new Queue<LogLine>(Math.Min(c, 4096)) : new Queue<LogLine>();
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (lines) return lines.ToArray();
        }
    }

    public bool Contains(string text)
    {
        lock (lines) return lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));
    }

    public int Count(string text)
    {
        lock (lines) return lines.Count(l => l.Text.Contains(text, StringComparison.Ordinal));
    }

    public void Write(in LogLine line)
    {
        lock (lines)
        {
            if (lines.Count == capacity) lines.Dequeue();
            lines.Enqueue(line);
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>
/// Remembers, for a fixed set of texts, whether any line since the start contained each: all a script's
/// expect-log needs, in memory that does not grow with the run.
/// </summary>
public sealed class LogWatch : ILogSink, ILogHistory, IDisposable
{
    private readonly string[] texts;
    private readonly bool[] seen;
    private int left;

    private LogWatch(IEnumerable<string> watched)
    {
        texts = watched.Distinct(StringComparer.Ordinal).ToArray();
        seen = new bool[texts.Length];
        left = texts.Length;
    }

    /// <summary>Starts watching for the texts (add it before the first line that matters).</summary>
    public static LogWatch Start(IEnumerable<string> texts)
    {
        var watch = new LogWatch(texts);
        Log.AddSink(watch);
        return watch;
    }

    public void Write(in LogLine line)
    {
        if (Volatile.Read(ref left) == 0) return;
        lock (seen)
        {
            for (var i = 0; i < texts.Length; i++)
            {
                if (seen[i] || !line.Text.Contains(texts[i], StringComparison.Ordinal)) continue;
                seen[i] = true;
                left--;
            }
        }
    }

    /// <exception cref="InvalidOperationException">The text was not among those watched.</exception>
    public bool Contains(string text)
    {
        var i = Array.IndexOf(texts, text);
        if (i < 0) throw new InvalidOperationException($"the log is not watched for '{text}'");
        lock (seen) return seen[i];
    }

    public void Dispose() => Log.RemoveSink(this);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogLine line)
    {
        if (line.Level == LogLevel.Error) Console.Error.WriteLine(line.ToString());
        else Console.Out.WriteLine(line.ToString());
    }
}
