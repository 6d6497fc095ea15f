using Corvane.Physics;
using Corvane.Scenes;

namespace Corvane;

/// <summary>A per-frame engine stage that a subsystem plugs in (input polling, rendering, UI).</summary>
public interface IFrameStage
{
    /// <summary>Runs the stage once for the current frame, on the main thread.</summary>
    void Run();
}

/// <summary>The physics world as the frame loop drives it.</summary>
public interface IPhysicsStage
{
    /// <summary>Advances the world by one fixed step of <paramref name="dt"/> seconds, after the components' physics-step moments.</summary>
    void Step(float dt);
    /// <summary>Delivers the trigger entries and the contacts found by the last step.</summary>
    void DeliverTriggers();
}

/// <summary>
/// The frame loop and the component registry. <see cref="Frame"/> runs one frame in a fixed order;
/// hosts (window or headless) call it with the real or simulated frame time. Main thread only.
/// </summary>
public static class Runtime
{
    private static readonly List<Component> All = [];
    private static readonly List<Component> Pending = [];
    private static readonly List<Component> FirstFrameQueue = [];
    private static readonly List<Component> Deferred = [];
    private static readonly List<SceneObject> DestroyQueue = [];
    private static readonly List<Component> ComponentDestroyQueue = [];
    private static readonly List<(SceneObject Obj, float At)> Delayed = [];
    private static readonly Dictionary<Type, HookMask> MaskCache = [];
    private static int _buildDepth;
    private static readonly List<Action> StepMomentsDone = [];

    /// <summary>Input polling and action dispatch (stage 2).</summary>
    public static IFrameStage? InputStage { get; set; }
    /// <summary>The physics world (stage 3).</summary>
    public static IPhysicsStage? PhysicsStage { get; set; }
    /// <summary>Rendering of every camera (stage 8).</summary>
    public static IFrameStage? RenderStage { get; set; }
    /// <summary>The UI, drawn after the 3D view (end of stage 8).</summary>
    public static IFrameStage? UIStage { get; set; }
    /// <summary>Audio: voices follow their objects and the listener, after the frame is drawn (end of stage 8).</summary>
    public static IFrameStage? AudioStage { get; set; }

    /// <summary>True while <see cref="Reset"/> tears every object down.</summary>
    public static bool IsResetting { get; private set; }

    /// <summary>Live components in dispatch order (for diagnostics and tests).</summary>
    public static int ComponentCount => All.Count + Pending.Count;

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds, in this order:
    /// 1 time; 2 input; 3 first frames of components enabled since the last frame, then the physics
    /// steps; 4 first frames again (for what physics enabled) and frame moments; 5 routines;
    /// 6 after-frame moments; 7 scene loads and asset operations; 8 rendering, the UI and the
    /// frame's sound; 9 removal of destroyed objects. <see cref="FrameTimings"/> gets the time of each stage.
    /// </summary>
    public static void Frame(float unscaledDeltaTime)
    {
        float scaled = AdvanceTime(unscaledDeltaTime);                          // 1
        FlushDelayedDestroys();

        long t = FrameTimings.Begin();
        RunStage(InputStage);                                                   // 2
        FrameTimings.End(FrameStage.Input, t);

        t = FrameTimings.Begin();
        RunFirstFrames(); // first frames before physics: a new component sees its first frame before its first step
        RunPhysicsSteps(scaled);                                                // 3
        FrameTimings.End(FrameStage.Physics, t);

        t = FrameTimings.Begin();
        RunFirstFrames();                                                       // 4
        Dispatch(HookMask.Frame);
        Routines.Resume();                                                      // 5
        FrameTimings.End(FrameStage.Frame, t);

        t = FrameTimings.Begin();
        Dispatch(HookMask.AfterFrame);                                          // 6
        AsyncOperation.AdvanceAll();                                            // 7
        FrameTimings.End(FrameStage.AfterFrame, t);

        t = FrameTimings.Begin();
        RunStage(RenderStage);                                                  // 8
        FrameTimings.End(FrameStage.Render, t);
        t = FrameTimings.Begin();
        RunStage(UIStage);
        FrameTimings.End(FrameStage.UI, t);
        t = FrameTimings.Begin();
        RunStage(AudioStage);
        FrameTimings.End(FrameStage.Audio, t);

        FlushDestroys();                                                        // 9
    }

