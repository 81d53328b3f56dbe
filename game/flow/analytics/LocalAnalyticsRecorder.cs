using Engine.Platform;
using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.Flow;

/// <summary>Records events as one JSON line each in a file of the data directory; a setting makes its start fail.</summary>
public sealed class LocalAnalyticsRecorder : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    public Task InitializeAsync(string environment)
    {
        if (Settings.Get("analytics").GetBool("fail_start", false)) throw new InvalidOperationException("the recording client is set to fail its start");
        return Task.CompletedTask;
    }

    public void RecordEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
        var line = JsonNode.NewObject();
        line["event"] = name;
        var p = JsonNode.NewObject();
        foreach (var (k, v) in parameters) p[k] = v;
        line["parameters"] = p;
        try { DataFiles.AppendAllText(FileName, line + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Analytics event could not be recorded: " + e.Message); }
    }
}
