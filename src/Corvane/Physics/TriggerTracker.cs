using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvane.Physics;

/// <summary>
/// The narrow-phase filter that turns trigger contacts into overlap records: a pair with a trigger
/// collider is recorded and discarded (no response); other pairs go to the default filter. After
/// each step, pairs seen now but not in the step before become entries to deliver. Solid contacts the
/// default filter keeps go to <paramref name="contacts"/>. The world is
/// stepped on one thread, so no locking is needed; nothing allocates once the sets have grown.
/// </summary>
internal sealed class TriggerTracker(INarrowPhaseFilter? inner, Dictionary<RigidBodyShape, Collider> owners, ContactTracker contacts) : INarrowPhaseFilter
{
    private HashSet<(Collider Trigger, Collider Other)> _now = new(16), _before = new(16);
    private readonly List<(Collider Trigger, Collider Other)> _nowOrder = new(16);
    private readonly List<(Collider Trigger, Collider Other)> _entries = new(16);
    private readonly List<(Collider Trigger, Collider Other)> _scratch = new(16);

    /// <summary>Entries found by the last step and not yet delivered.</summary>
    public int PendingEntries => _entries.Count;

    public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        owners.TryGetValue(a, out var ca);
        owners.TryGetValue(b, out var cb);
        bool ta = ca is { IsTrigger: true }, tb = cb is { IsTrigger: true };
        if (ta || tb)
        {
            // Trigger against trigger reports nothing; either way a trigger never pushes.
            if (ta != tb && ca != null && cb != null)
            {
                var key = ta ? (ca, cb) : (cb, ca);
                if (_now.Add(key)) _nowOrder.Add(key);
            }
            return false;
        }
        if (inner != null && !inner.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (ca != null && cb != null) contacts.Record(ca, cb, pointA, pointB, normal, penetration);
        return true;
    }

    /// <summary>Called after a world step: new overlaps become entries; the current set becomes the previous one.</summary>
    public void EndStep()
    {
        for (int i = 0; i < _nowOrder.Count; i++)
            if (!_before.Contains(_nowOrder[i])) _entries.Add(_nowOrder[i]);
        (_before, _now) = (_now, _before);
        _now.Clear();
        _nowOrder.Clear();
    }

    /// <summary>Delivers the pending entries to both sides, in the order they were found.</summary>
    public void Deliver()
    {
        // Handlers may add or remove colliders; work on a copy so the list can change meanwhile.
        _scratch.Clear();
        _scratch.AddRange(_entries);
        _entries.Clear();
        for (int i = 0; i < _scratch.Count; i++)
        {
            var (trigger, other) = _scratch[i];
            if (!trigger.IsAlive || !other.IsAlive) continue;
            DeliverTo(trigger, other);
            DeliverTo(other, trigger);
        }
        _scratch.Clear();
    }

    // Sends to the collider's own object and, when the collider sits on a child, to its body's object too.
    private static void DeliverTo(Collider receiver, Collider other)
    {
        var obj = receiver.SceneObject;
        Runtime.DeliverTriggerEntered(obj, other);
        var body = receiver.AttachedRigidBody;
        if (body != null && body.SceneObject != obj) Runtime.DeliverTriggerEntered(body.SceneObject, other);
    }

    /// <summary>Forgets every overlap and pending entry of <paramref name="c"/> (removed or rebuilt), so a later overlap is a new entry.</summary>
    public void Forget(Collider c)
    {
        _before.RemoveWhere(p => p.Trigger == c || p.Other == c);
        _entries.RemoveAll(p => p.Trigger == c || p.Other == c);
    }
}
