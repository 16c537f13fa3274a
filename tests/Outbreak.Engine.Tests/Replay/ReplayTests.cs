/*
 * Records sessions to a file, plays them into new worlds and checks that the same things happen on
 * the same frames. Record runs a script in a headless session with a recorder attached, and Play
 * rebuilds the world from the file's seed and prefs and compares a checksum after each frame. The
 * Probe component turns input, time and random numbers into a ProbeState, which ProbeDigest adds
 * to the engine's checksum and final description. Further tests cover saving messages, frame
 * encoding, input layers, damaged files, the replays folder and the session clock. Recordings go
 * into a temporary folder owned by the test instance.
 */
using System.Numerics;
using System.Text;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Platform;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Replay;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Tests.Replay;

/// <summary>A session recorded, read back and played into a fresh world goes the same way, frame by frame.</summary>
public class ReplayTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's files.
    /// The constructor creates the folder and Dispose deletes it with its contents.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "outbreak-replay-test-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>What the probe made of its input: the game state the digest follows.</summary>
    private sealed class ProbeState
    {
        public Vector3 Position;
        public float Turn;
        public int Clicks;
        public int Pads;
        public int Touches;
        public int Blurs;
        public float Drawn;
        public readonly StringBuilder Typed = new();
    }

    /// <summary>Moves by keys and sticks, turns by the mouse, counts clicks, pad presses, fingers and lost focus, draws random numbers, keeps what was typed, and loads scene 1 in the background on L.</summary>
    private sealed class Probe : Component
    {
        protected override void OnUpdate()
        {
            // The state lives in the world's services and not in the component. Loading scene 1
            // creates a new Probe, which carries on with the same totals, and the digest can reach
            // them without finding the component.
            var s = World.Services.GetOrAdd<ProbeState>();
            var i = World.Input;
            var dt = World.Clock.DeltaTime;
            if (i.IsKeyDown(Key.W)) s.Position.Z -= 3f * dt;
            if (i.IsKeyDown(Key.D)) s.Position.X += 3f * dt;
            s.Position.X += i.GetAxis(GamepadAxis.LeftX) * dt;
            s.Turn += i.PointerDelta.X * 0.1f + i.Wheel;
            if (i.WasMousePressed(MouseButton.Left)) s.Clicks++;
            if (i.WasGamepadPressed(GamepadButton.South)) s.Pads++;
            if (i.TouchCount > 0) s.Touches++;
            if (i.FocusLost) s.Blurs++;
            // One number is drawn per update, so an extra or missing draw in playback shifts the
            // later ones. Multiplying by the pointer position brings that input into the sum as
            // well.
            s.Drawn += World.Random.NextSingle() * i.PointerPosition.X;
            s.Typed.Append(i.TypedText);
            // Reacts to the press and not to the held key, so holding L for several frames starts
            // one load.
            if (i.WasKeyPressed(Key.L)) World.Scenes.LoadSceneAsync(1);
        }
    }

    private sealed class ProbeDigest : EngineStateDigest
    {
        public override uint Checksum(World world)
        {
            var s = world.Services.GetOrAdd<ProbeState>();
            // Each Add folds one more value into the checksum, starting from the engine's own.
            // Typed text is left out, so a difference there shows only in the final description.
            return Add(Add(Add(Add(Add(Add(Add(base.Checksum(world), s.Position), s.Turn), s.Clicks), s.Pads), s.Touches), s.Blurs), s.Drawn);
        }

        protected override void DescribeGame(World world, StringBuilder text)
        {
            var s = world.Services.GetOrAdd<ProbeState>();
            text.Append($"probe {Format(s.Position)} turn {Format(s.Turn)} clicks {s.Clicks} pads {s.Pads} touches {s.Touches} blurs {s.Blurs} drawn {Format(s.Drawn)} typed {s.Typed}\n");
        }
    }

    /// <summary>
    /// Recording and playback both register their scenes here, because the file refers to a scene
    /// by its build index and that number must mean the same scene in both worlds.
    /// </summary>
    private static void Register(SceneManager scenes)
    {
        scenes.Register(0, "Probe", () =>
        {
            new SceneObject("Probe").AddComponent<Probe>();
            // The script's touch command finds its target by this name, so renaming the object
            // breaks the script.
            UiFactory.CreateCanvas().CreateChild("Pad").Place(AnchorPreset.Center, 0, 0, 300, 200).AddImage(Color.White);
        });
        scenes.Register(1, "Loaded", () => new SceneObject("Probe").AddComponent<Probe>());
    }

    /// <summary>
    /// Goes through keys, mouse, typed text, pad, touch, window focus, a prefs command and a
    /// background scene load. The wait after L gives the load time to finish, and the later key and
    /// mouse lines send input to the newly loaded scene.
    /// </summary>
    private const string Script = """
        key W 0.3
        look 40 -5
        wheel 1
        click-at 600 400
        type "héllo"
        pad A
        stick left 0.5 0 0.2
        touch Pad 0.1
        window blur
        frames 3
        window focus
        pref-int score 42
        key L
        wait 1
        key D 0.2
        mouse down
        frames 2
        mouse up
        """;

    /// <summary>
    /// Runs a script in a recorded session and returns the file's path, with the final digest as an
    /// out value. The recorder and the session are disposed as the method returns, so callers open
    /// a finished file.
    /// </summary>
    private string Record(string script, out string digestText, Action<HeadlessSession>? before = null)
    {
        var path = Path.Combine(folder, "session" + ReplayFormat.Extension);
        var digest = new ProbeDigest();
        using var session = new HeadlessSession(Register, new HeadlessSessionOptions { Seed = 9 });
        // Set before the recorder is started with this store, so both values are among the stored
        // prefs that Play puts back. The score is set later by the script and reaches playback as
        // a recorded command.
        session.Prefs.SetString("name", "Ada");
        session.Prefs.SetFloat("volume", 0.25f);
        before?.Invoke(session);
        using var recorder = SessionRecorder.Start(path, [new("seed", "9"), new("scene", "0")], session.Prefs, digest)!;
        // The recorder is attached in three places: it gets the frames from the session, stands in
        // as the scenes' pacer to follow loads, and notes the commands that act on the world. This
        // has to be done before scene 0 loads and the script runs, or the start of the session
        // would be missing from the file.
        session.Recorder = recorder;
        session.World.Scenes.Pacer = recorder;
        session.ActedOnWorld += recorder.NoteCommand;
        recorder.Begin(session.World);
        session.Load(0);
        session.Run(script);
        // Taken after the last scripted frame and before Finish, which stores the text in the
        // file's end record.
        digestText = digest.Describe(session.World);
        recorder.Finish("quit", digestText);
        return path;
    }

    /// <summary>Plays the recording into a fresh world with in-memory prefs; the frames whose checksum differed, and the final digest.</summary>
    private static (List<long> Parted, string Digest) Play(Recording recording)
    {
        var playback = new Playback(recording);
        var prefs = SqlitePrefs.OpenInMemory();
        // The prefs must be in the store before the world starts, since they count in the checksum
        // from the first frame.
        prefs.SetTogether(recording.Prefs);
        // The wrapped backend starts with the recorded window size, because pointer and UI
        // positions depend on it.
        var backend = playback.Wrap(new HeadlessBackend(playback.WindowSize));
        // The seed comes from the header entry that Record wrote. Another seed would change the
        // random numbers the probe draws.
        using var world = EngineBootstrap.CreateWorld(new WorldOptions { Prefs = prefs, Seed = (int)recording.Number("seed")!, Headless = true }, backend);
        Register(world.Scenes);
        // The playback takes the place the recorder had while recording, so it decides on which
        // frame a background load is taken up. It has to be set before the first scene switch, as
        // in Record.
        world.Scenes.Pacer = playback;
        world.Scenes.SwitchNow(0);
        var driver = new FrameDriver(world, backend) { Script = playback };
        var digest = new ProbeDigest();
        var parted = new List<long>();
        while (!playback.IsAtEnd)
        {
            driver.RunFrame();
            // Checked after the frame has run, so FramesRun is already the number of that frame.
            // Checksums are counted from 1 in the same way.
            if (digest.Checksum(world) != recording.Checksum(driver.FramesRun)) parted.Add(driver.FramesRun);
        }
        return (parted, digest.Describe(world));
    }

    [Fact]
    public void A_recorded_session_plays_back_the_same_way_frame_by_frame_and_to_the_same_digest()
    {
        var path = Record(Script, out var digest);

        var recording = Recording.Read(path);
        var (parted, played) = Play(recording);

        Assert.Empty(parted);
        // Compared with the digest returned by Record, and on the next line with the copy in the
        // file, so an error in storing the text is caught as well.
        Assert.Equal(digest, played);
        Assert.Equal(digest, recording.End!.Digest);
        // The session did what the script asked (the touch and the mouse count as clicks too): the digest is not a still world's.
        foreach (var part in new[] { "clicks 3", "pads 1", "touches 6", "blurs 1", "typed héllo", "scene 1 Loaded", "pref score int 42", "pref name string Ada", "pref volume float 0.25" })
            Assert.Contains(part, played);
        // The load and the prefs command must be in the file as records of their own, apart from
        // the input frames.
        Assert.Contains(recording.Loads, l => l.BuildIndex == 1);
        Assert.Equal("pref-int score 42", Assert.Single(recording.Commands).Source);
    }

    [Fact]
    public void A_replay_from_another_save_or_seed_parts_and_names_the_first_frame()
    {
        var path = Record(Script, out _);
        var recording = Recording.Read(path);

        // The same file with the stored name changed: the stored values differ from the first frame on.
        var bytes = File.ReadAllBytes(path);
        // Looks for the stored value in the raw bytes. Turning "Ada" into "Eda" keeps the length,
        // so the record around it still reads.
        var at = bytes.AsSpan().IndexOf("Ada"u8);
        bytes[at] = (byte)'E';
        var (parted, _) = Play(Recording.Parse(path, bytes));

        // The prefs are part of the engine's checksum, so the worlds differ from frame 1 and not
        // just once the name is used.
        Assert.Equal(1, parted[0]);
        // The unchanged recording still plays without a difference, so the edited byte alone
        // caused the one above.
        Assert.Empty(Play(recording).Parted);
    }

    [Fact]
    public void A_load_is_taken_up_on_its_recorded_frame_however_long_it_takes_in_playback()
    {
        var path = Record("key L\nwait 1.5\n", out _);
        var recording = Recording.Read(path);
        // Single also makes sure that the script led to exactly one recorded load. Its frame is
        // the target for both playbacks.
        var recorded = Assert.Single(recording.Loads).Frame;

        // Loads in this world take far longer, and then far shorter, than they did: the switch still comes on the recorded frame.
        foreach (var seconds in new[] { 5f, 0f })
        {
            var p = new Playback(recording);
            var backend = p.Wrap(new HeadlessBackend());
            using var w = EngineBootstrap.CreateWorld(new WorldOptions { Prefs = SqlitePrefs.OpenInMemory(), Seed = 9 }, backend);
            Register(w.Scenes);
            // Sets how long a background load takes in this world. At 5 seconds it outlasts the
            // 1.5 second wait in the script, and at 0 it is ready at once, so the pacer has to
            // hold the game back in one case and the switch in the other.
            w.Scenes.BackgroundLoadSeconds = seconds;
            w.Scenes.Pacer = p;
            w.Scenes.SwitchNow(0);
            var driver = new FrameDriver(w, backend) { Script = p };
            long switched = 0;
            // Subscribed after the switch to scene 0, so that first load is not counted. The event
            // comes while a frame is running and FramesRun has not yet counted it, hence the + 1.
            w.Scenes.SceneLoaded += _ => switched = driver.FramesRun + 1;
            while (!p.IsAtEnd) driver.RunFrame();
            Assert.Equal(recorded, switched);
        }
    }

    /// <summary>A store whose word on saving the test sets, as a full disk would.</summary>
    private sealed class TroubledPrefs(IPrefsStore inner) : IPrefsStore
    {
        /// <summary>
        /// The test changes this between frames. The other members pass through to the inner store,
        /// except the fixed notice below.
        /// </summary>
        public string? SaveProblem { get; set; }

        public string? StartNotice => "the save was reset";

        public IReadOnlyCollection<string> Keys => inner.Keys;

        public bool HasKey(string key) => inner.HasKey(key);

        public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);

        public float GetFloat(string key, float fallback = 0f) => inner.GetFloat(key, fallback);

        public string GetString(string key, string fallback = "") => inner.GetString(key, fallback);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public void SetFloat(string key, float value) => inner.SetFloat(key, value);

        public void SetString(string key, string value) => inner.SetString(key, value);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void DeleteAll() => inner.DeleteAll();

        public bool TryGetText(string key, out string text) => inner.TryGetText(key, out text);
    }

    /// <summary>Notes, each frame, what the game hears of saving.</summary>
    private sealed class SaveWatch : Component
    {
        /// <summary>
        /// Keyed by world, so the recorded and the replayed run keep separate lists although the
        /// field is static. The weak keys do not keep a finished world alive.
        /// </summary>
        public static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, List<string>> Seen = [];

        /// <summary>
        /// Joins both messages with a bar. A null message becomes empty text, so a frame without a
        /// saving problem gives "|the save was reset".
        /// </summary>
        protected override void OnUpdate() => Seen.GetOrCreateValue(World).Add($"{World.Prefs.SaveProblem}|{World.Prefs.StartNotice}");
    }

    [Fact]
    public void What_the_store_said_of_saving_is_said_again_on_the_same_frames()
    {
        var path = Path.Combine(folder, "troubled" + ReplayFormat.Extension);
        var store = new TroubledPrefs(SqlitePrefs.OpenInMemory());
        List<string> recorded;
        // The block ends the first world and its recorder before the file is read below. The list
        // is declared outside it, so its entries outlive the world.
        using (var world = EngineBootstrap.CreateWorld(new WorldOptions { Prefs = store, Seed = 1 }, new HeadlessBackend()))
        {
            world.Scenes.Register(0, "Watch", () => new SceneObject("Watch").AddComponent<SaveWatch>());
            using var recorder = SessionRecorder.Start(path, [], store, new EngineStateDigest())!;
            world.Scenes.SwitchNow(0);
            var driver = new FrameDriver(world, new HeadlessBackend()) { Recorder = recorder };
            for (var i = 0; i < 12; i++)
            {
                // Changed just before a frame runs, so the problem is seen on frames 5 to 9 and is
                // gone from frame 10.
                if (i == 4) store.SaveProblem = "progress cannot be saved: the disk is full";
                if (i == 9) store.SaveProblem = null;
                driver.RunFrame();
            }
            recorder.Finish("quit", "");
            recorded = SaveWatch.Seen.GetOrCreateValue(world);
        }

        var playback = new Playback(Recording.Read(path));
        var backend = playback.Wrap(new HeadlessBackend());
        // The inner store here has neither of the two messages. Both can only come from the
        // recording, through the wrapper.
        using var again = EngineBootstrap.CreateWorld(new WorldOptions { Prefs = playback.Wrap(SqlitePrefs.OpenInMemory()), Seed = 1 }, backend);
        again.Scenes.Register(0, "Watch", () => new SceneObject("Watch").AddComponent<SaveWatch>());
        again.Scenes.SwitchNow(0);
        var replay = new FrameDriver(again, backend) { Script = playback };
        while (!playback.IsAtEnd) replay.RunFrame();

        // Compares the lists entry by entry, so the number of frames and the frame on which a
        // message comes or goes must both match.
        Assert.Equal(recorded, SaveWatch.Seen.GetOrCreateValue(again));
        Assert.Contains("progress cannot be saved: the disk is full|the save was reset", recorded);
    }

    [Fact]
    public void Every_kind_of_input_comes_back_from_the_file_as_it_was_captured()
    {
        // A fixed seed gives the same 300 frames on each run, so a failure can be repeated.
        var r = new Random(3);
        var frames = new List<InputFrame>();
        var before = new InputFrame();
        // Frames are encoded against the one before, so the first needs a blank frame as its
        // starting point. The reader must start from the same blank state.
        before.Clear(default);
        var buffer = new byte[64 << 10];
        var w = new ByteWriter(buffer);
        var times = new List<float>();
        // The first frame has no earlier frame time, so both sides begin with this agreed value.
        var time = ReplayFormat.FirstFrameTime;
        for (var n = 0; n < 300; n++)
        {
            var f = new InputFrame();
            // Starting from the previous frame and changing a few fields gives the encoder both
            // changed and unchanged values to deal with.
            f.CopyFrom(before);
            // Xor with true flips the key and xor with false leaves it, so about one frame in
            // three changes a key.
            f.Keys[r.Next(InputFrame.KeyCount)] ^= r.Next(3) == 0;
            f.Mouse[r.Next(3)] ^= r.Next(4) == 0;
            f.Pad[r.Next(InputFrame.PadButtonCount)] ^= r.Next(4) == 0;
            if (r.Next(3) == 0) f.Axes[r.Next(InputFrame.AxisCount)] = r.NextSingle() * 2 - 1;
            if (r.Next(2) == 0) f.Pointer = new Vector2(r.Next(1920), r.NextSingle() * 1080);
            f.PointerDelta = r.Next(2) == 0 ? new Vector2(r.NextSingle() * 40 - 20, -3.5f) : Vector2.Zero;
            f.Wheel = r.Next(5) == 0 ? -1f : 0f;
            // The accented letter takes two bytes in UTF-8, and lengths go up to 399, so a mix-up
            // of character and byte counts would show.
            var text = r.Next(6) == 0 ? new string('é', r.Next(1, 400)) : "";
            text.AsSpan().CopyTo(f.TypedBuffer(text.Length));
            f.TouchCount = r.Next(4) == 0 ? r.Next(InputState.MaxTouches + 1) : f.TouchCount;
            for (var i = 0; i < f.TouchCount; i++) f.Touches[i] = new Vector2(r.Next(800), i);
            f.Focused = r.Next(10) != 0;
            // Minimized is set only on frames without focus.
            f.Minimized = !f.Focused && r.Next(2) == 0;
            f.PadConnected = r.Next(20) == 0 ? !f.PadConnected : f.PadConnected;
            if (r.Next(30) == 0) f.WindowSize = new Vector2(r.Next(320, 3000), r.Next(240, 2000));
            // About two frames in three repeat the previous frame time, and the rest get a new one
            // of up to a tenth of a second.
            var dt = r.Next(3) == 0 ? r.NextSingle() / 10 : time;
            w.Byte(ReplayFormat.Frame);
            FrameCodec.Encode(ref w, f, before, dt, time);
            // Writes the frame's position where its checksum belongs, so the last assertion can
            // tell whether the reader pairs checksums with the right frames.
            w.UInt32((uint)n);
            time = dt;
            times.Add(dt);
            frames.Add(f);
            // The next frame is a new object, so the ones kept in the list are not overwritten.
            before = f;
        }
        // Checked before the bytes are used, because frames that did not fit would otherwise look
        // like a fault in the reader.
        Assert.False(w.Overflowed);

        // Magic and version take 10 bytes and the header record a few more, so the 8 extra are
        // room to spare. The file is cut to the written length before parsing.
        var file = new byte[10 + w.Length + 8];
        var header = new ByteWriter(file);
        header.Bytes(ReplayFormat.Magic);
        header.UInt16(ReplayFormat.Version);
        header.Byte(ReplayFormat.Header);
        header.VarUInt(0);
        header.Bytes(buffer.AsSpan(0, w.Length));
        var recording = Recording.Parse("frames", file[..header.Length]);
        var stream = recording.Frames();
        for (var n = 0; n < frames.Count; n++)
        {
            stream.Next();
            Assert.Equal(Describe(frames[n]), Describe(stream.Input));
            Assert.Equal(times[n], stream.FrameTime);
            // The list counts from 0 and the recording from 1, hence the + 1.
            Assert.Equal((uint)n, recording.Checksum(n + 1));
        }
    }

    /// <summary>
    /// Turns a frame into text, so arrays are compared by content and a failure shows which field
    /// differs. A field added to InputFrame has to be added here too, or the round trip is not
    /// checked for it.
    /// </summary>
    private static string Describe(InputFrame f) =>
        $"{string.Concat(f.Keys.Select(k => k ? '1' : '0'))} {string.Concat(f.Mouse.Select(k => k ? '1' : '0'))} {string.Concat(f.Pad.Select(k => k ? '1' : '0'))} " +
        $"{string.Join(",", f.Axes)} {f.Pointer} {f.PointerDelta} {f.Wheel} [{f.TypedText}] {string.Join(",", f.TouchPoints.ToArray())} {f.Focused} {f.Minimized} {f.PadConnected} {f.WindowSize}";

    [Fact]
    public void The_script_layers_captured_before_the_commit_commit_the_same_from_the_device_layer()
    {
        // The first state gets a mix of device and script input, and the second gets only the
        // captured frame. After both commit, a reader must not be able to tell them apart.
        var live = new InputState();
        var replayed = new InputState();
        var frame = new InputFrame();
        live.SetDeviceKey(Key.A, true);
        live.SetScriptKey(Key.B, true);
        live.SetScriptMouse(MouseButton.Right, true);
        live.SetGamepadAxis(GamepadAxis.LeftX, 0.3f);
        live.SetScriptGamepadAxis(GamepadAxis.LeftX, -0.8f);
        live.SetScriptTouch(new Vector2(10, 20));
        live.SetDeviceTouches([new Vector2(30, 40)]);
        live.SetScriptWindow(false, null);
        live.AddPointerDelta(new Vector2(5, 0));
        live.AddTypedText("ok");
        // Capture comes before Commit, so it has to merge the layers by the same rules that Commit
        // applies.
        live.Capture(frame);
        // A leftover script key that the captured frame does not hold. Replay has to clear it, or
        // C would be down in the second state alone.
        replayed.SetScriptKey(Key.C, true);
        replayed.Replay(frame);
        live.Commit();
        replayed.Commit();

        // The values are boxed as objects, so one loop compares flags, numbers, vectors and text
        // by value and names the one that differs.
        foreach (var (name, a, b) in new (string, object, object)[]
                 {
                     ("A", live.IsKeyDown(Key.A), replayed.IsKeyDown(Key.A)), ("B", live.IsKeyDown(Key.B), replayed.IsKeyDown(Key.B)),
                     ("C", live.IsKeyDown(Key.C), replayed.IsKeyDown(Key.C)), ("right", live.IsMouseDown(MouseButton.Right), replayed.IsMouseDown(MouseButton.Right)),
                     ("left", live.IsMouseDown(MouseButton.Left), replayed.IsMouseDown(MouseButton.Left)), ("stick", live.GetAxis(GamepadAxis.LeftX), replayed.GetAxis(GamepadAxis.LeftX)),
                     ("touches", live.TouchCount, replayed.TouchCount), ("pointer", live.PointerPosition, replayed.PointerPosition),
                     ("focus", live.WindowFocused, replayed.WindowFocused), ("delta", live.PointerDelta, replayed.PointerDelta),
                     ("typed", live.TypedText, replayed.TypedText), ("device", live.LastDevice, replayed.LastDevice),
                 })
            Assert.True(Equals(a, b), $"{name}: {a} live, {b} replayed");
    }

    [Fact]
    public void A_recording_cut_anywhere_reads_up_to_its_last_whole_record()
    {
        var path = Record("key W 0.2\nwheel 1\n", out _);
        var bytes = File.ReadAllBytes(path);
        // The uncut file gives the upper limit for the frame counts below.
        var whole = Recording.Read(path);
        var frames = new List<int>();
        // Every cut after the start (header and save) reads; the frames never go beyond the whole file's.
        for (var cut = bytes.Length - 1; cut > 40; cut -= 3)
        {
            Recording read;
            try
            {
                read = Recording.Parse(path, bytes[..cut]);
            }
            catch (InvalidDataException)
            {
                // A cut inside the header or the saved prefs leaves nothing to play and is
                // refused. The check after the loop makes sure that some cuts were read.
                continue;
            }
            Assert.True(read.Torn || read.End is null);
            // At least the last byte is missing, so the end record is incomplete at each cut and
            // must not be reported.
            Assert.Null(read.End);
            frames.Add(read.FrameCount);
        }
        Assert.NotEmpty(frames);
        Assert.All(frames, n => Assert.InRange(n, 0, whole.FrameCount));
    }

    /// <summary>
    /// The rows fail at successive stages: the magic, the version, the kind of record, and a frame
    /// that comes before the header. The version takes two bytes with the low one first, so 9 and 0
    /// read as format 9.
    /// </summary>
    [Theory]
    [InlineData("NOTAREPLAY......", "not a recording")]
    [InlineData("OBREPLAY\u0009\u0000H\u0000", "format 9")]
    [InlineData("OBREPLAY\u0001\u0000Z", "unknown record 'Z'")]
    [InlineData("OBREPLAY\u0001\u0000F\u0000", "no header")]
    public void A_file_that_is_not_a_recording_is_refused_naming_why(string content, string why)
    {
        // Latin-1 turns each of these characters into one byte, so the escapes in the rows become
        // the exact bytes of the file.
        var error = Assert.Throws<InvalidDataException>(() => Recording.Parse("x", Encoding.Latin1.GetBytes(content)));
        Assert.Contains(why, error.Message);
    }

    [Fact]
    public void The_replays_folder_keeps_the_newest_few_and_drops_the_oldest_past_its_size()
    {
        var replays = Path.Combine(folder, ReplayFolder.Name);
        Directory.CreateDirectory(replays);
        // A fixed time makes the file ages and the expected file name exact.
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        for (var i = 0; i < ReplayFolder.Keep + 3; i++)
        {
            var f = Path.Combine(replays, $"session-{i:D2}{ReplayFormat.Extension}");
            // The second newest file alone uses up the whole size limit, and the others hold 10
            // bytes. With the newest already counted, it no longer fits.
            File.WriteAllBytes(f, new byte[i == ReplayFolder.Keep + 1 ? ReplayFolder.MaxBytes : 10]);
            File.SetLastWriteTimeUtc(f, start.AddMinutes(i));
        }

        // Prepare clears old files and returns the path for the next session, named after the time
        // it is given. It does not create that file, so the listing below shows one survivor.
        var next = ReplayFolder.Prepare(folder, start.AddDays(1));

        // The newest is kept; the one before it is too large to keep beside it, so it and all older ones go.
        Assert.Equal(Path.Combine(replays, "session-20260102-120000" + ReplayFormat.Extension), next);
        Assert.Equal([$"session-{ReplayFolder.Keep + 2:D2}{ReplayFormat.Extension}"], Directory.GetFiles(replays).Select(Path.GetFileName));

        // Now the sizes are tiny and the count decides. With the survivor from above there are
        // Keep + 4 files.
        for (var i = 0; i < ReplayFolder.Keep + 3; i++)
        {
            var f = Path.Combine(replays, $"s-{i:D2}{ReplayFormat.Extension}");
            File.WriteAllBytes(f, new byte[10]);
            File.SetLastWriteTimeUtc(f, start.AddHours(i));
        }
        ReplayFolder.Prepare(folder, start);
        // One fewer than Keep remains, which leaves room for the recording about to be written.
        Assert.Equal(ReplayFolder.Keep - 1, Directory.GetFiles(replays).Length);
    }

    [Fact]
    public void The_session_clock_starts_where_it_is_told_and_runs_with_the_frames()
    {
        // One second before midnight at an offset of two hours. The local date is the 14th, and
        // UTC is 21:59:59 on the same day.
        var started = new DateTimeOffset(2026, 3, 14, 23, 59, 59, TimeSpan.FromHours(2));
        using var world = new World(new WorldOptions { Services = [new SessionClock(started)] });
        Assert.Equal(new DateOnly(2026, 3, 14), App.Today);
        Assert.Equal(new DateTime(2026, 3, 14, 21, 59, 59), App.UtcNow);

        // Two seconds in steps of 0.05 make 40 frames and carry the clock past midnight to
        // 00:00:01, so the date has to change with game time and not with the computer's clock.
        world.RunFor(2f, 0.05f);

        Assert.Equal(new DateOnly(2026, 3, 15), App.Today);
        // The tolerance allows for rounding in the added frame times.
        Assert.Equal(started.DateTime.AddSeconds(2), App.Now, TimeSpan.FromMilliseconds(1));
    }
}
