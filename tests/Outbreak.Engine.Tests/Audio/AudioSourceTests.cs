using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.SceneManagement;

namespace Outbreak.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly World world = new();
    private readonly RecordingOutput output = new();
    private readonly AudioSystem audio;

    public AudioSourceTests()
    {
        audio = new AudioSystem(output);
        world.AddSystem(audio);
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void A_clip_plays_for_its_length_in_unscaled_time_then_stops_by_itself(float timeScale)
    {
        Ears();
        var source = Source(Clip(0.5f));
        world.Clock.TimeScale = timeScale;
        source.Play();

        // 0.45 s and then 0.05 s add up to exactly the clip's 0.5 s, so the clip must end on the
        // last step and not one later, at each time scale.
        world.RunFor(0.45f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.45f, source.Time, 0.001f);
        Assert.Single(output.Last);

        world.RunFor(0.05f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(output.Last);
    }

    [Theory]
    [InlineData(true, 1f, 1.2f, true, 0.2f)]   // wraps round and keeps going
    [InlineData(false, 2f, 0.2f, true, 0.4f)]  // double speed: 0.2 s in, 0.4 s of clip gone
    [InlineData(false, 2f, 0.25f, false, 0f)]  // ...and the clip is over in half its length
    [InlineData(true, 0.5f, 1.5f, true, 0.25f)]
    public void Looping_and_pitch_move_the_clock_of_the_clip(bool loop, float pitch, float run, bool playing, float time)
    {
        Ears();
        var source = Source(Clip(0.5f));
        source.Loop = loop;
        source.Pitch = pitch;
        source.Play();
        world.RunFor(run);
        Assert.Equal(playing, source.IsPlaying);
        // The expected time is run times pitch, less whole clips when looping: 1.5 s at half speed
        // is 0.75 s, which wraps to 0.25 s. A clip that has ended reads 0.
        Assert.Equal(time, source.Time, 0.002f);
    }

    [Fact]
    public void Pause_holds_the_place_and_stop_and_play_start_over()
    {
        Ears();
        var source = Source(Clip(1f));
        source.Play();
        world.RunFor(0.3f);
        source.Pause();
        // The wait is longer than the whole clip, so a clock that kept running would be noticed.
        world.RunFor(2f);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.3f, source.Time, 0.001f);
        // A paused voice stays in the list and is only marked, which tells it apart from a stopped
        // one.
        Assert.True(output.Last.Single().Paused);

        source.UnPause();
        world.RunFor(0.2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 0.001f);

        var firstId = output.Last.Single().Id;
        // Play on a source that is already playing starts the clip again, so one step later the
        // time is a single frame and not 0.5 s plus a frame.
        source.Play();
        world.Step(Frame);
        Assert.Equal(Frame, source.Time, 0.0001f);
        Assert.NotEqual(firstId, output.Last.Single().Id); // a restart reaches the device as a new voice

        source.Stop();
        world.Step(Frame);
        Assert.False(source.IsPlaying);
        Assert.Empty(output.Last);

        source.Play();
        source.Clip = Clip(2f); // another clip: the old one must not go on under the new name
        world.Step(Frame);
        Assert.False(source.IsPlaying);
        Assert.Empty(output.Last);
    }

    [Fact]
    public void The_listener_pause_freezes_every_voice_without_stopping_it()
    {
        Ears();
        var source = Source(Clip(1f));
        source.Play();
        world.RunFor(0.25f);
        AudioListener.Pause = true;
        world.RunFor(2f);
        // Unlike Pause on the source, the listener's pause leaves IsPlaying true; only the clock
        // and the voice are held.
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 0.001f);
        Assert.True(output.Last.Single().Paused);
        Assert.Equal(0, audio.AudibleVoices);

        AudioListener.Pause = false;
        world.RunFor(0.25f);
        // 0.25 s before the pause and 0.25 s after it; the 2 s in between do not count.
        Assert.Equal(0.5f, source.Time, 0.001f);
        Assert.Equal(1, audio.AudibleVoices);
    }

    [Theory]
    [InlineData(1f, false, 1f, 1f)]
    [InlineData(0.5f, false, 1f, 0.5f)]
    [InlineData(0.5f, false, 0.5f, 0.25f)]
    [InlineData(1f, true, 1f, 0f)]
    [InlineData(0f, false, 1f, 0f)]
    public void Effective_volume_is_volume_times_mute_times_master(float volume, bool mute, float master, float expected)
    {
        Ears();
        var source = Source(Clip(1f));
        source.Volume = volume;
        source.Mute = mute;
        AudioListener.Volume = master;
        source.Play();
        world.RunFor(0.1f);
        Assert.Equal(expected, source.EffectiveVolume, 0.0001f);
        // The voice is handed over even at volume 0, so Single holds for the muted rows as well;
        // AudibleVoices is what leaves it out.
        Assert.Equal(expected, output.Last.Single().Volume, 0.0001f);
        Assert.Equal(expected > 0f ? 1 : 0, audio.AudibleVoices);
        Assert.Equal(0.1f, source.Time, 0.001f); // muted or not, the clip keeps time
    }

    /// <summary>
    /// Ways to end up without a listener. "none" never creates one; the others lose theirs after
    /// the first step, while the source is playing.
    /// </summary>
    public static TheoryData<string> LosingTheEars => ["none", "disabled", "deactivated", "destroyed"];

    [Theory]
    [MemberData(nameof(LosingTheEars))]
    public void Without_an_active_enabled_listener_everything_is_silent_but_keeps_playing(string how)
    {
        var ears = how == "none" ? null : Ears();
        var source = Source(Clip(1f));
        source.Play();
        world.Step(Frame);
        switch (how)
        {
            case "disabled": ears!.Enabled = false; break;
            case "deactivated": ears!.SceneObject.SetActive(false); break;
            case "destroyed": SceneObject.Destroy(ears!.SceneObject); break;
        }
        world.RunFor(0.2f);
        Assert.True(source.IsPlaying);
        // The step taken before the listener was lost counts too, hence the extra frame.
        Assert.Equal(0.2f + Frame, source.Time, 0.001f);
        Assert.Equal(0f, source.EffectiveVolume);
        Assert.Equal(0, audio.AudibleVoices);
        // The silent voice remains in the output, so the sound can return at the right place in
        // the clip.
        Assert.Single(output.Last);

        // A new listener takes over even where the old one still exists but is disabled or
        // deactivated, and one step brings back full volume.
        Ears();
        world.Step(Frame);
        Assert.Equal(1f, source.EffectiveVolume);
    }

    [Fact]
    public void Three_d_volume_falls_with_distance_and_pan_follows_the_listeners_right()
    {
        Ears();
        // Chosen around the ends of the fade: full volume up to 1 m, silence from 100 m on, and
        // five distances in between.
        float[] distances = [0f, 0.5f, 1f, 2f, 10f, 40f, 80f, 99f, 100f, 150f];
        var sources = distances.Select(d => Source(Clip(1f), new Vector3(d, 0f, 0f), spatial: 1f)).ToArray();
        foreach (var s in sources) s.Play();
        world.Step(Frame);

        var volumes = sources.Select(s => s.EffectiveVolume).ToArray();
        Assert.Equal([1f, 1f, 1f], volumes[..3]);
        Assert.Equal([0f, 0f], volumes[^2..]);
        // Covers 2, 10, 40, 80 and 99 m, comparing each with the nearer neighbour. It asks for a
        // steady fall and leaves the shape of the curve open.
        for (var i = 3; i < volumes.Length - 2; i++) Assert.True(volumes[i] < volumes[i - 1], $"volume at {distances[i]} m is not below {distances[i - 1]} m");
        Assert.Equal(1f, sources[4].EffectivePan, 0.0001f); // straight to the right

        // Turned round, the same source is on the left; half 3D keeps half the pan and half the fade.
        var ears = AudioListener.Active!;
        // Half a turn about the vertical axis points the listener's right along negative x, which
        // moves the source at x = 10 to the left.
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        sources[4].Spatial = 0.5f;
        world.Step(Frame);
        Assert.Equal(-0.5f, sources[4].EffectivePan, 0.001f);
        // Half 3D lies midway between the full 2D volume and the 3D volume: a 3D volume of 0.4
        // would become 0.7.
        Assert.Equal(Mathf.Lerp(1f, volumes[4], 0.5f), sources[4].EffectiveVolume, 0.0001f);
        Assert.Equal(0f, sources[0].EffectivePan); // on top of the ears: centred
    }

    [Fact]
    public void A_2d_source_ignores_distance()
    {
        Ears();
        // Ten times farther than the distance at which a 3D source falls silent; the source is 2D
        // because Source leaves spatial at 0.
        var far = Source(Clip(1f), new Vector3(0f, 0f, 1000f));
        far.Play();
        world.Step(Frame);
        Assert.Equal(1f, far.EffectiveVolume);
        Assert.Equal(0f, far.EffectivePan);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void PlayClipAtPoint_makes_a_3d_source_that_goes_away_after_the_clip(float timeScale)
    {
        Ears();
        world.Clock.TimeScale = timeScale;
        var source = AudioSource.PlayClipAtPoint(Clip(0.5f), new Vector3(3f, 0f, 0f), 0.5f)!;
        var obj = source.SceneObject;
        Assert.Equal(1f, source.Spatial);
        Assert.Equal(new Vector3(3f, 0f, 0f), obj.Transform.Position);

        world.RunFor(0.45f);
        Assert.False(obj.IsDestroyed);
        Assert.True(source.IsPlaying);
        // Below the requested 0.5 because the source is 3 m away, and above 0 because that is well
        // within range.
        Assert.True(source.EffectiveVolume is > 0f and < 0.5f);

        world.RunFor(0.05f);
        // The object goes in the step that ends the clip. The row with time scale 0 shows that
        // this does not depend on scaled time.
        Assert.True(obj.IsDestroyed);
        Assert.Empty(output.Last);
        // Without a clip the result is null and no exception, so callers have to allow for null.
        Assert.Null(AudioSource.PlayClipAtPoint(null, Vector3.Zero));
    }

    public static TheoryData<string> Silencers => ["deactivate object", "deactivate parent", "disable", "destroy object", "destroy component"];

    [Theory]
    [MemberData(nameof(Silencers))]
    public void Switching_the_source_off_stops_it(string how)
    {
        Ears();
        // The parent exists for the "deactivate parent" case, where the source's own object is
        // never switched off directly.
        var parent = new SceneObject("parent");
        var source = new SceneObject("speaker", parent.Transform).AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.Loop = true;
        source.Play();
        // Adds a second voice beside the looping clip, so the test covers both kinds of playback.
        source.PlayOneShot(Clip(1f));
        world.Step(Frame);
        Assert.Equal(2, output.Last.Length);

        switch (how)
        {
            case "deactivate object": source.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable": source.Enabled = false; break;
            case "destroy object": SceneObject.Destroy(source.SceneObject); break;
            case "destroy component": SceneObject.Destroy(source); break;
        }
        world.RunFor(0.1f);
        // Also read after the source was destroyed: these properties must still answer instead of
        // throwing.
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        Assert.Empty(output.Last);
        Assert.Equal(0f, source.EffectiveVolume);
    }

    [Fact]
    public void A_switched_off_source_refuses_to_play_and_PlayOnCreate_starts_it_when_it_comes_on()
    {
        Ears();
        var obj = new SceneObject("speaker");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.PlayOnCreate = true;
        // Switched off before the first step, so PlayOnCreate has had no chance to start the clip.
        obj.SetActive(false);
        // Both calls are ignored without an exception while the object is inactive.
        source.Play();
        source.PlayOneShot(Clip(1f));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);

        obj.SetActive(true);
        world.Step(Frame);
        // PlayOnCreate is what starts the clip here, since the Play call above was refused.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void PlayOnCreate_starts_a_source_built_with_its_scene()
    {
        var clip = Clip(1f);
        AudioSource? music = null;
        world.Scenes.Register(0, "menu", () =>
        {
            var ears = new SceneObject("camera");
            ears.AddComponent<AudioListener>();
            music = new SceneObject("music").AddComponent<AudioSource>();
            music.Clip = clip; // set after AddComponent: creation waits for the whole scene
            music.Loop = true;
            music.PlayOnCreate = true;
        });
        world.Scenes.SwitchNow(0);
        // Twice the clip's length, so the source can still be playing only because it loops.
        world.RunFor(2f);
        Assert.True(music!.IsPlaying);
        Assert.Equal(1f, music.EffectiveVolume);
    }

    [Fact]
    public void One_shots_overlap_end_by_themselves_and_leave_IsPlaying_alone()
    {
        Ears();
        var source = Source(Clip(1f));
        source.Volume = 0.8f;
        source.PlayOneShot(Clip(0.2f), 0.5f);
        world.RunFor(0.1f);
        source.PlayOneShot(Clip(0.2f));
        world.Step(Frame);
        // IsPlaying speaks for the source's own clip, which was never started; one-shots are
        // counted separately.
        Assert.False(source.IsPlaying);
        Assert.Equal(2, source.OneShotCount);
        // Each one-shot multiplies its own scale by the source volume: 0.8 times 0.5 is 0.4, and
        // the second uses the full 0.8. Sorting keeps the test independent of voice order.
        Assert.Equal([0.4f, 0.8f], output.Last.Select(v => v.Volume).Order().ToArray());

        world.RunFor(0.1f);
        // The first one-shot is now about 0.217 s old and over its 0.2 s; the second is about
        // 0.117 s old and ends during the next run.
        Assert.Equal(1, source.OneShotCount);
        world.RunFor(0.1f);
        Assert.Equal(0, source.OneShotCount);
        Assert.Empty(output.Last);
    }

    [Fact]
    public void A_copy_of_a_playing_source_starts_silent()
    {
        Ears();
        var source = Source(Clip(1f));
        source.Play();
        source.PlayOneShot(Clip(1f));
        world.Step(Frame);
        // Copying through the component duplicates its object and returns the matching source on
        // the copy.
        var copy = SceneObject.Instantiate(source);
        world.Step(Frame);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.OneShotCount);
        // Both voices belong to the original; the copy adds none until it is played.
        Assert.Equal(2, output.Last.Length);

        copy.Play();
        world.Step(Frame);
        // Three different ids show that the copy's voice is not mistaken for one of the
        // original's.
        Assert.Equal(3, output.Last.Select(v => v.Id).Distinct().Count());
    }

    [Fact]
    public void Property_setters_keep_values_in_range()
    {
        var source = Source(Clip(1f));
        source.Volume = 3f;
        source.Pitch = -1f;
        source.Spatial = float.NaN;
        // Out-of-range values are pulled to the nearest limit, 3 to 1 and -1 to 0.05, and a NaN
        // spatial becomes 0.
        Assert.Equal(1f, source.Volume);
        Assert.Equal(0.05f, source.Pitch);
        Assert.Equal(0f, source.Spatial);
        AudioListener.Volume = -2f;
        Assert.Equal(0f, AudioListener.Volume);
        // The master volume is limited in the same way, but it refuses NaN with an exception
        // instead of replacing it.
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioListener.Volume = float.NaN);
    }

    [Fact]
    public void The_standard_world_has_the_audio_system_on_the_backends_output()
    {
        using var backend = new HeadlessBackend();
        // Using declarations dispose in reverse order, so the world goes before the backend whose
        // audio output it uses.
        using var w = EngineBootstrap.CreateWorld(new WorldOptions(), backend);
        Assert.Same(backend.Audio, w.GetSystem<AudioSystem>()!.Output);
    }

    // ---- fixture ----

    [Fact]
    public void A_crowd_of_sources_sounding_at_once_grows_no_list()
    {
        Ears();
        var clip = Clip(0.5f);
        var crowd = Enumerable.Range(0, 100).Select(_ => Source(clip)).ToArray();
        crowd[0].PlayOneShot(clip);
        world.Step(Frame);

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in crowd) s.PlayOneShot(clip);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        world.Step(Frame);
        Assert.Equal(101, output.Last.Length);
    }

    private static AudioClip Clip(float seconds) => AudioClip.FromSamples("test", new float[(int)MathF.Round(seconds * 8000)], 8000);

    private static AudioListener Ears() => new SceneObject("ears").AddComponent<AudioListener>();

    /// <summary>
    /// Builds a source that is not yet playing. The defaults place a 2D source at the origin, which
    /// a listener from Ears hears at full volume.
    /// </summary>
    private static AudioSource Source(AudioClip clip, Vector3 at = default, float spatial = 0f)
    {
        var obj = new SceneObject("speaker");
        obj.Transform.Position = at;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Spatial = spatial;
        return source;
    }

    /// <summary>Keeps a copy of what the output was handed last.</summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        /// <summary>
        /// Replaced as a whole by each update and never added to, so Assert.Empty means that the
        /// latest update carried no voice.
        /// </summary>
        public VoiceState[] Last { get; private set; } = [];

        public bool IsAvailable => true;

        /// <summary>
        /// A span cannot be stored in a property and its memory may be reused after the call, so
        /// the voices are copied out.
        /// </summary>
        public void Update(ReadOnlySpan<VoiceState> voices) => Last = voices.ToArray();

        public void Dispose()
        {
        }
    }
}
