using System.Numerics;
using Jitter2.LinearMath;

namespace Corvane.Physics;

/// <summary>
/// Gathers the solid contacts the narrow phase keeps during a step, one per collider pair (the
/// deepest), and after the step hands them to both sides as <see cref="Collision"/>s, marking the
/// pairs that did not touch in the step before as entered. Nothing allocates once the sets have grown.
/// </summary>
internal sealed class ContactTracker
{
    private struct Touch
    {
        public Collider A, B;
        public Vector3 Point, NormalToA;
        public float Depth, Speed;
        public bool Entered;
    }

    // Touching pairs the sets hold before they grow: a pack of bodies, each touching its neighbours and the ground.
    private const int Room = 64;
    private readonly Dictionary<(Collider, Collider), int> _now = new(Room);
    private readonly List<Touch> _touches = new(Room);
    private HashSet<(Collider, Collider)> _before = new(Room), _beforeNext = new(Room);
    private readonly List<Touch> _pending = new(Room);
    private readonly List<Touch> _scratch = new(Room);

    /// <summary>Contacts found by the last step and not yet delivered.</summary>
    public int PendingContacts => _pending.Count;

    /// <summary>Records a kept contact between <paramref name="a"/> and <paramref name="b"/>; <paramref name="normal"/> points from A towards B, as the narrow phase gives it.</summary>
    public void Record(Collider a, Collider b, in JVector pointA, in JVector pointB, in JVector normal, float penetration)
    {
        var ba = a.Body;
        var bb = b.Body;
        if (ba == null || bb == null || (ba.IsStatic && bb.IsStatic)) return;
        var n = -normal.ToV();
        var p = 0.5f * (pointA.ToV() + pointB.ToV());
        if (_now.TryGetValue((a, b), out int i) || _now.TryGetValue((b, a), out i))
        {
            var t = _touches[i];
            if (penetration <= t.Depth) return;
            bool swapped = t.A != a;
            t.Point = p;
            t.NormalToA = swapped ? -n : n;
            t.Depth = penetration;
            t.Speed = MathF.Max(t.Speed, Closing(t.A.Body!, t.B.Body!, p, t.NormalToA));
            _touches[i] = t;
            return;
        }
        _now[(a, b)] = _touches.Count;
        _touches.Add(new Touch { A = a, B = b, Point = p, NormalToA = n, Depth = penetration, Speed = Closing(ba, bb, p, n) });
    }

    // How fast B's surface runs into A's along the normal towards A, at the point.
    private static float Closing(PhysicsBody a, PhysicsBody b, Vector3 p, Vector3 normalToA)
    {
        var rel = PointVelocity(b, p) - PointVelocity(a, p);
        return MathF.Max(0f, Vector3.Dot(rel, normalToA));
    }

    private static Vector3 PointVelocity(PhysicsBody body, Vector3 p)
    {
        if (body.IsStatic) return Vector3.Zero;
        var jb = body.Jb;
        return jb.Velocity.ToV() + Vector3.Cross(jb.AngularVelocity.ToV(), p - jb.Position.ToV());
    }

    /// <summary>Called after a world step: this step's contacts wait for delivery, marked entered when new.</summary>
    public void EndStep()
    {
        _beforeNext.Clear();
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            t.Entered = !_before.Contains((t.A, t.B)) && !_before.Contains((t.B, t.A));
            _beforeNext.Add((t.A, t.B));
            _pending.Add(t);
        }
        (_before, _beforeNext) = (_beforeNext, _before);
        _touches.Clear();
        _now.Clear();
    }

    /// <summary>Delivers the waiting contacts to both sides, in the order they were found.</summary>
    public void Deliver()
    {
        // Handlers may add or remove colliders; work on a copy so the list can change meanwhile.
        _scratch.Clear();
        _scratch.AddRange(_pending);
        _pending.Clear();
        for (int i = 0; i < _scratch.Count; i++)
        {
            var t = _scratch[i];
            if (!t.A.IsAlive || !t.B.IsAlive || t.A.IsTrigger || t.B.IsTrigger) continue;
            DeliverTo(new Collision(t.A, t.B, t.Point, t.NormalToA, t.Speed, t.Entered));
            DeliverTo(new Collision(t.B, t.A, t.Point, -t.NormalToA, t.Speed, t.Entered));
        }
        _scratch.Clear();
    }

    // To the collider's own object and, when the collider sits on a child, to its body's object too.
    private static void DeliverTo(in Collision c)
    {
        var obj = c.Collider.SceneObject;
        DeliverTo(obj, c);
        var body = c.Collider.AttachedRigidBody;
        if (body != null && body.SceneObject != obj) DeliverTo(body.SceneObject, c);
    }

    private static void DeliverTo(SceneObject obj, in Collision collision)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Hooks & HookMask.Collision) == 0 || !c.Enabled_Called || !c.IsActiveAndEnabled) continue;
            try { c.OnCollision(collision); }
            catch (Exception e) { Runtime.LogHookFailure(c, e); }
        }
    }

    /// <summary>Forgets every contact of <paramref name="c"/> (removed or rebuilt), so a later touch is a new entry.</summary>
    public void Forget(Collider c)
    {
        _before.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
        _pending.RemoveAll(t => t.A == c || t.B == c);
    }
}
