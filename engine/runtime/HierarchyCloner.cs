using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Engine.Runtime;

/// <summary>
/// The deep clone behind <see cref="GameObject.Instantiate(GameObject, Transform?)"/>: copies a hierarchy with its
/// components and points references into the template hierarchy at the clone's counterparts. Levels clone
/// thousands of tile hierarchies, so the source-to-clone map is a stamp on the source objects (no hashing), and
/// each component type remaps its fields through one generated method. The walks are compiled optimised from their
/// first call: a level is usually read once, before tiering would have optimised them.
/// </summary>
internal sealed class HierarchyCloner
{
    private static long s_NextStamp;

    [ThreadStatic] private static HierarchyCloner? t_Spare;

    // Clone i is the copy of the source stamped with index i.
    private readonly RefList<EngineObject> m_Clones = new(16);
    // The clones whose type has references or collections to remap: most have none.
    private readonly RefList<Component> m_ToRemap = new(16);
    // Sources owned by another world may be cloned from several threads at once: they are looked up, never stamped.
    // So are sources past the range of a mark's index (a tree of millions of objects).
    private Dictionary<EngineObject, int>? m_SharedIndex;
    private long m_Stamp;
    private World m_World = null!;
    private RefList<GameObject> m_Objects = null!;

    /// <summary>The clone; <paramref name="objects"/> gets its objects in depth-first pre-order, as a walk of it would find them.</summary>
    public static GameObject Clone(GameObject template, Transform? parent, Vector3 position, Quaternion rotation, bool local, World world, RefList<GameObject> objects)
    {
        var cloner = t_Spare ?? new HierarchyCloner();
        t_Spare = null;
        cloner.m_Objects = objects;
        try { return cloner.Run(template, parent, position, rotation, local, world); }
        finally
        {
            cloner.m_Clones.Clear();
            cloner.m_ToRemap.Clear();
            cloner.m_SharedIndex = null;
            cloner.m_World = null!;
            cloner.m_Objects = null!;
            t_Spare = cloner;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private GameObject Run(GameObject template, Transform? parent, Vector3 position, Quaternion rotation, bool local, World world)
    {
        m_World = world;
        m_Stamp = Interlocked.Increment(ref s_NextStamp);
        if (!ReferenceEquals(template.m_World, world)) m_SharedIndex = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
        var scenes = world.SceneManager;
        GameObject clone;
        scenes.SuspendLifecycle();
        try
        {
            var scene = parent != null ? parent.m_GameObject.m_Scene : scenes.SceneForNewObject();
            clone = CopyObject(template);
            if (parent != null)
            {
                clone.m_Scene = scene;
                clone.m_IsTemplate = parent.m_GameObject.m_IsTemplate;
                clone.Transform.m_Parent = parent;
                parent.AddChild(clone.Transform);
            }
            else scene!.AddRoot(clone);
            CopyChildren(template, clone, scene);
            if (local) { clone.Transform.LocalPosition = position; clone.Transform.LocalRotation = rotation; }
            else { clone.Transform.Position = position; clone.Transform.Rotation = rotation; }
            clone.NameAsCloneOf(template.Name);
        }
        finally { scenes.ResumeLifecycle(); }
        foreach (var c in m_ToRemap.AsSpan()) c.Kind.Remap!(c, this);
        return clone;
    }

    // A source's mark is the clone's stamp above the index of its copy: one field in every engine object
    // (stamps last for 2^39 clones).
    private const int IndexBits = 24;
    private const int IndexLimit = 1 << IndexBits;

    private void Register(EngineObject source, EngineObject copy)
    {
        int index = m_Clones.Count;
        m_Clones.Add(copy);
        if (m_SharedIndex == null && index < IndexLimit) source.m_CloneMark = (m_Stamp << IndexBits) | (long)index;
        else (m_SharedIndex ??= new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance))[source] = index;
    }

    /// <summary>The object and its components, not yet placed anywhere.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private GameObject CopyObject(GameObject source)
    {
        var sourceComponents = source.m_Components;
        var copy = new GameObject(source.Name, m_World, sourceComponents.Count, source.Transform.m_Children.Count)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            m_ActiveSelf = source.m_ActiveSelf,
        };
        var t = copy.Transform;
        var st = source.Transform;
        t.LocalPosition = st.LocalPosition;
        t.LocalRotation = st.LocalRotation;
        t.LocalScale = st.LocalScale;
        m_Objects.Add(copy);
        Register(source, copy);
        Register(st, t);
        for (int i = 0; i < sourceComponents.Count; i++)
        {
            var c = sourceComponents[i];
            if (c is Transform || c.IsDestroyed) continue;
            var kind = c.Kind; // before the copy, which takes it along
            var cc = kind.Copy(c);
            cc.ResetCloneState();
            cc.m_GameObject = copy;
            cc.OwnClonedState();
            copy.m_Components.Add(cc);
            Register(c, cc);
            if (kind.Remap != null) m_ToRemap.Add(cc);
        }
        return copy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CopyChildren(GameObject source, GameObject copy, Scene? scene)
    {
        var children = source.Transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].m_GameObject;
            if (child.IsDestroyed) continue;
            var childCopy = CopyObject(child);
            childCopy.m_Scene = scene;
            childCopy.Transform.m_Parent = copy.Transform;
            copy.Transform.AddChild(childCopy.Transform);
            CopyChildren(child, childCopy, scene);
        }
    }

    /// <summary>The clone of a source in the hierarchy being cloned, else the value itself.</summary>
    internal EngineObject? Map(EngineObject? value)
    {
        if (value is null) return null;
        long mark = value.m_CloneMark;
        if (mark >> IndexBits == m_Stamp) return m_Clones[(int)(mark & (IndexLimit - 1))];
        return m_SharedIndex != null && m_SharedIndex.TryGetValue(value, out int i) ? m_Clones[i] : value;
    }

    // ---- the per-type remap: references mapped, collections and arrays copied so that clones never share one ----

    internal static object? CopyArray(Array? array, HierarchyCloner cloner)
    {
        if (array is null) return null;
        var copy = (Array)array.Clone();
        if (copy is object[] items)
        {
            for (int i = 0; i < items.Length; i++)
            {
                if (items[i] is EngineObject e) items[i] = cloner.Map(e)!;
            }
        }
        else if (!copy.GetType().GetElementType()!.IsValueType)
        {
            // Grids and arrays that do not start at 0.
            var index = new int[copy.Rank];
            for (int flat = 0; flat < copy.Length; flat++)
            {
                int rest = flat;
                for (int d = copy.Rank - 1; d >= 0; d--)
                {
                    int length = copy.GetLength(d);
                    index[d] = copy.GetLowerBound(d) + rest % length;
                    rest /= length;
                }
                if (copy.GetValue(index) is EngineObject e) copy.SetValue(cloner.Map(e), index);
            }
        }
        return copy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static T[]? CopyArrayOf<T>(T[]? array, HierarchyCloner cloner)
    {
        if (array is null) return null;
        if (array.GetType() != typeof(T[])) return (T[]?)CopyArray(array, cloner); // an array of a derived element type
        if (array.Length == 0) return array; // nothing in it to share
        var copy = new T[array.Length];
        array.AsSpan().CopyTo(copy);
        if (ItemsOf<T>.MayBeEngineObjects)
        {
            for (int i = 0; i < copy.Length; i++)
            {
                if (copy[i] is EngineObject e) copy[i] = (T)(object)cloner.Map(e)!;
            }
        }
        return copy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static List<T>? CopyList<T>(List<T>? list, HierarchyCloner cloner)
    {
        if (list is null) return null;
        if (list.GetType() != typeof(List<T>)) return (List<T>)CopyAnyList(list, cloner);
        var copy = new List<T>(list);
        if (ItemsOf<T>.MayBeEngineObjects)
        {
            for (int i = 0; i < copy.Count; i++)
            {
                if (copy[i] is EngineObject e) copy[i] = (T)(object)cloner.Map(e)!;
            }
        }
        return copy;
    }

    // The other collections a component may keep: copied too, or every clone of a template would share one.
    internal static Dictionary<TKey, TValue>? CopyDictionary<TKey, TValue>(Dictionary<TKey, TValue>? map, HierarchyCloner cloner) where TKey : notnull
    {
        if (map is null || map.GetType() != typeof(Dictionary<TKey, TValue>)) return map;
        var copy = new Dictionary<TKey, TValue>(map.Count, map.Comparer);
        foreach (var (key, value) in map) copy[cloner.MapItem(key)] = cloner.MapItem(value);
        return copy;
    }

    internal static HashSet<T>? CopySet<T>(HashSet<T>? set, HierarchyCloner cloner)
    {
        if (set is null || set.GetType() != typeof(HashSet<T>)) return set;
        var copy = new HashSet<T>(set.Comparer);
        foreach (var item in set) copy.Add(cloner.MapItem(item));
        return copy;
    }

    internal static Queue<T>? CopyQueue<T>(Queue<T>? queue, HierarchyCloner cloner)
    {
        if (queue is null || queue.GetType() != typeof(Queue<T>)) return queue;
        var copy = new Queue<T>(queue.Count);
        foreach (var item in queue) copy.Enqueue(cloner.MapItem(item));
        return copy;
    }

    internal static Stack<T>? CopyStack<T>(Stack<T>? stack, HierarchyCloner cloner)
    {
        if (stack is null || stack.GetType() != typeof(Stack<T>)) return stack;
        var items = stack.ToArray(); // top first
        var copy = new Stack<T>(items.Length);
        for (int i = items.Length - 1; i >= 0; i--) copy.Push(cloner.MapItem(items[i]));
        return copy;
    }

    private T MapItem<T>(T item) => ItemsOf<T>.MayBeEngineObjects && item is EngineObject e ? (T)(object)Map(e)! : item;

    private static IList CopyAnyList(IList list, HierarchyCloner cloner)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType())!;
        foreach (var item in list) copy.Add(item is EngineObject e ? cloner.Map(e) : item);
        return copy;
    }

    private static class ItemsOf<T>
    {
        public static readonly bool MayBeEngineObjects = !typeof(T).IsValueType
            && (typeof(EngineObject).IsAssignableFrom(typeof(T)) || typeof(T).IsAssignableFrom(typeof(EngineObject)) || typeof(T).IsInterface);
    }

    /// <summary>A component type's remap method (see <see cref="ComponentKind.Remap"/>); null when it has nothing to remap.</summary>
    internal static Action<Component, HierarchyCloner>? RemapOf(Type type) => RemapPlan.Make(type);

    /// <summary>
    /// A generated member-wise copy of a component type: a new uninitialised instance (no constructor runs), then
    /// every instance field of the type and its bases. It does what MemberwiseClone does at a fraction of its cost,
    /// which is a call into the runtime per copy. Null where code cannot be generated.
    /// </summary>
    internal static Func<Component, Component>? CopierOf(Type type)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return null;
        var method = new DynamicMethod("Copy_" + type.Name, typeof(Component), new[] { typeof(Component) }, typeof(HierarchyCloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var source = il.DeclareLocal(type);
        var copy = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        il.Emit(OpCodes.Ldtoken, type);
        il.Emit(OpCodes.Call, typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle))!);
        il.Emit(OpCodes.Call, typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.GetUninitializedObject))!);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, copy);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldloc, copy);
                il.Emit(OpCodes.Ldloc, source);
                il.Emit(OpCodes.Ldfld, fi);
                il.Emit(OpCodes.Stfld, fi);
            }
        }
        il.Emit(OpCodes.Ldloc, copy);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<Component, Component>>();
    }

    /// <summary>Per component type: the fields that hold engine objects, arrays or collections, and the method that remaps them.</summary>
    private static class RemapPlan
    {
        private static readonly MethodInfo s_Map = typeof(HierarchyCloner).GetMethod(nameof(Map), BindingFlags.Instance | BindingFlags.NonPublic)!;
        private static readonly MethodInfo s_CopyArray = typeof(HierarchyCloner).GetMethod(nameof(CopyArray), BindingFlags.Static | BindingFlags.NonPublic)!;
        private static readonly MethodInfo s_CopyArrayOf = typeof(HierarchyCloner).GetMethod(nameof(CopyArrayOf), BindingFlags.Static | BindingFlags.NonPublic)!;
        private static readonly MethodInfo s_CopyList = typeof(HierarchyCloner).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!;

        private static readonly Dictionary<Type, MethodInfo> s_Copiers = new()
        {
            [typeof(List<>)] = s_CopyList,
            [typeof(Dictionary<,>)] = Helper(nameof(CopyDictionary)),
            [typeof(HashSet<>)] = Helper(nameof(CopySet)),
            [typeof(Queue<>)] = Helper(nameof(CopyQueue)),
            [typeof(Stack<>)] = Helper(nameof(CopyStack)),
        };

        private static MethodInfo Helper(string name) => typeof(HierarchyCloner).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!;

        /// <summary>The copy method of a collection field's type, none for other types.</summary>
        private static MethodInfo? CopierOf(Type ft)
            => ft.IsGenericType && s_Copiers.TryGetValue(ft.GetGenericTypeDefinition(), out var open) ? open.MakeGenericMethod(ft.GetGenericArguments()) : null;

        public static Action<Component, HierarchyCloner>? Make(Type type)
        {
            var fields = Fields(type);
            if (fields.Length == 0) return null;
            return RuntimeFeature.IsDynamicCodeCompiled ? Emit(type, fields) : Reflect(fields);
        }

        private static FieldInfo[] Fields(Type type)
        {
            var list = new List<FieldInfo>();
            if (type == typeof(Transform)) return Array.Empty<FieldInfo>(); // parent and children are the cloner's own
            for (var t = type; t != null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly && !fi.FieldType.IsClass) continue;
                    var ft = fi.FieldType;
                    if (typeof(EngineObject).IsAssignableFrom(ft) || ft.IsArray || CopierOf(ft) != null) list.Add(fi);
                }
            }
            return list.ToArray();
        }

        // One method per type: for each field, field = Map/CopyArray/CopyList(field).
        private static Action<Component, HierarchyCloner> Emit(Type type, FieldInfo[] fields)
        {
            var method = new DynamicMethod("Remap_" + type.Name, typeof(void), new[] { typeof(Component), typeof(HierarchyCloner) },
                typeof(HierarchyCloner).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            var self = il.DeclareLocal(type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, self);
            foreach (var fi in fields)
            {
                var ft = fi.FieldType;
                il.Emit(OpCodes.Ldloc, self);
                il.Emit(OpCodes.Ldloc, self);
                il.Emit(OpCodes.Ldfld, fi);
                if (typeof(EngineObject).IsAssignableFrom(ft))
                {
                    // cloner.Map(value)
                    var value = il.DeclareLocal(ft);
                    il.Emit(OpCodes.Stloc, value);
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Ldloc, value);
                    il.Emit(OpCodes.Call, s_Map);
                    il.Emit(OpCodes.Castclass, ft);
                }
                else if (ft.IsSZArray && ft.GetElementType() is { IsPointer: false, IsFunctionPointer: false })
                {
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Call, s_CopyArrayOf.MakeGenericMethod(ft.GetElementType()!));
                }
                else if (ft.IsArray)
                {
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Call, s_CopyArray);
                    il.Emit(OpCodes.Castclass, ft);
                }
                else
                {
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Call, CopierOf(ft)!);
                }
                il.Emit(OpCodes.Stfld, fi);
            }
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Action<Component, HierarchyCloner>>();
        }

        // Where code cannot be generated: the same through reflection.
        private static Action<Component, HierarchyCloner> Reflect(FieldInfo[] fields)
        {
            var copiers = fields.Select(f => CopierOf(f.FieldType)).ToArray();
            return (c, cloner) =>
            {
                for (int i = 0; i < fields.Length; i++)
                {
                    var fi = fields[i];
                    var value = fi.GetValue(c);
                    if (value is null) continue;
                    if (copiers[i] is { } copier) fi.SetValue(c, copier.Invoke(null, new[] { value, cloner }));
                    else if (value is EngineObject e) fi.SetValue(c, cloner.Map(e));
                    else if (value is Array a) fi.SetValue(c, CopyArray(a, cloner));
                }
            };
        }
    }
}
