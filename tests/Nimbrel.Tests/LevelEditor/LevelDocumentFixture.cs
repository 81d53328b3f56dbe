/*
 * Sets up what the level editor tests share: a headless host, a captured log, and a LevelMaker
 * wired to its settings and a CheckpointSystem. Tests pass JSON text in through Import, read the
 * result back through Export, and read the faults from the captured log through Errors and
 * ImportLines. Disposing ends the log capture.
 */
using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>A level builder with the content catalogue and a checkpoint keeper, in a fresh headless world.</summary>
internal sealed class LevelDocumentFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order before the constructor body, so the host exists
    /// before the first GameObject and the log already captures what setup writes.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly CapturingLogSink Log = Engine.Runtime.Log.Capture();
    public readonly LevelMaker Builder;
    public readonly CheckpointSystem Checkpoints;
    public readonly LevelMakerSettings Settings;

    public LevelDocumentFixture(LevelMakerSettings? settings = null)
    {
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        Settings = settings ?? LevelMakerCatalogueDefinition.LoadSettings();
        Checkpoints = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();
        var go = new GameObject("Level Builder");
        // The object stays inactive until settings and checkpoints are assigned, so activating it
        // at the end finds both in place.
        go.SetActive(false);
        Builder = go.AddComponent<LevelMaker>();
        Builder.m_LevelMakerSettings = Settings;
        Builder.m_CheckpointSystem = Checkpoints;
        go.SetActive(true);
    }

    public static string ContentPath(params string[] parts) => Path.Combine(new[] { Protocol.Platform.ContentDirectory.Root }.Concat(parts).ToArray());

    public static string Canonical(string json) => JsonNode.Parse(json)!.ToString();

    public bool Import(string json) => Builder.ImportSectors(JsonNode.Parse(json));

    public string? Export() => Builder.ExportSectors()?.ToString();

    /// <summary>The error entries logged so far, newest last.</summary>
    public IReadOnlyList<string> Errors => Log.OfLevel(LogLevel.Error).Select(e => e.Text).ToList();

    /// <summary>The lines of the one import error entry, without its header.</summary>
    public IReadOnlyList<string> ImportLines()
    {
        // Fails unless exactly one error starts with the header. Header, 27 dashes and an empty
        // line come first, hence Skip(3) below; empty lines after them are dropped.
        var entry = Assert.Single(Errors, e => e.StartsWith(LevelMaker.ImportHeader, StringComparison.Ordinal));
        var lines = entry.Split('\n');
        Assert.Equal(LevelMaker.ImportHeader, lines[0]);
        Assert.Equal(new string('-', 27), lines[1]);
        Assert.Equal("", lines[2]);
        return lines.Skip(3).Where(l => l.Length > 0).ToList();
    }

    public void Dispose() => Log.Dispose();
}
