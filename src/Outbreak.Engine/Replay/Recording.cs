using System.Globalization;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Preferences;

namespace Outbreak.Engine.Replay;

/// <summary>A script line that acted on the world, run before frame <see cref="Frame"/>.</summary>
public readonly record struct RecordedCommand(long Frame, string Source);

/// <summary>A background load taken up during frame <see cref="Frame"/>.</summary>
public readonly record struct RecordedLoad(long Frame, int BuildIndex);

/// <summary>The window's set-up as it stood after frame <see cref="Frame"/> (0: before the first).</summary>
public readonly record struct RecordedDisplay(long Frame, DisplaySettings Settings, (int Width, int Height) Monitor);

/// <summary>What the store said of saving after frame <see cref="Frame"/> (0: at the start): the problem, and the start's notice.</summary>
public readonly record struct RecordedSaveState(long Frame, string? Problem, string? StartNotice);

/// <summary>How a session ended normally, after <see cref="Frames"/> frames, with the digest of its state.</summary>
public sealed record RecordedEnd(long Frames, string Reason, string Digest);

/// <summary>The fault a session stopped on after <see cref="Frames"/> whole frames, as its crash report names it.</summary>
public sealed record RecordedCrash(long Frames, string Type, string Message, string Text);

/// <summary>A recording read into memory: its start, its frames, its events and how it ended.</summary>
public sealed class Recording
{
    /// <summary>Larger files are refused before they are read.</summary>
    public const long MaxFileBytes = 256L << 20;

    private readonly byte[] data;
    private readonly int[] frameStarts;
    private readonly uint[] checksums;

    private Recording(string path, byte[] data, ushort version, int[] frameStarts, uint[] checksums)
    {
        Path = path;
        this.data = data;
        Version = version;
        this.frameStarts = frameStarts;
        this.checksums = checksums;
    }

    public string Path { get; }

    public ushort Version { get; }

    /// <summary>The session's facts in the order written: seed, scene, options, build, start time ...</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Header { get; private init; } = [];

    /// <summary>Every stored value as the session started.</summary>
    public IReadOnlyList<PrefChange> Prefs { get; private init; } = [];

    public IReadOnlyList<RecordedCommand> Commands { get; private init; } = [];

    public IReadOnlyList<RecordedLoad> Loads { get; private init; } = [];

    public IReadOnlyList<RecordedDisplay> Displays { get; private init; } = [];

    public IReadOnlyList<RecordedSaveState> SaveStates { get; private init; } = [];

    public RecordedEnd? End { get; private init; }

    public RecordedCrash? Crash { get; private init; }

    /// <summary>The frame after which the recorder stopped early (too large, a slow disk), if it did.</summary>
    public long? CutAt { get; private init; }

    public string? CutWhy { get; private init; }

    /// <summary>The file ends inside a record: the session was killed, or the file was cut.</summary>
    public bool Torn { get; private init; }

    public int FrameCount => frameStarts.Length;

    /// <summary>The header's value for <paramref name="key"/>, or null.</summary>
    public string? this[string key]
    {
        get
        {
            foreach (var (k, v) in Header)
                if (k == key) return v;
            return null;
        }
    }

    /// <summary>The checksum of the state after frame <paramref name="frame"/> (1-based).</summary>
    public uint Checksum(long frame) => checksums[frame - 1];

    /// <summary>Reads every frame in order, one at a time, into one reused <see cref="InputFrame"/>.</summary>
    public FrameStream Frames() => new(this);

