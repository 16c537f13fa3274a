/*
 * Pins down the order in which components hear their callbacks, mostly by comparing the journal
 * that Probe writes with an exact list. A typical test builds a world through WithScene, steps it
 * once so that Create, Enable and Start are over, clears the journal, makes one change and
 * compares what follows. The journal is static per thread, so an assertion covers everything since
 * the last Clear, from all probes in the world. Follower and Overloaded are special components for
 * the two cases that a plain Probe cannot show.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.SceneManagement;
using static Outbreak.Engine.Tests.Core.Worlds;

namespace Outbreak.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_come_as_create_enable_start_then_update_and_late_update_every_frame()
    {
        using var world = WithScene(() => new SceneObject("a").AddComponent<Probe>());
        // Create and Enable come with the loading of the scene, before any frame; Start waits for
        // the first step and is not repeated in the second.
        Assert.Equal(["a:Create", "a:Enable"], Probe.Journal);

        world.Step(Dt);
        world.Step(Dt);

        Assert.Equal(["a:Create", "a:Enable", "a:Start", "a:Update", "a:LateUpdate", "a:Update", "a:LateUpdate"], Probe.Journal);
    }

    // Steps: off/on = component Enabled, hide/show = its object, hideParent/showParent = the parent.
    [Theory]
    [InlineData("off on")]
    [InlineData("hide show")]
    [InlineData("hideParent showParent")]
    [InlineData("off off on on")]
    [InlineData("hide hide show show")]
    [InlineData("hide hideParent show showParent")]
    [InlineData("off hide on show")]
    [InlineData("hide off show on")]
    public void Any_way_of_switching_off_and_back_on_gives_one_disable_and_one_enable(string steps)
    {
        Probe probe = null!;
        using var world = WithScene(() => probe = new SceneObject("c", new SceneObject("p").Transform).AddComponent<Probe>());
        world.Step(Dt);
        // The parent is fetched before the steps run, so that hideParent and showParent act on "p"
        // while the probe sits on its child "c".
        var parent = probe.Transform.Parent!.SceneObject;
        Probe.Journal.Clear();

        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "off": probe.Enabled = false; break;
                case "on": probe.Enabled = true; break;
                case "hide": probe.SceneObject.SetActive(false); break;
                case "show": probe.SceneObject.SetActive(true); break;
                case "hideParent": parent.SetActive(false); break;
                case "showParent": parent.SetActive(true); break;
            }
        }

        // A callback is due only when the combined state of component, object and parent flips. In
        // "hide hideParent show showParent", hide disables; hideParent changes nothing more; show
        // has no effect because the parent is still hidden; showParent enables.
        Assert.Equal(["c:Disable", "c:Enable"], Probe.Journal);
        // A re-enabled component goes straight back to Update, with no second Start.
        world.Step(Dt);
        Assert.Equal(["c:Disable", "c:Enable", "c:Update", "c:LateUpdate"], Probe.Journal);
    }

    [Theory]
    [InlineData("component disabled")]
    [InlineData("object inactive")]
    [InlineData("moved under an inactive parent")]
    public void A_switched_off_component_gets_no_frame_calls(string how)
    {
        Probe probe = null!;
        using var world = WithScene(() => probe = new SceneObject("a").AddComponent<Probe>());
        world.Step(Dt);
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        Probe.Journal.Clear();

        switch (how)
        {
            case "component disabled": probe.Enabled = false; break;
            case "object inactive": probe.SceneObject.SetActive(false); break;
            // Here neither the component nor its own object is switched off; the inactive new
            // parent alone must silence it.
            default: probe.Transform.SetParent(hidden.Transform); break;
        }
        world.RunFor(0.1f);

        // One Disable and nothing after it, although the world has run on for 0.1 seconds.
        Assert.Equal(["a:Disable"], Probe.Journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_object_created_inactive_is_created_only_when_first_activated(bool inSceneBuild)
    {
        SceneObject obj = null!;
        // Run either as the scene build or after loading, since the two reach creation by
        // different routes. The object must be inactive before AddComponent, or the probe would be
        // created straight away.
        void Make()
        {
            obj = new SceneObject("a");
            obj.SetActive(false);
            obj.AddComponent<Probe>();
        }
        using var world = WithScene(inSceneBuild ? Make : () => { });
        if (!inSceneBuild) Make();

        world.RunFor(0.1f);
        Assert.Empty(Probe.Journal);

        obj.SetActive(true);
        Assert.Equal(["a:Create", "a:Enable"], Probe.Journal);
        world.Step(Dt);
        Assert.Equal(["a:Create", "a:Enable", "a:Start", "a:Update", "a:LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void An_object_destroyed_before_it_was_ever_active_hears_nothing()
    {
        using var world = WithScene(() => { });
        var obj = new SceneObject("a");
        obj.SetActive(false);
        obj.AddComponent<Probe>();

        SceneObject.Destroy(obj);
        world.Step(Dt);

        Assert.True(obj.IsDestroyed);
        // Create never ran for this probe, so it gets no Disable or Destroy either: teardown
        // callbacks are owed only to a component that was created.
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void A_component_disabled_at_creation_is_created_but_starts_only_once_enabled()
    {
        Probe probe = null!;
        using var world = WithScene(() =>
        {
            probe = new SceneObject("a").AddComponent<Probe>();
            probe.Enabled = false;
        });
        world.RunFor(0.1f);
        // There is no Enable followed by Disable here, which shows that callbacks wait until the
        // scene build is over. After loading, AddComponent gives Create and Enable at once, as the
        // test with "b" below shows.
        Assert.Equal(["a:Create"], Probe.Journal);

        probe.Enabled = true;
        world.Step(Dt);

        Assert.Equal(["a:Create", "a:Enable", "a:Start", "a:Update", "a:LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_disable_before_destroy_for_the_whole_subtree()
    {
        Probe root = null!;
        using var world = WithScene(() =>
        {
            root = new SceneObject("a").AddComponent<Probe>();
            new SceneObject("child", root.Transform).AddComponent<Probe>();
        });
        world.Step(Dt);
        root.DuringUpdate = p => SceneObject.Destroy(p.SceneObject);
        Probe.Journal.Clear();

        // Update and EndFrame are called separately so that the state between them can be seen:
        // the object asked for its own destruction but is still alive and still gets LateUpdate.
        world.Update(Dt);
        Assert.False(root.IsDestroyed);
        Assert.Contains("a:LateUpdate", Probe.Journal);
        world.EndFrame();

        // The whole subtree is disabled before any of it is destroyed, so a parent's OnDestroy
        // runs when its children have already been disabled. Events leaves out the per-frame
        // entries.
        Assert.Equal(["a:Disable", "child:Disable", "a:Destroy", "child:Destroy"], Events());
        Assert.True(root.IsDestroyed);
        Assert.Null(SceneObject.Find("child"));
        Probe.Journal.Clear();
        world.Step(Dt);
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_the_other_components()
    {
        Probe first = null!, second = null!;
        using var world = WithScene(() =>
        {
            var obj = new SceneObject("a");
            first = obj.AddComponent<Probe>();
            second = obj.AddComponent<Probe>();
        });
        world.Step(Dt);
        Probe.Journal.Clear();

        SceneObject.Destroy(first);
        world.Step(Dt);

        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.Same(second, second.SceneObject.GetComponent<Probe>());
        // Both probes write the name "a", so they are told apart by count. The one marked for
        // destruction still gets this frame's Update and LateUpdate, then its Disable and Destroy;
        // the next frame has a single pair.
        Assert.Equal(["a:Update", "a:Update", "a:LateUpdate", "a:LateUpdate", "a:Disable", "a:Destroy"], Probe.Journal);
        Probe.Journal.Clear();
        world.Step(Dt);
        Assert.Equal(["a:Update", "a:LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void Frame_calls_run_in_creation_order()
    {
        using var world = WithScene(() => { });
        // The names run against the alphabet, so sorting by name instead of by creation would
        // fail. The expected list also shows that each phase finishes for all components before
        // the next begins.
        foreach (var name in new[] { "z", "m", "a" }) new SceneObject(name).AddComponent<Probe>();
        Probe.Journal.Clear();

        world.Step(Dt);

        Assert.Equal(["z:Start", "m:Start", "a:Start", "z:Update", "m:Update", "a:Update", "z:LateUpdate", "m:LateUpdate", "a:LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void A_component_added_during_another_ones_update_starts_on_the_next_frame()
    {
        Probe a = null!;
        using var world = WithScene(() => a = new SceneObject("a").AddComponent<Probe>());
        world.Step(Dt);
        a.DuringUpdate = p =>
        {
            // The hook removes itself first; otherwise the second step would create another "b".
            p.DuringUpdate = null;
            new SceneObject("b").AddComponent<Probe>();
        };
        Probe.Journal.Clear();

        world.Step(Dt);
        // Creation and enabling happen inside the Update of "a", but "b" gets no Start, Update or
        // LateUpdate in this frame. In the next one its Start comes ahead of every Update.
        Assert.Equal(["a:Update", "b:Create", "b:Enable", "a:LateUpdate"], Probe.Journal);

        Probe.Journal.Clear();
        world.Step(Dt);
        Assert.Equal(["b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_with_the_object_name_and_the_others_still_run()
    {
        using var world = WithScene(() =>
        {
            new SceneObject("before").AddComponent<Probe>();
            new SceneObject("bad").AddComponent<Probe>().ThrowInUpdate = true;
            new SceneObject("after").AddComponent<Probe>();
        });
        using var log = Log.Capture();

        world.Step(Dt);
        world.Step(Dt);

        // Two frames give two entries, so a component that throws is neither switched off nor
        // logged just once.
        Assert.Equal(2, log.Count("bad: Probe.OnUpdate failed"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom", StringComparison.Ordinal));
        foreach (var name in new[] { "before", "bad", "after" })
        {
            // Probe writes its journal entry before it throws, so "bad" counts two updates like
            // the others, and its LateUpdate still runs after the failure.
            Assert.Equal(2, Probe.Journal.Count(e => e == $"{name}:Update"));
            Assert.Equal(2, Probe.Journal.Count(e => e == $"{name}:LateUpdate"));
        }
    }

    [Fact]
    public void Shutdown_tells_everyone_about_the_quit_before_destroying_anything()
    {
        using var world = WithScene(() =>
        {
            new SceneObject("a").AddComponent<Probe>();
            // The object is made persistent before it gets its probe, so the Find on the next line
            // must also search among the kept objects.
            SceneObject.DontDestroyOnLoad(new SceneObject("kept"));
            SceneObject.Find("kept")!.AddComponent<Probe>();
        });
        world.Step(Dt);
        Probe.Journal.Clear();

        world.Shutdown();
        // The second call must add nothing to the journal.
        world.Shutdown();

        // Quit reaches the scene object and the kept one before either is touched. After that "a"
        // is torn down completely before "kept", unlike a single subtree, where all the disabling
        // comes first.
        Assert.Equal(["a:Quit", "kept:Quit", "a:Disable", "a:Destroy", "kept:Disable", "kept:Destroy"], Probe.Journal);
        Assert.True(world.QuitRequested);
    }

    [Fact]
    public void A_component_with_an_update_overload_still_gets_its_frame_call()
    {
        // Overloaded has two methods called OnUpdate, so a lookup by name alone would be
        // ambiguous. The count of 1 shows that the override without parameters ran once.
        using var world = WithScene(() => new SceneObject("a").AddComponent<Overloaded>());
        world.Step(Dt);
        Assert.Equal(1, SceneObject.FindObjectOfType<Overloaded>()!.Frames);
    }

    [Fact]
    public void A_kept_object_switched_off_while_the_next_scene_is_built_is_disabled_at_once()
    {
        using var world = WithScene(() =>
        {
            var kept = new SceneObject("kept");
            kept.AddComponent<Probe>();
            SceneObject.DontDestroyOnLoad(kept);
        });
        // The build of scene 2 does nothing but switch off an object that survived from scene 1.
        world.Scenes.Register(2, "Next", () => SceneObject.Find("kept")!.SetActive(false));
        world.Step(Dt);
        Probe.Journal.Clear();

        world.Scenes.SwitchNow(2);
        world.RunFor(0.1f);
        // Callbacks of newly built objects wait for the end of the build, but "kept" was already
        // running, so its Disable must not be lost or put off until it is activated again.
        Assert.Equal(["kept:Disable"], Probe.Journal);

        var kept = world.Scenes.Persistent.RootObjects.Single();
        kept.SetActive(true);
        world.Step(Dt);
        Assert.Equal(["kept:Disable", "kept:Enable", "kept:Update", "kept:LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void Switching_another_object_from_an_enable_or_disable_callback_leaves_the_outer_switch_whole()
    {
        SceneObject a = null!, b = null!;
        using var world = WithScene(() =>
        {
            a = new SceneObject("a");
            a.AddComponent<Probe>();
            var a1 = new SceneObject("a1", a.Transform).AddComponent<Follower>();
            new SceneObject("a2", a.Transform).AddComponent<Probe>();
            b = new SceneObject("b");
            b.AddComponent<Probe>();
            new SceneObject("b1", b.Transform).AddComponent<Probe>();
            a1.Other = b;
        });
        world.Step(Dt);
        Probe.Journal.Clear();

        a.SetActive(false);
        // The walk through the children of "a" is interrupted at "a1", whose callback starts a
        // second walk through "b". The inner walk must finish with "b1" and the outer one must
        // then still reach "a2"; a working list shared by both walks would break this.
        Assert.Equal(["a:Disable", "a1:Disable", "b:Disable", "b1:Disable", "a2:Disable"], Probe.Journal);
        Probe.Journal.Clear();
        a.SetActive(true);
        Assert.Equal(["a:Enable", "a1:Enable", "b:Enable", "b1:Enable", "a2:Enable"], Probe.Journal);
        Assert.True(b.ActiveSelf);
    }

    /// <summary>Takes another object along when it is switched off or on.</summary>
    private sealed class Follower : Probe
    {
        public SceneObject? Other;

        protected override void OnEnable()
        {
            base.OnEnable();
            // Runs after the base call, so the journal shows "a1" ahead of the objects it takes
            // along.
            Other?.SetActive(true);
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            Other?.SetActive(false);
        }
    }

    private sealed class Overloaded : Component
    {
        public int Frames;

        protected override void OnUpdate() => Frames++;

        /// <summary>
        /// Adds its argument instead of 1 and is not called by the test; it exists to share the
        /// name with the override.
        /// </summary>
        public void OnUpdate(int extra) => Frames += extra;
    }
}
