/*
 * Checks the save file itself: its creation, unreadable content, interrupted writes, deletion, and
 * the paths inside the document. Most tests start the save system through the fixture, raise a
 * counter with SaveProgress and read the file back to see which count reached the disk. Bad
 * content is put in place before StartUp, and failing writes are made by swapping the static
 * s_WriteFile. One test uses a LocalFileManager directly and needs no start up.
 */
using Engine.Platform;
using Engine.Runtime;
using Protocol.Json;
using Quillon.SaveGame;

namespace Quillon.Tests.SaveGame;

public sealed class SaveFileTests : IDisposable
{
    private readonly SaveFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// The subscription makes SaveToFile serialize the record. A record created without it would
    /// not reach the document by saving alone.
    /// </summary>
    private static CounterSaveData Record(string category)
    {
        var record = new CounterSaveData(category);
        SaveGameManager.PreSaveToDiskEvent += record.Serialize;
        return record;
    }

    /// <summary>
    /// Raises the counter to the given number and saves. It does not lower a count: after
    /// SaveProgress(3), a call with 4 adds one step and a call with 2 adds none.
    /// </summary>
    private void SaveProgress(int steps)
    {
        PlayerSaveData.SetUsername("ann");
        PlayerSaveData.Serialize();
        // Reuses the registered counter, so repeated calls do not put two records on the same
        // "steps" category.
        var record = SaveGameManager.SaveDataRecords.OfType<CounterSaveData>().FirstOrDefault() ?? Record("steps");
        while (record.Count < steps) record.Increment();
        SaveGameManager.SaveToFile();
    }

    [Fact]
    public void First_start_makes_the_product_directory_and_an_empty_user_only_file()
    {
        using var log = Log.Capture();
        SaveFixture.StartUp();

        Assert.True(Directory.Exists(Path.Combine(m_Fixture.Root, LocalFileManager.ProductName)));
        Assert.True(File.Exists(m_Fixture.SavePath));
        Assert.Contains(log.Entries, e => e.Text == "Save file is empty!");
        // An empty path addresses the document itself, which has no entries yet.
        Assert.Equal(0, SaveGameManager.LoadCategory(Array.Empty<string>())!.Count);

        SaveProgress(1);
        // Checked after a real save, and only outside Windows, where GetUnixFileMode is not
        // supported.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(m_Fixture.SavePath));
    }

