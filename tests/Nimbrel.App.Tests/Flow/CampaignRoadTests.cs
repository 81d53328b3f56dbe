using Engine.Input;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;
using Protocol.Platform;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.App.Tests.Flow;

/// <summary>The campaign played headless from the main menu, against a real local server, over two runs.</summary>
public sealed class CampaignRoadTests() : GameRoadTest("nimbrel-campaign-")
{
    private static Protocol.Json.JsonNode UserNode()
    {
        string text = File.ReadAllText(LocalFileManager.GetSaveGameFileName(SaveGameManager.s_SaveGameFileName)).Trim();
        var document = Protocol.Json.JsonNode.Parse(SaveFileCipher.Decrypt(text))!;
        return document[SaveGameManager.s_SavegameNamePrefix + PlayerSaveData.Username];
    }

    /// <summary>The user node of the server's stored backup of the account.</summary>
    private Protocol.Json.JsonNode ServerBackup(string user)
    {
        var account = m_Server.Repository.FindAccountByName(user);
        Assert.NotNull(account);
        var backup = m_Server.Repository.GetSaveBackup(account!.Id);
        Assert.NotNull(backup);
        return Protocol.Json.JsonNode.Parse(backup!.SaveGame)!;
    }

    private static void Same(int expected, int actual, string where, string path)
        => Assert.True(expected == actual, $"{where} holds {actual} at {path}, not {expected}");

    private static IReadOnlyList<string> Analytics()
        => File.ReadAllLines(DataDirectory.Combine(LocalAnalyticsRecorder.FileName));

    private static void AssertEvent(IReadOnlyList<string> lines, string eventName, string level)
        => Assert.Contains(lines, l => l.Contains("\"" + eventName + "\"", StringComparison.Ordinal) && l.Contains(level, StringComparison.Ordinal));

    [Fact]
    public void A_guest_wins_the_first_level_takes_the_vault_checkpoint_and_the_next_run_wins_the_second_level_with_its_data_blocks()
    {
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        CreateGuest();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        string user = PlayerSaveData.Username;
        // Headless frames run far faster than a player, so each stage waits for its backups' replies, as the seconds
        // between a player's moves would: backups that overtake each other on the server are not what this road
        // checks. The backup the guest's reload cut short is written at the reload and waits no more.
        void Settle() => Assert.True(host.StepUntil(() => SaveGameManager.PendingWriteCount == 0, maxRealSeconds: 10), "a backup got no reply");
        PlayFromTheMenu(host, "c1_l1");
        // The walk arrows carry the player on past each corner.
        Walk(host, Key.D, Key.D, Key.W, Key.D);
        var ui = Find<LevelCompleteUIController>();
        Assert.True(host.StepUntil(() => ui.IsActivated, 300), "c1_l1 was not won");
        Settle();
        Assert.Equal(2, ServerBackup(user)["leveldata"]["c1_l1"]["state"].AsInt);
        AssertEvent(Analytics(), "LEVELCOMPLETE", "c1_l1");
        ui.NextLevelButton();
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == "c1_l2", maxRealSeconds: 30), "c1_l2 did not start");
        Settle();
        // The lever opens the first gate, the plate the second; then the vault's checkpoint.
        var placed = Find<Nimbrel.LevelEditor.LevelMaker>().LevelObjectInstances;
        // A player waits for a gate to open before walking through it.
        void UntilOpen(int gate) => Assert.True(host.StepUntil(() => placed[gate].IsEnabled, 300), "gate " + gate + " did not open");
        Walk(host, Key.D, Key.Space);
        UntilOpen(2);
        Walk(host, Key.D, Key.D, Key.W);
        UntilOpen(4);
        Walk(host, Key.W);
        Assert.Equal(1, CheckpointSystem.Instance!.CurrentCheckpointID);
        Settle();
        // Back to the menu: the level's end writes the save and its backup.
        Find<LevelCompleteUIController>().OnMainMenuButton();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids) && LevelDirector.Instance == null, maxRealSeconds: 30));
        Settle();
        host.World.Quit();

        foreach (var (where, saved) in new[] { ("the file", UserNode()), ("the server", ServerBackup(user)) })
        {
            Same(2, saved["leveldata"]["c1_l1"]["state"].AsInt, where, "leveldata/c1_l1/state");
            Same(1, saved["leveldata"]["c1_l2"]["state"].AsInt, where, "leveldata/c1_l2/state");
            Same(1, saved["leveldata"]["c1_l2"]["checkpoint_index"].AsInt, where, "leveldata/c1_l2/checkpoint_index");
            Assert.Equal("c1_l2", saved["lastsession"]["level_id"].AsString);
            Same(1, saved["lastsession"]["checkpoint_id"].AsInt, where, "lastsession/checkpoint_id");
        }
        AssertEvent(Analytics(), "LEVELSTART", "c1_l1");
        AssertEvent(Analytics(), "LEVELSTART", "c1_l2");

        var next = Start();
        var cards = new List<string>();
        PopupSystem.ShowPopupEvent += d => cards.Add(d.Title);
        PlayFromTheMenu(next, "c1_l2");
        Assert.Equal(1, GameSceneManager.Instance!.CurrentLevel!.LastReachedCheckpoint);
        Assert.Equal(1, CheckpointSystem.Instance!.CurrentCheckpointID);
        // The side lanes hold two of the data blocks, the lane back to the exit the third.
        Walk(next, Key.W, Key.A, Key.W, Key.S, Key.A, Key.W, Key.W, Key.A, Key.D);
        Assert.Equal(3, Player.Instance!.Inventory!.GetItemAmount(CampaignScenes.DataBlockItem));
        // Each block shows its card, in the player's language (Dutch by default).
        Assert.Equal(new[] { "Datablok: lang", "Datablok: geheim", "Datablok: één per account" }, cards);
        Walk(next, Key.D);
        var ui2 = Find<LevelCompleteUIController>();
        Assert.True(next.StepUntil(() => ui2.IsActivated, 300), "c1_l2 was not won");
        Assert.True(next.StepUntil(() => SaveGameManager.PendingWriteCount == 0, maxRealSeconds: 10), "the victory's backup got no reply");
        ui2.NextLevelButton(); // on to the chapter's third level
        Assert.True(next.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == "c1_l3", maxRealSeconds: 30), "c1_l3 did not come next");
        Assert.True(next.StepUntil(() => SaveGameManager.PendingWriteCount == 0, maxRealSeconds: 10), "a backup got no reply");
        next.World.Quit();

        foreach (var (where, saved) in new[] { ("the file", UserNode()), ("the server", ServerBackup(user)) })
        {
            Same(2, saved["leveldata"]["c1_l1"]["state"].AsInt, where, "leveldata/c1_l1/state");
            Same(2, saved["leveldata"]["c1_l2"]["state"].AsInt, where, "leveldata/c1_l2/state");
            Same(1, saved["leveldata"]["c1_l2"]["checkpoint_index"].AsInt, where, "leveldata/c1_l2/checkpoint_index");
            Assert.Equal(new[] { "c1_l2_db_1", "c1_l2_db_2", "c1_l2_db_3" }, saved["leveldata"]["c1_l2"]["removed_pickups"].Select(p => p.AsString).Order());
        }
        // The victory's backup and the one after it (the next visit starts at the beginning) are in flight together
        // and may reach the server in either order, so only the file is sure to hold the later one.
        Same(0, UserNode()["lastsession"]["checkpoint_id"].AsInt, "the file", "lastsession/checkpoint_id");
        AssertEvent(Analytics(), "LEVELCOMPLETE", "c1_l2");
    }
}
