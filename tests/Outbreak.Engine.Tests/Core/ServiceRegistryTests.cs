/*
 * Tests the per-world service registry: how services are added, found and refused, and what
 * becomes of them when their world ends. Most tests go through both world.Services and the static
 * World.Service, which resolves against the running world. Small private classes stand in as
 * services, and the Closing family writes to a shared journal when disposed, so order and count
 * can be checked. Starting a new world ends the one before it, so two worlds are not usable side
 * by side.
 */
using Outbreak.Engine.Audio;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.SceneManagement;
using static Outbreak.Engine.Tests.Core.Worlds;

namespace Outbreak.Engine.Tests.Core;

public class ServiceRegistryTests
{
    private sealed class Counter
    {
        public int Value;
    }

    /// <summary>
    /// The name is written before the throw, so a service that fails to close still shows up in the
    /// journal.
    /// </summary>
    private abstract class Closing(List<string> journal, bool fails = false) : IDisposable
    {
        public void Dispose()
        {
            journal.Add(GetType().Name);
            if (fails) throw new InvalidOperationException(GetType().Name + " broke");
        }
    }

    private sealed class Older(List<string> journal) : Closing(journal);

    private sealed class Failing(List<string> journal) : Closing(journal, fails: true);

    private sealed class Newest(List<string> journal) : Closing(journal);

    private sealed class Settings
    {
        public string? Folder;
    }

    /// <summary>Reads a service while the world ends, as teardown code does.</summary>
    private sealed class Reader : Component
    {
        public static readonly List<string> Seen = [];

        /// <summary>
        /// Goes through the static name on purpose of the test: it works only while the ending
        /// world is still the current one and its services are open.
        /// </summary>
        protected override void OnApplicationQuit() => Seen.Add($"quit:{World.Service<Counter>().Value}");

        protected override void OnDestroy() => Seen.Add($"destroy:{World.Service<Counter>().Value}");
    }

    [Fact]
    public void One_service_per_type_made_on_first_use_and_a_second_add_or_a_missing_get_is_refused_by_name()
    {
        using var world = new World();
        var counter = world.Services.GetOrAdd<Counter>();

        Assert.Same(counter, world.Services.GetOrAdd<Counter>());
        Assert.Same(counter, World.Service<Counter>());
        Assert.Same(counter, world.Services.Find<Counter>());
        // Add refuses a second instance of a type, while GetOrAdd above returns the existing one.
        Assert.Contains("already has a Counter", Assert.Throws<InvalidOperationException>(() => world.Services.Add(new Counter())).Message);
        Assert.Contains("no Settings", Assert.Throws<InvalidOperationException>(() => world.Services.Get<Settings>()).Message);
        // Find is the quiet lookup: it gives null where Get throws, and it does not create the
        // service.
        Assert.Null(world.Services.Find<Settings>());
    }

    [Fact]
    public void Systems_are_services_under_their_own_type_and_the_first_of_a_type_is_the_one_found()
    {
        using var world = new World();
        var first = new PhysicsSystem();
        world.AddSystem(first);
        // Unlike Services.Add, a second system of the same type is accepted. Both are kept in
        // Systems, but lookup by type stays with the first.
        world.AddSystem(new PhysicsSystem());

        Assert.Same(first, world.GetSystem<PhysicsSystem>());
        Assert.Same(first, world.Services.Find<PhysicsSystem>());
        Assert.Equal(2, world.Systems.Count);
    }

    [Fact]
    public void Services_handed_to_the_world_are_there_before_its_first_scene_builds()
    {
        var settings = new Settings { Folder = "data" };
        string? seenByBuilder = null;
        using var world = new World(new WorldOptions { Services = [settings] });
        // The builder runs inside SwitchNow, and Get throws for a missing service, so the settings
        // must be registered by then.
        world.Scenes.Register(1, "T", () => seenByBuilder = World.Current.Services.Get<Settings>().Folder);
        world.Scenes.SwitchNow(1);

        Assert.Equal("data", seenByBuilder);
        Assert.Same(settings, world.Services.Find<Settings>());
    }

    [Fact]
    public void Teardown_still_reaches_the_ending_world_s_services_and_afterwards_the_world_holds_nothing()
    {
        Reader.Seen.Clear();
        var world = WithScene(() => new SceneObject("r").AddComponent<Reader>());
        // First use creates the counter. Reading 7 during teardown proves it is this instance,
        // since a newly made one would give 0.
        World.Service<Counter>().Value = 7;

        world.Dispose();

        Assert.Equal(["quit:7", "destroy:7"], Reader.Seen);
        Assert.True(world.Services.IsDisposed);
        // After the end Find still answers, with null, but GetOrAdd throws because a closed
        // registry must not take new services. The static name fails with another exception, as
        // there is no current world left.
        Assert.Null(world.Services.Find<Counter>());
        Assert.Throws<ObjectDisposedException>(() => world.Services.GetOrAdd<Counter>());
        Assert.Contains("no world is running", Assert.Throws<InvalidOperationException>(() => World.Service<Counter>()).Message);
    }

    [Fact]
    public void A_new_world_starts_with_fresh_state_behind_the_static_names()
    {
        var first = new World();
        World.Service<Counter>().Value = 3;
        AudioListener.Volume = 0.25f;
        AudioListener.Pause = true;

        // Creating the second world disposes the first, which is why the first has no using.
        using var second = new World();

        Assert.True(first.Services.IsDisposed);
        Assert.Equal(0, World.Service<Counter>().Value);
        // Volume and Pause look static but belong to the world, so the values set above are gone
        // and the defaults 1 and false are back.
        Assert.Equal((1f, false), (AudioListener.Volume, AudioListener.Pause));
    }

    [Fact]
    public void Disposable_services_close_once_with_their_world_newest_first_and_one_that_fails_is_logged()
    {
        var journal = new List<string>();
        using var log = Log.Capture();
        var world = new World();
        world.Services.Add(new Older(journal));
        world.Services.Add(new Failing(journal));
        world.Services.Add(new Newest(journal));

        world.Dispose();
        // The second call must close nothing again; the journal would otherwise hold more than
        // three names.
        world.Dispose();

        // The failing service sits in the middle, so "Older" at the end shows that closing goes on
        // after an exception.
        Assert.Equal(["Newest", "Failing", "Older"], journal);
        Assert.Contains("Failing broke", log.Lines.Single(l => l.Level == LogLevel.Error).Text);
    }
}
