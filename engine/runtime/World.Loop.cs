using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Runtime;

public sealed partial class World
{
    // Created components: those not destroyed as of the last end of a frame that destroyed any, and those since.
    private int m_LiveCount;
    private int m_LiveDestroyed;
    // The live components whose type has the callback, in creation order: a level's thousands of tiles have no
    // per-frame work, and calling their empty callbacks three times a frame showed.
    private readonly RefList<Component> m_FixedLive = new();
    private readonly RefList<Component> m_UpdateLive = new();
    private readonly RefList<Component> m_LateLive = new();
    // Only components whose type has a start or a per-frame callback: for the others a start changes nothing.
    // The frame each was queued in is kept here, not in every component.
    private readonly List<(Component Component, long Frame)> m_StartQueue = new();
    private readonly List<EngineObject> m_DestroyQueue = new();
    // Membership beside the ordered queue: tearing down a level queues thousands of objects.
    private readonly HashSet<EngineObject> m_DestroyQueued = new(EngineObjectIdentity<EngineObject>.Instance);
    // Set when a created component is destroyed, so the live list is compacted only after a destruction.
    private bool m_LiveHasDestroyed;
    private readonly ConcurrentQueue<Action> m_Posted = new();
    private int m_NextCreationOrder;
    private double m_FixedAccumulator;

    /// <summary>An empty world; the composition code (<c>World.CreateNew</c>) gives it its systems.</summary>
    internal World()
    {
        Routines = new RoutineScheduler(this);
        Timers = new TimerService(this);
        SceneManager = new SceneManager(this);
    }

    public SceneManager SceneManager { get; }

    internal RoutineScheduler Routines { get; }

    internal TimerService Timers { get; }

    /// <summary>The phase the frame loop is in (Input before the first frame).</summary>
    public FramePhase CurrentPhase { get; private set; } = FramePhase.Input;

    public int RunningRoutineCount => Routines.Count;

    public int ActiveTimerCount => Timers.ActiveCount;

    public int LiveComponentCount => m_LiveCount;

    private int m_DestroyedUncreated;

    /// <summary>
    /// How many components were destroyed without ever having been created: they get no OnDestroyed, so what keeps
    /// a copy of their state learns of it here.
    /// </summary>
    public int DestroyedUncreatedCount => m_DestroyedUncreated;

    /// <summary>Bumped whenever an object's active flag or a parent changes: what decides ActiveInHierarchy.</summary>
    internal int m_HierarchyVersion;

    /// <summary>Bumped whenever a watched transform's world pose may have changed (<see cref="Transform.WatchPose"/>).</summary>
    internal int m_WatchedPoseVersion;

    /// <summary>Queues work for the main loop from any thread; it runs at the start of the next routines step.</summary>
    public void Post(Action work) => m_Posted.Enqueue(work);

    /// <summary>Runs one frame with the host's measured delta (capped at 1/3 s, then scaled).</summary>
    public void Frame(float rawDelta)
    {
        var clock = Clock;
        if (clock.RealTimeSource is { } realTime) clock.RealTime = realTime();
        float unscaled = float.IsFinite(rawDelta) ? Math.Clamp(rawDelta, 0f, Time.MaxDeltaTime) : 0f;
        float scaled = unscaled * clock.TimeScale;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = unscaled;
        clock.DeltaTime = scaled;
        clock.UnscaledTime += unscaled;
        clock.GameTime += scaled;

        Phase(FramePhase.Input);
        RunSteps(FramePhase.Input);

        Phase(FramePhase.Start);
        RunStarts();
        RunSteps(FramePhase.Start);

        Phase(FramePhase.Fixed);
        m_FixedAccumulator += scaled;
        int fixedSteps = 0;
        while (m_FixedAccumulator >= Time.FixedDeltaTime - 1e-6 && fixedSteps < Time.MaxFixedStepsPerFrame)
        {
            m_FixedAccumulator -= Time.FixedDeltaTime;
            fixedSteps++;
            clock.InFixedStep = true;
            ForEachLive(m_FixedLive, static c => c.CallOnFixedUpdate());
            RunSteps(FramePhase.Fixed);
            clock.InFixedStep = false;
        }
        if (fixedSteps == Time.MaxFixedStepsPerFrame && m_FixedAccumulator > Time.FixedDeltaTime) m_FixedAccumulator = 0;

        Phase(FramePhase.Update);
        ForEachLive(m_UpdateLive, static c => c.CallOnUpdate());
        RunSteps(FramePhase.Update);

        Phase(FramePhase.Routines);
        while (m_Posted.TryDequeue(out var work)) Guard(work, "Posted work");
        SceneManager.ProcessPending();
        RunSteps(FramePhase.Routines);
        Routines.Step();

        Phase(FramePhase.Timers);
        Timers.Step();
        RunSteps(FramePhase.Timers);

        Phase(FramePhase.Tweens);
        RunSteps(FramePhase.Tweens);
        Phase(FramePhase.Directors);
        RunSteps(FramePhase.Directors);
        Phase(FramePhase.Animators);
        RunSteps(FramePhase.Animators);

        Phase(FramePhase.Late);
        ForEachLive(m_LateLive, static c => c.CallOnLateUpdate());
        RunSteps(FramePhase.Late);
        Phase(FramePhase.CameraBrains);
        RunSteps(FramePhase.CameraBrains);

        Phase(FramePhase.EndOfFrame);
        Routines.StepEndOfFrame();
        RunSteps(FramePhase.EndOfFrame);
        FlushDestroyQueue();
        if (m_LiveHasDestroyed)
        {
            m_LiveHasDestroyed = false;
            m_LiveCount -= m_LiveDestroyed;
            m_LiveDestroyed = 0;
            RemoveDestroyed(m_FixedLive);
            RemoveDestroyed(m_UpdateLive);
            RemoveDestroyed(m_LateLive);
        }

        Phase(FramePhase.UI);
        RunSteps(FramePhase.UI);
        Phase(FramePhase.Draw);
        RunSteps(FramePhase.Draw);
        Phase(FramePhase.Input);
    }

