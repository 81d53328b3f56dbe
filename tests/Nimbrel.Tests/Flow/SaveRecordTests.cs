/*
 * Tests the records that move game state between memory and the save document: levels, last
 * session, challenges, inventory, avatar, legacy looks and question counters. Tests that touch the
 * document hold a SaveDocumentFixture, which gives them an empty one in a temporary directory and
 * resets the static save state on disposal. They plant a node with Put, call Deserialize and check
 * the record, or change a record, call Serialize and read the node back with Get. Several also
 * check whether a node survives a read, since some records remove theirs.
 */
using Engine.Mathematics;
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.Flow;
using Protocol.Json;

namespace Nimbrel.Tests.Flow;

public class SaveRecordTests
{
    private static JsonNode Json(string text) => JsonNode.Parse(text)!;

    /// <summary>
    /// The rows cover a state out of range, a state given as text, a repeated pickup and a pickup
    /// list that is not an array. A bad field falls back to its own default without spoiling the
    /// rest: state 7 reads as None while checkpoint 2 is kept.
    /// </summary>
    [Theory]
    [InlineData("{\"state\":7,\"checkpoint_index\":2}", LevelState.None, 2, "")]
    [InlineData("{\"state\":\"2\"}", LevelState.None, 0, "")]
    [InlineData("{\"state\":2,\"removed_pickups\":[\"a\",\"a\",\"b\"]}", LevelState.Completed, 0, "a,b")]
    [InlineData("{\"state\":1,\"checkpoint_index\":1,\"removed_pickups\":\"a\"}", LevelState.Started, 1, "")]
    public void Level_records_read_only_states_one_and_two_and_each_pickup_once(string node, LevelState state, int checkpoint, string pickups)
    {
        using var save = new SaveDocumentFixture();
        SaveDocumentFixture.Put(Json(node), "leveldata", "c9_l9");
        var record = new LevelSaveData("c9_l9");
        record.Deserialize();
        Assert.Equal(state, record.CurrentLevelState);
        Assert.Equal(checkpoint, record.CheckpointIndex);
        Assert.Equal(pickups, string.Join(",", record.CollectedPickups));
    }

    [Fact]
    public void A_level_record_keeps_its_highest_checkpoint_writes_it_at_once_and_is_not_written_before_it_starts()
    {
        using var save = new SaveDocumentFixture();
        var record = new LevelSaveData("c9_l1");
        record.SetCheckpointIndex(3);
        Assert.Null(SaveDocumentFixture.Get("leveldata", "c9_l1")); // never started: not valid, not written
        record.SetState(LevelState.Started);
        record.AddCollectedPickup("c9_l1_db_1");
        // No Serialize call follows, so the node read below comes from the setters themselves. It
        // holds the pickup and the state along with the index.
        record.SetCheckpointIndex(4);
        // A lower index is ignored, so the record stays at 4.
        record.SetCheckpointIndex(2);
        Assert.Equal(4, record.CheckpointIndex);
        var node = SaveDocumentFixture.Get("leveldata", "c9_l1")!;
        Assert.Equal("{\"checkpoint_index\":4,\"removed_pickups\":[\"c9_l1_db_1\"],\"state\":1}", Canonical(node));

        record.ResetData();
        Assert.Equal(LevelState.None, record.CurrentLevelState);
        Assert.Equal(0, record.CheckpointIndex);
        Assert.Empty(record.CollectedPickups);
    }

    /// <summary>
    /// Sorts the top-level keys so that the comparison does not depend on the order in which the
    /// record writes them. Nested values keep their own order.
    /// </summary>
    private static string Canonical(JsonNode node)
    {
        var sorted = JsonNode.NewObject();
        foreach (var key in node.Keys.OrderBy(k => k, StringComparer.Ordinal)) sorted.Set(key, node[key].DeepCopy());
        return sorted.ToString();
    }

    [Fact]
    public void Last_session_is_written_only_with_a_level_and_a_checkpoint_and_resets_to_its_defaults()
    {
        using var save = new SaveDocumentFixture();
        var record = new LastSessionSaveData();
        Assert.Equal(0, record.LastQuestionID);
        Assert.False(record.SetLastLevel(""));
        Assert.True(record.SetLastLevel("c1_l2"));
        // A level without a checkpoint is not enough for a node; the same call writes one once the
        // checkpoint is set.
        record.Serialize();
        Assert.Null(SaveDocumentFixture.Get("lastsession"));
        record.SetLastCheckpoint(1);
        record.Serialize();
        var node = SaveDocumentFixture.Get("lastsession")!;
        Assert.Equal("c1_l2", node["level_id"].AsString);
        Assert.Equal(1, node["checkpoint_id"].AsInt);
        Assert.Equal(0, node["question_id"].AsInt);

        var other = new LastSessionSaveData();
        // A number as level id and a text as checkpoint are both rejected, while the valid
        // question id 4 is still read. The bad checkpoint reads as 0, which differs from the -1
        // that ResetData gives.
        SaveDocumentFixture.Put(Json("{\"level_id\":5,\"checkpoint_id\":\"x\",\"question_id\":4}"), "lastsession");
        other.Deserialize();
        Assert.Equal("", other.LastLevelReferenceID);
        Assert.Equal(0, other.LastCheckpointID);
        Assert.Equal(4, other.LastQuestionID);
        other.ResetData();
        Assert.Equal(("", -1, 0), (other.LastLevelReferenceID, other.LastCheckpointID, other.LastQuestionID));
    }

