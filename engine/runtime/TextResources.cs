using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Runtime;

/// <summary>
/// Text resources built into the program by name (the build writes some, such as "BuildInfo"); none when the
/// build has no resource of that name.
/// </summary>
public static class TextResources
{
    private static readonly ConcurrentDictionary<string, string?> s_Embedded = new(StringComparer.Ordinal);

    private sealed class State
    {
        public readonly Dictionary<string, string?> Overrides = new(StringComparer.Ordinal);
    }

    private static readonly WorldLocal<State> s_State = new(() => new State());

    /// <summary>Stands in for a resource in this world (none: as if missing).</summary>
    public static void Override(string name, string? text) => s_State.Value.Overrides[name] = text;

    public static string? Load(string name)
    {
        if (s_State.ValueOrNull is { } s && s.Overrides.TryGetValue(name, out var text)) return text;
        return s_Embedded.GetOrAdd(name, Find);
    }

    private static string? Find(string name)
    {
        var entry = Assembly.GetEntryAssembly();
        var assemblies = entry == null ? AppDomain.CurrentDomain.GetAssemblies() : [entry, .. AppDomain.CurrentDomain.GetAssemblies()];
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic) continue;
            using var stream = assembly.GetManifestResourceStream(name);
            if (stream == null) continue;
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Trim();
        }
        return null;
    }
}
