using Engine.Animation;
using Engine.Assets;
using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.Core;

/// <summary>
/// The animator state tables of the enemies' stand-in models in content/definitions/animation/: from the
/// definitions database when the game's kinds are registered, else read once per process. A missing or broken
/// table gives none (the model then has no animator and its moves end at once).
/// </summary>
public static class EnemyAnimations
{
    public const string Guard = "guard";
    public const string Bug = "bug";
    public const string Hacker = "hacker";
    public const string HackPawn = "hack_pawn";
    public const string Miner = "miner";

    private static readonly Dictionary<string, AnimatorController?> s_Cache = new();

    public static AnimatorController? Controller(string name)
    {
        // The definitions database holds the same tables wherever the game's definition kinds are registered.
        if (DefinitionRegistry.IsRegistered("animation")
            && Definitions.Get<AnimatorStateTableDefinition>("definitions/animation/" + name)?.Controller is { } table)
            return table;
        lock (s_Cache) if (s_Cache.TryGetValue(name, out var cached)) return cached;
        var controller = Read(name);
        lock (s_Cache) s_Cache[name] = controller;
        return controller;
    }

    private static AnimatorController? Read(string name)
    {
        string root = ContentDirectory.Root;
        if (root.Length == 0) return null;
        string path = Path.Combine(root, "definitions", "animation", name + ".json");
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Animator table '" + name + "' could not be read: " + e.Message);
            return null;
        }
        var controller = AnimatorController.FromJson(JsonNode.Parse(text, out _), out string error);
        if (controller == null) Log.Warning("Animator table '" + name + "' is not valid: " + error);
        return controller;
    }

    /// <summary>An animator on the model driven by the named table, or none when the table is missing.</summary>
    public static Animator? AddTo(GameObject model, string name)
    {
        var controller = Controller(name);
        if (controller == null) return null;
        var animator = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
