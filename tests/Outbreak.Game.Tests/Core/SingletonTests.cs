/*
 * Checks how Singleton finds, creates and gives up its instance, with the nested Shop component as
 * the type under test. A Shop comes into being either through a read of Shop.Instance or through a
 * registered scene that builds one. Tests that destroy or reload then step the world before they
 * look at the outcome. The log capture is there for the messages of the quit.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.SceneManagement;
using Outbreak.Game.Core;


namespace Outbreak.Game.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    private readonly World world = new();
    private readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    public sealed class Shop : Singleton<Shop>
    {
        /// <summary>
        /// Counts runs of the creation hook, so a test can tell an object created once from one
        /// whose hook ran again.
        /// </summary>
        public int Created;

        protected override void OnCreate()
        {
            Created++;
            base.OnCreate();
        }
    }

    [Fact]
    public void With_none_in_the_scenes_the_first_read_creates_an_object_named_after_the_type()
    {
        // HasInstance has to be asked before Instance, since reading Instance creates the object.
        Assert.False(Shop.HasInstance);
        var shop = Shop.Instance;
        Assert.NotNull(shop);
        Assert.Equal("Shop", shop!.SceneObject.Name);
        Assert.Equal(1, shop.Created);
        Assert.Same(shop, Shop.Instance);
        Assert.True(Shop.HasInstance);
        Assert.False(Shop.IsDestroyed);
    }

    [Fact]
    public void A_copy_arriving_with_a_reloaded_scene_removes_its_own_object()
    {
        world.Scenes.Register(1, "Menu", () => new SceneObject("Shop").AddComponent<Shop>());
        world.Scenes.SwitchNow(1);
        var first = Shop.Instance;

        // Switching to the same scene builds a second Shop while the first is still the instance.
        // The first must outlive the switch and the newcomer must go, which leaves exactly one
        // after the step.
        world.Scenes.SwitchNow(1);
        world.Step(1 / 60f);

        Assert.Same(first, Shop.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<Shop>());
    }

    [Fact]
    public void One_found_before_its_creation_hook_ran_stays_the_instance()
    {
        Shop? found = null;
        world.Scenes.Register(1, "Menu", () =>
        {
            new SceneObject("Shop").AddComponent<Shop>();
            // The scene is still being built: the component exists but has not been created yet.
            found = Shop.Instance;
        });
        world.Scenes.SwitchNow(1);
        world.Step(1 / 60f);

        Assert.NotNull(found);
        Assert.True(found.IsAlive());
        Assert.Same(found, Shop.Instance);
        // The early read inside the scene builder must neither create a second object nor make the
        // hook run twice.
        Assert.Equal(1, found.Created);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_none_and_the_next_read_makes_another()
    {
        var first = Shop.Instance!;
        SceneObject.Destroy(first.SceneObject);
        // The step lets the destruction take effect before the flags are read.
        world.Step(1 / 60f);

        Assert.False(Shop.HasInstance);
        Assert.True(Shop.IsDestroyed);
        var second = Shop.Instance;
        Assert.NotSame(first, second);
    }

    [Fact]
    public void After_the_quit_every_read_answers_none_and_logs_once()
    {
        _ = Shop.Instance;
        world.Shutdown();
        Assert.Contains(log.Lines, l => l.Text == typeof(Shop).FullName + " [Quorl.Singleton] instance destroyed with the OnApplicationQuit event");

        Assert.Null(Shop.Instance);
        Assert.Null(Shop.Instance);
        // The message is logged for each read that answers null, so the two reads above leave two
        // lines.
        Assert.Equal(2, log.Count(" [Quorl.Singleton] is already destroyed. Returning null. Please check HasInstance first before accessing instance in destructor."));
        Assert.False(Shop.HasInstance);
    }
}
