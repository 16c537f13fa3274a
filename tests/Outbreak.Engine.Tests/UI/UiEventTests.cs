/*
 * Checks what a UiEvent promises its callers, first on bare events and then through OnClick of a
 * button and its instantiated copy. Listeners append to lists or raise counters, and the asserts
 * read those for order, number of calls and target. ClickCounter is a component listener, so a
 * test can tell whether a copied button calls the template's component or the copy's.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Tests.UI;

public sealed class ClickCounter : Component
{
    public int Count;

    public void Hit() => Count++;
}

public sealed class UiEventTests
{
    [Fact]
    public void ListenersRunGuardedAndChangesCountFromTheNextCall()
    {
        using var w = new World();
        using var log = Log.Capture();
        var e = new UiEvent<int>();
        var got = new List<string>();
        // Declared before it is assigned because the lambda has to name itself in order to remove
        // itself.
        Action<int> once = null!;
        once = v =>
        {
            // Runs inside Invoke(1), which still goes through the listeners it began with: "late"
            // stays silent until Invoke(2), when "once" is gone.
            got.Add($"once {v}");
            e.RemoveListener(once);
            e.AddListener(v2 => got.Add($"late {v2}"));
        };
        e.AddListener(once);
        // Sits between two working listeners, so "last" after it shows that an exception does not
        // end the call. Two calls give two log entries.
        e.AddListener(v => throw new InvalidOperationException("listener broke"));
        e.AddListener(v => got.Add($"last {v}"));
        e.Invoke(1);
        e.Invoke(2);
        Assert.Equal(["once 1", "last 1", "last 2", "late 2"], got);
        Assert.Equal(2, log.Count("listener broke"));

        e.RemoveAllListeners();
        e.Invoke(3);
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void TemplateCopyOfAButtonHasItsOwnWorkingOnClick()
    {
        using var rig = new UiRig();
        var template = UiFactory.CreateButton(rig.Root, "Item", "caption");
        template.RectTransform!.Place(AnchorPreset.TopLeft, 0, 0, 200, 100);
        var counter = template.SceneObject.AddComponent<ClickCounter>();
        var caption = template.GetComponentInChildren<Label>()!;
        template.OnClick.AddListener(counter.Hit);
        // The lambda captures the template's label, yet in the copy it must write to the copy's
        // label, as the two Text asserts check.
        template.OnClick.AddListener(() => caption.Text = "clicked");
        var heard = new List<string>();
        template.OnClick.AddListener(() => heard.Add("template's listener"));

        var copy = SceneObject.Instantiate(template, rig.Root.Transform);
        // The template covers x 0 to 200, so the copy at 300 can be clicked without overlap.
        copy.RectTransform!.AnchoredPosition = new Vector2(300, 0);
        copy.OnClick.AddListener(() => heard.Add("copy's own listener"));
        Assert.Equal(3, template.OnClick.ListenerCount);

        rig.Click(copy.RectTransform);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Count);
        Assert.Equal(0, counter.Count);
        Assert.Equal("clicked", copy.GetComponentInChildren<Label>()!.Text);
        Assert.Equal("caption", caption.Text);
        Assert.Equal(["template's listener", "copy's own listener"], heard);

        rig.Click(template.RectTransform);
        Assert.Equal(1, counter.Count);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Count);
        Assert.Equal(["template's listener", "copy's own listener", "template's listener"], heard);
    }

    [Fact]
    public void A_handler_bound_again_after_all_were_removed_allocates_nothing_and_runs_once_a_call()
    {
        var e = new UiEvent();
        var calls = 0;
        Action handler = () => calls++;
        e.AddListener(handler);
        e.RemoveAllListeners();
        // Read after one bind and clear, so what the first binding allocates stays out of the
        // measured difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            e.AddListener(handler);
            e.Invoke();
            e.RemoveAllListeners();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, calls);
        Assert.Equal(0, e.ListenerCount);
        // Another handler, or a second one beside it, still gets lists of its own.
        e.AddListener(handler);
        e.AddListener(() => calls += 10);
        e.Invoke();
        // The loop left 100; this call adds 1 from the handler and 10 from the lambda.
        Assert.Equal(111, calls);
    }
}
