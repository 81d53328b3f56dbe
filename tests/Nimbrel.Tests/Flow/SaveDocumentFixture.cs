using Engine.Runtime;
using Nimbrel.Avatar;
using Protocol.Json;
using Protocol.Platform;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Flow;

/// <summary>A fresh data directory with an empty save document, for records that read and write it.</summary>
internal sealed class SaveDocumentFixture : IDisposable
{
    public SaveDocumentFixture()
    {
        Host = new HeadlessHost();
        Root = Path.Combine(Path.GetTempPath(), "nimbrel-flow-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        DataDirectory.Override = Root;
        SaveGameManager.ResetStaticState();
        PlayerSaveData.ResetStaticState();
        SaveGameManager.LoadFromFile();
        PlayerSaveData.SetUsername("flow_tester");
    }

    public HeadlessHost Host { get; }

    public string Root { get; }

    public static void Put(JsonNode node, params string[] path) => SaveGameManager.SaveSaveGameCategory(path, node);

    /// <summary>The stored node, none when it is absent.</summary>
    public static JsonNode? Get(params string[] path) => SaveGameManager.LoadSaveGameCategory(path) is { IsNullOrMissing: false } node ? node : null;

    public void Dispose()
    {
        // Singletons outlive their world for now; a manager left behind would answer the next test.
        if (AvatarManager.Instance != null) GameObject.DestroyNow(AvatarManager.Instance.GameObject);
        foreach (var record in SaveGameManager.SaveDataRecords) record.Dispose();
        SaveGameManager.ResetStaticState();
        PlayerSaveData.ResetStaticState();
        DataDirectory.Override = null;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
