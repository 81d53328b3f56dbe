namespace Engine.Runtime;

/// <summary>
/// Scenes of the current world. Scenes are built by C# builders registered by key: the game's own once for the
/// process (<see cref="RegisterBuilder"/>), a world's own on top of them (<see cref="AddBuilder"/>, which wins);
/// loads are asynchronous and happen in the next routines step.
/// </summary>
public sealed class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> s_Builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<Scene>> m_Builders = new(StringComparer.Ordinal);

    private readonly World m_World;
    private readonly List<Scene> m_Scenes = new();
    private readonly List<(SceneOperation Op, LoadSceneMode Mode, bool Unload, long Frame)> m_Pending = new();
    private Scene? m_Active;
    private Scene? m_Building;
    private int m_Suspended;

    internal SceneManager(World world)
    {
        m_World = world;
        PersistentScene = new Scene("DontDestroyOnLoad", "", persistent: true) { IsLoaded = true, IsActivated = true };
    }

    /// <summary>Registers (or replaces) the builder of a scene key.</summary>
    /// <summary>Registers (or replaces) the process-wide builder of a scene key (the game's scenes, every world).</summary>
    public static void RegisterBuilder(string key, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (s_Builders) s_Builders[key] = build;
    }

    /// <summary>True when the key has a builder in the current world (its own or the process-wide one).</summary>
    public static bool HasBuilder(string key) => World.CurrentOrNull is { } w ? w.SceneManager.HasSceneBuilder(key) : HasSharedBuilder(key);

    /// <summary>The keys of the process-wide builders, in ordinal order.</summary>
    public static IReadOnlyList<string> RegisteredKeys
    {
        get { lock (s_Builders) return s_Builders.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    private static bool HasSharedBuilder(string key) { lock (s_Builders) return s_Builders.ContainsKey(key); }

    /// <summary>Registers (or replaces) the builder of a scene key in this world only.</summary>
    public void AddBuilder(string key, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        m_Builders[key] = build;
    }

    public bool HasSceneBuilder(string key) => m_Builders.ContainsKey(key) || HasSharedBuilder(key);

    /// <summary>Static facade over the current world's scenes.</summary>
    public static SceneManager Current => World.Current.SceneManager;

    public Scene PersistentScene { get; }

    /// <summary>A scene was built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>A scene's objects were destroyed and it left the loaded scenes.</summary>
    public event Action<Scene>? SceneUnloaded;

    public Scene? ActiveScene => m_Active;

    public IReadOnlyList<Scene> LoadedScenes => m_Scenes;

    public Scene? GetSceneByName(string name) => m_Scenes.FirstOrDefault(s => s.Name == name);

    public bool SetActiveScene(Scene scene)
    {
        if (!m_Scenes.Contains(scene)) return false;
        m_Active = scene;
        return true;
    }

    /// <summary>Starts a load; the scene is built and activated in the next routines step.</summary>
    public SceneOperation LoadSceneAsync(string key, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(key);
        op.SetProgress(0f);
        m_Pending.Add((op, mode, false, m_World.Clock.FrameCount));
        return op;
    }

    /// <summary>Loads at once (hosts and tests use it for the first scene).</summary>
    public Scene? LoadScene(string key, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(key);
        Execute(op, mode);
        return op.Scene;
    }

    public SceneOperation UnloadSceneAsync(string name)
    {
        var op = new SceneOperation(name);
        m_Pending.Add((op, LoadSceneMode.Additive, true, m_World.Clock.FrameCount));
        return op;
    }

    /// <summary>An empty scene made in code (tests, demo builders).</summary>
    public Scene CreateScene(string name, bool makeActive = true)
    {
        var scene = new Scene(name, name) { IsLoaded = true, IsActivated = true };
        m_Scenes.Add(scene);
        if (makeActive || m_Active == null) m_Active = scene;
        return scene;
    }

    internal Scene SceneForNewObject()
    {
        if (m_Building != null) return m_Building;
        if (m_Active == null || !m_Active.IsLoaded) m_Active = CreateScene("Untitled");
        return m_Active;
    }

    internal bool LifecycleSuspended => m_Suspended > 0;

    internal void SuspendLifecycle() => m_Suspended++;

    internal void ResumeLifecycle() => m_Suspended--;

    /// <summary>Every object in the loaded scenes and the persistent scene, depth-first pre-order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in m_Scenes.ToArray())
        {
            if (!scene.IsActivated) continue;
            foreach (var go in scene.AllObjects(includeInactive)) yield return go;
        }
        foreach (var go in PersistentScene.AllObjects(includeInactive)) yield return go;
    }

    internal void ProcessPending()
    {
        if (m_Pending.Count == 0) return;
        long frame = m_World.Clock.FrameCount;
        var ready = m_Pending.Where(p => p.Frame < frame).ToList();
        foreach (var p in ready)
        {
            m_Pending.Remove(p);
            if (p.Unload) ExecuteUnload(p.Op);
            else Execute(p.Op, p.Mode);
        }
    }

    private void Execute(SceneOperation op, LoadSceneMode mode)
    {
        Action<Scene>? build;
        if (!m_Builders.TryGetValue(op.Key, out build)) lock (s_Builders) s_Builders.TryGetValue(op.Key, out build);
        if (build == null)
        {
            Log.Error($"Scene '{op.Key}' couldn't be loaded because no builder is registered for it.");
            op.Failed = true;
            op.Finish();
            return;
        }
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in m_Scenes.ToArray()) UnloadNow(s);
            m_World.Timers.CancelForSingleLoad();
        }
        var scene = new Scene(SceneName(op.Key), op.Key) { IsLoaded = true };
        m_Scenes.Add(scene);
        if (mode == LoadSceneMode.Single || m_Active == null) m_Active = scene;
        var previous = m_Building;
        m_Building = scene;
        op.SetProgress(0.5f);
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{op.Key}' failed to build: {e}");
        }
        finally
        {
            m_Building = previous;
        }
        scene.IsActivated = true;
        foreach (var root in scene.RootObjects.ToArray()) m_World.RefreshHierarchyState(root);
        op.Scene = scene;
        op.Finish();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>The scene's name is its key's primary part: text after the last "/".</summary>
    private static string SceneName(string key)
    {
        int slash = key.LastIndexOf('/');
        return slash >= 0 ? key[(slash + 1)..] : key;
    }

    private void ExecuteUnload(SceneOperation op)
    {
        var scene = GetSceneByName(op.Key) ?? m_Scenes.FirstOrDefault(s => s.Key == op.Key);
        if (scene == null)
        {
            Log.Warning($"Scene '{op.Key}' couldn't be unloaded because it isn't loaded.");
            op.Failed = true;
        }
        else UnloadNow(scene);
        op.Finish();
    }

    private void UnloadNow(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) m_World.Destroy(root, immediate: true);
        scene.IsLoaded = false;
        m_Scenes.Remove(scene);
        if (m_Active == scene) m_Active = m_Scenes.LastOrDefault();
        SceneUnloaded?.Invoke(scene);
    }
}
