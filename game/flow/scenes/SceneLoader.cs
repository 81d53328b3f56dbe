using Engine.Assets;

namespace Nimbrel.Flow;

/// <summary>
/// Loads the game's scenes next to the global scene and keeps the ones it pushed on a stack whose top is the
/// active scene. A scene asked for again while the top load is unfinished gets its running load back.
/// </summary>
public sealed class SceneLoader : Component
{
    public delegate void SceneLoaderDelegate();

    public delegate SceneLoadOperation SceneLoadOperationDelegate(string sceneName, object scene, LoadSceneMode mode, bool autoActivate, bool pushOnStack, bool fade);

    public ImageFader? m_ImageFader;
    private readonly List<SceneLoadOperation> m_ActiveSceneStack = new();

    /// <summary>Raised whenever a load completes.</summary>
    public event SceneLoaderDelegate? SceneActivatedEvent;

    /// <summary>The stacked loads, top first.</summary>
    public IReadOnlyList<SceneLoadOperation> ActiveSceneStack => m_ActiveSceneStack.AsEnumerable().Reverse().ToList();

    /// <summary>The stack is not empty and its top is not loaded yet.</summary>
    public bool IsLoadingAScene => m_ActiveSceneStack.Count > 0 && !m_ActiveSceneStack[^1].IsLoaded;

    protected override void OnStarted()
    {
        if (m_ImageFader != null) m_ImageFader.SetAlphaMin();
    }

    public SceneLoadOperation LoadSceneFromCatalog(string sceneName, AssetReference scene, LoadSceneMode mode, bool autoActivate, bool pushOnStack, bool fade)
        => LoadSceneNow(sceneName, scene, GetCatalogSceneLoadOp, mode, autoActivate, pushOnStack, fade);

    public SceneLoadOperation LoadScene(string sceneName, LoadSceneMode mode, bool autoActivate, bool pushOnStack, bool fade)
        => LoadSceneNow(sceneName, sceneName, GetDefaultSceneLoadOp, mode, autoActivate, pushOnStack, fade);

    public SceneLoadOperation LoadSceneNow(string sceneName, object scene, SceneLoadOperationDelegate factory, LoadSceneMode mode, bool autoActivate, bool pushOnStack, bool fade)
    {
        var running = AreWeAlreadyLoadingThisScene(sceneName);
        if (running != null) return running;
        if (fade && m_ImageFader != null) m_ImageFader.FadeIn();
        var operation = factory(sceneName, scene, mode, autoActivate, pushOnStack, fade);
        if (pushOnStack) m_ActiveSceneStack.Add(operation);
        return operation;
    }

    // The engine activates a scene as soon as it is built, so autoActivate has nothing to hold back.
    private SceneLoadOperation GetCatalogSceneLoadOp(string sceneName, object scene, LoadSceneMode mode, bool autoActivate, bool pushOnStack, bool fade)
    {
        string key = scene is AssetReference reference ? reference.Key : scene as string ?? "";
        var handle = AssetCatalog.LoadSceneAsync(key, mode);
        var operation = new SceneLoadOperationCatalog(sceneName, handle);
        handle.Completed += _ =>
        {
            if (fade && m_ImageFader != null) m_ImageFader.FadeOut();
            if (pushOnStack)
            {
                var loaded = SceneManager.Current.GetSceneByName(sceneName);
                Log.Info("Scene loaded: " + (loaded?.Name ?? "(none)"));
                if (loaded != null && loaded.IsLoaded) SceneManager.Current.SetActiveScene(loaded);
            }
            SceneActivatedEvent?.Invoke();
        };
        return operation;
    }

