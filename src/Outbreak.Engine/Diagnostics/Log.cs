using System.Globalization;

namespace Outbreak.Engine;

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
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [];

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(DateTime.Now, level, text);
        lock (Gate)
        {
            foreach (var sink in sinks)
            {
                try
                {
                    sink.Write(line);
                }
                catch (Exception)
                {
                    // Logging must never take the game down; the file sink reports its own failures.
                }
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Collects every line written until disposed (tests, and the script's expect-log).</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        AddSink(capture);
        return capture;
    }
}

public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogLine> lines = [];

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
        lock (lines) lines.Add(line);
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
