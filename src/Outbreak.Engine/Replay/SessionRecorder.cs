using Outbreak.Engine.Automation;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.SceneManagement;

namespace Outbreak.Engine.Replay;

/// <summary>
/// Records what drives a session (see <see cref="ReplayFormat"/>): the start (header, stored values), each frame's
/// input and frame time with a checksum of the state after it, the script lines that act on the world, the frames
/// background loads were taken up on, the window's set-up as it changes, and how the session ended. Frame code
/// encodes into buffers made at the start and hands them to <see cref="RecordingFile"/>'s writer thread.
/// </summary>
public sealed class SessionRecorder : IFrameRecorder, ILoadPacer, IDisposable
{
    /// <summary>A recording stops (with a note saying so) when it reaches this size.</summary>
    public const long DefaultMaxBytes = 32L << 20;

    private const int RingBytes = 1 << 20;

    // The largest frame record: every key changed, every field there, a long paste aside.
    private const int FrameBytes = 2048;

    private readonly RecordingFile file;
    private readonly IStateDigest digest;
    private readonly long maxBytes;
    private readonly InputFrame before = new();
    private readonly InputFrame now = new();
    private readonly byte[] frameBuffer = new byte[FrameBytes];
    private byte[] typedBuffer = [];
    private byte[] frameData;
    private float frameTimeBefore = ReplayFormat.FirstFrameTime;
    private int frameLength;
    private bool frameOpen;
    private bool stopped;
    private int displayApplies = -1;
    private DisplaySettings? displayShown;
    private (int, int) monitorShown;
    private readonly IPrefsStore prefs;
    private string? problemShown;

    private SessionRecorder(RecordingFile file, IStateDigest digest, long maxBytes, IPrefsStore prefs)
    {
        this.file = file;
        this.digest = digest;
        this.prefs = prefs;
        this.maxBytes = maxBytes;
        frameData = frameBuffer;
        before.Clear(default);
    }

    /// <summary>Where the recording is written.</summary>
    public string Path => file.Path;

    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Still recording: not ended, cut short or refused by the disk.</summary>
    public bool IsRecording => !stopped && !file.Failed;

