/*
 * Measures that repeated input updates allocate no managed memory once warmed up. A local function
 * queues key and touch changes and runs one update; a hundred rounds let one-time allocations
 * happen before the thread's allocation counter is read around a thousand more.
 */
using Corvane.Backends.Headless;
using Corvane.Input;
using Xunit;
using static Corvane.Tests.Input.InputFixtures;

namespace Corvane.Tests.Input;

public class InputAllocationTests
{
    [Fact]
    public void Steady_state_input_updates_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var axis = Enabled("Value", "AxisDeadzone(min=0.1,max=1)", true,
            Composite("A", "1DAxis"), Part("A", "negative", "<Keyboard>/s"), Part("A", "positive", "<Keyboard>/w"));
        var tap = Enabled("Button", "", false, Single("A", "<Keyboard>/t", interactions: "MultiTap(tapCount=3)"));
        float sum = 0f;
        axis.Performed += c => sum += c.ReadFloat();
        tap.Started += c => sum += c.ReadFloat();
        var w = InputSystem.Keyboard.Key("w")!;
        var t = InputSystem.Keyboard.Key("t")!;
        void Frame(int i)
        {
            // Alternates 0 and 1, so the axis keeps starting and canceling instead of resting in
            // one state.
            InputSystem.QueueValue(w, i % 2);
            InputSystem.QueueValue(t, 1f);
            InputSystem.QueueValue(t, 0f);
            InputSystem.QueueTouch(1, new(i, i));
            if (i % 5 == 0) InputSystem.QueueTouchEnd(1);
            InputSystem.Update();
        }
        for (int i = 0; i < 100; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // A nonzero sum proves that handlers ran; otherwise idle updates could pass the allocation
        // check.
        Assert.NotEqual(0f, sum);
    }
}
