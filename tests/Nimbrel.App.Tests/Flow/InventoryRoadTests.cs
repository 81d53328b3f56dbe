/*
 * Plays two runs of the game on one data directory and checks what the inventory holds in play, in
 * the save file and on the server. The constructor builds a separate copy of the shipped
 * definitions with two extra items, and StartWithFixture gives the same loaded database to both
 * runs. Slots reads the live bag, while FileItems and ServerItems read the stored copies, which
 * are compared only after Save has seen the pending writes reach zero. The second run starts from
 * what the first one saved before its world quit.
 */
using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;
using Protocol.Json;
using Protocol.Platform;
using Quillon.SaveGame;

namespace Nimbrel.App.Tests.Flow;

/// <summary>The player's belongings over two runs of the game against a real local server.</summary>
public sealed class InventoryRoadTests : GameRoadTest
{
    private readonly string m_DefinitionsRoot;
    /// <summary>
    /// Filled by the first start and reused by the second, so both runs share one loaded database.
    /// The root folder must be complete before the first start, which the constructor sees to.
    /// </summary>
    private DefinitionDatabase? m_Definitions;

    // The shipped items plus a hat and a scarf that the inventory may hold (the avatar's attributes are not content yet).
    public InventoryRoadTests() : base("nimbrel-inventory-")
    {
        string root = Path.Combine(m_Data, "fixture-definitions");
        string shipped = Path.Combine(ContentDirectory.Root, "definitions");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder layout, so items/x.json under the shipped folder
            // lands at items/x.json under the copy. File.Copy throws when the target exists, so
            // the copy must start out empty.
            string target = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(root, "items", "hat.json"), "{\"reference_id\": \"HAT\"}");
        File.WriteAllText(Path.Combine(root, "items", "scarf.json"), "{\"reference_id\": \"SCARF\"}");
        var allowed = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "item_lists", "items_allowed.json")))!;
        // Entries name an item by its path without the .json ending, so items/hat.json is listed
        // as definitions/items/hat.
        allowed["items"].Add("definitions/items/hat");
        allowed["items"].Add("definitions/items/scarf");
        File.WriteAllText(Path.Combine(root, "item_lists", "items_allowed.json"), JsonWriter.Write(allowed));
        m_DefinitionsRoot = root;
    }

    // Read once the start has registered the definition kinds.
    private HeadlessHost StartWithFixture() => Start(() => Definitions.Use(m_Definitions ??= DefinitionDatabase.Load(m_DefinitionsRoot)));

    /// <summary>
    /// IsType accepts neither null nor a derived type. The test calls this again after the restart,
    /// because the earlier bag belongs to a world that has quit.
    /// </summary>
    private static PersistentInventory Inventory() => Assert.IsType<PersistentInventory>(AvatarManager.Instance!.PlayerInventory);

    /// <summary>
    /// Keeps the order of the bag, so a comparison checks order as well as amounts: one hat
    /// followed by one scarf gives "HAT x1, SCARF x1".
    /// </summary>
    private static string Slots(Inventory bag) => string.Join(", ", bag.GetItems()!.Select(p => p.ItemType!.ReferenceID + " x" + p.Amount));

    private static JsonNode FileItems()
    {
        string text = File.ReadAllText(LocalFileManager.GetSaveGameFileName(SaveGameManager.s_SaveGameFileName)).Trim();
        // The whole file is one encrypted text, and the player's part sits under the prefix plus
        // the username. The username is read at the time of the call, so it must still name the
        // same player after the world has quit.
        return JsonNode.Parse(SaveFileCipher.Decrypt(text))![SaveGameManager.s_SavegameNamePrefix + PlayerSaveData.Username]["inventory"]["items"];
    }

    private JsonNode ServerItems(string user)
    {
        // Unlike the file, the server's backup is plain JSON for a single account, with the
        // inventory at its top level.
        var account = m_Server.Repository.FindAccountByName(user)!;
        return JsonNode.Parse(m_Server.Repository.GetSaveBackup(account.Id)!.SaveGame)!["inventory"]["items"];
    }

    private static void Save(HeadlessHost host)
    {
        SaveGameManager.SaveToFileAndDatabase();
        Assert.True(host.StepUntil(() => SaveGameManager.PendingWriteCount == 0, maxRealSeconds: 10), "a backup got no reply");
    }

    [Fact]
    public void Belongings_outlast_a_restart_an_unknown_stored_item_survives_and_level_items_stay_only_in_their_unfinished_level()
    {
        var host = StartWithFixture();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        CreateGuest();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        string user = PlayerSaveData.Username;
        var inventory = Inventory();
        inventory.AddItem("MONEY_DEBIT", 120);
        inventory.AddItem("HAT", 1);
        inventory.AddItem("SCARF", 1);
        Save(host);
        // Taking away all 120 must drop the entry rather than store it with 0, so the next save
        // lists only the hat and the scarf.
        inventory.RemoveItem("MONEY_DEBIT", 120);
        Save(host);
        Assert.Equal("[{\"HAT\":1},{\"SCARF\":1}]", FileItems().ToString());
        Assert.Equal("[{\"HAT\":1},{\"SCARF\":1}]", ServerItems(user).ToString());
        // What a newer game version stored: an item this build does not know.
        SaveGameManager.SaveSaveGameCategory(new[] { "inventory" }, JsonNode.Parse("{\"items\":[{\"HAT\":1},{\"SCARF\":1},{\"ITEM_FROM_LATER\":4}]}"));
        Save(host);
        host.World.Quit();

        // Capturing begins before the second start, because the message about the unknown item is
        // logged while the stored inventory loads.
        using var log = Log.Capture();
        var next = StartWithFixture();
        PlayFromTheMenu(next, "c1_l1");
        inventory = Inventory();
        Assert.Equal("HAT x1, SCARF x1", Slots(inventory));
        Assert.Contains(log.Entries, e => e.Text == "Item with reference id: ITEM_FROM_LATER wasn't found in the itemlist.");
        inventory.AddItem("ITEM_DATA_BLOCK", 1);
        // The last session names a level only once one of its checkpoints was recorded.
        CheckpointSystem.Instance!.SaveCheckpointProgress(0);
        Find<LevelCompleteUIController>().OnMainMenuButton();
        Assert.True(next.StepUntil(() => Loaded(StartupScenes.MainMenuKids) && LevelDirector.Instance == null, maxRealSeconds: 30));
        PlayFromTheMenu(next, "c1_l1");
        Assert.Equal("HAT x1, SCARF x1, ITEM_DATA_BLOCK x1", Slots(inventory)); // the unfinished level of the last session
        const string removed = "Removed ITEM_DATA_BLOCK as it was level specific and we loaded into a different level.";
        // With the message absent up to here, finding it after the move to c1_l2 proves that the
        // change of level removed the item, not the return to c1_l1.
        Assert.DoesNotContain(log.Entries, e => e.Text == removed);
        Walk(next, Engine.Input.Key.D, Engine.Input.Key.D, Engine.Input.Key.W, Engine.Input.Key.D);
        var ui = Find<LevelCompleteUIController>();
        Assert.True(next.StepUntil(() => ui.IsActivated, 300), "c1_l1 was not won");
        ui.NextLevelButton();
        Assert.True(next.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == "c1_l2", maxRealSeconds: 30), "c1_l2 did not start");
        // c1_l1's two shields paid their databits.
        Assert.Equal("HAT x1, SCARF x1, MONEY_DEBIT x20", Slots(inventory));
        Assert.Contains(log.Entries, e => e.Text == removed);
        Find<LevelCompleteUIController>().OnMainMenuButton();
        Assert.True(next.StepUntil(() => Loaded(StartupScenes.MainMenuKids) && LevelDirector.Instance == null, maxRealSeconds: 30));
        Save(next);
        next.World.Quit();

        // The item the build does not know is missing from the live slots, yet must be stored with
        // its 4, after the known ones. The data block is gone from both copies, since it was
        // removed on entering c1_l2.
        foreach (var items in new[] { FileItems(), ServerItems(user) })
            Assert.Equal("[{\"HAT\":1},{\"SCARF\":1},{\"MONEY_DEBIT\":20},{\"ITEM_FROM_LATER\":4}]", items.ToString());
    }
}
