/*
 * Keeps a node of the scene tree: an object always starts with a Transform, which carries the
 * parent and child links, while the object holds the components, the active flag and its scene.
 * New objects attach that Transform first and then go under a parent, into a scene's root list, or
 * nowhere if they are parentless templates. Changes to activity or components are written here and
 * then passed to the owning World, which refreshes callback state. Lookups walk the Transform
 * links directly, upward or depth-first downward, and skip destroyed entries. The static helpers
 * work on World.Current, and every Instantiate overload ends in one private method that hands the
 * cloning to that world.
 */
using System.Numerics;

namespace Engine.Runtime;

/// <summary>A scene object: name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public const int UILayer = 5;

    internal ComponentList m_Components;
    /// <summary>
    /// This object's own flag only; an inactive ancestor does not change it, so use
    /// ActiveInHierarchy for the effective state.
    /// </summary>
    internal bool m_ActiveSelf = true;
    internal bool m_IsTemplate;
    internal bool m_PendingDestroy;
    // A clone's name is its template's with "(Clone)" after it, made when first read: most clones are renamed first.
    private bool m_NameIsCloneOf;
    /// <summary>
    /// Lacks the "(Clone)" suffix while m_NameIsCloneOf is set, so read it through Name.
    /// </summary>
    private string m_Name = "";
    /// <summary>
    /// Null for a parentless template and for a clone not yet placed; IsLive does not treat null as
    /// a reason to withhold callbacks.
    /// </summary>
    internal Scene? m_Scene;
    internal readonly World m_World;

    /// <summary>A new active object at the origin of the active scene (or of the scene being built).</summary>
    public GameObject(string name = "GameObject") : this(name, World.Current, template: false) { }

    /// <summary>A new object created directly under <paramref name="parent"/> (a template child when the parent is a template).</summary>
    public GameObject(string name, Transform? parent) : this(name, World.Current, template: parent?.GameObject.m_IsTemplate ?? false, parent) { }

    /// <summary>
    /// With a parent, the object takes the parent's scene and joins its child list, never a root
    /// list. Without one, it becomes a root unless it is a template, which stays outside every
    /// scene.
    /// </summary>
    private GameObject(string name, World world, bool template, Transform? parent = null)
    {
        Name = name;
        m_World = world;
        m_IsTemplate = template;
        m_Components = new ComponentList(4);
        Transform = new Transform();
        // Attached directly rather than through AddComponent, so no state refresh runs on an
        // object that has no parent or scene yet.
        AttachComponent(Transform);
        if (parent != null)
        {
            m_Scene = parent.m_GameObject.m_Scene;
            Transform.m_Parent = parent;
            parent.AddChild(Transform);
        }
        else if (!template) world.SceneManager.SceneForNewObject().AddRoot(this);
    }

    /// <summary>A clone's object, not yet in any scene or under any parent; the cloner places it.</summary>
    internal GameObject(string name, World world, int componentCapacity, int childCapacity)
    {
        Name = name;
        m_World = world;
        // Both capacities come from the source's component and child counts, so copying need not
        // start from a default size.
        m_Components = new ComponentList(componentCapacity);
        Transform = new Transform(childCapacity);
        AttachComponent(Transform);
    }

    /// <summary>An object outside every scene, used as a template for <see cref="Instantiate(GameObject, Transform?)"/>. It gets no callbacks.</summary>
    public static GameObject CreateTemplate(string name) => new(name, World.Current, template: true);

    public Transform Transform { get; }

    public override string Name
    {
        get
        {
            // A clone of "Tile" becomes "Tile(Clone)" on the first read. The flag is cleared with
            // it, so a second read does not append again. Cloning that clone reads its name first
            // and gives "Tile(Clone)(Clone)".
            if (m_NameIsCloneOf)
            {
                m_NameIsCloneOf = false;
                m_Name += "(Clone)";
            }
            return m_Name;
        }
        set
        {
            // An explicit name replaces the pending suffix too; without this reset, a renamed
            // clone would still gain "(Clone)" on its next read.
            m_NameIsCloneOf = false;
            m_Name = value ?? "";
        }
    }

    /// <summary>
    /// Stores the two parts without joining them, so no string is built for a clone that is renamed
    /// before its name is read. The cloner calls this for the top object only; copied children keep
    /// their source names.
    /// </summary>
    internal void NameAsCloneOf(string templateName)
    {
        m_Name = templateName;
        m_NameIsCloneOf = true;
    }

    public GameObject GameObjectSelf => this;

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Scene? Scene => m_Scene;

    public bool IsTemplate => m_IsTemplate;

    internal World World => m_World;

    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>
    /// Walks from this object to the root on each call, so the cost grows with depth. One inactive
    /// ancestor is enough for false, even when this object's own flag is true.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.m_Parent)
            {
                if (!t.m_GameObject.m_ActiveSelf) return false;
            }
            return true;
        }
    }

    /// <summary>Live objects get callbacks: not templates, not in a scene still being built, not destroyed.</summary>
    internal bool IsLive => !m_IsTemplate && !m_PendingDestroy && !IsDestroyed && (m_Scene == null || m_Scene.IsActivated);

    public void SetActive(bool value)
    {
        // Setting the same value again must not bump the version or trigger a refresh.
        if (m_ActiveSelf == value) return;
        m_ActiveSelf = value;
        m_World.m_HierarchyVersion++;
        // Runs after the flag is written, so the refresh sees the new state. Under an inactive
        // parent the flag still changes, but ActiveInHierarchy stays false.
        m_World.RefreshHierarchyState(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Rejects abstract and unrelated types before anything is created. The type also needs a
        // public parameterless constructor, or Activator throws.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"{type} is not a concrete component type.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        // The component must have its owner and be in the list before the world refreshes its
        // state.
        AttachComponent(c);
        m_World.RefreshComponentState(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        c.m_GameObject = this;
        m_Components.Add(c);
    }

    internal void RemoveComponent(Component c) => m_Components.Remove(c);

    public IReadOnlyList<Component> Components => m_Components.View();

    /// <summary>
    /// The first match in attachment order. T may be an interface, since the constraint is only
    /// class, and destroyed components still in the list are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null, although its type is not marked nullable.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        // Counts first so that the array is allocated once at its exact size; the second pass must
        // use the same test, or the array would be overrun or left with null slots.
        int count = 0;
        foreach (var c in m_Components) if (c is T && !c.IsDestroyed) count++;
        if (count == 0) return Array.Empty<T>();
        var result = new T[count];
        int i = 0;
        foreach (var c in m_Components) if (c is T t && !c.IsDestroyed) result[i++] = t;
        return result;
    }

    // The lookups beneath an object walk the tree directly, in the order of Descendants: tiles ask at creation.

    /// <summary>First match at or beneath this object, depth-first pre-order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The start needs the full ancestor check. Below it, FindInTree tests only each child's
        // own flag, because everything above that child has already passed.
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return null;
        return FindInTree<T>(this, includeInactive);
    }

    private static T? FindInTree<T>(GameObject go, bool includeInactive) where T : class
    {
        var own = go.GetComponent<T>();
        if (own != null) return own;
        var children = go.Transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].m_GameObject;
            // Skips the child's whole subtree, not just the child.
            if (child.IsDestroyed || (!includeInactive && !child.m_ActiveSelf)) continue;
            var found = FindInTree<T>(child, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return Array.Empty<T>();
        // Created by CollectInTree on the first match, so a search that finds nothing allocates no
        // list.
        List<T>? found = null;
        CollectInTree(this, includeInactive, ref found);
        return found?.ToArray() ?? Array.Empty<T>();
    }

    private static void CollectInTree<T>(GameObject go, bool includeInactive, ref List<T>? found) where T : class
    {
        foreach (var c in go.m_Components) if (c is T t && !c.IsDestroyed) (found ??= new List<T>()).Add(t);
        var children = go.Transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].m_GameObject;
            if (child.IsDestroyed || (!includeInactive && !child.m_ActiveSelf)) continue;
            CollectInTree(child, includeInactive, ref found);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.m_Parent)
        {
            var go = t.m_GameObject;
            // Continues upward instead of stopping: for an inactive child under an active parent,
            // the child is skipped and the parent is still searched.
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Results run from this object outward to the root, with each object's components in list
    /// order.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t != null; t = t.m_Parent)
        {
            var go = t.m_GameObject;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            list.AddRange(go.GetComponents<T>());
        }
        return list.ToArray();
    }

    /// <summary>This object (optionally) and its descendants in depth-first pre-order; inactive subtrees are skipped unless asked for.</summary>
    public IEnumerable<GameObject> Descendants(bool includeInactive = true, bool includeSelf = false)
    {
        // As an iterator, this checks nothing until enumeration starts, so state is judged then
        // and not at the call.
        if (IsDestroyed) yield break;
        if (!includeInactive && !ActiveInHierarchy) yield break;
        if (includeSelf) yield return this;
        var stack = new Stack<Transform>();
        // Pushed last to first so that the first child is popped first. With children A and B, A
        // is popped, its children go on top of B, and A's subtree is finished before B.
        for (int i = Transform.m_Children.Count - 1; i >= 0; i--) stack.Push(Transform.m_Children[i]);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var go = t.m_GameObject;
            if (go.IsDestroyed || (!includeInactive && !go.m_ActiveSelf)) continue;
            yield return go;
            // Runs when the caller asks for the next item, so children the caller added to or
            // removed from this object meanwhile are taken into account. Use CollectHierarchy
            // where a fixed copy is needed.
            for (int i = t.m_Children.Count - 1; i >= 0; i--) stack.Push(t.m_Children[i]);
        }
    }

    /// <summary>
    /// Appends this object and every live descendant, inactive ones too, in the order of <see cref="Descendants"/>
    /// (nothing when it is destroyed): a copy, so callbacks may change the hierarchy while it is walked.
    /// </summary>
    internal void CollectHierarchy(RefList<GameObject> into)
    {
        if (!IsDestroyed) CollectLive(into);
    }

    /// <summary>
    /// The caller has already checked that this object is not destroyed; each child is checked
    /// before the recursion. The list is appended to, never cleared.
    /// </summary>
    private void CollectLive(RefList<GameObject> into)
    {
        into.Add(this);
        var children = Transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].m_GameObject;
            if (!go.IsDestroyed) go.CollectLive(into);
        }
    }

    /// <summary>
    /// Writes only the scene field down the tree. Root lists are untouched, so a caller moving a
    /// root must update those as well.
    /// </summary>
    internal void SetSceneInHierarchy(Scene? scene)
    {
        m_Scene = scene;
        var children = Transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].m_GameObject;
            if (!go.IsDestroyed) go.SetSceneInHierarchy(scene);
        }
    }

    /// <summary>
    /// Does not take the object out of its old scene's root list; the caller does that first, as
    /// DontDestroyOnLoad does.
    /// </summary>
    internal void MoveToScene(Scene? scene, bool asRoot)
    {
        if (!IsDestroyed) SetSceneInHierarchy(scene);
        if (asRoot) scene?.AddRoot(this);
    }

    // ---- static helpers ----

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var go in World.Current.SceneManager.AllObjects(includeInactive: false))
        {
            // Reads Name, so an unrenamed clone of "Tile" is found as "Tile(Clone)". The match is
            // exact and case-sensitive.
            if (go.Name == name) return go;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
        => World.Current.SceneManager.AllObjects(includeInactive: false).FirstOrDefault(g => g.Tag == tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
        => World.Current.SceneManager.AllObjects(includeInactive: false).Where(g => g.Tag == tag).ToArray();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in World.Current.SceneManager.AllObjects(includeInactive))
        {
            var c = go.GetComponent<T>();
            // Without includeInactive, a disabled component is rejected even on an active object.
            if (c != null && (includeInactive || c is not Component comp || comp.Enabled)) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in World.Current.SceneManager.AllObjects(includeInactive))
        {
            foreach (var c in go.GetComponents<T>())
            {
                if (includeInactive || c is not Component comp || comp.Enabled) list.Add(c);
            }
        }
        return list.ToArray();
    }

    public static void Destroy(EngineObject? obj) => World.Current.Destroy(obj, immediate: false);

    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        // A zero or negative delay takes the ordinary deferred path at once, with no timer.
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        if (obj == null) return;
        // The closure keeps a reference to the object until the timer fires, which then requests
        // deferred destruction, not an immediate one.
        Timers.Schedule(delaySeconds, () => Destroy(obj));
    }

    public static void DestroyNow(EngineObject? obj) => World.Current.Destroy(obj, immediate: true);

    /// <summary>Moves a root object into the persistent scene that single loads never unload.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        // Passing a child moves the whole tree it belongs to, since only roots are registered with
        // a scene.
        var root = go.Transform.Root.m_GameObject;
        var persistent = World.Current.SceneManager.PersistentScene;
        if (root.m_Scene == persistent) return;
        // Must come before MoveToScene, which overwrites the m_Scene needed here to find the old
        // root list.
        root.m_Scene?.RemoveRoot(root);
        root.MoveToScene(persistent, asRoot: true);
    }

    /// <summary>
    /// Reuses the template's local pose, so under a new parent the clone keeps the same offset from
    /// that parent, not the template's world position.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null)
        => Instantiate(template, parent, template.Transform.LocalPosition, template.Transform.LocalRotation, local: true);

    /// <summary>
    /// Position and rotation are in world space here, even when a parent is given.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate(template, parent, position, rotation, local: false);

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        // Clones the component's whole object with its children, then returns the component at the
        // same list position in the clone.
        var clone = Instantiate(templateComponent.GameObject, parent);
        int index = templateComponent.GameObject.m_Components.IndexOf(templateComponent);
        return (T)clone.m_Components[index];
    }

    /// <summary>
    /// Deep clone: the hierarchy and its components, with references into the template hierarchy remapped to the
    /// clone. The clone is placed under its parent at its pose before any OnCreated runs.
    /// </summary>
    private static GameObject Instantiate(GameObject template, Transform? parent, Vector3 position, Quaternion rotation, bool local)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!IsAlive(template)) throw new ArgumentException("Cannot instantiate a destroyed object.");
        // The current world makes the clone, whichever world the template belongs to.
        return World.Current.Instantiate(template, parent, position, rotation, local);
    }
}
