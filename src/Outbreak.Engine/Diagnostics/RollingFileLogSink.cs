using System.Text;

namespace Outbreak.Engine.Diagnostics;

/// <summary>
/// Appends to DIR/outbreak.log and rolls it to outbreak.1.log ... once it passes a size. A log file that
/// cannot be opened or written (no permission, a folder in its place, a full disk) never stops the game:
/// the sink says so once on standard error and writes nothing more; the console keeps every line.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private readonly string directory;
    private readonly long maxBytes;
    private readonly int keep;
    private readonly Func<string, Stream> open;
    private readonly TextWriter notices;
    private Stream? stream;
    private long length;

    public RollingFileLogSink(string directory, long maxBytes = 1 << 20, int keep = 3)
        : this(directory, maxBytes, keep, OpenForAppend, Console.Error)
    {
    }

    /// <param name="open">Opens the log file for appending (tests put a failing one here).</param>
    /// <param name="notices">Where the one line about a failure goes.</param>
    internal RollingFileLogSink(string directory, long maxBytes, int keep, Func<string, Stream> open, TextWriter notices)
    {
        this.directory = directory;
        this.maxBytes = maxBytes;
        this.keep = keep;
        this.open = open;
        this.notices = notices;
    }

    public string CurrentPath => Path.Combine(directory, "outbreak.log");

    /// <summary>Why the file is no longer written, or null while it is.</summary>
    public string? Failure { get; private set; }

    public void Write(in LogLine line)
    {
        if (Failure is not null) return;
        try
        {
            if (stream is null)
            {
                Directory.CreateDirectory(directory);
                stream = open(CurrentPath);
                length = stream.Length;
            }
            // Unbuffered bytes: nothing is left over for a flush at exit to fail on.
            var bytes = Encoding.UTF8.GetBytes(line.ToString() + "\n");
            stream.Write(bytes);
            length += bytes.Length;
            if (length >= maxBytes)
            {
                Close();
                Roll();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(e);
        }
    }

    private static Stream OpenForAppend(string path) =>
        new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    private void Roll()
    {
        for (var i = keep - 1; i >= 1; i--)
        {
            var from = i == 1 ? CurrentPath : Path.Combine(directory, $"outbreak.{i - 1}.log");
            var to = Path.Combine(directory, $"outbreak.{i}.log");
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
    }

    private void Fail(Exception e)
    {
        // The system calls a folder in the file's place a permission problem, which misleads.
        Failure = Directory.Exists(CurrentPath) ? "a folder is in its place" : e.Message;
        Close();
        try
        {
            notices.WriteLine($"log: cannot write {CurrentPath} ({Failure}); logging to the console only from now on");
            notices.Flush();
        }
        catch (Exception)
        {
            // Standard error itself is gone; there is nowhere left to say it.
        }
    }

    private void Close()
    {
        var s = stream;
        stream = null;
        try
        {
            s?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is buffered, so closing loses nothing.
        }
    }

    public void Dispose() => Close();
}