    [Theory]
    [InlineData(0, 0, null)]
    [InlineData(1, 0, "{\"completed_count\":1,\"progress\":0}")]
    [InlineData(0, 2, "{\"completed_count\":0,\"progress\":2}")]
    public void A_challenge_leaves_no_node_without_progress_and_writes_both_numbers_otherwise(int completed, int progress, string? expected)
    {
        using var save = new SaveDocumentFixture();
        var record = new ChallengeSaveData("tok", false);
        record.SetCompleted(completed, true);
        record.SetProgress(progress, true);
        // Planted after the setters, just before the write. The first row thus shows that
        // Serialize removes an old node when there is no progress, and the others show that the 9
        // is replaced.
        SaveDocumentFixture.Put(Json("{\"completed_count\":9}"), "challenges", "tok");
        record.Serialize();
        Assert.Equal(expected, SaveDocumentFixture.Get("challenges", "tok")?.ToString());
    }

    [Fact]
    public void A_challenge_reads_numbers_and_its_date_quietly_and_a_read_only_one_is_removed_after_reading()
    {
        using var save = new SaveDocumentFixture();
        // Progress is text here, so it reads as 0, while the numeric count of 2 is taken and makes
        // the challenge completed.
        SaveDocumentFixture.Put(Json("{\"completed_count\":2,\"progress\":\"3\",\"last_completed_at\":\"2026-03-04 05:06:07\"}"), "challenges", "a");
        var record = new ChallengeSaveData("a", false);
        int events = 0;
        // Subscribed before the read, so the 0 below shows that loading a count of 2 does not
        // raise the event.
        record.CompletedChangedEvent += (_, _) => events++;
        record.Deserialize();
        Assert.Equal((2, 0, true), (record.CompletedCount, record.Progress, record.IsCompleted));
        Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7), record.CompletedAt);
        Assert.Equal(0, events);

        SaveDocumentFixture.Put(Json("{\"completed_count\":1,\"last_completed_at\":\"yesterday\"}"), "challenges", "b");
        // The second argument makes the record read-only: its node is gone after Deserialize,
        // although the count was read. The bad date is only logged and does not stop the read.
        var readOnly = new ChallengeSaveData("b", true);
        using var log = Log.Capture();
        readOnly.Deserialize();
        Assert.Equal(1, readOnly.CompletedCount);
        Assert.Contains(log.Entries, e => e.Text == "Shield b last completed at not a valid date: yesterday");
        Assert.Null(SaveDocumentFixture.Get("challenges", "b"));
    }

    private static ItemTypeListDefinition Items(params string[] ids) => new() { m_ItemTypeList = ids.Select(id => new ItemTypeDefinition { m_ReferenceID = id }).ToList() };

    /// <summary>The manager's player inventory is a persistent one that allows these items.</summary>
    private static void AllowItems(AvatarManager manager, params ItemTypeDefinition[] items)
    {
        var inventory = new GameObject("inventory").AddComponent<PersistentInventory>();
        inventory.m_AllowedItems = new ItemTypeListDefinition { m_ItemTypeList = items.ToList() };
        manager.m_PlayerInventoryReference = PlayerInventoryReference.Create(manager.Transform, inventory);
    }

    [Fact]
    public void An_unknown_item_is_logged_kept_aside_and_written_back_and_the_read_does_not_fail()
    {
        using var save = new SaveDocumentFixture();
        // The unknown item sits between two known ones. It leaves no gap in Items, so ITEM_KEY
        // lands at index 1, and its amount given as text reads as 3.
        SaveDocumentFixture.Put(Json("{\"items\":[{\"MONEY_DEBIT\":5},{\"ITEM_FROM_LATER\":2},{\"ITEM_KEY\":\"3\"}]}"), "inventory");
        var record = new InventorySaveData(Items("MONEY_DEBIT", "ITEM_KEY"));
        using var log = Log.Capture();
        record.Deserialize();
        Assert.Equal(2, record.Items.Count);
        Assert.Equal(("MONEY_DEBIT", 5), (record.Items[0]!.ItemType!.ReferenceID, record.Items[0]!.m_Amount));
        Assert.Equal(("ITEM_KEY", 3), (record.Items[1]!.ItemType!.ReferenceID, record.Items[1]!.m_Amount));
        Assert.Contains(log.Entries, e => e.Text == "Item with reference id: ITEM_FROM_LATER wasn't found in the itemlist.");
        Assert.NotNull(SaveDocumentFixture.Get("inventory"));

        // The new amount of 6 shows that the write uses the current items. The unknown item is
        // written back after the known ones, so it moves from the middle to the end.
        record.SetItem(0, new ItemAmountPair(record.Items[0]!.ItemType, 6), false);
        record.Serialize();
        Assert.Equal("{\"items\":[{\"MONEY_DEBIT\":6},{\"ITEM_KEY\":3},{\"ITEM_FROM_LATER\":2}]}", SaveDocumentFixture.Get("inventory")!.ToString());
    }

    /// <summary>
    /// The kept flag tells whether the node is still stored after the read. A zero amount is
    /// skipped with a warning and the node stays, whereas a non-numeric amount, an empty key or a
    /// list of the wrong kind leaves no node. A null warning means that the log is not checked.
    /// </summary>
    [Theory]
    [InlineData("{\"items\":[{\"MONEY_DEBIT\":0},{\"ITEM_KEY\":1}]}", true, "Item with reference id: MONEY_DEBIT wants to add a weird amount: 0")]
    [InlineData("{\"items\":[{\"ITEM_KEY\":\"many\"}]}", false, "Item amount inITEM_KEY isn't a number.")]
    [InlineData("{\"items\":[{\"\":1}]}", false, "Item reference ID is null or empty.")]
    [InlineData("{\"items\":{}}", false, null)]
    public void Inventory_entries_with_bad_amounts_or_keys_are_skipped(string node, bool kept, string? warning)
    {
        using var save = new SaveDocumentFixture();
        SaveDocumentFixture.Put(Json(node), "inventory");
        var record = new InventorySaveData(Items("MONEY_DEBIT", "ITEM_KEY"));
        using var log = Log.Capture();
        record.Deserialize();
        Assert.Equal(kept, SaveDocumentFixture.Get("inventory") != null);
        if (warning != null) Assert.Contains(log.Entries, e => e.Text == warning);
    }

    [Fact]
    public void Setting_a_far_slot_fills_the_gap_and_an_empty_pair_removes_its_slot()
    {
        using var save = new SaveDocumentFixture();
        var a = new ItemTypeDefinition { m_ReferenceID = "A" };
        var record = new InventorySaveData(Items("A"));
        // Writing slot 5 of an empty inventory gives six entries, with the slots before it null.
        // Setting the same pair again returns false because nothing changes.
        Assert.True(record.SetItem(5, new ItemAmountPair(a, 1), false));
        Assert.Equal(6, record.Items.Count);
        Assert.Null(record.Items[0]);
        Assert.False(record.SetItem(5, new ItemAmountPair(a, 1), false));
        var four = new InventorySaveData(Items("A"));
        for (int i = 0; i < 4; i++) four.SetItem(i, new ItemAmountPair(a, i + 1), false);
        // A pair without an item removes the slot itself instead of leaving null there. Amounts 1,
        // 2, 3, 4 become 1, 2, 4, and the last one moves down to index 2.
        four.SetItem(2, new ItemAmountPair(null, 0), true);
        Assert.Equal(new[] { 1, 2, 4 }, four.Items.Select(p => p!.m_Amount));
    }

    [Fact]
    public void Without_an_avatar_manager_the_avatar_record_reads_nothing_and_keeps_its_node()
    {
        using var save = new SaveDocumentFixture();
        SaveDocumentFixture.Put(Json("{\"attributes\":{\"head\":{\"refID\":\"hat\",\"color\":\"FF8000FF\"}}}"), "avatar_attributes");
        var set = new AvatarAttributeSetDefinition();
        var record = new PlayerAttributeSetSaveData(set);
        Assert.Equal(50, record.Priority);
        // With no manager the set stays empty, but the stored node must remain, so the saved look
        // is still there for a later read.
        record.Deserialize();
        Assert.Empty(set.m_AttributeSlotAssignments);
        Assert.NotNull(SaveDocumentFixture.Get("avatar_attributes"));
    }

    [Fact]
    public void The_avatar_record_writes_colours_as_eight_upper_case_digits_and_reads_them_back()
    {
        using var save = new SaveDocumentFixture();
        var head = new AvatarAttributeSlotDefinition { m_Name = "Head" };
        // The attribute and its slot refer to each other, and the attribute is unlocked by default
        // and allowed in the inventory, so that it is available to wear.
        var hat = new AvatarAttributeDefinition { m_ReferenceID = "hat", m_IsUnlockedByDefault = true, m_SlotDefinition = head };
        head.m_AvatarAttributeDefinitions.Add(hat);
        var manager = new GameObject("avatar").AddComponent<AvatarManager>();
        AllowItems(manager, hat);
        var figure = new GameObject("creator");
        new GameObject("head", figure.Transform).AddComponent<AvatarAttributeSlot>().m_AttributeSlotTypeDefinition = head;
        var creator = figure.AddComponent<AvatarInstance>();
        manager.RegisterAvatarInstance(creator);
        var edited = creator.AvatarAttributeSetDefinition;
        edited.m_AllSlots = new AttributeSlotList { m_SlotList = { head } };
        edited.SetAvatarAttributeData(head, hat);
        // Red 255, green 128, blue 0 and alpha 255 become FF, 80, 00 and FF in that order. The
        // node's key is the slot name in lower case, "head" for "Head".
        edited.SetAttributeColorData(head, new Color32(255, 128, 0, 255));

        var record = new PlayerAttributeSetSaveData(edited);
        record.Serialize();
        var node = SaveDocumentFixture.Get("avatar_attributes")!;
        Assert.Equal("FF8000FF", node["attributes"]["head"]["color"].AsString);
        Assert.Equal("hat", node["attributes"]["head"]["refID"].AsString);

        var read = edited.Copy();
        // The copy already holds the hat and the colour, so its colour is changed to white first.
        // The orange found afterwards can then only come from the stored node.
        read.SetAttributeColorData(head, Color.White);
        new PlayerAttributeSetSaveData(read).Deserialize();
        Assert.Same(hat, read.GetSlotAssignment(head)!.m_Attribute);
        Assert.Equal("FF8000FF", read.GetSlotAssignment(head)!.SelectedColor.ToHexRgba());
    }

    /// <summary>
    /// Eleven slots, one more than the record reads. Slot 1 holds "x", which matches none of the
    /// allowed items a0 to a10.
    /// </summary>
    private static JsonNode Equipment()
    {
        var node = JsonNode.NewObject();
        string[] ids = { "a0", "x", "a2", "a3", "a4", "a5", "a6", "a7", "a8", "a9", "a10" };
        for (int i = 0; i < ids.Length; i++) node.Set("slot" + i, ids[i]);
        return node;
    }

    [Fact]
    public void Legacy_records_read_upper_cased_colours_and_at_most_ten_attributes()
    {
        using var save = new SaveDocumentFixture();
        // Gender is absent and reads as empty text. The colours gain a leading # and upper-case
        // letters, so ab12cd becomes #AB12CD.
        SaveDocumentFixture.Put(Json("{\"extracolor\":\"ab12cd\",\"skincolor\":\"ffeedd\"}"), "appearance");
        var look = new LegacyAppearanceSaveData("appearance");
        look.Deserialize();
        Assert.Equal(("", "#AB12CD", "#FFEEDD"), (look.Gender, look.ExtraColor, look.SkinColor));

        SaveDocumentFixture.Put(Equipment(), "equipment");
        // Even with no manager to look items up, reading removes the equipment node, unlike the
        // avatar record. That is why the node is planted again before the second read.
        var noManager = new LegacyEquipmentSaveData("equipment");
        noManager.Deserialize();
        Assert.Null(SaveDocumentFixture.Get("equipment"));

        SaveDocumentFixture.Put(Equipment(), "equipment");
        var manager = new GameObject("avatar").AddComponent<AvatarManager>();
        AllowItems(manager, Enumerable.Range(0, 11).Select(i => (ItemTypeDefinition)new AvatarAttributeDefinition { m_ReferenceID = "a" + i }).ToArray());
        var worn = new LegacyEquipmentSaveData("equipment");
        worn.Deserialize();
        // The unknown "x" keeps its place as null, so later attributes hold their slot numbers: a9
        // is at index 9, and a10 is cut off.
        Assert.Equal(10, worn.Attributes.Count);
        Assert.Null(worn.Attributes[1]);
        Assert.Equal("a9", worn.Attributes[9]!.ReferenceID);
    }

    [Fact]
    public void A_question_counter_changes_only_on_a_new_count_and_is_never_stored()
    {
        var counter = new QuestionSaveData();
        // A new counter starts out dirty. Setting the same count again returns false, and
        // Serialize clears the dirty mark while the count stays in memory.
        Assert.True(counter.IsDirty);
        Assert.True(counter.SetTimesAnswered(1));
        Assert.False(counter.SetTimesAnswered(1));
        counter.Serialize("QUIZ_C1L1_Q1");
        Assert.Equal(1, counter.TimesAnswered);
        Assert.False(counter.IsDirty);
    }
}
