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
                catch (IOException)
                {
                    // A full disk or a vanished log folder must not take the game down with it.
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

/// <summary>Appends to DIR/outbreak.log and rolls it to outbreak.1.log ... once it passes a size.</summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private readonly string directory;
    private readonly long maxBytes;
    private readonly int keep;
    private StreamWriter? writer;

    public RollingFileLogSink(string directory, long maxBytes = 1 << 20, int keep = 3)
    {
        this.directory = directory;
        this.maxBytes = maxBytes;
        this.keep = keep;
        Directory.CreateDirectory(directory);
    }

    public string CurrentPath => Path.Combine(directory, "outbreak.log");

    public void Write(in LogLine line)
    {
        writer ??= Open();
        writer.WriteLine(line.ToString());
        writer.Flush();
        if (writer.BaseStream.Length >= maxBytes)
        {
            writer.Dispose();
            writer = null;
            Roll();
        }
    }

    private StreamWriter Open() =>
        new(new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = false };

    private void Roll()
    {
        for (var i = keep - 1; i >= 1; i--)
        {
            var from = i == 1 ? CurrentPath : Path.Combine(directory, $"outbreak.{i - 1}.log");
            var to = Path.Combine(directory, $"outbreak.{i}.log");
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
