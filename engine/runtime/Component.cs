using System.Collections;

namespace Engine.Runtime;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle: OnCreated (once, also for disabled
/// components, when the object first is active in the hierarchy), OnEnabled, OnStarted (before the first
/// per-frame update, in the frame after enabling), per-frame, fixed and late updates, OnDisabled, OnDestroyed.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject m_GameObject = null!;
    // The lifecycle flags in one byte: a level clones thousands of components, and each bool took a byte of its own.
    private State m_State;
    // Compared by wrapping difference (see World.CreationOrderCompare): 4 bytes, where a long made every component 8 larger.
    internal int m_CreationOrder = -1;
    // The type's ComponentKind, copied into clones with the other fields; while routines run, a holder of the kind
    // and the routines. Few components ever run a routine, and a field of its own made every one 8 bytes larger.
    private object? m_KindOrRoutines;

    private sealed class WithRoutines
    {
        public readonly ComponentKind Kind;
        public readonly List<Routine> Routines = new();
        public WithRoutines(ComponentKind kind) => Kind = kind;
    }

    [Flags]
    private enum State : byte
    {
        Disabled = 1, // clear by default: a new component is enabled
        CreatedCalled = 2,
        EnabledCalled = 4,
        Started = 8,
        StartQueued = 16,
        PendingDestroy = 32,
    }

    private bool Has(State s) => (m_State & s) != 0;

    private void Set(State s, bool on) => m_State = on ? m_State | s : m_State & ~s;

    internal bool CreatedCalled { get => Has(State.CreatedCalled); set => Set(State.CreatedCalled, value); }
    internal bool EnabledCalled { get => Has(State.EnabledCalled); set => Set(State.EnabledCalled, value); }
    internal bool Started { get => Has(State.Started); set => Set(State.Started, value); }
    internal bool StartQueued { get => Has(State.StartQueued); set => Set(State.StartQueued, value); }
    internal bool PendingDestroy { get => Has(State.PendingDestroy); set => Set(State.PendingDestroy, value); }

    public GameObject GameObject => m_GameObject;

    internal ComponentKind Kind => m_KindOrRoutines as ComponentKind ?? KindSlow();

    private ComponentKind KindSlow()
    {
        if (m_KindOrRoutines is WithRoutines w) return w.Kind;
        var kind = ComponentKind.Of(GetType());
        m_KindOrRoutines = kind;
        return kind;
    }

    /// <summary>The routines this component runs, none when it runs none.</summary>
    internal List<Routine>? m_Routines => (m_KindOrRoutines as WithRoutines)?.Routines;

    public Transform Transform => m_GameObject.Transform;

    public override string Name { get => m_GameObject?.Name ?? ""; set { if (m_GameObject != null) m_GameObject.Name = value; } }

    public string Tag { get => m_GameObject.Tag; set => m_GameObject.Tag = value; }

    public bool CompareTag(string tag) => m_GameObject.Tag == tag;

    /// <summary>Components that cannot be switched off (the transform) always read enabled.</summary>
    public bool Enabled
    {
        get => !Has(State.Disabled);
        set
        {
            if (Enabled == value) return;
            Set(State.Disabled, !value);
            m_GameObject?.World.RefreshComponentState(this);
        }
    }

    /// <summary>True while the component gets its callbacks: enabled, its object active in the hierarchy and not being destroyed.</summary>
    public bool IsActiveAndEnabled => EnabledCalled && !PendingDestroy && !IsDestroyed;

    internal bool ShouldBeEnabled => Enabled && !PendingDestroy && m_GameObject.IsLive && m_GameObject.ActiveInHierarchy;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStarted() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    internal void CallOnCreated() => OnCreated();
    internal void CallOnEnabled() => OnEnabled();
    internal void CallOnStarted() => OnStarted();
    internal void CallOnUpdate() => OnUpdate();
    internal void CallOnFixedUpdate() => OnFixedUpdate();
    internal void CallOnLateUpdate() => OnLateUpdate();
    internal void CallOnDisabled() => OnDisabled();
    internal void CallOnDestroyed() => OnDestroyed();

    // Lookups forwarded to the object.
    public T? GetComponent<T>() where T : class => m_GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => m_GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => m_GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => m_GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => m_GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => m_GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => m_GameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>
    /// Starts a routine owned by this component. The body runs synchronously up to its first wait inside this
    /// call. It stops when the component is disabled, deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var world = m_GameObject.World;
        var routine = new Routine(this, body);
        // From OnCreated a component that is about to be enabled may start routines already.
        bool starting = CreatedCalled && !EnabledCalled && !IsDestroyed && ShouldBeEnabled;
        if (!IsActiveAndEnabled && !starting)
        {
            Log.Warning($"Routine could not be started because the object '{Name}' is inactive or its component is disabled.", this);
            routine.MarkStopped();
            return routine;
        }
        if (m_KindOrRoutines is not WithRoutines holder) m_KindOrRoutines = holder = new WithRoutines(Kind);
        holder.Routines.Add(routine);
        world.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (m_Routines is not { } routines) return;
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
        DropRoutines();
    }

    // The list goes with its last routine: a level's tiles each run one at their start, and kept it for their life.
    internal void ForgetRoutine(Routine r)
    {
        if (m_Routines is not { } routines) return;
        routines.Remove(r);
        if (routines.Count == 0) DropRoutines();
    }

    /// <summary>Copies authored state into a clone made by <see cref="GameObject.Instantiate(GameObject, Transform?)"/>.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>
    /// Called on a clone right after its shallow copy: state the component owns that is no engine object (a UI
    /// element) still belongs to the source here, and is replaced by a copy of its own.
    /// </summary>
    internal virtual void OwnClonedState() { }

    private void DropRoutines()
    {
        if (m_KindOrRoutines is WithRoutines w) m_KindOrRoutines = w.Kind;
    }

    internal void ResetCloneState()
    {
        IsDestroyed = false;
        m_State &= State.Disabled; // only whether it is enabled is authored
        m_CreationOrder = -1;
        DropRoutines(); // a copy of a component running routines has none of its own
        m_CloneMark = 0;
        ResetInstanceId();
    }
}