    /// <summary>Reads a recording; throws <see cref="InvalidDataException"/> naming what is wrong with a file that is not one.</summary>
    public static Recording Read(string path)
    {
        if (ScriptFile.Kind(path) is string kind) throw new InvalidDataException($"it is {kind}, not a regular file");
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException("it does not exist", path);
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"{info.Length} bytes, more than a recording is ({MaxFileBytes >> 20} MB at most)");
        return Parse(path, File.ReadAllBytes(path));
    }

    public static Recording Parse(string path, byte[] data)
    {
        var magic = ReplayFormat.Magic;
        if (data.Length < magic.Length + 2 || !data.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new InvalidDataException("not a recording (it does not start with OBREPLAY)");
        var version = (ushort)(data[magic.Length] | data[magic.Length + 1] << 8);
        if (version != ReplayFormat.Version)
            throw new InvalidDataException($"a recording of format {version}; this build plays format {ReplayFormat.Version}");

        var header = new List<KeyValuePair<string, string>>();
        var prefs = new List<PrefChange>();
        var commands = new List<RecordedCommand>();
        var loads = new List<RecordedLoad>();
        var displays = new List<RecordedDisplay>();
        var saves = new List<RecordedSaveState>();
        var starts = new List<int>();
        var sums = new List<uint>();
        RecordedEnd? end = null;
        RecordedCrash? crash = null;
        long? cutAt = null;
        string? cutWhy = null;
        var torn = false;
        var frame = new InputFrame();
        frame.Clear(default);
        var frameTime = ReplayFormat.FirstFrameTime;
        var r = new ByteReader(data, magic.Length + 2);
        var sawHeader = false;
        while (!r.AtEnd && end is null && crash is null)
        {
            var at = r.Position;
            try
            {
                var tag = r.Byte();
                switch (tag)
                {
                    case ReplayFormat.Header:
                        for (int i = 0, n = r.Count(data.Length); i < n; i++) header.Add(new(r.String(), r.String()));
                        sawHeader = true;
                        break;
                    case ReplayFormat.Prefs:
                        for (int i = 0, n = r.Count(data.Length); i < n; i++) prefs.Add(ReadPref(ref r));
                        break;
                    case ReplayFormat.Frame:
                        frameTime = FrameCodec.Decode(ref r, frame, frameTime);
                        sums.Add(r.UInt32());
                        starts.Add(at + 1);
                        break;
                    case ReplayFormat.Command:
                        commands.Add(new RecordedCommand((long)r.VarUInt(), r.String()));
                        break;
                    case ReplayFormat.LoadTakenUp:
                        loads.Add(new RecordedLoad((long)r.VarUInt(), r.Count()));
                        break;
                    case ReplayFormat.Display:
                        displays.Add(ReadDisplay(ref r));
                        break;
                    case ReplayFormat.SaveState:
                        saves.Add(new RecordedSaveState((long)r.VarUInt(), OrNull(r.String()), OrNull(r.String())));
                        break;
                    case ReplayFormat.End:
                        end = new RecordedEnd((long)r.VarUInt(), r.String(), r.String());
                        break;
                    case ReplayFormat.Crash:
                        crash = new RecordedCrash((long)r.VarUInt(), r.String(), r.String(), r.String());
                        break;
                    case ReplayFormat.Cut:
                        cutAt = (long)r.VarUInt();
                        cutWhy = r.String();
                        break;
                    default:
                        throw new InvalidDataException($"an unknown record '{(char)tag}' at byte {at}");
                }
            }
            catch (EndOfStreamException)
            {
                // The session was killed mid-write: everything before the torn record stands.
                torn = true;
                break;
            }
            catch (InvalidDataException) when (sawHeader && at > 0)
            {
                // A record spoilt past the start (a fault on another thread as the process went down) ends the reading as a cut would.
                torn = true;
                break;
            }
            if (!sawHeader) throw new InvalidDataException("the recording has no header");
        }
        if (!sawHeader) throw new InvalidDataException("the recording has no header");
        return new Recording(path, data, version, [.. starts], [.. sums])
        {
            Header = header,
            Prefs = prefs,
            Commands = commands,
            Loads = loads,
            Displays = displays,
            SaveStates = saves,
            End = end,
            Crash = crash,
            CutAt = cutAt,
            CutWhy = cutWhy,
            Torn = torn,
        };
    }

    private static string? OrNull(string s) => s.Length == 0 ? null : s;

    private static PrefChange ReadPref(ref ByteReader r)
    {
        var key = r.String();
        var kind = r.Byte();
        return kind switch
        {
            (byte)PrefKind.Int => PrefChange.OfInt(key, checked((int)r.VarInt())),
            (byte)PrefKind.Float => PrefChange.OfFloat(key, r.Float()),
            (byte)PrefKind.String => PrefChange.OfString(key, r.String()),
            _ => throw new InvalidDataException($"the stored value '{key}' has an unknown kind {kind}"),
        };
    }

    private static RecordedDisplay ReadDisplay(ref ByteReader r)
    {
        var frame = (long)r.VarUInt();
        var mode = r.Byte();
        if (mode > (byte)WindowMode.Fullscreen) throw new InvalidDataException($"a display record has an unknown window mode {mode}");
        var w = checked((int)r.VarInt());
        var h = checked((int)r.VarInt());
        var vsync = r.Byte() != 0;
        var cap = checked((int)r.VarInt());
        var scale = r.Float();
        var monitor = (checked((int)r.VarInt()), checked((int)r.VarInt()));
        var settings = new DisplaySettings((WindowMode)mode, w, h, vsync, cap) { RenderScale = float.IsNaN(scale) ? null : scale };
        return new RecordedDisplay(frame, settings, monitor);
    }

    /// <summary>The header's number for <paramref name="key"/>, or null when it is missing or not a whole number.</summary>
    public long? Number(string key) =>
        long.TryParse(this[key], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>Frames one after another, as playback needs them; every record was checked when the file was read.</summary>
    public sealed class FrameStream
    {
        private readonly Recording recording;
        private float frameTime = ReplayFormat.FirstFrameTime;

        internal FrameStream(Recording recording)
        {
            this.recording = recording;
            Input.Clear(default);
        }

        /// <summary>The frame read last, and the frames before it as far as they still hold.</summary>
        public InputFrame Input { get; } = new();

        /// <summary>The unscaled time the frame read last advanced.</summary>
        public float FrameTime => frameTime;

        /// <summary>The number of the frame read last (1-based; 0 before the first).</summary>
        public long Frame { get; private set; }

        public bool HasNext => Frame < recording.FrameCount;

        public void Next()
        {
            if (!HasNext) throw new InvalidOperationException("the recording has no more frames");
            var r = new ByteReader(recording.data, recording.frameStarts[Frame]);
            frameTime = FrameCodec.Decode(ref r, Input, frameTime);
            Frame++;
        }
    }
}
