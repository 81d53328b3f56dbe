using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Runtime;

/// <summary>
/// What the engine knows of one component type: the callbacks it overrides and how its clones are remapped.
/// Each component keeps its kind, and a clone copies it with the rest of its fields, so a level's thousands of
/// clones look nothing up by type.
/// </summary>
internal sealed class ComponentKind
{
    private static readonly ConcurrentDictionary<Type, ComponentKind> s_Known = new();
    private static readonly Action<Component, HierarchyCloner> s_Unknown = static (_, _) => { };

    public readonly ComponentCallbacks Callbacks;
    private readonly Type m_Type;
    // s_Unknown until first asked; then the type's remap method, or null when it has no fields to remap.
    private Action<Component, HierarchyCloner>? m_Remap = s_Unknown;
    // Copies are made by MemberwiseClone until a type was copied this often, then by a generated method: generating
    // one costs about as much as a few hundred clones, and most types are cloned a few times at most.
    private const int CopiesBeforeCopier = 64;
    private int m_Copies;
    private Func<Component, Component>? m_Copier;

    private ComponentKind(Type type)
    {
        m_Type = type;
        Callbacks = Scan(type);
    }

    public static ComponentKind Of(Type type) => s_Known.TryGetValue(type, out var known) ? known : s_Known.GetOrAdd(type, static t => new ComponentKind(t));

    public bool Has(ComponentCallbacks callbacks) => (Callbacks & callbacks) != 0;

    /// <summary>The method that remaps a clone's references and copies its collections; null when there are none.</summary>
    public Action<Component, HierarchyCloner>? Remap
    {
        get
        {
            var remap = m_Remap;
            if (ReferenceEquals(remap, s_Unknown)) m_Remap = remap = HierarchyCloner.RemapOf(m_Type);
            return remap;
        }
    }

    /// <summary>A member-wise copy of a component of this type, as MemberwiseClone makes it.</summary>
    public Component Copy(Component source)
    {
        if (m_Copier is { } copier) return copier(source);
        if (m_Copies < CopiesBeforeCopier) m_Copies++;
        else m_Copier = HierarchyCloner.CopierOf(m_Type);
        return source.CloneShallow();
    }

    private static ComponentCallbacks Scan(Type type)
    {
        var found = ComponentCallbacks.None;
        if (Overrides(type, "OnFixedUpdate")) found |= ComponentCallbacks.Fixed;
        if (Overrides(type, "OnUpdate")) found |= ComponentCallbacks.Update;
        if (Overrides(type, "OnLateUpdate")) found |= ComponentCallbacks.Late;
        if (Overrides(type, "OnCreated")) found |= ComponentCallbacks.Created;
        if (Overrides(type, "OnEnabled")) found |= ComponentCallbacks.Enabled;
        if (Overrides(type, "OnStarted")) found |= ComponentCallbacks.Started;
        if (Overrides(type, "OnDisabled")) found |= ComponentCallbacks.Disabled;
        if (Overrides(type, "OnDestroyed")) found |= ComponentCallbacks.Destroyed;
        return found;
    }

    // An override anywhere between the type and Component (a method whose base definition is Component's).
    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length == 0 && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
            }
        }
        return false;
    }
}
