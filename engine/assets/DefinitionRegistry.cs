using System.Reflection;
using Protocol.Platform;

namespace Engine.Assets;

/// <summary>Which definition class each folder of content/definitions/ loads into.</summary>
public static class DefinitionRegistry
{
    private static readonly Dictionary<string, Type> s_Kinds = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string Kind, string Variant), Type> s_Variants = new();

    /// <summary>Changes whenever the registry does, so cached databases know they are stale.</summary>
    internal static int Version { get; private set; }

    /// <summary>A copy of the registered kinds (registration may go on elsewhere).</summary>
    public static IReadOnlyDictionary<string, Type> Kinds => Snapshot().Kinds;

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

    /// <summary>A class that files of <paramref name="kind"/> choose by their "variant" text.</summary>
    public static void RegisterVariant(string kind, string variant, Type type)
    {
        lock (s_Kinds) RegisterVariantLocked(kind, variant, type);
    }

    private static void RegisterVariantLocked(string kind, string variant, Type type)
    {
        if (!DataDirectory.IsValidName(kind) || string.IsNullOrEmpty(variant)) throw new ArgumentException($"Not a definition variant: \"{kind}\" \"{variant}\"", nameof(variant));
        if (!typeof(Definition).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.Name} is not a concrete Definition with a parameterless constructor", nameof(type));
        if (s_Variants.TryGetValue((kind, variant), out var existing) && existing == type) return;
        s_Variants[(kind, variant)] = type;
        Version++;
    }

    /// <summary>
    /// Registers every class of <paramref name="assembly"/> marked with <see cref="DefinitionKindAttribute"/>, all at
    /// once: a database loaded meanwhile on another thread sees all of them or none.
    /// </summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        var found = new List<(string Kind, string Variant, Type Type)>();
        foreach (var type in assembly.GetTypes())
        {
            var attribute = type.GetCustomAttribute<DefinitionKindAttribute>();
            if (attribute is not null) found.Add((attribute.Kind, attribute.Variant, type));
        }
        lock (s_Kinds)
        {
            foreach (var (kind, variant, type) in found)
            {
                if (variant.Length == 0) RegisterLocked(kind, type);
                else RegisterVariantLocked(kind, variant, type);
            }
        }
    }

    public static bool IsRegistered(string kind)
    {
        lock (s_Kinds) return s_Kinds.ContainsKey(kind);
    }

    /// <summary>The class registered for a kind's variant; none when unknown.</summary>
    internal static Type? FindVariant(string kind, string variant)
    {
        lock (s_Kinds) return s_Variants.TryGetValue((kind, variant), out var type) ? type : null;
    }

    /// <summary>A copy of the kinds with the version they belong to, read together.</summary>
    internal static (Dictionary<string, Type> Kinds, int Version) Snapshot()
    {
        lock (s_Kinds) return (new Dictionary<string, Type>(s_Kinds, StringComparer.Ordinal), Version);
    }
}
