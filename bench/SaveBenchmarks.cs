using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Protocol.Json;
using Protocol.Platform;
using Quillon.SaveGame;

namespace Nimbrel.Bench;

/// <summary>
/// A local save of a user node with 200 records (each a few keys and a short list), no network:
/// records write themselves, the node is stamped and digested, the document is enciphered and
/// written through a temporary file.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private readonly List<LevelRecord> m_Records = new();
    private string m_Root = "";

    [GlobalSetup]
    public void Setup()
    {
        Engine.Runtime.World.CreateNew();
        m_Root = Path.Combine(Path.GetTempPath(), "nimbrel-save-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Root);
        DataDirectory.Override = m_Root;
        SaveGameManager.LoadFromFile();
        PlayerSaveData.SetUsername("bench_player");
        for (int i = 0; i < 200; i++)
        {
            var record = new LevelRecord("level_" + i);
            SaveGameManager.PreSaveToDiskEvent += record.Serialize;
            m_Records.Add(record);
        }
        SaveGameManager.SaveToFile();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataDirectory.Override = null;
        try { Directory.Delete(m_Root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Every record changed: the whole node is written again.</summary>
    [Benchmark]
    public void SaveAllChanged()
    {
        foreach (var record in m_Records) record.Step();
        SaveGameManager.SaveToFile();
    }

    /// <summary>One record changed; the file still holds all 200.</summary>
    [Benchmark]
    public void SaveOneChanged()
    {
        m_Records[0].Step();
        SaveGameManager.SaveToFile();
    }

    public sealed class LevelRecord(string category) : SaveData(category)
    {
        private int m_Steps;

        public void Step()
        {
            m_Steps++;
            SetDirty();
        }

        public override bool WriteToJSON(JsonNode json)
        {
            json["state"] = 2;
            json["steps"] = m_Steps;
            json["best_time"] = 12.5f;
            var pickups = JsonNode.NewArray();
            for (int i = 0; i < 5; i++) pickups.Add("pickup_" + i);
            json["pickups"] = pickups;
            return true;
        }

        public override bool ReadFromJSON(JsonNode json)
        {
            m_Steps = json["steps"].AsInt;
            return true;
        }
    }
}
