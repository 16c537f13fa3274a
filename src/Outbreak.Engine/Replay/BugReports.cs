using System.Globalization;
using System.IO.Compression;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Replay;

/// <summary>
/// What a player sends us when something looks wrong: one zip in DATA_DIR/reports, named for the date and time
/// (never over another), holding the session's recording up to the frame asked on (ended there with that frame's
/// digest, so <c>--replay</c> plays it to the same state), the last log lines, a picture of that frame and a note
/// of the build. Asked for on the frame thread; the frame only notes where the recording stands and takes the
/// digest, a worker thread writes the zip, and the frame thread picks the outcome up with <see cref="TakeResult"/>.
/// The host puts one in the world's services; a run without one (a replay, a test) keeps no reports.
/// </summary>
public sealed class BugReports(string folder, SessionRecorder? recorder, IStateDigest digest, Func<IReadOnlyList<string>> logLines, Func<string> about)
{
    public const string FolderName = "reports";

    /// <summary>The parts of a report's zip.</summary>
    public const string RecordingEntry = "session" + ReplayFormat.Extension;
    public const string LogEntry = "log.txt";
    public const string PictureEntry = "screenshot.png";
    public const string AboutEntry = "about.txt";

    /// <summary>Why a report's recording ends where it does.</summary>
    public const string EndReason = "bug report";

    private static readonly TimeSpan DiskWait = TimeSpan.FromSeconds(10);

    /// <param name="Path">The zip saved (or that would have been).</param>
    /// <param name="Detail">What went wrong, for the log; empty when saved.</param>
    public sealed record Result(bool Saved, string Path, string Detail);

    private readonly object gate = new();
    private Result? finished;
    private bool busy;

    /// <summary>Where the reports go.</summary>
    public string Folder { get; } = Path.GetFullPath(folder);

    /// <summary>A report is being written; another ask waits for it to end.</summary>
    public bool Busy
    {
        get
        {
            lock (gate) return busy;
        }
    }

    /// <summary>
    /// Starts a report of the frame running now (frame thread, during the frame). False when one is still being written.
    /// </summary>
    public bool Request(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        lock (gate)
        {
            if (busy) return false;
            busy = true;
        }
        var job = new Job(DateTime.Now);
        try
        {
            // The picture is of this frame as drawn, into a folder of our own until it goes into the zip.
            if (!world.Headless && world.Services.Find<ScreenCapture>() is { } capture)
            {
                job.PictureFolder = Path.Combine(Path.GetTempPath(), "outbreak-report-" + Guid.NewGuid().ToString("N"));
                capture.Request("screenshot", r => job.Picture.TrySetResult(r.Outcome == ScreenCapture.Outcome.Saved ? r.Path : null), job.PictureFolder);
            }
            else job.Picture.TrySetResult(null);
            if (recorder is null) Start(world, job, null);
            else recorder.MarkAfterFrame(mark => Start(world, job, mark));
        }
        catch (Exception ex)
        {
            Finish(new Result(false, Folder, ex.Message));
        }
        return true;
    }

    /// <summary>Waits for a report being written, at most <paramref name="wait"/>: the session is ending, and the zip would go with it.</summary>
    public void WaitIdle(TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        while (Busy && DateTime.UtcNow < until) Thread.Sleep(20);
    }

    /// <summary>The outcome of the last report, once, when it is done (frame thread).</summary>
    public Result? TakeResult()
    {
        lock (gate)
        {
            var r = finished;
            finished = null;
            return r;
        }
    }

    // The frame's share: the state's digest and the log as they stand after the frame; the rest is the worker's.
    private void Start(World world, Job job, RecordingMark? mark)
    {
        try
        {
            job.Mark = mark;
            if (mark is { Recording: true }) job.Digest = digest.Describe(world);
            job.Log = logLines();
            job.About = about();
            if (mark is { } m) job.About += string.Create(CultureInfo.InvariantCulture, $"recording: {m.Frames} frames{(m.Recording ? "" : " (it had stopped before the report)")}\n");
            Task.Run(() => Finish(Write(job)));
        }
        catch (Exception ex)
        {
            Finish(new Result(false, Folder, ex.Message));
        }
    }

    private void Finish(Result result)
    {
        lock (gate)
        {
            finished = result;
            busy = false;
        }
    }

    private Result Write(Job job)
    {
        var stem = "report-" + job.Time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string? path = null;
        try
        {
            var picture = job.Picture.Task.Wait(DiskWait) ? job.Picture.Task.Result : null;
            Directory.CreateDirectory(Folder);
            FileStream? file = null;
            for (var n = 1; file is null; n++)
            {
                path = Path.Combine(Folder, (n == 1 ? stem : $"{stem}-{n}") + ".zip");
                try
                {
                    file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                }
                catch (IOException) when ((File.Exists(path) || Directory.Exists(path)) && n < 100)
                {
                }
            }
            using (file)
            using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
            {
                if (job.Mark is { } mark) AddRecording(zip, mark, job.Digest);
                AddText(zip, LogEntry, string.Join('\n', job.Log) + "\n");
                if (picture is not null) zip.CreateEntryFromFile(picture, PictureEntry, CompressionLevel.Fastest);
                AddText(zip, AboutEntry, job.About);
            }
            Log.Info($"bug report saved to {path}");
            return new Result(true, path!, "");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidDataException)
        {
            // Half a zip is no report.
            if (path is not null)
            {
                try
                {
                    if (File.Exists(path)) File.Delete(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
            Log.Error($"bug report not saved in {Folder}: {ex.Message}");
            return new Result(false, path ?? Path.Combine(Folder, stem + ".zip"), ex.Message);
        }
        finally
        {
            if (job.PictureFolder is { } tmp)
            {
                try
                {
                    if (Directory.Exists(tmp)) Directory.Delete(tmp, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    // The recording up to the frame, as the writer puts it on the disk, and then an end with the frame's digest.
    private void AddRecording(ZipArchive zip, RecordingMark mark, string? stateDigest)
    {
        // A recording that has stopped is copied as it stands; a torn last record still replays up to it.
        var whole = recorder?.WaitWritten(mark.Bytes, DiskWait) ?? false;
        using var source = new FileStream(mark.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var entry = zip.CreateEntry(RecordingEntry, CompressionLevel.Fastest);
        using var target = entry.Open();
        var left = Math.Min(mark.Bytes, source.Length);
        var buffer = new byte[81920];
        while (left > 0)
        {
            var n = source.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (n == 0) break;
            target.Write(buffer, 0, n);
            left -= n;
        }
        if (whole && left == 0 && mark.Recording && stateDigest is not null) target.Write(SessionRecorder.EndRecord(mark.Frames, EndReason, stateDigest));
    }

    private static void AddText(ZipArchive zip, string name, string text)
    {
        using var writer = new StreamWriter(zip.CreateEntry(name, CompressionLevel.Fastest).Open());
        writer.Write(text);
    }

    private sealed class Job(DateTime time)
    {
        public DateTime Time { get; } = time;

        public TaskCompletionSource<string?> Picture { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public string? PictureFolder { get; set; }

        public RecordingMark? Mark { get; set; }

        public string? Digest { get; set; }

        public IReadOnlyList<string> Log { get; set; } = [];

        public string About { get; set; } = "";
    }
}