    /// <summary>
    /// The first four contents are not valid encrypted text. The last two decrypt properly but hold
    /// an array or broken JSON, so they fail at a later step of loading.
    /// </summary>
    public static TheoryData<string, string> BadFiles()
    {
        string good = SaveFileCipher.Encrypt("""{"savegame_ann":{"steps":{"count":4}}}""");
        return new TheoryData<string, string>
        {
            { "garbage", "this is not a save file" },
            { "truncated", good[..(good.Length / 2)] },
            { "foreign key", Convert.ToBase64String(new byte[48]) },
            { "plain json", """{"savegame_ann":{"steps":{"count":4}}}""" },
            { "not an object", SaveFileCipher.Encrypt("[1,2,3]") },
            { "broken json", SaveFileCipher.Encrypt("""{"savegame_ann":{"steps":""") },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_at_start_up_gives_an_empty_document_and_is_kept_aside(string kind, string content)
    {
        // The kind only labels the case in the test results.
        _ = kind;
        LocalFileManager.GetSaveGameFileName(SaveGameManager.s_SaveGameFileName);
        File.WriteAllText(m_Fixture.SavePath, content);

        using var log = Log.Capture();
        SaveFixture.StartUp();
        PlayerSaveData.SetUsername("ann");
        var record = Record("steps");
        record.Deserialize();
        Assert.Equal(0, record.Count);
        Assert.Contains(log.OfLevel(LogLevel.Warning), e => e.Text.StartsWith("Unable to", StringComparison.Ordinal));

        // Makes a change and saves it, so the good file replaces the bad one at SavePath. The
        // checks below then show that the bad text was moved aside and not lost.
        record.Increment();
        SaveGameManager.SaveToFile();

        Assert.Equal(content, File.ReadAllText(m_Fixture.SavePath + LocalFileManager.UnreadableSuffix));
        Assert.Equal(1, m_Fixture.ReadSaveFile()["savegame_ann"]["steps"]["count"].AsInt);
    }

    [Fact]
    public void Unreadable_files_in_a_row_are_all_kept_up_to_three_and_the_oldest_goes_first()
    {
        // Index 0 is the oldest copy that is kept, and the newest has the highest index.
        string Copy(int i) => LocalFileManager.UnreadableCopyPath(m_Fixture.SavePath, i);
        for (int start = 1; start <= 4; start++)
        {
            LocalFileManager.GetSaveGameFileName(SaveGameManager.s_SaveGameFileName);
            // Replaces the good file saved in the previous round, so each start meets a new
            // unreadable one.
            File.WriteAllText(m_Fixture.SavePath, "unreadable " + start);
            m_Fixture.Restart();
            SaveFixture.StartUp();
            SaveProgress(start);
            Assert.Equal(start, m_Fixture.ReadSaveFile()["savegame_ann"]["steps"]["count"].AsInt);
            if (start == 2) Assert.Equal(("unreadable 1", "unreadable 2"), (File.ReadAllText(Copy(0)), File.ReadAllText(Copy(1))));
        }

        // The first three starts fill the indexes 0 to 2. The fourth drops "unreadable 1" and
        // moves the others down, so index 3 stays unused.
        Assert.Equal(new[] { "unreadable 2", "unreadable 3", "unreadable 4" }, Enumerable.Range(0, 3).Select(i => File.ReadAllText(Copy(i))));
        Assert.False(File.Exists(Copy(3)));
    }

    [Fact]
    public void A_write_interrupted_midway_leaves_the_previous_file_readable_and_the_document_dirty()
    {
        SaveFixture.StartUp();
        SaveProgress(3);
        string before = File.ReadAllText(m_Fixture.SavePath);

        // The process dies after half of the new text reached the disk.
        LocalFileManager.s_WriteFile = (path, text) => AtomicFile.Write(path, stream =>
        {
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
            stream.Write(bytes, 0, bytes.Length / 2);
            throw new IOException("power cut");
        });
        // The exception from the writer does not reach this call: SaveToFile handles it, and the
        // failure shows in the dirty flag checked below.
        SaveProgress(4);

        Assert.Equal(before, File.ReadAllText(m_Fixture.SavePath));
        Assert.Equal(3, m_Fixture.ReadSaveFile()["savegame_ann"]["steps"]["count"].AsInt);
        Assert.True(SaveGameManager.LocalFileManager!.IsDirty);
        // The half written text must not leave a temporary file behind in this directory.
        Assert.Single(Directory.GetFiles(m_Fixture.Root));

        // Puts the normal writer back and saves without another step. The count of 4 reaches the
        // disk because the failed save left the document dirty.
        LocalFileManager.s_WriteFile = AtomicFile.WriteAllText;
        SaveGameManager.SaveToFile();
        Assert.Equal(4, m_Fixture.ReadSaveFile()["savegame_ann"]["steps"]["count"].AsInt);
    }

    [Fact]
    public void Loading_a_path_leaves_empty_objects_without_dirtying_and_storing_creates_the_path()
    {
        var files = new LocalFileManager(Path.Combine(m_Fixture.Root, "doc.sav"), false);
        // Loading creates the objects on the way, here savegame_ann and levels, but reports the
        // last part as missing. This must not mark the document dirty, or merely reading would
        // cause a write.
        Assert.True(files.LoadObject(new[] { "savegame_ann", "levels", "7" })!.IsMissing);
        Assert.False(files.IsDirty);
        Assert.True(files.LoadObject("savegame_ann")!["levels"].IsObject);
        // An empty part makes the whole path invalid, and the result is null and not a missing
        // node.
        Assert.Null(files.LoadObject(new[] { "savegame_ann", "" }));

        var node = JsonNode.Parse("""{"a":1}""")!;
        files.SaveObject(new[] { "savegame_ann", "levels", "3" }, node);
        Assert.True(files.IsDirty);
        JsonNode stored = files.LoadObject(new[] { "savegame_ann", "levels", "3" })!;
        Assert.Equal(1, stored["a"].AsInt);
        // The document holds its own copy, so it does not share the node with the caller.
        Assert.NotSame(node, stored);

        // Storing a live node back into its own place keeps its content.
        files.SaveObject(new[] { "savegame_ann", "levels", "3" }, stored);
        Assert.Equal(1, files.LoadObject(new[] { "savegame_ann", "levels", "3" })!["a"].AsInt);
    }

    [Fact]
    public void Deleting_local_saves_removes_the_file_and_the_next_save_writes_the_document_again()
    {
        SaveFixture.StartUp();
        SaveProgress(2);
        // Removes the file but not the record in memory, which is why SaveProgress(3) below needs
        // just one more step to write the full count.
        SaveGameManager.DeleteAllLocalSavegames();
        Assert.False(File.Exists(m_Fixture.SavePath));

        SaveProgress(3);
        Assert.Equal(3, m_Fixture.ReadSaveFile()["savegame_ann"]["steps"]["count"].AsInt);
    }
}
