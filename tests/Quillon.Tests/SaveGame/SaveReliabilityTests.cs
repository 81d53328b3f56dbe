/*
 * Starts child processes that save repeatedly, kills each one at a random moment and checks that
 * the file left behind is a whole save. Four lanes run side by side, each with its own directory
 * and seed, while the kills within a lane run one after another because each child starts from
 * what the one before it left. The child reports over standard output: a "ready" line with the
 * count it loaded, then a "saved" line for each confirmed save. A lane returns its failure as
 * text, and the test judges the lanes once all have ended.
 */
using System.Diagnostics;
using Engine.Runtime;
using Protocol.Json;
using Quillon.SaveGame;

namespace Quillon.Tests.SaveGame;

public sealed class SaveReliabilityTests : IDisposable
{
    private const int Lanes = 4;
    private const int KillsPerLane = 25;
    private readonly SaveFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// A null Failure means that the lane got through all its kills. FinalCount is the count the
    /// file held after the last one that was checked.
    /// </summary>
    private sealed record LaneResult(int KillsInsideWrite, int FinalCount, string? Failure);

    [Fact]
    public void Killing_a_saving_process_at_random_moments_never_leaves_garbage()
    {
        // Four children at a time, each in its own data directory: 100 kills in all.
        var lanes = Enumerable.Range(0, Lanes)
            .Select(i => Task.Run(() => RunLane(Path.Combine(m_Fixture.Root, "lane" + i), 1234 + i)))
            .ToArray();
        Task.WaitAll(lanes);

        foreach (var lane in lanes) Assert.Null(lane.Result.Failure);
        // If no kill had interrupted a write, the lanes could pass without testing anything, so at
        // least one in the whole run is required.
        Assert.True(lanes.Sum(l => l.Result.KillsInsideWrite) > 0, "no kill fell inside a write");
        Assert.All(lanes, l => Assert.True(l.Result.FinalCount > 0));
    }

    private static LaneResult RunLane(string root, int seed)
    {
        Directory.CreateDirectory(root);
        // The test assembly doubles as the child program: it is run through "dotnet exec" with the
        // verb and the directory as arguments.
        string dll = typeof(SaveChildProgram).Assembly.Location;
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        string savePath = Path.Combine(root, LocalFileManager.ProductName) + "\\" + SaveGameManager.s_SaveGameFileName;
        var random = new RandomSource(seed);
        int killsInsideWrite = 0;
        int confirmed = 0;

        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            // Listed before the start because it is used twice: the child must have removed these
            // files by the time it is ready, and after the kill they tell a new leftover from an
            // old one.
            string[] tempsBefore = Directory.GetFiles(root, "*.tmp");
            var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in new[] { "exec", dll, SaveChildProgram.Verb, root }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;

            // Blocks until the child has loaded its save, so the random delay starts after
            // start-up. A null means that the child ended without a word.
            string? ready = child.StandardOutput.ReadLine();
            if (ready is null || !ready.StartsWith("ready ", StringComparison.Ordinal))
                return new LaneResult(killsInsideWrite, confirmed, "child did not start: " + ready);
            // What the last run left is what this run starts from.
            if (int.Parse(ready["ready ".Length..]) != confirmed)
                return new LaneResult(killsInsideWrite, confirmed, $"kill {kill}: child started from {ready}, file held {confirmed}");
            // The copies that earlier kills left (full saves, token included) are gone once the child has started.
            if (tempsBefore.FirstOrDefault(File.Exists) is { } survivor)
                return new LaneResult(killsInsideWrite, confirmed, $"kill {kill}: {Path.GetFileName(survivor)} survived the start");

            // Long enough that some runs get a save done on a busy machine, short enough that many die inside one.
            Thread.Sleep(random.Range(0, 50));
            child.Kill(entireProcessTree: true);
            // Lines printed before the kill are still in the pipe, and reading ends because the
            // dead child has closed its side.
            string rest = child.StandardOutput.ReadToEnd();
            child.WaitForExit();

            string? last = rest.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .LastOrDefault(l => l.StartsWith("saved ", StringComparison.Ordinal));
            // With no "saved" line this run confirmed nothing new, so the count from the run
            // before still stands.
            int saved = last is null ? confirmed : int.Parse(last["saved ".Length..]);
            // A new temporary file means that the child died after starting a write and before
            // finishing it.
            if (Directory.GetFiles(root, "*.tmp").Except(tempsBefore).Any()) killsInsideWrite++;

            string text = File.ReadAllText(savePath);
            // Killed before its first save: the empty file of a first start is the old state.
            if (text.Length == 0 && confirmed == 0 && saved == 0) continue;
            JsonNode? document = JsonNode.Parse(SaveFileCipher.Decrypt(text));
            JsonNode progress = document?["savegame_ann"]["progress"] ?? JsonNode.Missing;
            int stored = progress["count"].AsInt;
            // The kill can fall after the file is in place but before its line is printed, so one
            // save ahead is allowed: after "saved 12" the file may hold 12 or 13, but not 11 or
            // 14. The second count and the filler length show that the record is complete.
            if (document is null || !(stored == saved || stored == saved + 1)
                || progress["count_again"].AsInt != stored
                || progress["filler"].AsString.Length != ProgressSaveData.FillerLength)
                return new LaneResult(killsInsideWrite, confirmed, $"kill {kill}: file holds {(document is null ? "garbage" : stored)}, last confirmed save {saved}");
            // Takes the count in the file, not the printed one, since the next child loads the
            // file and must report that number.
            confirmed = stored;
        }
        return new LaneResult(killsInsideWrite, confirmed, null);
    }
}
