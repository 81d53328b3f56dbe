/*
 * Times ShieldManager.InitializeAllShields over shields whose records were put into the save
 * document beforehand. Setup builds the definitions and records under matching tokens, subscribes
 * a counting listener and makes one checked pass; the benchmark then repeats that same call.
 */
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Nimbrel.Progression;
using Protocol.Json;
using Protocol.Platform;
using Quillon.SaveGame;

namespace Nimbrel.Bench;

/// <summary>
/// The shield passes of a login: 200 shields, each with a record in the save document (half of them completed),
/// are read again and then each replays its completion to the listeners.
/// </summary>
[MemoryDiagnoser]
public class ShieldManagerBenchmarks
{
    private const int Shields = 200;
    private ShieldManager m_Manager = null!;
    private string m_Root = "";
    private int m_Heard;

    [GlobalSetup]
    public void Setup()
    {
        // Only the constructor's effect is wanted: it brings the new world in which the GameObject
        // below is created.
        _ = new HeadlessHost();
        m_Root = Path.Combine(Path.GetTempPath(), "nimbrel-shield-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Root);
        // Must come before LoadFromFile, so that the save manager works in the new, empty folder.
        DataDirectory.Override = m_Root;
        SaveGameManager.LoadFromFile();
        PlayerSaveData.SetUsername("bench_player");
        var list = new ChallengeListTypeDefinition();
        for (int i = 0; i < Shields; i++)
        {
            string token = "shield_bench_" + i;
            list.m_Challenges.Add(new ChallengeTypeDefinition { m_DatabaseToken = token });
            // Odd shields are completed and progress runs from 0 to 4: shield 7 gets count 1 and
            // progress 2.
            var record = JsonNode.Parse($$"""{"completed_count": {{i % 2}}, "progress": {{i % 5}}, "last_completed_at": "2026-05-01 10:00:00"}""")!;
            SaveGameManager.SaveSaveGameCategory(new[] { Nimbrel.Flow.ChallengeSaveData.Category, token }, record);
        }
        m_Manager = new Engine.Runtime.GameObject("Shields").AddComponent<ShieldManager>();
        m_Manager.m_AllShields = list;
        ChallengeTypeDefinition.AnyChallengeCompleteChangedEvent += (_, _, _) => m_Heard++;
        m_Manager.InitializeAllShields(false);
        // All 200 shields must report, completed or not, and exactly 100 must read as completed,
        // which shows that the records were found.
        if (m_Heard != Shields || list.Challenges.Count(c => c.IsCompleted()) != Shields / 2) throw new InvalidOperationException("the shields did not load their records");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataDirectory.Override = null;
        try { Directory.Delete(m_Root, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void BothPassesAfterLogin() => m_Manager.InitializeAllShields(false);
}
