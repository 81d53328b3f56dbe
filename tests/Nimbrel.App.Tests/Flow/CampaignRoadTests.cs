using Engine.Input;
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.LevelObjects;
using Nimbrel.Server;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.App.Tests.Flow;

/// <summary>The campaign played headless from the main menu, against a real local server, over two runs.</summary>
public sealed class CampaignRoadTests() : GameRoadTest("nimbrel-campaign-")
{
    private static Engine.Json.JsonNode UserNode()
    {
        string text = File.ReadAllText(LocalFileManager.GetSaveGameFileName(SaveGameManager.s_SaveGameFileName)).Trim();
        var document = Engine.Json.JsonNode.Parse(SaveFileCipher.Decrypt(text))!;
        return document[SaveGameManager.s_SavegameNamePrefix + PlayerSaveData.Username];
    }

    [Fact]
    public void A_guest_wins_the_first_level_takes_the_vault_checkpoint_and_the_next_run_goes_on_with_the_second_level()
    {
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        Find<PlaceholderMenu>().CreateGuestAccount();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        // A backup cut short by the guest's reload stays listed. Headless frames run far faster than a player, so each
        // stage waits for its backups' replies, as the seconds between a player's moves would: backups that overtake
        // each other on the server are not what this road checks.
        int listed = SaveGameManager.PendingWriteCount;
        void Settle() => Assert.True(host.StepUntil(() => SaveGameManager.PendingWriteCount <= listed, maxRealSeconds: 10), "a backup got no reply");
        PlayFromTheMenu(host, "c1_l1");
        Walk(host, Key.D, Key.D, Key.W, Key.W, Key.D, Key.D);
        var ui = Find<LevelUIPlaceholder>();
        Assert.True(host.StepUntil(() => ui.IsCompletePanelShown, 300), "c1_l1 was not won");
        Settle();
        ui.NextLevel();
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == "c1_l2", maxRealSeconds: 30), "c1_l2 did not start");
        Settle();
        Walk(host, Key.D, Key.D, Key.D, Key.W, Key.W);
        Assert.Equal(1, CheckpointSystem.Instance!.CurrentCheckpointID);
        Settle();
        // Back to the menu: the level's end writes the save and its backup.
        // A backup cut short by the guest's reload stays listed; only the ones sent from here on are awaited.
        int pendingBefore = SaveGameManager.PendingWriteCount;
        Find<LevelUIPlaceholder>().MainMenu();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids) && LevelDirector.Instance == null, maxRealSeconds: 30));
        Assert.True(host.StepUntil(() => SaveGameManager.PendingWriteCount <= pendingBefore, maxRealSeconds: 10), "the level end's backup got no reply");
        host.World.Quit();

        var saved = UserNode();
        Assert.Equal(2, saved["leveldata"]["c1_l1"]["state"].AsInt);
        Assert.Equal(1, saved["leveldata"]["c1_l2"]["state"].AsInt);
        Assert.Equal(1, saved["leveldata"]["c1_l2"]["checkpoint_index"].AsInt);
        Assert.Equal("c1_l2", saved["lastsession"]["level_id"].AsString);
        Assert.Equal(1, saved["lastsession"]["checkpoint_id"].AsInt);
        var lines = File.ReadAllLines(DataDirectory.Combine(LocalAnalyticsRecorder.FileName));
        Assert.Contains(lines, l => l.Contains("LEVELSTART", StringComparison.Ordinal) && l.Contains("c1_l1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("LEVELSTART", StringComparison.Ordinal) && l.Contains("c1_l2", StringComparison.Ordinal));

        var next = Start();
        PlayFromTheMenu(next, "c1_l2");
        Assert.Equal(1, GameSceneManager.Instance!.CurrentLevel!.LastReachedCheckpoint);
        next.World.Quit();
    }
}
