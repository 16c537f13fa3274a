using Outbreak.Engine.Diagnostics;


namespace Outbreak.Host;

/// <summary>The last lines of the log, kept for a crash report.</summary>
internal sealed class LogTail(int capacity = 200) : ILogSink
{
    private readonly LogLine[] lines = new LogLine[capacity];
    private int next;
    private int count;

    public void Write(in LogLine line)
    {
        lock (lines)
        {
            lines[next] = line;
            next = (next + 1) % lines.Length;
            if (count < lines.Length) count++;
        }
    }

    /// <summary>Oldest first, copied under the tail's lock: a bug report takes it while other threads log.</summary>
    public IReadOnlyList<string> Snapshot()
    {
        lock (lines) return [.. Lines()];
    }

    /// <summary>Oldest first. Called under no lock of ours: a crash report is written once, after the loop.</summary>
    public IEnumerable<string> Lines()
    {
        for (var i = 0; i < count; i++) yield return lines[(next - count + i + lines.Length) % lines.Length].ToString();
    }
}
