using System.Collections.Concurrent;
using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.TestSupport;

/// <summary>
/// The shipped server seed without its promotional events and scheduled codes, so that a fresh guest reaches the
/// main menu without their login popups; tests of the events start the app with the shipped seed.
/// </summary>
internal static class EventlessSeed
{
    private static readonly ConcurrentDictionary<string, string> s_Written = new(StringComparer.Ordinal);

    /// <summary>The eventless copy of the content's own seed.</summary>
    public static string Path => Of(ContentDirectory.Resolve("server/seed.json") ?? throw new InvalidOperationException("The content's seed file is missing."));

    /// <summary>The eventless copy of the content seed nearest to <paramref name="start"/> (a build copied beside changed content), none without one.</summary>
    public static string? For(string start)
    {
        string? content = ContentDirectory.Find(start);
        string seed = content == null ? "" : System.IO.Path.Combine(content, "server", "seed.json");
        return File.Exists(seed) ? Of(seed) : null;
    }

    public static string Variable => Settings.EnvironmentVariableName("server", "local.seed");

    private static string Of(string shipped) => s_Written.GetOrAdd(System.IO.Path.GetFullPath(shipped), Write);

    private static string Write(string shipped)
    {
        var seed = JsonNode.Parse(File.ReadAllText(shipped));
        // A seed that is no document stays as it is: a test of a broken seed means it.
        if (seed is not { IsObject: true }) return shipped;
        seed["promo_events"] = JsonNode.NewArray();
        seed.Remove("scheduled_rewards");
        // Level documents are named from the seed's own folder; this copy lives elsewhere.
        string folder = System.IO.Path.GetDirectoryName(shipped)!;
        foreach (JsonNode level in seed["custom_levels"]) level["document"] = System.IO.Path.GetFullPath(System.IO.Path.Combine(folder, "..", level["document"].AsString));
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nimbrel-eventless-seed-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, JsonWriter.Write(seed));
        return path;
    }
}
