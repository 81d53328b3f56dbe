using System.Collections.Concurrent;
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine.Runtime;

/// <summary>A scene object: name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public const int UILayer = 5;

    internal readonly List<Component> m_Components = new();
    internal bool m_ActiveSelf = true;
    internal bool m_IsTemplate;
    internal bool m_PendingDestroy;
    internal Scene? m_Scene;
    internal readonly World m_World;

    /// <summary>A new active object at the origin of the active scene (or of the scene being built).</summary>
    public GameObject(string name = "GameObject") : this(name, World.Current, template: false) { }

    /// <summary>A new object created directly under <paramref name="parent"/> (a template child when the parent is a template).</summary>
    public GameObject(string name, Transform? parent) : this(name, World.Current, template: parent?.GameObject.m_IsTemplate ?? false, parent) { }

    private GameObject(string name, World world, bool template, Transform? parent = null)
    {
        Name = name;
        m_World = world;
        m_IsTemplate = template;
        Transform = new Transform();
        AttachComponent(Transform);
        if (parent != null)
        {
            m_Scene = parent.m_GameObject.m_Scene;
            Transform.m_Parent = parent;
            parent.m_Children.Add(Transform);
        }
        else if (!template) world.SceneManager.SceneForNewObject().AddRoot(this);
    }

    /// <summary>An object outside every scene, used as a template for <see cref="Instantiate(GameObject, Transform?)"/>. It gets no callbacks.</summary>
    public static GameObject CreateTemplate(string name) => new(name, World.Current, template: true);

    public Transform Transform { get; }

    public GameObject GameObjectSelf => this;

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Scene? Scene => m_Scene;

    public bool IsTemplate => m_IsTemplate;

    internal World World => m_World;

    public bool ActiveSelf => m_ActiveSelf;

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
        if (m_ActiveSelf == value) return;
        m_ActiveSelf = value;
        m_World.RefreshHierarchyState(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"{type} is not a concrete component type.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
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

    public IReadOnlyList<Component> Components => m_Components;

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
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in m_Components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First match at or beneath this object, depth-first pre-order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in Descendants(includeInactive, includeSelf: true))
        {
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in Descendants(includeInactive, includeSelf: true)) list.AddRange(go.GetComponents<T>());
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.m_Parent)
        {
            var go = t.m_GameObject;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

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
        if (IsDestroyed) yield break;
        if (!includeInactive && !ActiveInHierarchy) yield break;
        if (includeSelf) yield return this;
        var stack = new Stack<Transform>();
        for (int i = Transform.m_Children.Count - 1; i >= 0; i--) stack.Push(Transform.m_Children[i]);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var go = t.m_GameObject;
            if (go.IsDestroyed || (!includeInactive && !go.m_ActiveSelf)) continue;
            yield return go;
            for (int i = t.m_Children.Count - 1; i >= 0; i--) stack.Push(t.m_Children[i]);
        }
    }

    /// <summary>
    /// This object and every live descendant, inactive ones too, in the order of <see cref="Descendants"/>: a copy,
    /// so callbacks may change the hierarchy while it is walked.
    /// </summary>
    internal List<GameObject> HierarchySnapshot()
    {
        var list = new List<GameObject>();
        if (!IsDestroyed) CollectHierarchy(list);
        return list;
    }

    private void CollectHierarchy(List<GameObject> into)
    {
        into.Add(this);
        var children = Transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].m_GameObject;
            if (!go.IsDestroyed) go.CollectHierarchy(into);
        }
    }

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
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        if (obj == null) return;
        Timers.Schedule(delaySeconds, () => Destroy(obj));
    }

    public static void DestroyNow(EngineObject? obj) => World.Current.Destroy(obj, immediate: true);

    /// <summary>Moves a root object into the persistent scene that single loads never unload.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.m_GameObject;
        var persistent = World.Current.SceneManager.PersistentScene;
        if (root.m_Scene == persistent) return;
        root.m_Scene?.RemoveRoot(root);
        root.MoveToScene(persistent, asRoot: true);
    }

    public static GameObject Instantiate(GameObject template, Transform? parent = null)
        => Instantiate(template, parent, template.Transform.LocalPosition, template.Transform.LocalRotation, local: true);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate(template, parent, position, rotation, local: false);

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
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
        var world = World.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var clone = world.SceneManager.WithLifecycleSuspended(() =>
        {
            var c = CloneHierarchy(template, null, map, world);
            if (parent != null) c.Transform.SetParent(parent, worldPositionStays: false);
            if (local) { c.Transform.LocalPosition = position; c.Transform.LocalRotation = rotation; }
            else { c.Transform.Position = position; c.Transform.Rotation = rotation; }
            c.Name = template.Name + "(Clone)";
            return c;
        });
        foreach (var (_, copy) in map)
        {
            if (copy is Component comp) RemapFields(comp, map);
        }
        world.RefreshHierarchyState(clone);
        return clone;
    }

    private static GameObject CloneHierarchy(GameObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map, World world)
    {
        var copy = new GameObject(source.Name, world, template: false)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            m_ActiveSelf = source.m_ActiveSelf,
        };
        if (parent != null) copy.Transform.SetParent(parent, worldPositionStays: false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.m_Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            cc.ResetCloneState();
            cc.m_GameObject = copy;
            copy.m_Components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.m_Children.ToArray())
        {
            if (!child.m_GameObject.IsDestroyed) CloneHierarchy(child.m_GameObject, copy.Transform, map, world);
        }
        return copy;
    }

    // Read on every clone from every world's thread: lock-free reads once a type is known.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_FieldCache = new();

    private static FieldInfo[] FieldsOf(Type t) => s_FieldCache.TryGetValue(t, out var f) ? f : s_FieldCache.GetOrAdd(t, ScanFields);

    private static FieldInfo[] ScanFields(Type t)
    {
        var list = new List<FieldInfo>();
        for (var tt = t; tt != null && tt != typeof(Component) && tt != typeof(EngineObject); tt = tt.BaseType)
        {
            foreach (var fi in tt.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (fi.IsInitOnly && !fi.FieldType.IsClass) continue;
                var ft = fi.FieldType;
                if (typeof(EngineObject).IsAssignableFrom(ft) || ft.IsArray || (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)))
                    list.Add(fi);
            }
        }
        return list.ToArray();
    }

    // References into the template hierarchy point at the clone's counterparts; lists and arrays are copied so
    // that clones never share a mutable collection.
    private static void RemapFields(Component comp, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var fi in FieldsOf(comp.GetType()))
        {
            var value = fi.GetValue(comp);
            if (value == null) continue;
            if (value is EngineObject eo)
            {
                if (map.TryGetValue(eo, out var mapped)) fi.SetValue(comp, mapped);
            }
            else if (value is Array arr)
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                }
                fi.SetValue(comp, copy);
            }
            else if (value is IList list)
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                fi.SetValue(comp, copy);
            }
        }
    }
}
