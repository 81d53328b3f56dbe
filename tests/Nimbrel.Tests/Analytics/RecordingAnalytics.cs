/*
 * Replaces the analytics service with a recorder; Rig wires it to a running sender, and tests then
 * read the events back by name.
 */
using Engine.Runtime;
using Nimbrel.Flow;
using Protocol.Platform;

namespace Nimbrel.Tests.Analytics;

/// <summary>Records what reaches the analytics service, in order.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<(string Name, IReadOnlyDictionary<string, string> Parameters)> Events = new();

    public Task InitializeAsync(string environment) => Task.CompletedTask;

    public void RecordEvent(string name, IReadOnlyDictionary<string, string> parameters) => Events.Add((name, parameters));

    /// <summary>
    /// The query is lazy: enumerating it later also yields events recorded in the meantime.
    /// </summary>
    public IEnumerable<IReadOnlyDictionary<string, string>> Of(string name) => Events.Where(e => e.Name == name).Select(e => e.Parameters);

    /// <summary>A world with the sender started on this recorder.</summary>
    public static (HeadlessHost Host, RecordingAnalytics Service) Rig(float delta = 1f / 60f)
    {
        var host = new HeadlessHost(delta);
        // A fresh directory, set before the sender exists, keeps saved data of other runs out.
        DataDirectory.Override = Directory.CreateTempSubdirectory("nimbrel-analytics-").FullName;
        var service = new RecordingAnalytics();
        // The service must be in place before the sender's first frame.
        AnalyticsDataSender.Service = service;
        new GameObject("analytics").AddComponent<AnalyticsDataSender>();
        host.Step(2);
        return (host, service);
    }
}
