using Engine.Assets;
using Engine.Runtime;
using Protocol.Json;

namespace Nimbrel.Core;

/// <summary>
/// Templates built in code and reached through the asset catalog: a catalog entry points at a small JSON file
/// {"template": name}, and loading it builds the template registered under that name.
/// </summary>
public static class CoreTemplates
{
    public const string BugVisual = "bug_visual";
    public const string BugVisualKey = "tpl/characters/bug_visual";

    private static readonly Dictionary<string, Func<GameObject>> s_Builders = new()
    {
        [BugVisual] = BugHeadSwarm.BuildBugVisualTemplate,
    };

    /// <summary>Registers (or replaces) the builder of a named template.</summary>
    public static void Register(string name, Func<GameObject> build) { lock (s_Builders) s_Builders[name] = build; }

    public static AssetHandle<GameObject> LoadAsync(string key) => AssetCatalog.LoadAsync(key, (bytes, _) =>
    {
        var doc = JsonNode.Parse(System.Text.Encoding.UTF8.GetString(bytes), out Protocol.Json.JsonParseError? _);
        string name = doc?["template"].AsString ?? "";
        Func<GameObject>? build;
        lock (s_Builders) if (!s_Builders.TryGetValue(name, out build)) build = null;
        if (build is null) throw new AssetDecodeException("not a known template: \"" + name + "\"");
        return build();
    });
}