    private SceneLoadOperation GetDefaultSceneLoadOp(string sceneName, object scene, LoadSceneMode mode, bool autoActivate, bool pushOnStack, bool fade)
    {
        var load = SceneManager.Current.LoadSceneAsync(sceneName, mode);
        var operation = new SceneLoadOperationDefault(sceneName, load);
        load.Completed += _ =>
        {
            if (fade && m_ImageFader != null) m_ImageFader.FadeOut();
            if (pushOnStack)
            {
                var loaded = SceneManager.Current.GetSceneByName(sceneName);
                if (loaded != null) SceneManager.Current.SetActiveScene(loaded);
            }
            SceneActivatedEvent?.Invoke();
        };
        return operation;
    }

    /// <summary>While the top load is unfinished: the stacked load of that scene, searched from the top.</summary>
    public SceneLoadOperation? AreWeAlreadyLoadingThisScene(string sceneName)
    {
        if (!IsLoadingAScene) return null;
        for (int i = m_ActiveSceneStack.Count - 1; i >= 0; i--)
        {
            if (m_ActiveSceneStack[i].Scene != sceneName) continue;
            Log.Warning("Trying to load a scene that is already being loaded (" + sceneName + "). This is not allowed!", this);
            return m_ActiveSceneStack[i];
        }
        return null;
    }

    /// <summary>
    /// Unloads every stacked scene and empties the stack. A load still running is unloaded as soon as it
    /// completes, so its scene does not stay open behind the next one.
    /// </summary>
    public void UnloadScenes()
    {
        for (int i = m_ActiveSceneStack.Count - 1; i >= 0; i--)
        {
            var operation = m_ActiveSceneStack[i];
            if (operation.IsLoaded) UnloadScene(operation.Scene);
            else
            {
                string name = operation.Scene;
                operation.WhenLoaded(() => UnloadLateScene(name));
            }
        }
        m_ActiveSceneStack.Clear();
    }

    private static void UnloadLateScene(string sceneName)
    {
        if (SceneManager.Current.GetSceneByName(sceneName) != null) SceneManager.Current.UnloadSceneAsync(sceneName);
    }

    /// <summary>Unloads the top scene when it is loaded; the next loaded top becomes active.</summary>
    public void UnloadTopScene()
    {
        if (m_ActiveSceneStack.Count == 0) return;
        var top = m_ActiveSceneStack[^1];
        if (!top.IsLoaded) return;
        UnloadScene(top.Scene);
        m_ActiveSceneStack.RemoveAt(m_ActiveSceneStack.Count - 1);
        if (m_ActiveSceneStack.Count == 0) return;
        var next = m_ActiveSceneStack[^1];
        if (!next.IsLoaded) return;
        var scene = SceneManager.Current.GetSceneByName(next.Scene);
        if (scene != null) SceneManager.Current.SetActiveScene(scene);
    }

    /// <summary>The engine's unload of the open scene of that name; the stack is not changed.</summary>
    public void UnloadScene(string sceneName) => SceneManager.Current.UnloadSceneAsync(sceneName);

    public bool IsTopSceneLoaded() => m_ActiveSceneStack.Count > 0 && m_ActiveSceneStack[^1].IsLoaded;

    /// <summary>The topmost stacked load of that name decides.</summary>
    public bool SceneIsLoaded(string sceneName)
    {
        for (int i = m_ActiveSceneStack.Count - 1; i >= 0; i--)
        {
            if (m_ActiveSceneStack[i].Scene == sceneName) return m_ActiveSceneStack[i].IsLoaded;
        }
        return false;
    }

    public float GetProgress() => m_ActiveSceneStack.Count == 0 ? 0f : m_ActiveSceneStack[^1].Progress;

    public void ShowFader() => m_ImageFader?.SetAlphaMax();

    public void HideFader() => m_ImageFader?.SetAlphaMin();

    public static bool IsSceneLoaded(string sceneName) => SceneManager.Current.GetSceneByName(sceneName)?.IsLoaded ?? false;

    public static bool IsSceneLoading(string sceneName) => SceneManager.Current.GetSceneByName(sceneName) is { IsLoaded: false };

    public static int GetNumberOfLoadedScenes() => SceneManager.Current.LoadedScenes.Count;
}
