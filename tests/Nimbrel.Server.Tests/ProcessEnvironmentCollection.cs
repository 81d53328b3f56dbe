namespace Nimbrel.Server.Tests;

/// <summary>
/// Tests that set environment variables. The process has one environment, read by tests running beside them, so
/// these run alone, after the parallel collections.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Process environment";
}
