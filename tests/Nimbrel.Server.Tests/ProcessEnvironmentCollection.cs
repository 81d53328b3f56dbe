namespace Nimbrel.Server.Tests;

/// <summary>
/// Tests that set environment variables or the process-wide data directory. The process has one of each, read by
/// tests running beside them, so these run alone, after the parallel collections.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Process environment";
}
