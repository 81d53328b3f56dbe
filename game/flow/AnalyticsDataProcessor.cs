using Engine.Runtime;

namespace Nimbrel.AnalyticsDataProcessing;

/// <summary>The run-level analytics: the game-start event once the server environment is known.</summary>
public sealed class AnalyticsDataProcessor : Component
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    /// <summary>Records the environment and sends the game-start event.</summary>
    public void SetBuildServer(string buildServer)
        => Nimbrel.Flow.AnalyticsDataSender.GameStartEvent(buildServer, Nimbrel.Flow.ServerSelectionSettings.GetTenantID(), Nimbrel.Flow.ServerSelectionSettings.GetServerAdress());
}
