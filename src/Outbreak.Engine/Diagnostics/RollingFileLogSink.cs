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
    private const int CheckEvery = 64;

    private Stream? stream;
    private long length;
    private int sinceCheck;
    private long openedAt = -1;

    public RollingFileLogSink(string directory, long maxBytes = 1 << 20, int keep = 3)
        : this(directory, maxBytes, keep, OpenForAppend, Console.Error)
    {
    }

    /// <summary>
    /// With <paramref name="open"/> opening the file the way the system appends (the host's, so two games
    /// sharing one log never write over each other's lines).
    /// </summary>
    public RollingFileLogSink(string directory, Func<string, Stream> open, long maxBytes = 1 << 20, int keep = 3)
        : this(directory, maxBytes, keep, open, Console.Error)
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
                openedAt = CurrentLength();
            }
            // Unbuffered bytes: nothing is left over for a flush at exit to fail on.
            var bytes = Encoding.UTF8.GetBytes(line.ToString() + "\n");
            stream.Write(bytes, 0, bytes.Length);
            length += bytes.Length;
            // Another game on the same logs may write too: its lines count, and its roll is followed.
            if (++sinceCheck >= CheckEvery || length >= maxBytes)
            {
                sinceCheck = 0;
                length = stream.Length;
                if (length >= maxBytes)
                {
                    Close();
                    RollIfStillFull();
                }
                else if (!SameFile())
                {
                    Close();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(e);
        }
    }

    private static Stream OpenForAppend(string path) =>
        new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    // The file at the path is still the one this sink holds when it is no smaller than what it held at
    // opening (a roll by another writer puts a fresh, small file there).
    private bool SameFile() => CurrentLength() is var now && now >= 0 && now >= Math.Min(openedAt, length);

    private long CurrentLength()
    {
        try
        {
            var info = new FileInfo(CurrentPath);
            return info.Exists ? info.Length : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    /// <summary>
    /// Rolls unless another writer just did (the file at the path is small again), holding the system's
    /// exclusive lock on the log itself, so two rolls never shift the old logs over each other.
    /// </summary>
    private void RollIfStillFull()
    {
        using var gate = TakeRollLock();
        if (CurrentLength() < maxBytes) return;
        Roll();
    }

    private FileStream? TakeRollLock()
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(CurrentPath, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None, 1, FileOptions.None);
            }
            catch (IOException) when (attempt < 200)
            {
                Thread.Sleep(5);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // No lock to be had (a read-only folder, or it stays taken): roll without it rather than stop logging.
                return null;
            }
        }
    }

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
