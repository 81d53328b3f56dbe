namespace Nimbrel.Flow;

/// <summary>The hosted analytics service's client.</summary>
public interface IAnalyticsService
{
    /// <summary>Starts the service for an environment ("" is the default); throws when it cannot start.</summary>
    Task InitializeAsync(string environment);
    void RecordEvent(string name, IReadOnlyDictionary<string, string> parameters);
}
