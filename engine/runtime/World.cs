using System.Collections.Concurrent;

namespace Engine.Runtime;

/// <summary>
/// One running game: objects, scenes, clock, services and the frame loop. Hosts create a world and step it;
/// <see cref="Current"/> is the world of the calling thread of execution (it flows into awaits and tasks), so
/// two hosts on two threads never see each other's objects, time or services.
/// </summary>
public sealed partial class World
{
    private static readonly AsyncLocal<World?> s_Current = new();
    private readonly Dictionary<Type, object> m_Services = new();
    // Read on every static access (tiles read several while a level is built): lock-free reads, locked creation.
    private readonly ConcurrentDictionary<object, object> m_Statics = new();
    private readonly object m_StaticsLock = new();
    private readonly List<(FramePhase Phase, int Order, Action Step)> m_Steps = new();
    private bool m_StepsSorted = true;

    /// <summary>The world of this thread of execution; a host sets it. Never made on demand.</summary>
    public static World Current => s_Current.Value
        ?? throw new InvalidOperationException("No world is current here: a host (HeadlessHost, RaylibHost) or World.CreateNew sets one.");

    /// <summary>True once a host made a world current for this thread of execution.</summary>
    public static bool HasCurrent => s_Current.Value != null;

    /// <summary>The current world, or none.</summary>
    public static World? CurrentOrNull => s_Current.Value;

    /// <summary>Shuts down the world current for the calling thread of execution, if any (a new one replaces it).</summary>
    internal static void ShutDownCurrent() => s_Current.Value?.Shutdown();

    /// <summary>Makes this world current for the calling thread of execution (a host entering its loop).</summary>
    public void MakeCurrent() => s_Current.Value = this;

    public WorldClock Clock { get; } = new();

    /// <summary>A service the composition made up front with the world (or a host installed).</summary>
    public T Service<T>() where T : class
        => m_Services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"The world has no {typeof(T).Name}.");

    public T? FindService<T>() where T : class => m_Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => m_Services[typeof(T)] = service;

    /// <summary>The value of a per-world static (see <see cref="WorldLocal{T}"/>), made on first use.</summary>
    internal T GetStatic<T>(WorldLocal<T> key) where T : class
    {
        if (m_Statics.TryGetValue(key, out var known)) return (T)known;
        lock (m_StaticsLock)
        {
            if (m_Statics.TryGetValue(key, out var v)) return (T)v;
            var made = key.Create();
            m_Statics[key] = made;
            return made;
        }
    }

    internal void SetStatic<T>(WorldLocal<T> key, T value) where T : class
    {
        lock (m_StaticsLock) m_Statics[key] = value;
    }

    /// <summary>
    /// Puts every static manager registered with <see cref="StaticManagers.Register{T}"/> back to its initial
    /// state in this world (the next use makes it fresh). Engine services and host settings are kept.
    /// </summary>
    public void ResetStatics()
    {
        lock (m_StaticsLock)
        {
            foreach (var key in m_Statics.Keys.ToArray())
            {
                if (key is IWorldLocal { ResetWithStatics: true }) m_Statics.TryRemove(key, out _);
            }
        }
    }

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
            // Stable (same phase and order keep registration order), and plain: a generic sort over these tuples
            // cost the first frame tens of milliseconds of compiling; there are a few dozen steps.
            for (int i = 1; i < m_Steps.Count; i++)
            {
                var step = m_Steps[i];
                int j = i - 1;
                while (j >= 0 && (m_Steps[j].Phase > step.Phase || (m_Steps[j].Phase == step.Phase && m_Steps[j].Order > step.Order)))
                {
                    m_Steps[j + 1] = m_Steps[j];
                    j--;
                }
                m_Steps[j + 1] = step;
            }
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
        // Objects' OnDestroyed reach their own world's statics.
        var previous = s_Current.Value;
        s_Current.Value = this;
        try
        {
            var sm = SceneManager;
            foreach (var scene in sm.LoadedScenes.ToArray().Append(sm.PersistentScene))
            {
                foreach (var root in scene.RootObjects.ToArray()) Destroy(root, immediate: true);
            }
            ShuttingDown?.Invoke();
        }
        finally
        {
            s_Current.Value = previous;
        }
    }

    private bool m_ShutDown;

    /// <summary>True once the world was replaced or quit.</summary>
    public bool IsShutDown => m_ShutDown;

    /// <summary>Ends the world as the application quits: quit notices first, then every object is destroyed.</summary>
    public void Quit()
    {
        var previous = s_Current.Value;
        s_Current.Value = this;
        try
        {
            Application.RaiseQuitting();
            Shutdown();
            Application.ResetQuit();
        }
        finally
        {
            s_Current.Value = previous;
        }
    }
}