    /// <summary>
    /// Creates the file at <paramref name="path"/> (a new file only) and writes the start: the header's
    /// facts in their order and every stored value. Null, with one logged line, when the file cannot be made.
    /// </summary>
    public static SessionRecorder? Start(string path, IReadOnlyList<KeyValuePair<string, string>> header, IPrefsStore prefs, IStateDigest digest, long maxBytes = DefaultMaxBytes)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"replay: this session is not recorded, {path} cannot be made: {ex.Message}");
            return null;
        }
        var recorder = new SessionRecorder(new RecordingFile(stream, RingBytes), digest, maxBytes, prefs);
        recorder.WriteStart(header, prefs);
        recorder.NoteSaveState(0, force: true);
        return recorder;
    }

    private void WriteStart(IReadOnlyList<KeyValuePair<string, string>> header, IPrefsStore prefs)
    {
        var values = new List<PrefChange>();
        foreach (var key in prefs.Keys)
            if (prefs.TryGetValue(key, out var v)) values.Add(v);
        var size = 64;
        foreach (var (k, v) in header) size += 16 + 3 * (k.Length + v.Length);
        foreach (var v in values) size += 24 + 3 * (v.Key.Length + (v.Text?.Length ?? 0));
        var buffer = new byte[size];
        var w = new ByteWriter(buffer);
        w.Bytes(ReplayFormat.Magic);
        w.UInt16(ReplayFormat.Version);
        w.Byte(ReplayFormat.Header);
        w.VarUInt((ulong)header.Count);
        foreach (var (k, v) in header)
        {
            w.String(k);
            w.String(v);
        }
        w.Byte(ReplayFormat.Prefs);
        w.VarUInt((ulong)values.Count);
        foreach (var v in values)
        {
            w.String(v.Key);
            w.Byte((byte)v.Kind);
            switch (v.Kind)
            {
                case PrefKind.Int:
                    w.VarInt(v.Int);
                    break;
                case PrefKind.Float:
                    w.Float(v.Float);
                    break;
                default:
                    w.String(v.Text ?? "");
                    break;
            }
        }
        // The start may wait for the writer (a save larger than the ring goes in pieces); no frame ever does.
        Append(w.Written, force: true);
    }

    public void InputReady(World world, InputState input, float frameTime)
    {
        if (!IsRecording) return;
        try
        {
            // A change since the last frame ended (made between frames) holds from this one on.
            NoteSaveState(Frames, force: false);
            input.Capture(now);
            // The checksum follows once the frame has run, in the 4 bytes kept free here.
            frameData = frameBuffer;
            var w = new ByteWriter(frameBuffer.AsSpan(0, FrameBytes - 4));
            w.Byte(ReplayFormat.Frame);
            FrameCodec.Encode(ref w, now, before, frameTime, frameTimeBefore);
            if (w.Overflowed) w = EncodeLarge(frameTime);
            frameLength = w.Length;
            frameTimeBefore = frameTime;
            frameOpen = true;
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    // A frame that typed more than a frame record holds (a long paste): its own buffer, once.
    private ByteWriter EncodeLarge(float frameTime)
    {
        var need = FrameBytes + 4 * now.TypedLength;
        if (typedBuffer.Length < need + 4) typedBuffer = new byte[need + 4];
        frameData = typedBuffer;
        var w = new ByteWriter(typedBuffer.AsSpan(0, need));
        w.Byte(ReplayFormat.Frame);
        FrameCodec.Encode(ref w, now, before, frameTime, frameTimeBefore);
        return w;
    }

    public void FrameEnded(World world)
    {
        if (!frameOpen || !IsRecording) return;
        frameOpen = false;
        try
        {
            var w = new ByteWriter(frameData.AsSpan(frameLength));
            w.UInt32(digest.Checksum(world));
            if (!Append(frameData.AsSpan(0, frameLength + 4))) return;
            var resized = now.WindowSize != before.WindowSize;
            before.CopyFrom(now);
            Frames++;
            NoteDisplay(world, resized);
            NoteSaveState(Frames, force: false);
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    /// <summary>A script line that acts on the world itself (a teleport, a stored value) ran before the coming frame.</summary>
    public void NoteCommand(ScriptCommand command)
    {
        if (!IsRecording || command.Source.Length == 0) return;
        Span<byte> small = stackalloc byte[256];
        var big = command.Source.Length * 3 + 32 > small.Length ? new byte[command.Source.Length * 3 + 32] : null;
        var w = new ByteWriter(big ?? small);
        w.Byte(ReplayFormat.Command);
        w.VarUInt((ulong)(Frames + 1));
        w.String(command.Source);
        Append(w.Written);
    }

    /// <summary>Takes a ready load up at once, as without a recording, and notes the frame.</summary>
    public bool TakeUp(int buildIndex, bool ready)
    {
        if (!ready || !IsRecording) return ready;
        Span<byte> b = stackalloc byte[24];
        var w = new ByteWriter(b);
        w.Byte(ReplayFormat.LoadTakenUp);
        w.VarUInt((ulong)(Frames + 1));
        w.VarUInt((ulong)buildIndex);
        Append(w.Written);
        return true;
    }

    // The window's set-up is read only on a frame whose window changed size or that applied a request: a desktop
    // display makes a new settings record each time it is asked.
    private void NoteDisplay(World world, bool resized)
    {
        if (world.GetSystem<DisplaySystem>() is not { Display: { } display } system) return;
        if (!resized && system.Applies == displayApplies) return;
        displayApplies = system.Applies;
        var current = display.Current;
        var monitor = display.Monitor;
        if (current == displayShown && monitor == monitorShown) return;
        displayShown = current;
        monitorShown = monitor;
        Span<byte> b = stackalloc byte[64];
        var w = new ByteWriter(b);
        w.Byte(ReplayFormat.Display);
        w.VarUInt((ulong)Frames);
        w.Byte((byte)current.Mode);
        w.VarInt(current.Width);
        w.VarInt(current.Height);
        w.Byte(current.VSync ? (byte)1 : (byte)0);
        w.VarInt(current.FrameCap);
        w.Float(current.RenderScale ?? float.NaN);
        w.VarInt(monitor.Width);
        w.VarInt(monitor.Height);
        Append(w.Written);
    }

    // What the store says of saving: the menu tells the player, in a popup that takes the clicks meant for the screen below.
    private void NoteSaveState(long frame, bool force)
    {
        var problem = prefs.SaveProblem;
        if (!force && (ReferenceEquals(problem, problemShown) || problem == problemShown)) return;
        problemShown = problem;
        var notice = prefs.StartNotice ?? "";
        var size = 32 + 3 * ((problem?.Length ?? 0) + notice.Length);
        Span<byte> small = stackalloc byte[512];
        var w = new ByteWriter(size <= small.Length ? small : new byte[size]);
        w.Byte(ReplayFormat.SaveState);
        w.VarUInt((ulong)frame);
        w.String(problem ?? "");
        w.String(notice);
        Append(w.Written, force);
    }

    /// <summary>Notes the display as the session starts, before its first frame.</summary>
    public void Begin(World world) => NoteDisplay(world, resized: true);

    /// <summary>The session ended without a crash: why, and the digest of the state after its last frame. Closes the file.</summary>
    public void Finish(string reason, string stateDigest)
    {
        if (IsRecording)
        {
            var buffer = new byte[64 + 3 * (reason.Length + stateDigest.Length)];
            var w = new ByteWriter(buffer);
            w.Byte(ReplayFormat.End);
            w.VarUInt((ulong)Frames);
            w.String(reason);
            w.String(stateDigest);
            Append(w.Written, force: true);
        }
        stopped = true;
        file.Close(TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// The session stopped on <paramref name="error"/> after <paramref name="framesRun"/> whole frames: the fault as a
    /// crash report names it. Closes the file; safe from any thread.
    /// </summary>
    public void Crash(long framesRun, Exception error)
    {
        lock (file)
        {
            if (!stopped && !file.Failed)
            {
                var type = error.GetType().FullName ?? error.GetType().Name;
                var text = error.ToString();
                var buffer = new byte[64 + 3 * (type.Length + error.Message.Length + text.Length)];
                var w = new ByteWriter(buffer);
                w.Byte(ReplayFormat.Crash);
                w.VarUInt((ulong)framesRun);
                w.String(type);
                w.String(error.Message);
                w.String(text);
                Append(w.Written, force: true);
            }
            stopped = true;
        }
        file.Close(TimeSpan.FromSeconds(5));
    }

    public void Dispose()
    {
        stopped = true;
        file.Close(TimeSpan.FromSeconds(5));
    }

    // A record the ring cannot take, or one past the size cap, ends the recording with a note of where.
    private bool Append(ReadOnlySpan<byte> record, bool force = false)
    {
        if (!IsRecording) return false;
        if (!force && file.Length + record.Length > maxBytes)
        {
            Cut($"it reached {maxBytes >> 20} MB");
            return false;
        }
        if (file.TryAppend(record)) return true;
        if (force)
        {
            // Only the start and the end, never a frame, wait for the writer; a record larger than the ring goes in pieces.
            while (!record.IsEmpty)
            {
                var piece = record[..Math.Min(record.Length, RingBytes / 2)];
                if (!WaitForRoom(piece.Length) || !file.TryAppend(piece)) break;
                record = record[piece.Length..];
            }
            if (record.IsEmpty) return true;
        }
        Cut(force ? "the disk did not keep up" : "the disk fell behind");
        return false;
    }

    private bool WaitForRoom(int bytes)
    {
        for (var i = 0; i < 500 && !file.Failed; i++)
        {
            if (file.Free >= bytes) return true;
            Thread.Sleep(10);
        }
        return false;
    }

    private void Cut(string why)
    {
        if (stopped) return;
        stopped = true;
        Log.Error($"replay: the recording {Path} stops at frame {Frames}: {why}");
        Span<byte> b = stackalloc byte[160];
        var w = new ByteWriter(b);
        w.Byte(ReplayFormat.Cut);
        w.VarUInt((ulong)Frames);
        w.String(why);
        file.TryAppend(w.Written);
    }

    private void Fail(Exception ex)
    {
        if (stopped) return;
        Log.Error($"replay: recording failed at frame {Frames}, the recording stops: {ex}");
        Cut("the recorder failed");
    }
}
