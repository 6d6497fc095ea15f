using System.Runtime.CompilerServices;
using Corvane.UI;
using Xunit;

namespace Corvane.Tests.UI;

public sealed class ListenersTests
{
    private sealed class Owner { public int Calls; public void Handle() => Calls++; }

    // Subscribes one owner's handler twice and takes both away, checking the calls on the way; only a weak reference comes back.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference SubscribeTwiceAndRemove(Listeners listeners)
    {
        var owner = new Owner();
        Action handler = owner.Handle;
        listeners.Add(handler);
        listeners.Add(handler);
        listeners.Raise("test");
        Assert.Equal(2, owner.Calls);
        listeners.Remove(handler);
        listeners.Raise("test");
        Assert.Equal(3, owner.Calls);
        listeners.Remove(handler);
        listeners.Raise("test");
        Assert.Equal(3, owner.Calls);
        return new WeakReference(owner);
    }

    [Fact]
    public void A_handler_subscribed_twice_runs_until_both_are_removed_and_is_then_let_go()
    {
        var listeners = new Listeners();
        var owner = SubscribeTwiceAndRemove(listeners);
        // Nothing in the listeners keeps an unsubscribed handler's object alive (a destroyed menu, say).
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        Assert.False(owner.IsAlive);
        GC.KeepAlive(listeners);
    }
}
