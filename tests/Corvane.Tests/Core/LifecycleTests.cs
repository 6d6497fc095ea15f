/*
 * Drives objects through a HeadlessHost and checks which component moments run, in what order and
 * on which frame. Two kinds of evidence are used: Journaling components append "label.moment"
 * strings to one static list, and Counting components tally their physics steps and frames.
 * Creation and activation moments show up at once, whereas frames, physics and deferred
 * destruction need host.Step. Step takes a frame count and a frame length, so the tests decide
 * exactly how much time passes.
 */
using Corvane.Backends.Headless;
using Xunit;

namespace Corvane.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Hands back the shared static list itself, not a copy, so entries written later appear in the
    /// caller's variable. Clearing comes first because the list outlives a test and may still hold
    /// another one's entries.
    /// </summary>
    private static List<string> Fresh() { Journaling.Journal.Clear(); return Journaling.Journal; }

    [Fact]
    public void Moments_run_in_frame_order_with_physics_at_the_fixed_rate()
    {
        using var host = new HeadlessHost();
        var j = Fresh();
        host.Build(() =>
        {
            var o = new SceneObject("o");
            o.AddComponent<Journaling>().Label = "a";
            return o;
        });
        Assert.Equal(["a.created", "a.enabled"], j);
        j.Clear();
        // 0.03 s frames against a 0.02 s step: steps per frame go 1, 2, 1, 2.
        host.Step(1, 0.03f);
        Assert.Equal(["a.first", "a.physics", "a.frame", "a.after"], j);
        j.Clear();
        host.Step(1, 0.03f);
        // The first frame used 0.02 s of its 0.03 s and carried 0.01 s over; 0.01 + 0.03 = 0.04 s,
        // which is two steps. "a.first" is missing because it is raised once, ahead of the
        // component's first physics step.
        Assert.Equal(["a.physics", "a.physics", "a.frame", "a.after"], j);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_and_scaled_clock_but_frames_go_on()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("o").AddComponent<Counting>();
        host.Step(10, 0.02f);
        Assert.Equal(10, c.Steps);
        float t = Time.TimeSinceStart;
        Time.TimeScale = 0f;
        host.Step(10, 0.02f);
        Assert.Equal(10, c.Steps);
        Assert.Equal(20, c.Frames);
        // Exact float equality holds because a scaled frame of zero length adds nothing to the
        // clock.
        Assert.Equal(t, Time.TimeSinceStart);
        Assert.Equal(0f, Time.DeltaTime);
    }

    [Fact]
    public void Physics_steps_per_frame_are_capped()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("o").AddComponent<Counting>();
        host.Step(1, 5f);
        // Five seconds at 0.02 s a step would be 250 steps, so the cap is what decides the count.
        Assert.Equal(Time.MaxStepsPerFrame, c.Steps);
    }

    [Fact]
    public void Dispatch_follows_object_creation_order_then_component_order()
    {
        using var host = new HeadlessHost();
        var j = Fresh();
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        // The later object gets its component first, so ordering by component creation would put
        // s1 at the front and fail the test.
        second.AddComponent<Journaling>().Label = "s1";
        first.AddComponent<Journaling>().Label = "f1";
        first.AddComponent<Journaling>().Label = "f2";
        host.Step(1, 0.001f);
        // Only the frame entries are compared; the list also holds creation and other moments.
        Assert.Equal(["f1.frame", "f2.frame", "s1.frame"], j.Where(x => x.EndsWith(".frame")));
    }

    [Fact]
    public void Disabling_and_deactivating_raise_moments_and_stop_frames()
    {
        using var host = new HeadlessHost();
        var j = Fresh();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var comp = child.AddComponent<Journaling>(); comp.Label = "c";
        host.Step(1, 0.001f);
        j.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        host.Step(1, 0.001f);
        // The child's own flag was not touched: switching off the parent disables the component,
        // and the step that follows adds no frame entry.
        Assert.Equal(["c.disabled"], j);
        j.Clear();
        parent.SetActive(true);
        comp.Enabled = false;
        host.Step(1, 0.001f);
        // Both entries come from the two assignments above, before the step. As the component is
        // disabled by then, the step adds nothing.
        Assert.Equal(["c.enabled", "c.disabled"], j);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_twice_is_harmless()
    {
        using var host = new HeadlessHost();
        var j = Fresh();
        var o = new SceneObject("o");
        o.AddComponent<Journaling>().Label = "o";
        var child = new SceneObject("kid", o.Transform);
        SceneObject.Destroy(o);
        SceneObject.Destroy(o);
        // Destroy only queues the object, so it can still be used until the frame ends.
        Assert.True(o.IsAlive);
        host.Step(1, 0.001f);
        Assert.False(o.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Equal(1, j.Count(x => x == "o.destroyed"));
        Assert.Throws<ObjectDestroyedException>(() => o.AddComponent<Counting>());
        // Passes if it does not throw: destroying an object that is already dead is allowed,
        // unlike adding a component to it.
        SceneObject.DestroyImmediate(o);
    }

    [Fact]
    public void Destroy_immediate_and_delayed_destroy()
    {
        using var host = new HeadlessHost();
        var now = new SceneObject("now");
        SceneObject.DestroyImmediate(now);
        Assert.False(now.IsAlive);
        var later = new SceneObject("later");
        SceneObject.Destroy(later, 0.5f);
        host.Step(20, 0.02f);
        // 20 frames of 0.02 s make 0.4 s, short of the 0.5 s delay; ten more bring it to 0.6 s.
        // The margins on both sides keep float rounding from mattering.
        Assert.True(later.IsAlive);
        host.Step(10, 0.02f);
        Assert.False(later.IsAlive);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_completes()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("bad");
        var t = o.AddComponent<Throwing>();
        var after = new SceneObject("after").AddComponent<Counting>();
        host.Step(3, 0.01f);
        // Three calls in three frames show that a component which throws is neither disabled nor
        // skipped afterwards.
        Assert.Equal(3, t.Frames);
        Assert.Equal(3, after.Frames);
        Assert.True(host.Captured.Has(LogLevel.Error, "Throwing on 'bad' threw InvalidOperationException: boom"));
    }

    [Fact]
    public void Build_scope_defers_creation_until_values_are_set()
    {
        using var host = new HeadlessHost();
        var j = Fresh();
        host.Build(() =>
        {
            var o = new SceneObject("o");
            var c = o.AddComponent<Journaling>();
            // Inside the Build callback the created moment has not run yet, so the label set next
            // is already in place when it does. Outside Build, AddComponent on an active object
            // raises it before the caller can set anything.
            Assert.Empty(j);
            c.Label = "set";
            return o;
        });
        Assert.Equal(["set.created", "set.enabled"], j);
    }

    [Fact]
    public void Components_on_an_inactive_object_are_created_when_it_first_activates()
    {
        using var host = new HeadlessHost();
        var j = Fresh();
        var o = new SceneObject("o");
        o.SetActive(false);
        o.AddComponent<Journaling>().Label = "late";
        Assert.Empty(j);
        o.SetActive(true);
        // Activation raises both moments inside SetActive itself; no step is needed.
        Assert.Equal(["late.created", "late.enabled"], j);
    }

    [Fact]
    public void Send_message_reaches_every_component_with_the_operation()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var a = o.AddComponent<Receiver>(); var b = o.AddComponent<Receiver>(); o.AddComponent<Counting>();
        // The result is the number of components that took the message: the two Receivers count,
        // the Counting does not. An operation nobody has gives 0 and does not throw.
        Assert.Equal(2, o.SendMessage("SetLoad", 0.25f));
        Assert.Equal(0.25f, a.Last);
        Assert.Equal(0.25f, b.Last);
        Assert.Equal(0, o.SendMessage("NoSuchOperation", 1f));
    }

    [Fact]
    public void Find_by_tag_and_components_in_hierarchy()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var kid = new SceneObject("kid", root.Transform) { Tag = "boat" };
        var c = kid.AddComponent<Counting>();
        Assert.Same(kid, SceneObject.FindWithTag("boat"));
        Assert.Same(c, root.GetComponentInChildren<Counting>());
        Assert.Same(c, kid.GetComponentInParent<Counting>());
        Assert.Same(c, Runtime.FindObjectOfType<Counting>());
        kid.SetActive(false);
        // Searches skip inactive objects unless includeInactive is passed, so the same component
        // is out of reach here and found again two lines below.
        Assert.Null(SceneObject.FindWithTag("boat"));
        Assert.Null(root.GetComponentInChildren<Counting>());
        Assert.Same(c, root.GetComponentInChildren<Counting>(includeInactive: true));
    }
}
