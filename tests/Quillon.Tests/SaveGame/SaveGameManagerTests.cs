/*
 * Runs the save manager against a real enciphered file in a directory that belongs to one test.
 * Record builds a counter and hooks its Serialize to the pre-save event, so a save first gathers
 * the records and then writes the document. LogIn sets the user name, which picks the savegame_
 * node the records are stored under. The manager, its events and the user name are static, so a
 * test must load, by StartUp or LoadFromFile, before its saves have any effect. Results are read
 * back by deciphering the file or by asking LoadCategory for the document in memory.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Runtime;
using Protocol.Json;
using Quillon.SaveGame;

namespace Quillon.Tests.SaveGame;

public sealed class SaveGameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this initializer gives every test
    /// its own directory, world and clock before its body runs.
    /// </summary>
    private readonly SaveFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// The constructor puts the record into the manager's registry; the subscription makes a save
    /// collect its current state. Without the subscription a save would write only what had been
    /// serialized by hand.
    /// </summary>
    private static CounterSaveData Record(string category, int priority = 0, string referenceId = "")
    {
        var record = new CounterSaveData(category, priority, referenceId);
        SaveGameManager.PreSaveToDiskEvent += record.Serialize;
        return record;
    }

    private static void LogIn(string name) => PlayerSaveData.SetUsername(name);

    [Fact]
    public void Registry_is_sorted_by_priority_and_the_two_loads_walk_it_in_opposite_orders()
    {
        // The three records append to one shared list when they are read, so it shows the order
        // across records.
        var order = new List<string>();
        // Created out of priority order, so that plain creation order cannot pass for sorting.
        var high = Record("high", 50);
        var low = Record("low", 0);
        var mid = Record("mid", 10);
        foreach (var r in new[] { high, low, mid }) r.ReadLog = order;

        Assert.Equal(new[] { "low", "mid", "high" }, SaveGameManager.SaveDataRecords.Select(r => r.CategoryName));

        var stored = JsonNode.Parse("""{"savegame_ann":{"low":{"count":1},"mid":{"count":2},"high":{"count":3}},"playerdata":{"username":"ann","oauth":"","playerdatadictionary":null}}""")!;
        m_Fixture.WriteSaveFile(stored);
        // The stored user becomes known on the load event, so set it first to see the file walk.
        LogIn("ann");
        SaveGameManager.LoadFromFile();
        Assert.Equal(new[] { "high", "mid", "low" }, order);

        // Emptied so that the second check sees only the walk of the database load.
        order.Clear();
        var events = new List<string>();
        // The handler copies the read order at the moment the event is raised. Finding all three
        // names in it proves that the event comes after the last read, and the entry that follows
        // proves that the file is written after the event.
        SaveGameManager.LoadEvent += () => events.Add("load:" + string.Join(",", order));
        SaveGameManager.PostSaveToDiskEvent += () => events.Add("written");
        SaveGameManager.OnLoadFromDatabaseComplete("""{"errors":[0],"error":0,"savegame":{"low":{"count":7},"mid":{"count":8},"high":{"count":9}}}""");
        Assert.Equal(new[] { "low", "mid", "high" }, order);
        Assert.Equal(new[] { "load:low,mid,high", "written" }, events);
        Assert.Equal(9, high.Count);
        // The database counts 7, 8 and 9 differ from the 1, 2 and 3 in the file, so a stored 9 can
        // only have come through the database load.
        Assert.Equal(9, m_Fixture.ReadSaveFile()["savegame_ann"]["high"]["count"].AsInt);
    }

    [Fact]
    public void A_save_without_changes_raises_the_pre_save_event_and_writes_nothing()
    {
        SaveFixture.StartUp();
        LogIn("ann");
        var record = Record("steps");
        int pre = 0, post = 0;
        SaveGameManager.PreSaveToDiskEvent += () => pre++;
        SaveGameManager.PostSaveToDiskEvent += () => post++;

        record.Increment();
        SaveGameManager.SaveToFileAndDatabase();
        // The pre-save event goes up to 2 on the second save while the other stays at 1: the
        // records must hand in their state before the manager can tell whether anything changed.
        Assert.Equal((1, 1), (pre, post));
        string first = File.ReadAllText(m_Fixture.SavePath);

        // A later clock would change the stamp if anything were written.
        ((FixedClock)SaveGameManager.s_Clock).Now = ((FixedClock)SaveGameManager.s_Clock).Now.AddHours(1);
        SaveGameManager.SaveToFileAndDatabase();
        Assert.Equal((2, 1), (pre, post));
        Assert.Equal(first, File.ReadAllText(m_Fixture.SavePath));
        Assert.False(SaveGameManager.LocalFileManager!.IsDirty);
    }

    [Fact]
    public void A_save_before_any_load_does_nothing()
    {
        // There is deliberately no StartUp or LoadFromFile here; a save needs a load before it,
        // and without one not even the pre-save event is raised.
        int pre = 0;
        SaveGameManager.PreSaveToDiskEvent += () => pre++;
        SaveGameManager.SaveToFile();
        Assert.Equal(0, pre);
        Assert.False(File.Exists(m_Fixture.SavePath));
    }

    [Fact]
    public void The_user_node_is_stamped_and_check_digested_over_the_compact_text_reversed()
    {
        SaveFixture.StartUp();
        LogIn("ann");
        var record = Record("levels");
        record.Increment(); record.Increment(); record.Increment();
        SaveGameManager.SaveToFile();

        JsonNode user = m_Fixture.ReadSaveFile()["savegame_ann"];
        Assert.Equal("2026-01-02 03:04:05", user["timestamp"].AsString);
        Assert.Equal("1.2", user["version"].AsString);

        // The digest covers the node's text in stored key order, without the check itself, with
        // the user name appended and the whole string then reversed.
        string text = """{"levels":{"count":3},"timestamp":"2026-01-02 03:04:05","version":"1.2"}ann""";
        string expected = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(new string(text.Reverse().ToArray()))));
        Assert.Equal(expected, user["check"].AsString);
        // SHA-256 gives 32 bytes, and Base64 turns each started group of 3 into 4 characters: 11
        // groups make 44.
        Assert.Equal(44, expected.Length);
    }

    [Fact]
    public void The_check_turns_non_ascii_into_question_marks_and_depends_on_the_user_name()
    {
        // The stale check must be left out of the digest, yet stay in the node that was passed in,
        // as the last assertion shows.
        var node = JsonNode.Parse("""{"name":"Zoë","check":"old"}""")!;
        string text = """{"name":"Zo?"}bob""";
        string expected = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(new string(text.Reverse().ToArray()))));
        Assert.Equal(expected, SaveGameManager.CalculateCheck(node, "bob"));
        Assert.NotEqual(SaveGameManager.CalculateCheck(node, "bob"), SaveGameManager.CalculateCheck(node, "ann"));
        Assert.Equal("old", node["check"].AsString);
    }

    [Theory]
    [InlineData("", "savegame_ann/levels")]
    [InlineData("12", "savegame_ann/levels/12")]
    public void A_record_is_stored_under_its_category_and_reference_id(string referenceId, string path)
    {
        SaveFixture.StartUp();
        LogIn("ann");
        var record = Record("levels", 0, referenceId);
        record.Increment();
        SaveGameManager.SaveToFile();

        JsonNode node = m_Fixture.ReadSaveFile();
        // Goes down one key at a time, so "savegame_ann/levels/12" takes three steps. An empty
        // reference id adds no level of its own.
        foreach (string key in path.Split('/')) node = node[key];
        Assert.Equal(1, node["count"].AsInt);
    }

    [Fact]
    public void A_guest_without_a_name_serializes_but_gains_no_user_node()
    {
        SaveFixture.StartUp();
        var record = Record("steps");
        // Null means that the event never came, which a plain bool could not tell apart from a
        // reported failure.
        bool? reported = null;
        record.SerializeCompleteEvent += ok => reported = ok;
        record.Increment();
        // Gives the file an options node, so the test shows that a guest's save is written and
        // only the user node is left out.
        OptionsSaveData.Serialize();
        SaveGameManager.SaveToFile();

        Assert.True(reported);
        JsonNode file = m_Fixture.ReadSaveFile();
        Assert.DoesNotContain(file.Keys, k => k.StartsWith("savegame_", StringComparison.Ordinal));
        Assert.True(file["options"].IsObject);
    }

    [Fact]
    public void A_new_user_name_writes_every_record_under_the_new_node_at_once()
    {
        SaveFixture.StartUp();
        var record = Record("steps");
        record.Increment();
        record.Serialize();
        LogIn("zoe");
        // Nothing here calls a save, so the document in memory is asked instead of the file. The
        // name change alone must have stored the record under the new node.
        Assert.Equal(1, SaveGameManager.LoadCategory(new[] { "savegame_zoe", "steps" })!["count"].AsInt);
    }

    [Fact]
    public void A_stored_node_the_record_refuses_is_removed_with_a_warning_and_the_record_keeps_its_state()
    {
        // "many" is text where the counter needs a number. The valid node beside it shows that one
        // refused record does not stop the others from loading.
        m_Fixture.WriteSaveFile(JsonNode.Parse("""{"savegame_ann":{"steps":{"count":"many"},"other":{"count":2}}}""")!);
        LogIn("ann");
        var record = Record("steps");
        // Moves the count off its starting value of 0, so the 1 found after the load proves that
        // the refused node did not reset the record.
        record.Increment();
        var other = Record("other");

        using var log = Log.Capture();
        SaveGameManager.LoadFromFile();

        Assert.Contains(log.OfLevel(LogLevel.Warning), e => e.Text.Contains("steps", StringComparison.Ordinal));
        Assert.Equal(1, record.Count);
        Assert.Equal(2, other.Count);
        Assert.False(SaveGameManager.LoadCategory("savegame_ann")!.ContainsKey("steps"));

        // The removal reaches the file at the next save.
        SaveGameManager.SaveToFile();
        Assert.False(m_Fixture.ReadSaveFile()["savegame_ann"].ContainsKey("steps"));
    }

    [Fact]
    public void Logout_resets_records_and_keeps_the_node_but_a_lost_connection_resets_nothing()
    {
        SaveFixture.StartUp();
        LogIn("ann");
        var record = Record("steps");
        record.Increment();
        SaveGameManager.SaveToFile();
        int invalidated = 0;
        SaveGameManager.InvalidateSaveEvent += () => invalidated++;

        // True stands for the lost connection. It is tried first, while the count is still 1,
        // because the real logout below resets it to 0.
        SaveGameManager.OnLogout(true);
        Assert.Equal((1, 0), (record.Count, invalidated));

        SaveGameManager.OnLogout(false);
        Assert.Equal((0, 1), (record.Count, invalidated));
        // The reset to 0 must not reach the file: the user's stored progress is still there for
        // the next login.
        Assert.Equal(1, m_Fixture.ReadSaveFile()["savegame_ann"]["steps"]["count"].AsInt);
    }

    [Fact]
    public void Progress_survives_a_restart()
    {
        SaveFixture.StartUp();
        PlayerSaveData.SetUsername("ann");
        // Puts the user name into the document so that it is saved too. After the restart, StartUp
        // must get it from the file, as it decides which node the progress is read from.
        PlayerSaveData.Serialize();
        var record = Record("steps");
        for (int i = 0; i < 5; i++) record.Increment();
        SaveGameManager.SaveToFile();

        m_Fixture.Restart();
        SaveFixture.StartUp();
        Assert.Equal("ann", PlayerSaveData.Username);
        var again = Record("steps");
        // This record is created after the load has walked the registry, so it has to read its
        // stored node itself.
        again.Deserialize();
        Assert.Equal(5, again.Count);
    }
}
