using Engine.Assets;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.Core;

/// <summary>
/// The stand-in looks of tiles, level objects and characters: templates built in code and reached by
/// "tpl/&lt;ns&gt;/&lt;name&gt;". Each kind's builders sit beside its classes; below is the one list of the kinds.
/// Each world builds a template once, on first use. The asset catalog reaches them too: a catalog entry points at a
/// small JSON file {"template": key}, and loading it builds a fresh copy of that key's template.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<GameObject>> s_Builders = Collect(
        TileTemplates.Builders(),
        CheckpointTemplates.Builders(),
        PlaceableTemplates.Builders(),
        TriggerTemplates.Builders(),
        EnemyTemplates.Builders(),
        PlayerFigure.Builders(),
        Nimbrel.Avatar.AvatarTemplates.Builders(),
        Quillon.DialogueGraph.DialogueModelTemplates.Builders(),
        Nimbrel.UI.MainMenuBackgroundTemplates.Builders());

    private static Dictionary<string, Func<GameObject>> Collect(params IEnumerable<KeyValuePair<string, Func<GameObject>>>[] kinds)
    {
        var builders = new Dictionary<string, Func<GameObject>>(StringComparer.Ordinal);
        foreach (var kind in kinds)
            foreach (var (key, build) in kind) builders.Add(key, build);
        return builders;
    }

    private sealed class Cache
    {
        public readonly Dictionary<string, GameObject?> Templates = new(StringComparer.Ordinal);
    }

    private static readonly WorldLocal<Cache> s_Cache = new(() => new Cache());

    public static IEnumerable<string> Keys
    {
        get { lock (s_Builders) return s_Builders.Keys.ToList(); }
    }

    /// <summary>Registers (or replaces) the builder of a template key.</summary>
    public static void Register(string key, Func<GameObject> build) { lock (s_Builders) s_Builders[key] = build; }

    public static bool IsKnown(string key) { lock (s_Builders) return s_Builders.ContainsKey(key); }

    private static Func<GameObject>? Builder(string key)
    {
        lock (s_Builders) return s_Builders.TryGetValue(key, out var build) ? build : null;
    }

    /// <summary>This world's template for the key, built on first use; none for an unknown key.</summary>
    public static GameObject? Get(string key)
    {
        var cache = s_Cache.Value;
        if (cache.Templates.TryGetValue(key, out var known) && (known is null || EngineObject.IsAlive(known))) return known;
        GameObject? template = Builder(key)?.Invoke();
        cache.Templates[key] = template;
        return template;
    }

    public static T? Get<T>(string key) where T : class => Get(key)?.GetComponent<T>();

    /// <summary>Loads the catalog entry of the key and builds the template its file names.</summary>
    public static AssetHandle<GameObject> LoadAsync(string key) => AssetCatalog.LoadAsync(key, (bytes, _) =>
    {
        var doc = JsonNode.Parse(System.Text.Encoding.UTF8.GetString(bytes), out Protocol.Json.JsonParseError? _);
        string name = doc?["template"].AsString ?? "";
        var build = Builder(name);
        if (build is null) throw new AssetDecodeException("not a known template: \"" + name + "\"");
        return build();
    });
}
