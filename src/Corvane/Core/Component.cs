using System.Collections;
using Corvane.Physics;

namespace Corvane;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the moments below on the main thread;
/// inside one moment, components run in object creation order, then in the order they were added.
/// A moment that throws is logged with the component's name and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal int Seq;
    internal bool Created, Enabled_Called, FirstFrameDone, IsDestroyed, Registered;
    internal HookMask Hooks;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;
    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;
    /// <summary>The object's name.</summary>
    public string Name => SceneObject?.Name ?? GetType().Name;
    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && SceneObject is { IsAlive: true };

    /// <summary>Whether this component is switched on; switching raises <see cref="OnEnabled"/> / <see cref="OnDisabled"/> while the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            if (value) Runtime.TryEnable(this); else Runtime.TryDisable(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Once, when the component first exists on an active object (after a builder has set its values).</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>Each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnabled() { }
    /// <summary>Each time the component stops being enabled and active (also before destruction).</summary>
    protected internal virtual void OnDisabled() { }
    /// <summary>Once, before the component's first physics step or frame.</summary>
    protected internal virtual void OnFirstFrame() { }
    /// <summary>Every frame while active and enabled.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Every fixed physics step while active and enabled, before the world advances.</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>Every frame after all per-frame work and routines.</summary>
    protected internal virtual void OnAfterFrame() { }
    /// <summary>When a collider of this object starts overlapping the trigger <paramref name="other"/>, or a trigger of this object is entered by <paramref name="other"/>; once per entry.</summary>
    protected internal virtual void OnTriggerEntered(Collider other) { }
    /// <summary>After each physics step in which a collider of this object touches another solid collider (<see cref="Collision.Entered"/> on the first).</summary>
    protected internal virtual void OnCollision(Collision collision) { }
    /// <summary>Once, when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }
    /// <summary>When a scene builder or a settings panel has changed the component's values.</summary>
    protected internal virtual void OnValuesEdited() { }

    /// <summary>Tells the component its values were edited (runs <see cref="OnValuesEdited"/>).</summary>
    public void NotifyValuesEdited() => Runtime.Invoke(this, static c => c.OnValuesEdited());

    /// <summary>Starts <paramref name="routine"/>: it runs to its first wait now, then resumes on later frames until it ends, is stopped, or this component goes away.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);
    /// <summary>Stops a routine started by this component (no-op when already finished).</summary>
    public void StopRoutine(Routine? routine) { if (routine != null && routine.Owner == this) routine.Stop(); }
    /// <summary>Stops every routine this component runs.</summary>
    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>The first component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    /// <summary>The first <typeparamref name="T"/> on this object or below.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    /// <summary>The first <typeparamref name="T"/> on this object or above.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({GetType().Name})";
}

[Flags]
internal enum HookMask
{
    None = 0, Frame = 1, Physics = 2, AfterFrame = 4, FirstFrame = 8, Trigger = 16, Collision = 32,
}
