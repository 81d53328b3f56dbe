using Quillon.WebAPI;

namespace Nimbrel.Server.Tests.Client;

/// <summary>Counts game restarts instead of loading a scene.</summary>
public sealed class TestDatabaseManager : DatabaseManager
{
    public int Reloads { get; private set; }

    public override void LoadGlobalScene() => Reloads++;
}
