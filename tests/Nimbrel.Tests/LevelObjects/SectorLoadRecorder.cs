/*
 * Subscribes to the static analytics event on construction and stores an empty checkpoint when the
 * parameter is absent or null; SectorLoads filters the stored names ignoring case and yields their
 * checkpoints.
 */
using Nimbrel.Flow;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>Records the analytics events raised, by name and checkpoint.</summary>
internal sealed class SectorLoadRecorder
{
    public readonly List<(string Name, string Checkpoint)> Events = new();

    public SectorLoadRecorder() => AnalyticsDataSender.EventRaised += (name, parameters) =>
        Events.Add((name, parameters.TryGetValue("checkpoint_id", out var c) ? c?.ToString() ?? "" : ""));

    public IEnumerable<string> SectorLoads => Events.Where(e => e.Name.Contains("SECTORLOADED", StringComparison.OrdinalIgnoreCase)).Select(e => e.Checkpoint);
}