    // Scaled and unscaled clocks and the frame count; returns the frame's scaled delta.
    private static float AdvanceTime(float unscaledDeltaTime)
    {
        float dt = unscaledDeltaTime < 0f || float.IsNaN(unscaledDeltaTime) ? 0f : unscaledDeltaTime;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = dt;
        Time.UnscaledTime += dt;
        float scaled = dt * Time.TimeScale;
        Time.DeltaTime = scaled;
        Time.TimeSinceStart += scaled;
        return scaled;
    }

    // Fixed steps out of the scaled accumulator, capped per frame: each calls the physics-step
    // moments, advances the world, then delivers trigger entries.
    private static void RunPhysicsSteps(float scaled)
    {
        Time.Accumulator += scaled;
        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        while (Time.Accumulator >= fixedDt && scaled > 0f)
        {
            if (steps == Time.MaxStepsPerFrame) { Time.Accumulator = 0f; break; }
            Time.Accumulator -= fixedDt;
            steps++;
            Time.InPhysicsStep = true;
            Time.DeltaTime = fixedDt;
            Dispatch(HookMask.Physics);
            RunStepMomentsDone();
            try { PhysicsStage?.Step(fixedDt); }
            catch (Exception e) { Log.Error($"Physics step failed: {e}"); }
            Time.FixedTime += fixedDt;
            try { PhysicsStage?.DeliverTriggers(); }
            catch (Exception e) { Log.Error($"Trigger delivery failed: {e}"); }
            Time.InPhysicsStep = false;
            Time.DeltaTime = scaled;
        }
    }

    /// <summary>
    /// Starts a construction scope: components added inside it get their created and enabled moments
    /// only when the outermost scope ends, so builders can set values first. Scopes nest.
    /// </summary>
    public static void BeginBuild() => _buildDepth++;

    /// <summary>Ends a construction scope; at the outermost one, every component added inside it comes alive in order.</summary>
    public static void EndBuild()
    {
        if (_buildDepth == 0) return;
        if (--_buildDepth > 0) return;
        for (int i = 0; i < Deferred.Count; i++) Activate(Deferred[i]);
        Deferred.Clear();
    }

    /// <summary>Runs <paramref name="build"/> inside a construction scope and returns its result.</summary>
    public static T Build<T>(Func<T> build)
    {
        BeginBuild();
        try { return build(); }
        finally { EndBuild(); }
    }

