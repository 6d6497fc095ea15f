/*
 * Checks how routines, written as IEnumerator methods, are run on behalf of a component.
 * StartRoutine runs the body up to its first yield at once, and each host.Step then resumes it
 * when the yielded wait has ended. The tests cover scaled and real-time waits, conditions,
 * nesting, and the ways a routine ends: by finishing, throwing, being stopped, or losing its
 * owner. Progress is seen through a log list or a counter captured by a local function.
 */
using System.Collections;
using Corvane.Backends.Headless;
using Xunit;

namespace Corvane.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    private static IEnumerator Steps(List<string> log)
    {
        log.Add("start");
        yield return null;
        log.Add("next frame");
        yield return new WaitSeconds(0.5f);
        log.Add("after 0.5 s");
        yield return new WaitSecondsUnscaled(0.2f);
        log.Add("after 0.2 s real");
    }

    [Fact]
    public void Waits_resume_at_the_right_frames()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var owner = new SceneObject("o").AddComponent<Host>();
        var r = owner.StartRoutine(Steps(log));
        // The first entry is there before any step, because the body starts inside StartRoutine.
        Assert.Equal(["start"], log);
        host.Step(1, 0.1f);
        Assert.Equal("next frame", log[^1]);
        // The 0.5 s wait began in the previous step. Four frames bring it to 0.4 s, so nothing may
        // happen yet; the fifth reaches 0.5 s.
        host.Step(4, 0.1f);
        Assert.Equal("next frame", log[^1]);
        host.Step(1, 0.1f);
        Assert.Equal("after 0.5 s", log[^1]);
        // Stopping the scaled clock shows that the remaining 0.2 s wait runs on real frame time:
        // two frames of 0.1 s complete it.
        Time.TimeScale = 0f;
        host.Step(2, 0.1f);
        Assert.Equal("after 0.2 s real", log[^1]);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Scaled_waits_stall_while_time_scale_is_zero()
    {
        using var host = new HeadlessHost();
        bool done = false;
        IEnumerator Wait() { yield return new WaitSeconds(0.1f); done = true; }
        var owner = new SceneObject("o").AddComponent<Host>();
        Time.TimeScale = 0f;
        owner.StartRoutine(Wait());
        // 30 frames are 3 s of unscaled time, many times the 0.1 s wait, yet none of it counts
        // while the scale is zero.
        host.Step(30, 0.1f);
        Assert.False(done);
        Time.TimeScale = 1f;
        host.Step(2, 0.1f);
        Assert.True(done);
    }

    [Fact]
    public void Conditions_operations_and_nested_routines()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        int counter = 0;
        IEnumerator Inner() { yield return null; yield return null; log.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => counter >= 3);
            log.Add("condition");
            // Yielding an IEnumerator runs it as a nested routine, and the outer one goes on only
            // after the inner has ended, hence the order of the last two entries.
            yield return Inner();
            log.Add("outer done");
        }
        var owner = new SceneObject("o").AddComponent<Host>();
        var r = owner.StartRoutine(Outer());
        host.Step(2);
        Assert.Empty(log);
        counter = 3;
        // Steps until the routine is done, with 10 frames as the limit, so the test does not
        // depend on the exact number of frames nesting takes.
        host.StepUntil(() => r.IsDone, 10);
        Assert.Equal(["condition", "inner done", "outer done"], log);
    }

    [Fact]
    public void A_routine_ends_with_its_component_and_a_throwing_one_is_logged_and_stopped()
    {
        using var host = new HeadlessHost();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        // The first yield puts the throw into a later frame, so it happens while the host is
        // stepping and not inside StartRoutine.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad routine"); }
        var o = new SceneObject("o");
        var owner = o.AddComponent<Host>();
        var forever = owner.StartRoutine(Forever());
        var bad = owner.StartRoutine(Bad());
        host.Step(3);
        Assert.True(bad.IsDone);
        Assert.True(host.Captured.Has(LogLevel.Error, "bad routine"));
        SceneObject.Destroy(o);
        host.Step(1);
        // Read after the frame that carries out the destruction, since the routine may still tick
        // during that frame.
        int at = ticks;
        host.Step(5);
        Assert.Equal(at, ticks);
        Assert.True(forever.IsDone);
    }

    [Fact]
    public void Stopping_by_handle()
    {
        using var host = new HeadlessHost();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var owner = new SceneObject("o").AddComponent<Host>();
        var r = owner.StartRoutine(Forever());
        host.Step(2);
        owner.StopRoutine(r);
        // Read straight after the stop, so a single further tick would fail the test.
        int at = ticks;
        host.Step(3);
        Assert.Equal(at, ticks);
    }
}
