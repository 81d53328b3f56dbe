using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Runtime;

/// <summary>Per component type, which per-frame callbacks it overrides; the others are empty and need no call.</summary>
internal static class FrameCallbackTable
{
    private static readonly ConcurrentDictionary<Type, FrameCallbacks> s_Known = new();

    public static FrameCallbacks Of(Type type) => s_Known.TryGetValue(type, out var known) ? known : s_Known.GetOrAdd(type, Scan);

    private static FrameCallbacks Scan(Type type)
    {
        var found = FrameCallbacks.None;
        if (Overrides(type, "OnFixedUpdate")) found |= FrameCallbacks.Fixed;
        if (Overrides(type, "OnUpdate")) found |= FrameCallbacks.Update;
        if (Overrides(type, "OnLateUpdate")) found |= FrameCallbacks.Late;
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
