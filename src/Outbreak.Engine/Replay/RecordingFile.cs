using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Replay;

/// <summary>
/// The recording's way to the disk: the frame's thread copies records into a ring of memory and a writer thread
/// of its own appends them to the file, so no frame waits on the disk or allocates. A ring the disk cannot keep up
/// with refuses the record (the recorder then stops); the file holds every record taken before that.
/// </summary>
internal sealed class RecordingFile : IDisposable
{
    private readonly byte[] ring;
    private readonly FileStream file;
    private readonly Thread writer;
    private readonly AutoResetEvent wake = new(false);
    private long taken;
    private long written;
    private volatile bool closing;
    private volatile bool failed;

    /// <summary>How often the writer looks for records when nobody wakes it.</summary>
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(250);

    public RecordingFile(FileStream file, int ringBytes)
    {
        this.file = file;
        ring = new byte[ringBytes];
        writer = new Thread(Run) { IsBackground = true, Name = "replay writer" };
        writer.Start();
    }

    public string Path => file.Name;

    /// <summary>Bytes handed over so far: what the file will hold once written.</summary>
    public long Length => Volatile.Read(ref taken);

    /// <summary>The disk refused a write; what is in the file stays, nothing more is added.</summary>
    public bool Failed => failed;

    /// <summary>Room in the ring now, for a caller that must know a record will fit before making it.</summary>
    public int Free => ring.Length - (int)(Volatile.Read(ref taken) - Volatile.Read(ref written));

    /// <summary>Copies a whole record into the ring; false (and nothing copied) when it has no room. Frame thread only.</summary>
    public bool TryAppend(ReadOnlySpan<byte> record)
    {
        if (failed || closing || record.Length > Free) return false;
        var at = (int)(taken % ring.Length);
        var first = Math.Min(record.Length, ring.Length - at);
        record[..first].CopyTo(ring.AsSpan(at));
        record[first..].CopyTo(ring);
        Volatile.Write(ref taken, taken + record.Length);
        // Woken early only when the ring fills up; otherwise the writer's own round comes soon enough.
        if (ring.Length - Free > ring.Length / 4 && !closing) wake.Set();
        return true;
    }

    /// <summary>Writes what is left and closes the file, waiting at most <paramref name="wait"/> for the disk.</summary>
    public void Close(TimeSpan wait)
    {
        if (closing) return;
        closing = true;
        wake.Set();
        if (!writer.Join(wait)) Log.Error($"replay: the recording {file.Name} could not be finished in time; it ends at its last whole record");
    }

    public void Dispose() => Close(TimeSpan.FromSeconds(5));

    private void Run()
    {
        try
        {
            while (!closing)
            {
                wake.WaitOne(Interval);
                Drain();
            }
            Drain();
        }
        finally
        {
            try
            {
                file.Dispose();
            }
            catch (IOException)
            {
            }
            wake.Dispose();
        }
    }

    private void Drain()
    {
        if (failed) return;
        try
        {
            var end = Volatile.Read(ref taken);
            var done = written;
            if (done == end) return;
            while (done < end)
            {
                var at = (int)(done % ring.Length);
                var n = (int)Math.Min(end - done, ring.Length - at);
                file.Write(ring, at, n);
                done += n;
            }
            file.Flush();
            Volatile.Write(ref written, done);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            failed = true;
            Log.Error($"replay: writing {file.Name} failed, the recording stops here: {ex.Message}");
        }
    }
}
