using System.Reflection;
using Corvane.Scenes;

namespace Corvane;

/// <summary>Bookkeeping flags of a scene object.</summary>
[Flags]
public enum ObjectFlags
{
    /// <summary>An ordinary object.</summary>
    None = 0,
    /// <summary>Not listed in hierarchies or debug dumps.</summary>
    HideInHierarchy = 1,
    /// <summary>Not part of any scene's saved content: it survives scene unloads and is never released as unused.</summary>
    DontSave = 2,
    /// <summary>The game's own bookkeeping objects: hidden and not saved.</summary>
    HideAndDontSave = HideInHierarchy | DontSave,
}

/// <summary>
/// A thing in a scene: a name, a tag, a layer, a transform and components. Created in the scene
/// being built, else in the active scene. Main thread only.
/// </summary>
public sealed class SceneObject
{
    private static long _nextId;
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _nextComponentSeq;

    /// <summary>Creates an active object at the world origin, as a root of the current scene or as a child of <paramref name="parent"/>.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
    {
        Id = ++_nextId;
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Scene = parent.SceneObject.Scene;
            Transform.SetParent(parent, keepWorldPlacement: false);
        }
        else
        {
            Scene = SceneManager.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        _activeInHierarchy = ComputeActive();
    }

    internal long Id { get; }
    /// <summary>A number no other object of this run has; keys per-object registrations (wave sampling, jobs).</summary>
    public int InstanceId => unchecked((int)Id);
    /// <summary>The object's name.</summary>
    public string Name { get; set; }
    /// <summary>The object's tag ("Untagged" when none).</summary>
    public string Tag { get; set; } = Tags.Untagged;
    /// <summary>Layer 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer { get => _layer; set => _layer = value & 31; }
    private int _layer;
    /// <summary>Bookkeeping flags.</summary>
    public ObjectFlags Flags { get; set; }
    /// <summary>Placement and hierarchy.</summary>
    public Transform Transform { get; }
    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene { get; private set; }
    /// <summary>False once the object has been destroyed (at the end of the frame of a deferred destroy).</summary>
    public bool IsAlive { get; private set; } = true;
    /// <summary>True between a deferred destroy and the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }
    /// <summary>Whether the object itself is switched on.</summary>
    public bool ActiveSelf => _activeSelf;
    /// <summary>Whether the object and all its ancestors are switched on.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;
    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;
    /// <summary>True when the tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Switches the object on or off; components get enabled/disabled moments as the hierarchy's state changes.</summary>
    public void SetActive(bool value)
    {
        if (!IsAlive) { Log.Warning($"SetActive on destroyed object '{Name}' ignored."); return; }
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; it gets its created and enabled moments now if the object is active.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component of a type known only at run time.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        ThrowIfDestroyed();
        c.SceneObject = this;
        c.Seq = _nextComponentSeq++;
        _components.Add(c);
        Runtime.Register(c);
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>True and the component when one of type <typeparamref name="T"/> is present.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or a descendant, depth first; inactive descendants only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    private static readonly Dictionary<(Type, string), MethodInfo?> MessageCache = [];

    /// <summary>
    /// Calls the operation named <paramref name="operation"/> taking one argument on every component
    /// of this object that has one; returns how many were called. A receiver that throws is logged.
    /// </summary>
    public int SendMessage(string operation, object? argument)
    {
        if (!IsAlive) return 0;
        int called = 0;
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            if (!MessageCache.TryGetValue((type, operation), out var m))
            {
                m = Array.Find(type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic),
                    x => x.Name == operation && x.GetParameters().Length == 1);
                MessageCache[(type, operation)] = m;
            }
            if (m == null) continue;
            var p = m.GetParameters()[0].ParameterType;
            if (argument != null && !p.IsInstanceOfType(argument)) continue;
            try { m.Invoke(c, [argument]); called++; }
            catch (TargetInvocationException e)
            {
                Log.Error($"{operation} on '{Name}' ({type.Name}) failed: {e.InnerException?.Message}");
            }
        }
        return called;
    }

    /// <summary>The first active object tagged <paramref name="tag"/> in any loaded scene, or null.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in SceneManager.LoadedScenesWithKept)
        {
            var found = scene.FindTagged(tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every active object tagged <paramref name="tag"/> in the loaded scenes, in scene then hierarchy order.</summary>
    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in SceneManager.LoadedScenesWithKept) scene.CollectTagged(tag, list);
        return list;
    }

    /// <summary>The first active root or descendant named <paramref name="name"/>, or null.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var scene in SceneManager.LoadedScenesWithKept)
            foreach (var root in scene.RootObjects)
            {
                var f = FindNamed(root, name);
                if (f != null) return f;
            }
        return null;
    }

    private static SceneObject? FindNamed(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children) { var f = FindNamed(c.SceneObject, name); if (f != null) return f; }
        return null;
    }

    /// <summary>Destroys <paramref name="obj"/> and its descendants at the end of the frame (or after <paramref name="delaySeconds"/> of scaled time).</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f) => Runtime.Destroy(obj, delaySeconds);
    /// <summary>Removes <paramref name="component"/> from its object at the end of the frame.</summary>
    public static void Destroy(Component? component) => Runtime.Destroy(component);
    /// <summary>Destroys <paramref name="obj"/> and its descendants now.</summary>
    public static void DestroyImmediate(SceneObject? obj) => Runtime.DestroyNow(obj);

    /// <summary>Makes this root object survive scene loads (a child's root is moved).</summary>
    public void KeepAcrossLoads() => SceneManager.KeepAcrossLoads(this);

    internal void ThrowIfDestroyed()
    {
        if (!IsAlive) throw new ObjectDestroyedException(Name);
    }

    internal bool ComputeActive() => _activeSelf && (Transform.Parent?.SceneObject._activeInHierarchy ?? true);

    internal void RefreshActive()
    {
        bool now = IsAlive && ComputeActive();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // Children change state before or after this object's components, as enabling goes top-down and disabling bottom-up.
        if (now)
        {
            ChangeComponents(true);
            RefreshChildren();
        }
        else
        {
            RefreshChildren();
            ChangeComponents(false);
        }
    }

    // The walks go over copies, as the moments they call may add or remove components and children;
    // the copies are pooled arrays, so showing and hiding objects during play allocates nothing.
    private void ChangeComponents(bool activated)
    {
        int n = _components.Count;
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        _components.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++)
                if (activated) Runtime.OnObjectActivated(copy[i]); else Runtime.OnObjectDeactivated(copy[i]);
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(copy);
        }
    }

    private void RefreshChildren()
    {
        var children = Transform.Children;
        int n = children.Count;
        var copy = System.Buffers.ArrayPool<Transform>.Shared.Rent(n);
        for (int i = 0; i < n; i++) copy[i] = children[i];
        try
        {
            for (int i = 0; i < n; i++) copy[i].SceneObject.RefreshActive();
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Transform>.Shared.Return(copy);
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.SetSceneRecursive(scene);
    }

    internal void MarkDestroyed()
    {
        IsAlive = false;
        _activeInHierarchy = false;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <inheritdoc />
    public override string ToString() => IsAlive ? Name : Name + " (destroyed)";
}

/// <summary>Thrown when code calls into an object that no longer exists; the runtime logs it at the hook that called.</summary>
public sealed class ObjectDestroyedException(string name)
    : InvalidOperationException($"The object '{name}' has been destroyed but is still being used.");
