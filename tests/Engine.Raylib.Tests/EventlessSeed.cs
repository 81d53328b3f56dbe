using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.TestSupport;

/// <summary>
/// The shipped server seed without its promotional events and scheduled codes, so that a fresh guest reaches the
/// main menu without their login popups; tests of the events start the app with the shipped seed.
/// </summary>
internal static class EventlessSeed
{
    private static readonly Lazy<string> s_Path = new(Write);

    public static string Path => s_Path.Value;

    public static string Variable => Settings.EnvironmentVariableName("server", "local.seed");

    private static string Write()
    {
        string shipped = ContentDirectory.Resolve("server/seed.json") ?? throw new InvalidOperationException("The content's seed file is missing.");
        var seed = JsonNode.Parse(File.ReadAllText(shipped))!;
        seed["promo_events"] = JsonNode.NewArray();
        seed.Remove("scheduled_rewards");
        // Level documents are named from the seed's own folder; this copy lives elsewhere.
        string folder = System.IO.Path.GetDirectoryName(shipped)!;
        foreach (JsonNode level in seed["custom_levels"]) level["document"] = System.IO.Path.GetFullPath(System.IO.Path.Combine(folder, "..", level["document"].AsString));
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nimbrel-eventless-seed-" + Environment.ProcessId + ".json");
        File.WriteAllText(path, JsonWriter.Write(seed));
        return path;
    }
}