    /// <summary>
    /// Adds <paramref name="handler"/> to what runs after every component's physics-step moment and
    /// before the world steps: systems that gather work from many components start it there as one
    /// batch, to run beside the world step. Kept across resets; added once.
    /// </summary>
    public static void AddPhysicsMomentsDone(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!StepMomentsDone.Contains(handler)) StepMomentsDone.Add(handler);
    }

    private static void RunStepMomentsDone()
    {
        for (int i = 0; i < StepMomentsDone.Count; i++)
            try { StepMomentsDone[i](); } catch (Exception e) { Log.Error($"Physics batch failed: {e}"); }
    }

    /// <summary>Calls <paramref name="hook"/> on <paramref name="c"/>, logging instead of throwing.</summary>
    public static void Invoke(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { LogHookFailure(c, e); }
    }

    /// <summary>Delivers a trigger entry to every enabled component of <paramref name="obj"/>.</summary>
    public static void DeliverTriggerEntered(SceneObject obj, Collider other)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Hooks & HookMask.Trigger) == 0 || !c.Enabled_Called || !c.IsActiveAndEnabled) continue;
            try { c.OnTriggerEntered(other); }
            catch (Exception e) { LogHookFailure(c, e); }
        }
    }

    /// <summary>Every live component of type <typeparamref name="T"/> in the loaded scenes, in dispatch order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        MergePending();
        var list = new List<T>();
        foreach (var c in All)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) list.Add(t);
        return list;
    }

    /// <summary>The first live, active component of type <typeparamref name="T"/>, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        MergePending();
        foreach (var c in All) if (c is T t && !c.IsDestroyed && c.IsActiveAndEnabled) return t;
        return null;
    }

    /// <summary>
    /// Tears the run down: destroys every object, forgets every plugged-in stage, then resets every
    /// static that joined <see cref="RunState"/>. Hosts call it before a new run (tests) and at exit.
    /// </summary>
    public static void Reset()
    {
        _buildDepth = 0;
        Deferred.Clear();
        IsResetting = true;
        try
        {
            SceneManager.DestroyEverything();
            All.Clear(); Pending.Clear(); FirstFrameQueue.Clear(); DestroyQueue.Clear();
            ComponentDestroyQueue.Clear(); Delayed.Clear();
            InputStage = null; PhysicsStage = null; RenderStage = null; UIStage = null; AudioStage = null;
            RunState.ResetAll();
        }
        finally { IsResetting = false; }
    }

    internal static void Register(Component c)
    {
        c.Hooks = MaskOf(c.GetType());
        if (_buildDepth > 0) Deferred.Add(c);
        else Activate(c);
    }

    private static void Activate(Component c)
    {
        if (c.Registered || c.IsDestroyed || !c.SceneObject.IsAlive) return;
        c.Registered = true;
        Pending.Add(c);
        if (c.SceneObject.ActiveInHierarchy) OnObjectActivated(c);
    }

    internal static void OnObjectActivated(Component c)
    {
        if (!c.Registered || c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            try { c.OnCreated(); } catch (Exception e) { LogHookFailure(c, e); }
        }
        TryEnable(c);
    }

    internal static void OnObjectDeactivated(Component c)
    {
        if (!c.Registered) return;
        TryDisable(c);
        Routines.StopAll(c);
    }

    internal static void TryEnable(Component c)
    {
        if (!c.Registered || !c.Created || c.Enabled_Called || !c.Enabled || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        c.Enabled_Called = true;
        if (!c.FirstFrameDone) FirstFrameQueue.Add(c);
        try { c.OnEnabled(); } catch (Exception e) { LogHookFailure(c, e); }
    }

    internal static void TryDisable(Component c)
    {
        if (!c.Enabled_Called) return;
        c.Enabled_Called = false;
        try { c.OnDisabled(); } catch (Exception e) { LogHookFailure(c, e); }
    }

    internal static void Destroy(SceneObject? obj, float delay)
    {
        if (obj == null || !obj.IsAlive || obj.IsDestroyPending) return;
        if (Managers.ManagerRegistry.IsManagerObject(obj)) { Log.Warning($"'{obj.Name}' holds a manager and is never destroyed."); return; }
        if (delay > 0f) { Delayed.Add((obj, Time.TimeSinceStart + delay)); return; }
        obj.IsDestroyPending = true;
        DestroyQueue.Add(obj);
    }

    internal static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || ComponentDestroyQueue.Contains(c)) return;
        ComponentDestroyQueue.Add(c);
    }

    internal static void DestroyNow(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        if (Managers.ManagerRegistry.IsManagerObject(obj)) { Log.Warning($"'{obj.Name}' holds a manager and is never destroyed."); return; }
        DestroyTree(obj);
    }

    internal static void DestroyTree(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].SceneObject);
        var comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponentNow(comps[i]);
        obj.Transform.DetachForDestroy();
        obj.Scene.RemoveRoot(obj);
        obj.MarkDestroyed();
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        TryDisable(c);
        Routines.StopAll(c);
        bool created = c.Created;
        c.IsDestroyed = true;
        if (created)
        {
            try { c.OnDestroyed(); } catch (Exception e) { LogHookFailure(c, e); }
        }
    }

    private static void FlushDelayedDestroys()
    {
        for (int i = Delayed.Count - 1; i >= 0; i--)
        {
            if (Delayed[i].At > Time.TimeSinceStart) continue;
            var obj = Delayed[i].Obj;
            Delayed.RemoveAt(i);
            Destroy(obj, 0f);
        }
    }

    private static void FlushDestroys()
    {
        if (DestroyQueue.Count == 0 && ComponentDestroyQueue.Count == 0) return;
        for (int i = 0; i < ComponentDestroyQueue.Count; i++)
        {
            var c = ComponentDestroyQueue[i];
            DestroyComponentNow(c);
            c.SceneObject.RemoveComponent(c);
        }
        ComponentDestroyQueue.Clear();
        for (int i = 0; i < DestroyQueue.Count; i++) DestroyTree(DestroyQueue[i]);
        DestroyQueue.Clear();
        All.RemoveAll(IsDestroyedPredicate);
        Pending.RemoveAll(IsDestroyedPredicate);
        FirstFrameQueue.RemoveAll(IsDestroyedPredicate);
    }

    private static readonly Predicate<Component> IsDestroyedPredicate = static c => c.IsDestroyed;

    private static void RunFirstFrames()
    {
        if (FirstFrameQueue.Count == 0) return;
        // Components enabled by a first frame run their own first frame in the same pass.
        for (int i = 0; i < FirstFrameQueue.Count; i++)
        {
            var c = FirstFrameQueue[i];
            if (c.FirstFrameDone || c.IsDestroyed || !c.Enabled_Called) continue;
            c.FirstFrameDone = true;
            if ((c.Hooks & HookMask.FirstFrame) == 0) continue;
            try { c.OnFirstFrame(); } catch (Exception e) { LogHookFailure(c, e); }
        }
        FirstFrameQueue.RemoveAll(static c => c.FirstFrameDone || c.IsDestroyed);
    }

    private static void Dispatch(HookMask hook)
    {
        MergePending();
        // Components added during this pass wait in Pending until the next moment.
        for (int i = 0; i < All.Count; i++)
        {
            var c = All[i];
            if ((c.Hooks & hook) == 0 || !c.Enabled_Called || !c.FirstFrameDone || c.IsDestroyed) continue;
            try
            {
                switch (hook)
                {
                    case HookMask.Frame: c.OnFrame(); break;
                    case HookMask.Physics: c.OnPhysicsStep(); break;
                    case HookMask.AfterFrame: c.OnAfterFrame(); break;
                }
            }
            catch (Exception e) { LogHookFailure(c, e); }
        }
    }

    private static void MergePending()
    {
        if (Pending.Count == 0) return;
        All.AddRange(Pending);
        Pending.Clear();
        All.Sort(DispatchOrder.Instance);
    }

    private sealed class DispatchOrder : IComparer<Component>
    {
        public static readonly DispatchOrder Instance = new();
        public int Compare(Component? a, Component? b)
        {
            int o = a!.SceneObject.Id.CompareTo(b!.SceneObject.Id);
            return o != 0 ? o : a.Seq.CompareTo(b.Seq);
        }
    }

    private static void RunStage(IFrameStage? stage)
    {
        if (stage == null) return;
        try { stage.Run(); }
        catch (Exception e) { Log.Error($"{stage.GetType().Name} failed: {e}"); }
    }

    internal static void LogHookFailure(Component c, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } x } ? x : e;
        Log.Error($"{c.GetType().Name} on '{c.Name}' threw {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
    }

    private static HookMask MaskOf(Type t)
    {
        if (MaskCache.TryGetValue(t, out var m)) return m;
        m = HookMask.None;
        if (Overrides(t, nameof(Component.OnFrame))) m |= HookMask.Frame;
        if (Overrides(t, nameof(Component.OnPhysicsStep))) m |= HookMask.Physics;
        if (Overrides(t, nameof(Component.OnAfterFrame))) m |= HookMask.AfterFrame;
        if (Overrides(t, nameof(Component.OnFirstFrame))) m |= HookMask.FirstFrame;
        if (Overrides(t, nameof(Component.OnTriggerEntered))) m |= HookMask.Trigger;
        if (Overrides(t, nameof(Component.OnCollision))) m |= HookMask.Collision;
        MaskCache[t] = m;
        return m;
    }

    private static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}
