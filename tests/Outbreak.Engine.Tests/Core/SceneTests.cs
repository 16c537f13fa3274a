/*
 * Tests scene switching, then object lookup and message sending, against a real world stepped by
 * hand. The switching tests share TwoScenes, which builds scene 1 with one plain and one marked
 * object and registers scene 2; a test requests a load, steps frames and checks which objects
 * survived. Components report through state the tests read back: the Probe journal, the frame
 * count in Counter and the static list in Listener. The static lists outlive a world, so tests
 * that compare their exact contents clear them first.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.SceneManagement;
using static Outbreak.Engine.Tests.Core.Worlds;

namespace Outbreak.Engine.Tests.Core;

public class SceneSwitchTests
{
    /// <summary>
    /// Returns a world already in scene 1, with scene 2 registered but not yet built. The caller
    /// owns the world and must dispose it. Passing secondBuild replaces the default scene 2, which
    /// holds a single probed object called "new".
    /// </summary>
    private static World TwoScenes(Action? secondBuild = null)
    {
        var world = WithScene(() =>
        {
            new SceneObject("old").AddComponent<Probe>();
            var kept = new SceneObject("kept");
            kept.AddComponent<Probe>();
            kept.AddComponent<Counter>();
            // The child is not marked itself; it is expected to survive a switch through its
            // marked parent.
            new SceneObject("kept child", kept.Transform);
            SceneObject.DontDestroyOnLoad(kept);
        });
        world.Scenes.Register(2, "Second", secondBuild ?? (() => new SceneObject("new").AddComponent<Probe>()));
        return world;
    }

    [Fact]
    public void Loading_a_scene_destroys_the_old_objects_and_keeps_the_marked_ones_with_their_state()
    {
        using var world = TwoScenes();
        world.RunFor(0.1f);
        var counter = SceneObject.FindObjectOfType<Counter>()!;
        var framesBefore = counter.Frames;
        // Drops the entries from building scene 1 and from the warm-up frames, so the list
        // compared below starts at the load request.
        Probe.Journal.Clear();

        Scenes.Load(2);
        world.Step(Dt);

        // The old scene is torn down before the new one is built. No entry for "kept" appears, so
        // the marked object is neither destroyed nor created a second time.
        Assert.Equal(["old:Disable", "old:Destroy", "new:Create", "new:Enable"], Events());
        Assert.Equal(2, Scenes.Active.BuildIndex);
        Assert.Same(counter, SceneObject.FindObjectOfType<Counter>());
        // The frame that performs the switch still counts once for the kept object: neither
        // skipped nor run twice.
        Assert.Equal(framesBefore + 1, counter.Frames);
        Assert.NotNull(SceneObject.Find("new"));
        Assert.NotNull(SceneObject.Find("kept"));
        Assert.NotNull(SceneObject.Find("kept child"));
        Assert.Null(SceneObject.Find("old"));
        world.Step(Dt);
        Assert.Equal(framesBefore + 2, counter.Frames);
    }

    [Fact]
    public void Load_switches_at_the_end_of_the_frame_after_everyone_had_their_frame()
    {
        using var world = TwoScenes();
        world.Step(Dt);
        var old = SceneObject.Find("old")!.GetComponent<Probe>()!;
        // Requests the load in the middle of a frame, while other callbacks of that frame are
        // still to come.
        old.DuringUpdate = _ => Scenes.Load(2);
        Probe.Journal.Clear();

        // Update and EndFrame are called separately here, instead of Step, to look at the world
        // between the two: scene 1 must still be active and LateUpdate must have run before
        // EndFrame switches.
        world.Update(Dt);
        Assert.Equal(1, Scenes.Active.BuildIndex);
        Assert.Contains("old:LateUpdate", Probe.Journal);

        world.EndFrame();
        Assert.Equal(2, Scenes.Active.BuildIndex);
        Assert.True(old.IsDestroyed);
    }

    [Fact]
    public void A_background_load_climbs_holds_at_nine_tenths_until_allowed_then_completes_once()
    {
        using var world = TwoScenes();
        var op = Scenes.LoadAsync(2)!;
        // Must be set before the first step; otherwise the load could finish by itself and never
        // hold at 0.9.
        op.AllowSceneActivation = false;
        var completed = 0;
        op.Completed += _ => completed++;
        var progress = new List<float>();

        // 120 frames are two seconds at 60 frames a second. The value at index 60 is already 0.9,
        // so the second half of the loop shows the load holding there.
        for (var i = 0; i < 120; i++)
        {
            world.Step(Dt);
            progress.Add(op.Progress);
        }

        Assert.True(progress[0] is > 0f and < 0.9f);
        // Comparing the list with its sorted self proves that progress never falls from one frame
        // to the next.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(0.9f, progress[^1]);
        Assert.Equal(0.9f, progress[60]);
        Assert.False(op.IsDone);
        Assert.Equal(1, Scenes.Active.BuildIndex);

        op.AllowSceneActivation = true;
        world.Step(Dt);
        Assert.Equal(2, Scenes.Active.BuildIndex);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // Another second of frames would reveal a repeated Completed call or a second switch.
        world.RunFor(1f);
        Assert.Equal(1, completed);
        Assert.Equal(2, Scenes.Active.BuildIndex);
    }

    [Fact]
    public void A_background_load_started_while_a_scene_is_created_carries_on_after_the_switch()
    {
        // The loader starts loading scene 3 from OnCreate, while the switch to scene 2 is still
        // building objects. Finishing that switch must not drop the new operation.
        using var world = TwoScenes(() => new SceneObject("loader").AddComponent<LoadsOnCreate>());
        world.Scenes.Register(3, "Third", () => new SceneObject("third"));

        Scenes.Load(2);
        world.Step(Dt);
        Assert.Equal(2, Scenes.Active.BuildIndex);
        world.RunFor(1f);

        Assert.Equal(3, Scenes.Active.BuildIndex);
        // The operation is read from the kept Counter, because the loader belongs to scene 2 and
        // goes away with it.
        Assert.True(SceneObject.FindObjectOfType<Counter>()!.Loaded!.IsDone);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_switch_to_an_unknown_scene_is_logged_and_changes_nothing(bool async)
    {
        using var world = TwoScenes();
        using var log = Log.Capture();

        // The two entry points refuse differently: LoadAsync returns null, so callers must check
        // its result, while Load returns nothing and leaves only the log line.
        if (async) Assert.Null(Scenes.LoadAsync(99));
        else Scenes.Load(99);
        world.RunFor(1f);

        Assert.True(log.Contains("no scene has build index 99"));
        Assert.Equal(1, Scenes.Active.BuildIndex);
        Assert.NotNull(SceneObject.Find("old"));
        Assert.DoesNotContain("old:Destroy", Probe.Journal);
    }

    public sealed class Counter : Component
    {
        public int Frames;
        public SceneLoadOperation? Loaded;

        protected override void OnUpdate() => Frames++;
    }

    public sealed class LoadsOnCreate : Component
    {
        /// <summary>
        /// Needs a Counter in the world. It finds the one on the marked object, which is still
        /// there while scene 2 is being built.
        /// </summary>
        protected override void OnCreate() => SceneObject.FindObjectOfType<Counter>()!.Loaded = Scenes.LoadAsync(3);
    }
}

public class FindAndMessageTests
{
    [Fact]
    public void A_message_sent_upwards_reaches_the_object_and_each_parent_but_not_siblings_or_children()
    {
        Listener.Heard.Clear();
        SceneObject hand = null!;
        using var world = WithScene(() =>
        {
            var body = new SceneObject("body");
            body.AddComponent<Listener>();
            var arm = new SceneObject("arm", body.Transform);
            arm.AddComponent<Listener>();
            new SceneObject("other arm", body.Transform).AddComponent<Listener>();
            hand = new SceneObject("hand", arm.Transform);
            hand.AddComponent<Listener>();
            new SceneObject("finger", hand.Transform).AddComponent<Listener>();
        });

        // True means that some listener took the message. The order runs from the object itself up
        // to the root.
        Assert.True(hand.SendMessageUpwards("Hit", 5));
        Assert.Equal(["hand:5", "arm:5", "body:5"], Listener.Heard);

        Listener.Heard.Clear();
        hand.SendMessage("Hit", 2);
        Assert.Equal(["hand:2"], Listener.Heard);
        // An unknown message name gives false instead of an exception.
        Assert.False(hand.SendMessage("NoSuchMessage"));
    }

    [Fact]
    public void A_disabled_component_does_not_hear_messages()
    {
        Listener.Heard.Clear();
        SceneObject obj = null!;
        using var world = WithScene(() =>
        {
            obj = new SceneObject("a");
            // Disables the component while its object stays active, so the refusal comes from the
            // component's own state.
            obj.AddComponent<Listener>().Enabled = false;
        });

        Assert.False(obj.SendMessage("Hit", 1));
        Assert.Empty(Listener.Heard);
    }

    [Fact]
    public void Find_returns_the_first_active_match_in_hierarchy_order()
    {
        SceneObject first = null!, late = null!, activeTwin = null!;
        using var world = WithScene(() =>
        {
            first = new SceneObject("x");
            late = new SceneObject("x");
            var hidden = new SceneObject("y");
            hidden.SetActive(false);
            var hiddenParent = new SceneObject("parent");
            hiddenParent.SetActive(false);
            // This one is active itself but sits under an inactive parent, so Find must judge
            // activity through the whole parent chain before it settles on activeTwin.
            new SceneObject("y", hiddenParent.Transform);
            activeTwin = new SceneObject("y");
        });

        Assert.Same(first, SceneObject.Find("x"));
        // Moves the later object to the front. The answer for "x" changes with it, so Find follows
        // sibling order and not creation order.
        late.Transform.SetAsFirstSibling();
        Assert.Same(late, SceneObject.Find("x"));
        Assert.Same(activeTwin, SceneObject.Find("y"));
        Assert.Null(SceneObject.Find("nobody"));
    }

    [Fact]
    public void Find_object_of_type_skips_inactive_objects_unless_asked()
    {
        Listener hidden = null!, shown = null!;
        using var world = WithScene(() =>
        {
            var a = new SceneObject("a");
            hidden = a.AddComponent<Listener>();
            a.SetActive(false);
            shown = new SceneObject("b").AddComponent<Listener>();
        });

        Assert.Same(shown, SceneObject.FindObjectOfType<Listener>());
        Assert.Same(hidden, SceneObject.FindObjectOfType<Listener>(includeInactive: true));
        Assert.Equal([shown], SceneObject.FindObjectsOfType<Listener>());
        // The inactive object comes first because the result keeps hierarchy order instead of
        // listing active objects ahead.
        Assert.Equal([hidden, shown], SceneObject.FindObjectsOfType<Listener>(includeInactive: true));
        Assert.Null(SceneObject.FindObjectOfType<Probe>());
    }

    public sealed class Listener : Component
    {
        public static readonly List<string> Heard = [];

        /// <summary>
        /// Private and reached by name through SendMessage, so renaming it breaks the tests without
        /// a compile error.
        /// </summary>
        private void Hit(int damage) => Heard.Add($"{Name}:{damage}");
    }
}
