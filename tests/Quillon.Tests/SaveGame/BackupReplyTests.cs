/*
 * Feeds reply strings straight into the two completion handlers of SaveGameManager and checks what
 * they do to the local document. The constructor saves one record with count 1 for user ann, which
 * gives each test a savegame_ann node to compare against. Backup replies may change only the
 * timestamp and its check, and failed restores must leave the node as it was.
 */
using Protocol.Json;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Quillon.Tests.SaveGame;

/// <summary>What the backup and restore replies do to the document, without a server.</summary>
public sealed class BackupReplyTests : IDisposable
{
    private readonly SaveFixture m_Fixture = new();
    private readonly CounterSaveData m_Record;

    public BackupReplyTests()
    {
        // The order matters: the user name decides that the record ends up under savegame_ann, and
        // Serialize must be subscribed before SaveToFile so that the count of 1 is part of the
        // saved document.
        SaveFixture.StartUp();
        PlayerSaveData.SetUsername("ann");
        m_Record = new CounterSaveData("steps");
        SaveGameManager.PreSaveToDiskEvent += m_Record.Serialize;
        m_Record.Increment();
        SaveGameManager.SaveToFile();
    }

    public void Dispose() => m_Fixture.Dispose();

    private JsonNode UserNode() => SaveGameManager.LoadCategory("savegame_ann")!;

    [Fact]
    public void A_timestamp_in_a_good_reply_replaces_the_local_one_and_the_check_covers_it()
    {
        SaveGameManager.OnSaveToDatabaseComplete("""{"errors":[0],"error":0,"timestamp":"2030-05-06 07:08:09"}""");
        // The reply changes the document in memory, so it is written out before the file is read
        // back.
        SaveGameManager.LocalFileManager!.SaveToFile();

        JsonNode stored = m_Fixture.ReadSaveFile()["savegame_ann"];
        Assert.Equal("2030-05-06 07:08:09", stored["timestamp"].AsString);
        // The check is calculated again from the stored node. A check left over from the old
        // timestamp would differ.
        Assert.Equal(SaveGameManager.CalculateCheck(stored, "ann"), stored["check"].AsString);
    }

    [Theory]
    [InlineData("""{"errors":[0],"error":0}""")]
    [InlineData("""{"errors":[7],"error":7,"timestamp":"2030-05-06 07:08:09"}""")]
    [InlineData("not json")]
    [InlineData("")]
    public void Other_replies_keep_the_local_stamp(string reply)
    {
        // Compares the written JSON of the whole user node, so a change to any value or to the key
        // order would show.
        string before = JsonWriter.Write(UserNode());
        SaveGameManager.OnSaveToDatabaseComplete(reply);
        Assert.Equal(before, JsonWriter.Write(UserNode()));
    }

    [Fact]
    public void Invalid_data_shows_the_backup_failed_popup()
    {
        var shown = new List<PopupSystem.PopupData>();
        // Invokes the OK callback at once, in place of a user pressing the button.
        PopupSystem.PopupDelegate listener = p => { shown.Add(p); p.OkCallback?.Invoke(); };
        PopupSystem.ShowPopupEvent += listener;
        try
        {
            SaveGameManager.OnSaveToDatabaseComplete("""{"errors":[301],"error":301}""");
        }
        finally
        {
            PopupSystem.ShowPopupEvent -= listener;
        }
        var popup = Assert.Single(shown);
        Assert.Equal(PopupSystem.PopupType.Ok, popup.PopupType);
    }

    /// <summary>
    /// The cases are a good reply without a savegame, a savegame that is a string and not an
    /// object, an error code next to usable data, cut off JSON and an empty reply.
    /// </summary>
    [Theory]
    [InlineData("""{"errors":[0],"error":0}""")]
    [InlineData("""{"errors":[0],"error":0,"savegame":"{}"}""")]
    [InlineData("""{"errors":[4],"error":4,"savegame":{"steps":{"count":9}}}""")]
    [InlineData("""{"errors":[3]""")]
    [InlineData("")]
    public void A_failed_restore_raises_load_failed_and_leaves_local_progress(string reply)
    {
        int failed = 0, loaded = 0;
        SaveGameManager.LoadFailedEvent += () => failed++;
        SaveGameManager.LoadEvent += () => loaded++;
        string before = JsonWriter.Write(UserNode());

        SaveGameManager.OnLoadFromDatabaseComplete(reply);

        Assert.Equal((1, 0), (failed, loaded));
        Assert.Equal(before, JsonWriter.Write(UserNode()));
        // The reply with error 4 carries a count of 9. The record staying at 1 shows that the data
        // was not applied.
        Assert.Equal(1, m_Record.Count);
    }
}
