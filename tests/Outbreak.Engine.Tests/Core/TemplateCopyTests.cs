/*
 * Tests copying of scene objects with Instantiate: which references are redirected into the copy,
 * which stay shared, and when the copied components are created. Wiring carries references in many
 * shapes, and the main test fills them, copies the object and compares both sides. Probe journals
 * show when lifecycle callbacks run, and Snapshot condenses the template's state to prove that
 * copying did not alter it.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Runtime;
using static Outbreak.Engine.Tests.Core.Worlds;

namespace Outbreak.Engine.Tests.Core;

public class TemplateCopyTests
{
    [Fact]
    public void A_scene_builder_can_set_fields_after_adding_a_component_and_creation_sees_them()
    {
        Wiring wiring = null!;
        using var world = WithScene(() =>
        {
            var target = new SceneObject("target");
            wiring = new SceneObject("w").AddComponent<Wiring>();
            // Assigned after AddComponent has returned, yet OnCreate sees it, so creation waits
            // until the scene builder is done.
            wiring.Outside = target;
        });

        Assert.Equal("target", wiring.OutsideSeenAtCreate);
    }

    [Fact]
    public void A_copy_points_inside_itself_keeps_outside_references_and_leaves_the_template_alone()
    {
        SceneObject template = null!, outside = null!, holder = null!;
        using var world = WithScene(() =>
        {
            outside = new SceneObject("outside");
            holder = new SceneObject("holder");
            template = new SceneObject("gun");
            var muzzle = new SceneObject("muzzle", template.Transform);
            var mag = new SceneObject("mag", template.Transform);
            var w = template.AddComponent<Wiring>();
            w.Sibling = template.AddComponent<Probe>();
            w.Muzzle = muzzle;
            w.MuzzleTransform = muzzle.Transform;
            w.OnChild = mag.AddComponent<Probe>();
            w.Children = [muzzle, mag];
            w.ChildArray = [muzzle, mag];
            // Mixes an inner reference, an empty cell and an outside reference, so the copy must
            // decide per cell: [0,0] and [1,1] are redirected, [1,0] stays shared.
            w.Grid = new SceneObject?[,] { { muzzle, null }, { outside, mag } };
            w.Counts = [1, 2, 3];
            w.Outside = outside;
            w.Data = new Ammo { Rounds = 7, Holder = mag };
        });
        var original = template.GetComponent<Wiring>()!;
        // Taken before the copy and compared afterwards. For this template it reads
        // "gun,2,gun,gun,gun,gun,1,123".
        var before = Snapshot(original);
        Probe.Journal.Clear();

        var copy = SceneObject.Instantiate(template, holder.Transform);

        var w = copy.GetComponent<Wiring>()!;
        var muzzle = copy.Transform.Find("muzzle")!.SceneObject;
        var mag = copy.Transform.Find("mag")!.SceneObject;
        Assert.NotSame(template, copy);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.Same(muzzle, w.Muzzle);
        Assert.Same(muzzle.Transform, w.MuzzleTransform);
        Assert.Same(copy.GetComponent<Probe>(), w.Sibling);
        Assert.Same(mag.GetComponent<Probe>(), w.OnChild);
        // The containers must be new as well as their contents; a shared list would let a change
        // in the copy reach the template.
        Assert.NotSame(original.Children, w.Children);
        Assert.Equal([muzzle, mag], w.Children);
        Assert.NotSame(original.ChildArray, w.ChildArray);
        Assert.Equal([muzzle, mag], w.ChildArray);
        Assert.Same(muzzle, w.Grid[0, 0]);
        Assert.Same(outside, w.Grid[1, 0]);
        Assert.Same(mag, w.Grid[1, 1]);
        Assert.NotSame(original.Counts, w.Counts);
        Assert.Equal([1, 2, 3], w.Counts);
        Assert.Same(outside, w.Outside);
        Assert.NotSame(original.Data, w.Data);
        Assert.Equal(7, w.Data!.Rounds);
        Assert.Same(mag, w.Data.Holder);
        // The references were already redirected when OnCreate ran, not patched afterwards.
        Assert.True(w.MuzzleWasMineAtCreate);

        // No step has run, so Create and Enable happen inside Instantiate, parent before child.
        // The muzzle has no Probe and leaves no entry.
        Assert.Equal(["gun:Create", "gun:Enable", "mag:Create", "mag:Enable"], Probe.Journal);
        Assert.Equal(original.Creates + 1, w.Creates); // the count is cloned, then the copy is created once
        Assert.Equal(before, Snapshot(original));
        Assert.Same(template, original.Sibling.SceneObject);
    }

    [Fact]
    public void Copying_an_inactive_template_gives_an_inactive_copy_that_is_created_when_activated()
    {
        SceneObject template = null!;
        using var world = WithScene(() =>
        {
            template = new SceneObject("zombie");
            template.AddComponent<Probe>();
            template.SetActive(false);
        });
        world.Step(Dt);

        var copy = SceneObject.Instantiate(template);
        world.Step(Dt);

        Assert.False(copy.ActiveSelf);
        Assert.Empty(Probe.Journal);
        // The template was switched off inside the builder, so its component has never been
        // created, and copying it must not change that.
        Assert.Equal(ComponentState.New, template.GetComponent<Probe>()!.State);

        copy.SetActive(true);
        world.Step(Dt);
        // A single step after activation takes the copy through its whole first frame. The
        // template stays inactive and adds no entries.
        Assert.Equal(["zombie:Create", "zombie:Enable", "zombie:Start", "zombie:Update", "zombie:LateUpdate"], Probe.Journal);
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void Copying_a_component_returns_the_matching_component_of_the_copy()
    {
        Probe second = null!;
        using var world = WithScene(() =>
        {
            var obj = new SceneObject("a");
            obj.AddComponent<Wiring>();
            // Added after Wiring, so the component returned for the copy has to be matched and
            // cannot simply be the first one on the object.
            second = obj.AddComponent<Probe>();
        });

        var copied = SceneObject.Instantiate(second);

        Assert.NotSame(second, copied);
        Assert.NotSame(second.SceneObject, copied.SceneObject);
        Assert.Same(copied.SceneObject.GetComponent<Probe>(), copied);
    }

    /// <summary>
    /// Joins parent names, counts and numbers into one string that can be compared by value. It
    /// needs a fully wired component: a missing muzzle, child probe or holder, or too few children,
    /// throws.
    /// </summary>
    private static string Snapshot(Wiring w) =>
        string.Join(",", w.Muzzle!.Transform.Parent!.Name, w.Children.Count, w.Children[0].Transform.Parent!.Name, w.ChildArray[1].Transform.Parent!.Name,
            w.OnChild!.SceneObject.Transform.Parent!.Name, w.Data!.Holder!.Transform.Parent!.Name, w.Creates, string.Join("", w.Counts));

    [Serializable]
    public sealed class Ammo
    {
        public int Rounds;
        public SceneObject? Holder;
    }

    public sealed class Wiring : Component
    {
        public SceneObject? Muzzle;
        public Transform? MuzzleTransform;
        public Probe Sibling = null!;
        public Probe? OnChild;
        public List<SceneObject> Children = [];
        public SceneObject[] ChildArray = [];
        public SceneObject?[,] Grid = new SceneObject?[0, 0];
        public int[] Counts = [];
        public SceneObject? Outside;
        public Ammo? Data;
        /// <summary>
        /// Copied along with the other fields and then raised by the copy's own OnCreate, so a copy
        /// of a template at 1 ends at 2.
        /// </summary>
        public int Creates;
        public string? OutsideSeenAtCreate;
        public bool MuzzleWasMineAtCreate;

        protected override void OnCreate()
        {
            Creates++;
            OutsideSeenAtCreate = Outside?.Name;
            // False for a missing muzzle, and also for one that still belongs to the template,
            // since that is not below this object.
            MuzzleWasMineAtCreate = Muzzle is not null && Muzzle.Transform.IsChildOf(Transform);
        }
    }
}
