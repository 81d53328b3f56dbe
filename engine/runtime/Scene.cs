namespace Engine.Runtime;

/// <summary>A loaded scene: a name and its root objects, in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> m_Roots = new();
    // Membership beside the ordered list: a scene with many roots must not search the list for every new object.
    private readonly HashSet<GameObject> m_RootSet = new(EngineObjectIdentity<GameObject>.Instance);

    internal Scene(string name, string key, bool persistent = false)
    {
        Name = name;
        Key = key;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>The builder key the scene was loaded from.</summary>
    public string Key { get; }

    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>False while its builder runs: objects made then get their callbacks when the scene activates.</summary>
    public bool IsActivated { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => m_Roots;

    public int RootCount => m_Roots.Count;

    internal void AddRoot(GameObject go)
    {
        // A hierarchy always shares its root's scene: one already in this scene needs no walk.
        bool moved = go.m_Scene != this;
        go.m_Scene = this;
        if (m_RootSet.Add(go)) m_Roots.Add(go);
        if (moved && !go.IsDestroyed) go.SetSceneInHierarchy(this);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (m_RootSet.Remove(go) && IndexOfRoot(go) is var at and >= 0) m_Roots.RemoveAt(at);
    }

    // By reference, from the end, where new roots are.
    private int IndexOfRoot(GameObject go)
    {
        for (int i = m_Roots.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(m_Roots[i], go)) return i;
        }
        return -1;
    }

    internal bool HasRoot(GameObject go) => m_RootSet.Contains(go);

    internal int RootIndexOf(GameObject go) => IndexOfRoot(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!m_RootSet.Contains(go) || IndexOfRoot(go) is not (var at and >= 0)) return;
        m_Roots.RemoveAt(at);
        m_Roots.Insert(Math.Clamp(index, 0, m_Roots.Count), go);
    }

    /// <summary>Every object of the scene, depth-first pre-order over the roots.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = true)
    {
        foreach (var root in m_Roots.ToArray())
        {
            foreach (var go in root.Descendants(includeInactive, includeSelf: true)) yield return go;
        }
    }

    public override string ToString() => Name;
}
