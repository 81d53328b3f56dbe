namespace Engine.Runtime;

/// <summary>
/// One running game: objects, scenes, clock, services and the frame loop. Hosts create a world and
/// step it; <see cref="Current"/> is the world engine code talks to.
/// </summary>
public sealed partial class World
{
    private static World? s_Current;
    private readonly Dictionary<Type, object> m_Services = new();
    private readonly List<(FramePhase Phase, int Order, Action Step)> m_Steps = new();
    private bool m_StepsSorted = true;

    public static World Current => s_Current ??= new World();

    /// <summary>True once a world exists (services can skip work before any world was made).</summary>
    public static bool HasCurrent => s_Current != null;

    /// <summary>Makes a new empty world current (hosts and tests call this).</summary>
    public static World CreateNew()
    {
        s_Current?.Shutdown();
        s_Current = new World();
        return s_Current;
    }

    public WorldClock Clock { get; } = new();

    /// <summary>A per-world service (tween manager, input system, UI system ...), created on first use.</summary>
    public T GetService<T>(Func<T> create) where T : class
    {
        if (m_Services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        m_Services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>() where T : class => m_Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => m_Services[typeof(T)] = service;

    /// <summary>Hooks a module's work into a phase of every frame; lower order runs first within a phase.</summary>
    public void RegisterStep(FramePhase phase, Action step, int order = 0)
    {
        m_Steps.Add((phase, order, step));
        m_StepsSorted = false;
    }

    internal void RunSteps(FramePhase phase)
    {
        if (!m_StepsSorted)
        {
            // Stable: same phase and order keep registration order.
            var sorted = m_Steps.Select((s, i) => (s, i)).OrderBy(x => x.s.Phase).ThenBy(x => x.s.Order).ThenBy(x => x.i).Select(x => x.s).ToList();
            m_Steps.Clear();
            m_Steps.AddRange(sorted);
            m_StepsSorted = true;
        }
        for (int i = 0; i < m_Steps.Count; i++)
        {
            if (m_Steps[i].Phase == phase) m_Steps[i].Step();
        }
    }

    /// <summary>Raised when the world is replaced or the application quits.</summary>
    public event Action? ShuttingDown;

    /// <summary>Destroys every object (so OnDestroyed runs and singletons let go), then raises <see cref="ShuttingDown"/>.</summary>
    internal void Shutdown()
    {
        if (m_ShutDown) return;
        m_ShutDown = true;
        var sm = SceneManager;
        foreach (var scene in sm.LoadedScenes.ToArray().Append(sm.PersistentScene))
        {
            foreach (var root in scene.RootObjects.ToArray()) Destroy(root, immediate: true);
        }
        ShuttingDown?.Invoke();
    }

    private bool m_ShutDown;

    /// <summary>Ends the world as the application quits: quit notices first, then every object is destroyed.</summary>
    public void Quit()
    {
        Application.RaiseQuitting();
        Shutdown();
        Application.ResetQuit();
    }
}
