using System.Reflection;
using Engine.Json;
using Engine.Platform;
using Engine.Runtime;

namespace Engine.Assets;

/// <summary>Which definition class each folder of content/definitions/ loads into.</summary>
public static class DefinitionRegistry
{
    private static readonly Dictionary<string, Type> s_Kinds = new(StringComparer.Ordinal);

    /// <summary>Changes whenever the registry does, so cached databases know they are stale.</summary>
    internal static int Version { get; private set; }

    public static IReadOnlyDictionary<string, Type> Kinds => s_Kinds;

    public static void Register<T>(string kind) where T : Definition, new() => Register(kind, typeof(T));

    public static void Register(string kind, Type type)
    {
        lock (s_Kinds) RegisterLocked(kind, type);
    }

    private static void RegisterLocked(string kind, Type type)
    {
        if (!DataDirectory.IsValidName(kind)) throw new ArgumentException($"Not a definition folder name: \"{kind}\"", nameof(kind));
        if (!typeof(Definition).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.Name} is not a concrete Definition with a parameterless constructor", nameof(type));
        if (s_Kinds.TryGetValue(kind, out var existing) && existing == type) return;
        s_Kinds[kind] = type;
        Version++;
    }

    /// <summary>Registers every class of <paramref name="assembly"/> marked with <see cref="DefinitionKindAttribute"/>.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            var attribute = type.GetCustomAttribute<DefinitionKindAttribute>();
            if (attribute is not null) Register(attribute.Kind, type);
        }
    }
}