    private void Phase(FramePhase p) => CurrentPhase = p;

    private static void RemoveDestroyed(RefList<Component> list)
    {
        var items = list.AsSpan();
        int kept = 0;
        for (int i = 0; i < items.Length; i++)
        {
            var c = items[i];
            if (!c.IsDestroyed) items[kept++] = c;
        }
        list.Truncate(kept);
    }

    // The lifecycle walks run per component of every object a level builds or tears down, often before tiering
    // would have optimised them: they are compiled optimised from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ForEachLive(RefList<Component> live, Action<Component> call)
    {
        int count = live.Count;
        for (int i = 0; i < count; i++)
        {
            var c = live[i];
            if (!c.Started || !c.EnabledCalled || c.PendingDestroy || c.IsDestroyed) continue;
            try { call(c); }
            catch (Exception e) { Log.Exception($"{c.GetType().Name} on '{c.Name}'", e, c); }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunStarts()
    {
        if (m_StartQueue.Count == 0) return;
        long frame = Clock.FrameCount;
        var batch = RentComponents();
        try
        {
            var queue = CollectionsMarshal.AsSpan(m_StartQueue);
            int kept = 0;
            for (int i = 0; i < queue.Length; i++)
            {
                var c = queue[i].Component;
                if (c.IsDestroyed || c.PendingDestroy) { c.StartQueued = false; continue; }
                if (queue[i].Frame >= frame) { queue[kept++] = queue[i]; continue; }
                batch.Add(c);
            }
            m_StartQueue.RemoveRange(kept, m_StartQueue.Count - kept);
            // Usually queued in creation order already; a level's thousands of starts need no sort then.
            var starting = batch.AsSpan();
            if (!InCreationOrder(starting)) starting.Sort(static (a, b) => CreationOrderCompare(a, b));
            foreach (var c in starting)
            {
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed || c.PendingDestroy) continue;
                if (!c.EnabledCalled) continue; // starts when it is enabled again
                c.Started = true;
                if (c.Kind.Has(ComponentCallbacks.Started)) Call(c, ComponentCallbacks.Started);
            }
        }
        finally { Return(batch); }
    }

    private static bool InCreationOrder(Span<Component> list)
    {
        for (int i = 1; i < list.Length; i++)
        {
            if (CreationOrderCompare(list[i - 1], list[i]) > 0) return false;
        }
        return true;
    }

    // The counter wraps after 2^32 creations: by the sign of the difference, orders less than 2^31 creations apart
    // still compare in the order they were made.
    private static int CreationOrderCompare(Component a, Component b) => Math.Sign(unchecked(a.m_CreationOrder - b.m_CreationOrder));

    private static void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(what, e); }
    }

    // A guarded callback, called only for types that override it (the base ones are empty).
    private static void Call(Component c, ComponentCallbacks callback)
    {
        try
        {
            switch (callback)
            {
                case ComponentCallbacks.Created: c.CallOnCreated(); break;
                case ComponentCallbacks.Enabled: c.CallOnEnabled(); break;
                case ComponentCallbacks.Started: c.CallOnStarted(); break;
                case ComponentCallbacks.Disabled: c.CallOnDisabled(); break;
                case ComponentCallbacks.Destroyed: c.CallOnDestroyed(); break;
            }
        }
        catch (Exception e) { Log.Exception($"{c.GetType().Name}.On{callback} on '{c.Name}'", e, c); }
    }

    /// <summary>Brings a component's callbacks in line with its object's state (created, enabled, disabled).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RefreshComponentState(Component c)
    {
        if (c is Transform || c.IsDestroyed) return;
        var go = c.m_GameObject;
        if (go is null || SceneManager.LifecycleSuspended || !go.IsLive) return; // a destroyed object is not live
        Refresh(c, go, go.ActiveInHierarchy);
    }

    /// <summary>
    /// <see cref="RefreshComponentState"/> of a live component of a live object, with whether that object is
    /// active in the hierarchy right now.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refresh(Component c, GameObject go, bool activeInHierarchy)
    {
        if (!activeInHierarchy)
        {
            if (c.EnabledCalled) DisableComponent(c);
            return;
        }
        var callbacks = c.Kind.Callbacks;
        if (!c.CreatedCalled)
        {
            c.CreatedCalled = true;
            c.m_CreationOrder = unchecked(m_NextCreationOrder++);
            m_LiveCount++;
            if ((callbacks & ComponentCallbacks.Fixed) != 0) m_FixedLive.Add(c);
            if ((callbacks & ComponentCallbacks.Update) != 0) m_UpdateLive.Add(c);
            if ((callbacks & ComponentCallbacks.Late) != 0) m_LateLive.Add(c);
            if ((callbacks & ComponentCallbacks.Created) != 0)
            {
                Call(c, ComponentCallbacks.Created);
                if (c.IsDestroyed || c.PendingDestroy || !go.IsLive || !go.ActiveInHierarchy)
                {
                    // Routines that OnCreated started end when it also switched its object off.
                    c.StopAllRoutines();
                    return;
                }
            }
        }
        // The object is live and active here (checked by the caller, or again after OnCreated).
        bool should = c.Enabled && !c.PendingDestroy;
        if (should && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            if ((callbacks & ComponentCallbacks.Enabled) != 0) Call(c, ComponentCallbacks.Enabled);
            if (!c.Started && !c.StartQueued && (callbacks & ComponentCallbacks.NeedsStart) != 0)
            {
                c.StartQueued = true;
                m_StartQueue.Add((c, Clock.FrameCount));
            }
        }
        else if (!should && c.EnabledCalled)
        {
            DisableComponent(c);
        }
        else if (!should) c.StopAllRoutines();
    }

    private static void DisableComponent(Component c)
    {
        c.EnabledCalled = false;
        c.StopAllRoutines();
        if (c.Kind.Has(ComponentCallbacks.Disabled)) Call(c, ComponentCallbacks.Disabled);
    }

    /// <summary>Refreshes every component at and beneath an object, depth-first pre-order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RefreshHierarchyState(GameObject root)
    {
        if (SceneManager.LifecycleSuspended) return;
        var objects = RentObjects();
        try
        {
            root.CollectHierarchy(objects);
            RefreshObjects(objects.AsSpan());
        }
        finally { Return(objects); }
    }

    /// <summary>
    /// Deep clone of a template, brought to life: the cloner lists the clone's objects as the walk of
    /// <see cref="RefreshHierarchyState"/> would find them, so the new tree is not walked once more.
    /// </summary>
    internal GameObject Instantiate(GameObject template, Transform? parent, Vector3 position, Quaternion rotation, bool local)
    {
        var objects = RentObjects();
        try
        {
            var clone = HierarchyCloner.Clone(template, parent, position, rotation, local, this, objects);
            if (!SceneManager.LifecycleSuspended) RefreshObjects(objects.AsSpan());
            return clone;
        }
        finally { Return(objects); }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshObjects(ReadOnlySpan<GameObject> objects)
    {
        var components = RentComponents();
        try
        {
            foreach (var go in objects)
            {
                // The object's components as they are when its turn comes; callbacks may add or remove some.
                components.SetTo(go.m_Components.AsSpan());
                // Whether the object is active in the hierarchy, looked up again only once something changed it.
                bool known = false, active = false;
                int version = 0;
                foreach (var c in components.AsSpan())
                {
                    if (c is Transform || c.IsDestroyed) continue;
                    var owner = c.m_GameObject;
                    if (owner is null || SceneManager.LifecycleSuspended || !owner.IsLive) continue; // a destroyed owner is not live
                    if (!known || version != m_HierarchyVersion)
                    {
                        known = true;
                        version = m_HierarchyVersion;
                        active = owner.ActiveInHierarchy;
                    }
                    Refresh(c, owner, active);
                }
            }
        }
        finally { Return(components); }
    }

    // Snapshots for the lifecycle walks, reused: callbacks can nest walks, so each walk rents its own.
    private readonly Stack<RefList<GameObject>> m_ObjectLists = new();
    private readonly Stack<RefList<Component>> m_ComponentLists = new();

    private RefList<GameObject> RentObjects() => m_ObjectLists.Count > 0 ? m_ObjectLists.Pop() : new RefList<GameObject>(16);

    private RefList<Component> RentComponents() => m_ComponentLists.Count > 0 ? m_ComponentLists.Pop() : new RefList<Component>(8);

    private void Return(RefList<GameObject> list)
    {
        list.Clear();
        m_ObjectLists.Push(list);
    }

    private void Return(RefList<Component> list)
    {
        list.Clear();
        m_ComponentLists.Push(list);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Destroy(EngineObject? obj, bool immediate)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                if (go.m_PendingDestroy && !immediate) return;
                go.MarkPendingDestroy();
                if (immediate) FinalizeDestroy(go);
                else if (m_DestroyQueued.Add(go)) m_DestroyQueue.Add(go);
                break;
            case Transform t:
                Log.Error("A transform can't be destroyed on its own; destroy its object instead.", t);
                break;
            case Component comp:
                if (comp.PendingDestroy && !immediate) return;
                comp.PendingDestroy = true;
                comp.StopAllRoutines();
                if (immediate) FinalizeDestroy(comp);
                else if (m_DestroyQueued.Add(comp)) m_DestroyQueue.Add(comp);
                break;
        }
    }

    // Parents of objects finalized by the destroy step whose list entries are dropped when the step ends.
    private readonly List<Transform> m_LeftParents = new();
    private bool m_Flushing;

    private void FlushDestroyQueue()
    {
        if (m_DestroyQueue.Count == 0) return;
        m_Flushing = true;
        try
        {
            while (m_DestroyQueue.Count > 0)
            {
                var batch = m_DestroyQueue.ToArray();
                m_DestroyQueue.Clear();
                m_DestroyQueued.Clear();
                foreach (var o in batch)
                {
                    if (o.IsDestroyed) continue;
                    if (o is GameObject go) FinalizeDestroy(go);
                    else if (o is Component c) FinalizeDestroy(c);
                }
            }
        }
        finally
        {
            m_Flushing = false;
            foreach (var parent in m_LeftParents) parent.CompactChildren();
            m_LeftParents.Clear();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FinalizeDestroy(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (m_DestroyQueued.Remove(go)) m_DestroyQueue.Remove(go);
        m_LiveHasDestroyed = true;
        var all = RentObjects();
        var components = RentComponents();
        try
        {
            go.CollectHierarchy(all);
            foreach (var d in all.AsSpan())
            {
                components.SetTo(d.m_Components.AsSpan());
                foreach (var c in components.AsSpan())
                {
                    if (!c.EnabledCalled) continue;
                    c.EnabledCalled = false;
                    if (c.Kind.Has(ComponentCallbacks.Disabled)) Call(c, ComponentCallbacks.Disabled);
                }
            }
            foreach (var d in all.AsSpan())
            {
                components.SetTo(d.m_Components.AsSpan());
                foreach (var c in components.AsSpan())
                {
                    if (c.IsDestroyed) continue;
                    if (c.CreatedCalled && c is not Transform)
                    {
                        if (c.Kind.Has(ComponentCallbacks.Destroyed)) Call(c, ComponentCallbacks.Destroyed);
                        m_LiveDestroyed++;
                    }
                    else if (c is not Transform) m_DestroyedUncreated++;
                    c.IsDestroyed = true;
                }
                d.IsDestroyed = true;
            }
        }
        finally
        {
            Return(all);
            Return(components);
        }
        if (!m_Flushing) go.Transform.Detach();
        else if (go.Transform.LeaveParent() is { m_LeftChildren: 1 } parent) m_LeftParents.Add(parent);
    }

    private void FinalizeDestroy(Component c)
    {
        if (c.IsDestroyed) return;
        if (m_DestroyQueued.Remove(c)) m_DestroyQueue.Remove(c);
        m_LiveHasDestroyed = true;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            if (c.Kind.Has(ComponentCallbacks.Disabled)) Call(c, ComponentCallbacks.Disabled);
        }
        if (c.CreatedCalled)
        {
            if (c.Kind.Has(ComponentCallbacks.Destroyed)) Call(c, ComponentCallbacks.Destroyed);
            m_LiveDestroyed++;
        }
        else m_DestroyedUncreated++;
        c.IsDestroyed = true;
        c.m_GameObject.RemoveComponent(c);
    }
}
