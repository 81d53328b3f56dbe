/*
 * Builds a six-tile level from JSON, works its lever and plate, and checks which gates end up
 * enabled. Row is the shared level: tests fetch objects by their index in its object list and
 * tiles by node index, so reordering its entries breaks them. Delays, link types and factions are
 * set on the built objects before the use or move that depends on them, and the rig then advances
 * time. The last three tests skip the rig and pass short documents through import and export to
 * check link validation and flags.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.LevelEditor;
using Protocol.Json;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>Levers, floor buttons and plates drive their links; the links fire after the delay, in list order.</summary>
public class SwitchTests
{
    // A row of six tiles, west to east: checkpoint, lever, plate, gate A (east side), gate B (east side), exit.
    // The lever toggles gate A, the plate toggles gate B; both gates start closed.
    public const string Row = """
        [{"name":"Row","nodes":[
        {"type_id":"0000","neighbours":[-1,1,-1,-1],"levelobjects":[{"levelobject_id":0,"direction":4}]},
        {"type_id":"0000","position":[4,0,0],"neighbours":[-1,2,-1,0],"levelobjects":[{"levelobject_id":1,"direction":4}]},
        {"type_id":"0000","position":[8,0,0],"neighbours":[-1,3,-1,1],"levelobjects":[{"levelobject_id":2,"direction":4}]},
        {"type_id":"0000","position":[12,0,0],"neighbours":[-1,4,-1,2],"levelobjects":[{"levelobject_id":3,"direction":1}]},
        {"type_id":"0000","position":[16,0,0],"neighbours":[-1,5,-1,3],"levelobjects":[{"levelobject_id":4,"direction":1}]},
        {"type_id":"0000","position":[20,0,0],"neighbours":[-1,-1,-1,4],"levelobjects":[{"levelobject_id":5,"direction":4}]}],
        "levelobjects":[
        {"type_id":"0000","ObjectInfo":{},"node_id":0,"direction":1,"linked_sectors":[0]},
        {"type_id":"0100","ObjectInfo":{"colorI":1},"trigger_on_enter":0,"trigger_on_leave":0,"trigger_on_use":1,"disable_after_trigger":0,"is_on":0,"linked_levelobjects":[{"levelobject_id":3}]},
        {"type_id":"0101","ObjectInfo":{"colorI":2},"trigger_on_enter":1,"trigger_on_leave":1,"trigger_on_use":0,"disable_after_trigger":0,"is_on":0,"linked_levelobjects":[{"levelobject_id":4}]},
        {"type_id":"0102","rotation":[0,90,0],"enabled":0,"ObjectInfo":{"colorI":1}},
        {"type_id":"0102","rotation":[0,90,0],"enabled":0,"ObjectInfo":{"colorI":2}},
        {"type_id":"0001","ObjectInfo":{"colorI":0}}]}]
        """;

    /// <summary>
    /// The two cases split at zero: without a delay the gate must already be open when the use
    /// returns, with 1.5 s it must still be shut then.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void A_lever_fires_its_links_after_its_delay(float delay)
    {
        using var rig = new PlaceableRig(Row, start: 1);
        var lever = rig.O<Switch>(1);
        var gate = rig.O<Gate>(3);
        lever.m_UseDelay = delay;
        // Read before the use, because standing on the lever has already changed the state; the
        // use is judged by the change, not by a fixed value.
        bool wasOn = lever.IsOn; // on since the player stands on it
        Assert.True(lever.OnCharacterUse(rig.Player));
        Assert.NotEqual(wasOn, lever.IsOn);
        Assert.Equal(delay == 0f, gate.IsEnabled); // no delay: in the same call
        if (delay == 0f) return;
        // For the 1.5 s case this stops at 1.4 s with the gate shut, and the next wait ends at 1.6
        // s with it open. The 0.1 s margins keep the step size from deciding the result.
        rig.Seconds(delay - 0.1f);
        Assert.False(gate.IsEnabled);
        rig.Seconds(0.2f);
        Assert.True(gate.IsEnabled);
    }

    [Fact]
    public void Toggle_twice_returns_and_On_raises_the_enabled_event_again()
    {
        using var rig = new PlaceableRig(Row, start: 1);
        var lever = rig.O<Switch>(1);
        var gate = rig.O<Gate>(3);
        lever.m_UseDelay = 0f;
        lever.OnCharacterUse(rig.Player);
        lever.OnCharacterUse(rig.Player);
        Assert.False(gate.IsEnabled);
        // Counting starts after the two toggles, so only the uses under On are counted. The first
        // opens a closed gate, the second finds it open and must raise the event all the same.
        int raised = 0;
        gate.EnabledEvent += _ => raised++;
        lever.m_LinkedLevelObjects[0].m_SwitchType = SwitchTypeWithUse.On;
        lever.OnCharacterUse(rig.Player);
        lever.OnCharacterUse(rig.Player);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void A_player_only_floor_button_ignores_an_enemy_but_raises_its_enter_event()
    {
        // The player stays on the checkpoint, so the enter events counted below come from the
        // enemy alone.
        using var rig = new PlaceableRig(Row, start: 0);
        var plate = rig.O<PressurePlate>(2);
        int entered = 0;
        plate.CharacterEnterEvent += (_, _, _) => entered++;
        var enemy = new GameObject("Enemy").AddComponent<Character>();
        // A newly made faction is not the player's, and that is what the plate goes by when it
        // ignores this character.
        enemy.m_Faction = new FactionTypeDefinition("Enemies");
        enemy.SnapToNode(rig.N(2));
        rig.Seconds(1f);
        Assert.Equal(2, entered); // from the tile's hook and from the side's hook

        Assert.False(plate.IsOn);
        Assert.False(plate.IsPressed);
        Assert.False(rig.O<Gate>(4).IsEnabled);
    }

    /// <summary>
    /// The link toggles the gate, so the first step on opens it and the last step off closes it.
    /// One extra firing while the plate is still occupied would leave the gate shut too early.
    /// </summary>
    [Fact]
    public void A_plate_fires_on_the_first_character_on_and_the_last_off()
    {
        using var rig = new PlaceableRig(Row, start: 0);
        var plate = rig.O<PressurePlate>(2);
        var gate = rig.O<Gate>(4);
        var a = Friend(rig, "A");
        var b = Friend(rig, "B");
        // Friends start on the exit tile, so this move is what first puts weight on the plate; 0.6
        // s is enough for it to finish.
        a.MoveToNode(rig.N(2), Direction.East, true);
        rig.Seconds(0.6f);
        Assert.True(plate.IsPressed);
        Assert.True(gate.IsEnabled);
        b.MoveToNode(rig.N(2), Direction.East, true); // a second one: nothing
        a.MoveToNode(rig.N(3), Direction.East, true); // the first off: nothing
        rig.Seconds(0.6f);
        Assert.True(gate.IsEnabled);
        b.MoveToNode(rig.N(1), Direction.West, true); // the last off: fires
        rig.Seconds(0.6f);
        Assert.False(plate.IsPressed);
        Assert.False(gate.IsEnabled);

        plate.SetEnabled(false); // a disabled plate sinks but fires nothing
        a.MoveToNode(rig.N(2), Direction.West, true);
        rig.Seconds(0.6f);
        // Being pressed follows who stands on the plate even when it is disabled. The plate was
        // empty before this step, so an enabled one would have toggled the gate open here.
        Assert.True(plate.IsPressed);
        Assert.False(gate.IsEnabled);
    }

    /// <summary>
    /// Makes a character the plate reacts to, since it shares the player's faction, and parks it on
    /// tile 5, away from the plate. Both friends may wait on that tile together.
    /// </summary>
    private static Character Friend(PlaceableRig rig, string name)
    {
        var c = new GameObject(name).AddComponent<Character>();
        c.m_Faction = rig.PlayerFaction;
        c.SnapToNode(rig.N(5));
        return c;
    }

    [Fact]
    public void A_switch_that_needs_a_held_object_refuses_an_empty_handed_use()
    {
        using var rig = new PlaceableRig(Row, start: 1);
        var lever = rig.O<Switch>(1);
        lever.m_RequireObjectHeldByCharacter = true;
        // With a place to receive the object set, the empty hand is what remains to refuse the
        // use, as the logged text confirms.
        lever.m_TargetTransformForObjectReceived = lever.Transform;
        // Without a delay a wrongly accepted use would open the gate within the call, so the check
        // right after it needs no waiting.
        lever.m_UseDelay = 0f;
        Assert.False(lever.OnCharacterUse(rig.Player));
        Assert.False(rig.O<Gate>(3).IsEnabled);
        Assert.Contains(Switch.c_NoObjectToGive, rig.Log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void A_use_link_that_fires_after_a_reset_hands_on_no_character_and_is_skipped()
    {
        using var rig = new PlaceableRig(Row, start: 1);
        var lever = rig.O<Switch>(1);
        var exit = rig.O<Exit>(5);
        // Swaps the gate link for one that passes the use on to the exit. Such a link needs the
        // character who used the lever, unlike a toggle.
        lever.m_LinkedLevelObjects[0] = new LevelObjectSwitchTypePair(exit, SwitchTypeWithUse.Use);
        // The lever keeps the delay it was built with. The test relies on that delay being above
        // zero, so that the reset falls before the firing, and under the one second waited below.
        lever.OnCharacterUse(rig.Player);
        rig.ResetSectors(); // clears the current character; the firing still waits
        rig.Seconds(1f);
        Assert.Contains(Switch.c_UseWithoutCharacter, rig.Warnings);
        Assert.False(exit.VictoryInQueue);
    }

    /// <summary>
    /// Traced through: the lever toggles gate A and uses the other switch, which toggles gate B and
    /// uses the lever again. The lever is still firing, so it warns and stops there; without that
    /// refusal the nested calls would not end.
    /// </summary>
    [Fact]
    public void Two_switches_passing_their_use_to_each_other_without_delay_fire_once_each()
    {
        using var rig = new PlaceableRig(Row, start: 1);
        var lever = rig.O<Switch>(1);
        var other = GameObject.Instantiate(Nimbrel.Core.Templates.Get(PlaceableTemplates.Lever)!).GetComponent<Switch>()!;
        // Added before the link back to the lever, so gate B is toggled before the loop closes.
        other.m_LinkedLevelObjects.Add(new LevelObjectSwitchTypePair(rig.O<Gate>(4), SwitchTypeWithUse.Toggle));
        lever.m_UseDelay = other.m_UseDelay = 0f;
        lever.m_LinkedLevelObjects.Add(new LevelObjectSwitchTypePair(other, SwitchTypeWithUse.Use));
        other.m_LinkedLevelObjects.Add(new LevelObjectSwitchTypePair(lever, SwitchTypeWithUse.Use));
        lever.OnCharacterUse(rig.Player);
        Assert.True(rig.O<Gate>(3).IsEnabled);
        Assert.True(rig.O<Gate>(4).IsEnabled);
        Assert.Contains(Switch.c_AlreadyFiring, rig.Warnings);
    }

    [Fact]
    public void A_link_to_itself_is_refused_by_its_global_index_in_a_later_sector()
    {
        using var f = new LevelDocumentFixture();
        // Sector 2's first object is object 1 of the level: its own link names 1, not its index 0 in the sector.
        var doc = """
            [{"name":"A","nodes":[{"type_id":"0000","levelobjects":[{"levelobject_id":0,"direction":4}]}],
            "levelobjects":[{"type_id":"0000","ObjectInfo":{},"node_id":0,"linked_sectors":[0,1]}]},
            {"name":"B","position":[0,0,4],"nodes":[{"type_id":"0000","levelobjects":[{"levelobject_id":1,"direction":4}]}],
            "levelobjects":[{"type_id":"0100","ObjectInfo":{"colorI":1},"linked_levelobjects":[{"levelobject_id":LINK}]}]}]
            """;
        // Link 0 is the checkpoint in sector A and passes, although 0 is also the switch's own
        // place within sector B. Link 1 is the switch itself: one object in sector A plus index 0.
        // A check by local index would get both cases wrong.
        Assert.True(f.Import(doc.Replace("LINK", "0")), string.Join("\n", f.Errors));
        Assert.False(f.Import(doc.Replace("LINK", "1")));
        Assert.Contains(f.ImportLines(), l => l.Contains("'levelobject_id' that is an invalid number. ", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty array and a value that is no array are told apart, each with its own message.
    /// </summary>
    [Theory]
    [InlineData("[]", "LevelObject (0) 'linked_levelobjects' array is empty")]
    [InlineData("3", "LevelObject (0) doens't contain a valid 'linked_levelobjects' array")]
    public void Faulty_link_lists_fail_the_check(string links, string line)
    {
        using var f = new LevelDocumentFixture();
        // The case text goes in unquoted, so it has to be a JSON fragment by itself.
        Assert.False(f.Import("""[{"name":"A","nodes":[{"type_id":"0000"}],"levelobjects":[{"type_id":"0100","linked_levelobjects":LINKS}]}]""".Replace("LINKS", links)));
        // Compares whole lines, so the message must match character for character.
        Assert.Contains(line, f.ImportLines());
    }

    /// <summary>
    /// The first record gives only is_on, as 2, which is read as off and written as 0; the flags it
    /// left out are still written. The second shows that is_on 1 survives and that this type has
    /// trigger_on_enter on without being told.
    /// </summary>
    [Fact]
    public void The_record_writes_its_four_flags_and_is_on_always_and_is_on_reads_only_1_as_on()
    {
        using var f = new LevelDocumentFixture();
        Assert.True(f.Import("""[{"name":"A","nodes":[{"type_id":"0000"}],"levelobjects":[{"type_id":"0100","is_on":2},{"type_id":"0107","is_on":1}]}]"""));
        var records = JsonNode.Parse(f.Export()!)![0]["levelobjects"];
        Assert.Equal("""{"type_id":"0100","ObjectInfo":{"colorI":0},"trigger_on_enter":0,"trigger_on_leave":0,"trigger_on_use":1,"disable_after_trigger":0,"is_on":0}""", records[0].ToString());
        Assert.Equal(1, records[1]["is_on"].AsInt);
        Assert.Equal(1, records[1]["trigger_on_enter"].AsInt);
    }
}
